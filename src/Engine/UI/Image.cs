/*
 * Builds the mesh for a sprite, reports its preferred size and answers alpha-based pointer tests,
 * all from ActiveSprite and the serialized settings. Setters store a value and mark the affected
 * results as stale; OnPopulateMesh later picks one generator by image type and writes quads into
 * the vertex helper. IsRaycastLocationValid goes the other way, from a screen point through
 * TryMapToSprite to a texel. That mapping shares DrawingRect and AdjustedBorders with the
 * generators, so a change to how a type is drawn usually needs a matching change there.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Draws a sprite: stretched (<see cref="ImageType.Simple"/>), nine-sliced, tiled, or partly filled
/// (bars, radial timers). Without a sprite it draws its rectangle in plain colour. It reports the
/// sprite's size to layout and can refuse pointer hits on transparent texels.
/// </summary>
/// <remarks>
/// Sprite sizes in UI units are the sprite's pixels divided by <see cref="PixelsPerUnit"/> (the
/// sprite's pixels-per-unit over the canvas's reference pixels-per-unit, 1 by default).
/// </remarks>
public class Image : MaskableGraphic, ILayoutElement, ICanvasRaycastFilter
{
    [Serialized]
    private Sprite _sprite;

    [Serialized]
    private ImageType _type = ImageType.Simple;

    [Serialized]
    private bool _preserveAspect;

    [Serialized]
    private bool _fillCenter = true;

    [Serialized]
    private FillMethod _fillMethod = FillMethod.Radial360;

    [Serialized]
    private float _fillAmount = 1f;

    [Serialized]
    private bool _fillClockwise = true;

    /// <summary>
    /// Linear fills treat 1 as the right or top end and any other value as the left or bottom.
    /// Radial fills wrap the value into 0..3.
    /// </summary>
    [Serialized]
    private int _fillOrigin;

    [Serialized]
    private float _alphaHitTestMinimumThreshold;

    [Serialized]
    private float _pixelsPerUnitMultiplier = 1f;

    private Sprite _overrideSprite;
    /// <summary>
    /// Set at the first unreadable-texture error and not cleared afterwards, so repeated pointer
    /// tests on this image log it once.
    /// </summary>
    private bool _reportedUnreadable;

    /// <summary>The sprite drawn (unless <see cref="OverrideSprite"/> is set).</summary>
    public Sprite Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value))
            {
                return;
            }
            _sprite = value;
            // The new sprite can have different transparent texels, so earlier hit results no
            // longer hold even though the rectangle is unchanged.
            EngineHost.MarkHitTestsChanged();
            SetAllDirty();
        }
    }

    /// <summary>A sprite shown instead of <see cref="Sprite"/> while set (not stored).</summary>
    public Sprite OverrideSprite
    {
        // Reads back the sprite being drawn, so without an override this returns the resolved
        // Sprite, not null. It cannot be used to tell whether an override is set.
        get => ActiveSprite;
        set
        {
            if (ReferenceEquals(_overrideSprite, value))
            {
                return;
            }
            _overrideSprite = value;
            EngineHost.MarkHitTestsChanged();
            SetAllDirty();
        }
    }

    /// <summary>The sprite actually drawn: the override when set, else the sprite.</summary>
    /// <remarks>A sprite packed in an atlas that is not loaded yet asks for that atlas here.</remarks>
    public Sprite ActiveSprite => Engine.Bundles.SpriteAtlasManager.Resolve(_overrideSprite ?? _sprite);

    public ImageType Type
    {
        get => _type;
        // Layout is marked too, because a bordered sprite reports only its borders as preferred
        // size when sliced or tiled, but its full size otherwise.
        set => SetMeshProperty(ref _type, value, layout: true);
    }

    /// <summary>Keeps the sprite's aspect inside the rectangle (simple and filled images), aligned by the pivot.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => SetMeshProperty(ref _preserveAspect, value);
    }

    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set => SetMeshProperty(ref _fillCenter, value);
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set
        {
            // An origin number means a different edge, corner or direction under each method, so
            // it goes back to 0 on a real change. This happens before SetMeshProperty, which
            // updates the field this test compares against.
            if (_fillMethod != value)
            {
                _fillOrigin = 0;
            }
            SetMeshProperty(ref _fillMethod, value);
        }
    }

    /// <summary>The part shown by a filled image, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        // Clamping comes before the comparison, so setting 1.5 on an already full image changes
        // nothing and causes no rebuild.
        set => SetMeshProperty(ref _fillAmount, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Whether a radial fill grows clockwise.</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set => SetMeshProperty(ref _fillClockwise, value);
    }

    /// <summary>Where the fill starts; the meaning depends on <see cref="FillMethod"/> (see there).</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => SetMeshProperty(ref _fillOrigin, value);
    }

    /// <summary>
    /// Pointer hits land only where the sprite's texel alpha is at least this (0 accepts every point
    /// of the rectangle; above 1 refuses all). Needs a readable texture.
    /// </summary>
    public float AlphaHitTestMinimumThreshold
    {
        get => _alphaHitTestMinimumThreshold;
        set
        {
            // The threshold affects hit tests and not the mesh, so no vertices are marked dirty.
            _alphaHitTestMinimumThreshold = value;
            EngineHost.MarkHitTestsChanged();
        }
    }

    /// <summary>Scales the sprite's pixels-per-unit for sliced and tiled images (thinner borders above 1).</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        // The floor of 0.01 keeps MultipliedPixelsPerUnit, which border and tile sizes are divided
        // by, from reaching zero through this factor. Layout is marked because the preferred size
        // of a bordered image depends on it.
        set => SetMeshProperty(ref _pixelsPerUnitMultiplier, MathF.Max(0.01f, value), layout: true);
    }

    /// <summary>Sprite pixels per UI unit: the sprite's pixels-per-unit over the canvas's reference.</summary>
    public float PixelsPerUnit
    {
        get
        {
            // A sprite of 200 pixels per unit on a canvas with reference 100 gives 2, so 64 pixels
            // take 32 UI units. A missing sprite or canvas counts as 100, and a reference of zero
            // or less is replaced by 100 to avoid the division.
            float spritePpu = ActiveSprite?.PixelsPerUnit ?? 100f;
            float reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return reference <= 0 ? spritePpu / 100f : spritePpu / reference;
        }
    }

    /// <summary>True when the drawn sprite has nine-slice borders.</summary>
    public bool HasBorder => ActiveSprite != null && ActiveSprite.Border != Vector4.Zero;

    public override Texture MainTexture => ActiveSprite?.Texture ?? base.MainTexture;

    public virtual float MinWidth => 0f;

    public virtual float PreferredWidth
    {
        get
        {
            Sprite s = ActiveSprite;
            // Without a sprite the answer is 0, which layout takes as a real wish for no width;
            // only a negative value would mean no opinion.
            if (s == null)
            {
                return 0f;
            }
            // The "or" belongs to the type pattern, so HasBorder is required for sliced and tiled
            // alike. Such an image asks only for room for its left and right borders, as the
            // middle can stretch: borders of 12 and 12 at scale 1 give 24. Otherwise the full
            // sprite width counts, without the multiplier.
            return _type is ImageType.Sliced or ImageType.Tiled && HasBorder
                ? (s.Border.X + s.Border.Z) / MultipliedPixelsPerUnit
                : s.Rect.Width / PixelsPerUnit;
        }
    }

    public virtual float FlexibleWidth => -1f;

    public virtual float MinHeight => 0f;

    public virtual float PreferredHeight
    {
        get
        {
            Sprite s = ActiveSprite;
            if (s == null)
            {
                return 0f;
            }
            // Same rule as the width, using the bottom (Y) and top (W) borders.
            return _type is ImageType.Sliced or ImageType.Tiled && HasBorder
                ? (s.Border.Y + s.Border.W) / MultipliedPixelsPerUnit
                : s.Rect.Height / PixelsPerUnit;
        }
    }

    public virtual float FlexibleHeight => -1f;

    public virtual int LayoutPriority => 0;

    private float MultipliedPixelsPerUnit => PixelsPerUnit * _pixelsPerUnitMultiplier;

    /// <summary>
    /// Nothing to prepare: the size properties compute their values from the sprite whenever they
    /// are read.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    /// <summary>Sizes the rectangle to the sprite's size in UI units (anchors collapsed to the minimum anchor).</summary>
    public override void SetNativeSize()
    {
        Sprite s = ActiveSprite;
        if (s == null || RectTransform == null)
        {
            return;
        }
        // Uses the plain scale, so PixelsPerUnitMultiplier does not alter the native size.
        float ppu = PixelsPerUnit;
        RectTransform.AnchorMax = RectTransform.AnchorMin;
        RectTransform.SizeDelta = new Vector2(s.Rect.Width / ppu, s.Rect.Height / ppu);
        SetAllDirty();
    }

    /// <summary>Accepts the point when the sprite's texel under it is opaque enough (see <see cref="AlphaHitTestMinimumThreshold"/>).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, IScreenProjector eventCamera)
    {
        float threshold = _alphaHitTestMinimumThreshold;
        // The default of 0 leaves here, before any sprite or texture is touched, so ordinary
        // images need no readable texture.
        if (threshold <= 0f)
        {
            return true;
        }
        if (threshold > 1f)
        {
            return false;
        }
        Sprite s = ActiveSprite;
        // With no sprite the rectangle is drawn in plain colour, so there is no alpha to sample
        // and the point is accepted.
        if (s == null || RectTransform == null)
        {
            return true;
        }
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, eventCamera, out Vector2 local))
        {
            return false;
        }
        // Fails for points outside the drawn area, such as the empty margins that preserve-aspect
        // leaves inside the rectangle.
        if (!TryMapToSprite(local, out Vector2 fraction))
        {
            return false;
        }
        Texture texture = s.Texture;
        if (!texture.IsReadable)
        {
            if (!_reportedUnreadable)
            {
                _reportedUnreadable = true;
                Log.Error($"image \"{Name}\": alpha hit testing needs a readable texture, \"{texture.Name}\" is not; every point of the rectangle hits");
            }
            return true;
        }
        // Converts the fraction of the sprite into a texture coordinate, since the sprite may
        // cover only part of its texture. A sprite at x 128, 64 wide, in a 256-wide texture maps
        // fraction 0.5 to 160 / 256 = 0.625.
        float u = (s.Rect.X + fraction.X * s.Rect.Width) / texture.Width;
        float v = (s.Rect.Y + fraction.Y * s.Rect.Height) / texture.Height;
        return texture.GetPixelBilinear(u, v).A >= threshold;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        Sprite s = ActiveSprite;
        if (s == null)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        // The generators only add geometry, so old vertices must go first. A generator that
        // returns early, as a fill of 0 does, then leaves an empty mesh.
        vh.Clear();
        switch (_type)
        {
            // Borders decide the path as well as the type: a sliced sprite without them falls
            // through to the simple quad, and a tiled sprite with them is drawn as a nine-slice,
            // its centre stretched and not repeated.
            case ImageType.Sliced when HasBorder:
                GenerateSliced(vh, s);
                break;
            case ImageType.Tiled when HasBorder:
                GenerateSliced(vh, s);
                break;
            case ImageType.Tiled:
                GenerateTiled(vh, s);
                break;
            case ImageType.Filled:
                GenerateFilled(vh, s);
                break;
            default:
                GenerateSimple(vh, s);
                break;
        }
    }

    private void GenerateSimple(VertexHelper vh, Sprite s)
    {
        Rect r = DrawingRect(s, _preserveAspect);
        Rect uv = s.UvRect;
        SpriteMesh.AddQuad(vh, r.Min, r.Max, Color, uv.Min, uv.Max);
    }

    private void GenerateSliced(VertexHelper vh, Sprite s)
    {
        Rect r = GetPixelAdjustedRect();
        Rect outer = s.UvRect;
        Vector4 b = s.Border;
        Texture t = s.Texture;
        // Texture coordinates use the border in sprite pixels, while positions use the same border
        // converted to UI units and shrunk to fit. Keeping the two apart lets corners keep their
        // scale while the middle stretches.
        var innerMin = new Vector2((s.Rect.X + b.X) / t.Width, (s.Rect.Y + b.Y) / t.Height);
        var innerMax = new Vector2((s.Rect.XMax - b.Z) / t.Width, (s.Rect.YMax - b.W) / t.Height);
        Vector4 border = AdjustedBorders(b / MultipliedPixelsPerUnit, r);

        // Four cut lines per axis bound three strips. A rectangle from 0 to 100 with borders of 10
        // is cut at 0, 10, 90 and 100, and the us and vs arrays hold the matching texture cuts in
        // the same order.
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + border.X, r.XMax - border.Z, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + border.Y, r.YMax - border.W, r.YMax };
        Span<float> us = stackalloc float[] { outer.XMin, innerMin.X, innerMax.X, outer.XMax };
        Span<float> vs = stackalloc float[] { outer.YMin, innerMin.Y, innerMax.Y, outer.YMax };
        Color32 c = Color;
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                if (!_fillCenter && x == 1 && y == 1)
                {
                    continue;
                }
                SpriteMesh.AddQuad(vh, new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), c,
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
        }
    }

    private void GenerateTiled(VertexHelper vh, Sprite s)
    {
        Rect r = GetPixelAdjustedRect();
        Rect uv = s.UvRect;
        float tileW = s.Rect.Width / MultipliedPixelsPerUnit;
        float tileH = s.Rect.Height / MultipliedPixelsPerUnit;
        // Empty tiles would divide by zero in the count and never advance the loops below.
        if (tileW <= 0 || tileH <= 0 || r.Width <= 0 || r.Height <= 0)
        {
            return;
        }
        // Counts partial tiles as whole ones: 32-unit tiles on 100 by 100 give 4 * 4 = 16. The
        // product is taken in long so that very small tiles do not overflow int.
        long count = (long)MathF.Ceiling(r.Width / tileW) * (long)MathF.Ceiling(r.Height / tileH);
        const long maxTiles = 16000;
        if (count > maxTiles)
        {
            // Growing both sides by the square root of the excess cuts the count by about the full
            // excess: 64000 tiles are 4 times the limit, so each side doubles.
            float grow = MathF.Sqrt(count / (float)maxTiles);
            tileW *= grow;
            tileH *= grow;
            Log.Warning($"image \"{Name}\": too many tiles; drawing them {grow:F1} times larger");
        }
        Color32 c = Color;
        // The small margin stops rounding error in the repeated additions from starting one more,
        // nearly invisible row at the top edge.
        for (float y0 = r.YMin; y0 < r.YMax - 1e-4f; y0 += tileH)
        {
            float y1 = MathF.Min(y0 + tileH, r.YMax);
            float v1 = uv.YMin + (y1 - y0) / tileH * uv.Height;
            for (float x0 = r.XMin; x0 < r.XMax - 1e-4f; x0 += tileW)
            {
                float x1 = MathF.Min(x0 + tileW, r.XMax);
                // The last tile is cut, not squeezed: at width 100 with 32-unit tiles the fourth
                // is 4 wide and shows 4 / 32 = 0.125 of the sprite. Each tile is its own quad over
                // the sprite's region, so no texture wrapping is needed.
                float u1 = uv.XMin + (x1 - x0) / tileW * uv.Width;
                SpriteMesh.AddQuad(vh, new Vector2(x0, y0), new Vector2(x1, y1), c, uv.Min, new Vector2(u1, v1));
            }
        }
    }

    private void GenerateFilled(VertexHelper vh, Sprite s)
    {
        float amount = _fillAmount;
        if (amount < 0.001f)
        {
            return;
        }
        Rect r = DrawingRect(s, _preserveAspect);
        Rect uv = s.UvRect;
        Color32 c = Color;
        // Linear fills trim position and texture range by the same fraction, which reveals the
        // sprite instead of squashing it. At amount 0.25 from the right, a 200-wide rectangle
        // keeps its last 50 units and the last quarter of the sprite.
        if (_fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            bool horizontal = _fillMethod == FillMethod.Horizontal;
            bool fromEnd = _fillOrigin == 1;
            Vector2 pMin = r.Min, pMax = r.Max, uMin = uv.Min, uMax = uv.Max;
            if (horizontal)
            {
                if (fromEnd)
                {
                    pMin.X = pMax.X - r.Width * amount;
                    uMin.X = uMax.X - uv.Width * amount;
                }
                else
                {
                    pMax.X = pMin.X + r.Width * amount;
                    uMax.X = uMin.X + uv.Width * amount;
                }
            }
            else if (fromEnd)
            {
                pMin.Y = pMax.Y - r.Height * amount;
                uMin.Y = uMax.Y - uv.Height * amount;
            }
            else
            {
                pMax.Y = pMin.Y + r.Height * amount;
                uMax.Y = uMin.Y + uv.Height * amount;
            }
            SpriteMesh.AddQuad(vh, pMin, pMax, c, uMin, uMax);
            return;
        }
        // A practically full radial fill is the whole rectangle, so one plain quad replaces the
        // radial geometry.
        if (amount >= 0.999f)
        {
            SpriteMesh.AddQuad(vh, r.Min, r.Max, c, uv.Min, uv.Max);
            return;
        }
        // The remainder in C# keeps the sign of the dividend, so 4 is added before the second one:
        // -1 becomes 3 and not a negative index.
        int origin = ((_fillOrigin % 4) + 4) % 4;
        Vector2 pivot;
        float regionMin;
        float span;
        switch (_fillMethod)
        {
            case FillMethod.Radial90:
                // The pivot is a corner of the rectangle, and regionMin is where the 90 degrees
                // facing inward begin, counted counterclockwise from the right. Corner (0, 0)
                // covers 0 to 90, and corner (1, 1) covers 180 to 270.
                pivot = origin switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };
                regionMin = origin switch { 0 => 0f, 1 => -90f, 2 => 180f, _ => 90f };
                span = 90f;
                break;
            case FillMethod.Radial180:
                // Here the pivot is the middle of an edge and the region is the half circle facing
                // inward: the bottom edge covers 0 to 180, the left edge -90 to 90.
                pivot = origin switch { 0 => new(0.5f, 0), 1 => new(0, 0.5f), 2 => new(0.5f, 1), _ => new(1, 0.5f) };
                regionMin = origin switch { 0 => 0f, 1 => -90f, 2 => 180f, _ => 90f };
                span = 180f;
                break;
            default:
                pivot = new Vector2(0.5f, 0.5f);
                // The fill turns about the centre, starting at the bottom, right, top or left for
                // origins 0 to 3. The region is laid out to end at that direction, which is also
                // where it begins after a full turn, so both senses start there.
                float direction = origin switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
                regionMin = direction - 360f;
                span = 360f;
                break;
        }
        float swept = span * amount;
        // Clockwise growth is measured back from the region's end, counterclockwise growth forward
        // from its start. A full-circle fill from the top at 0.25 covers 0 to 90 clockwise, the
        // upper right quarter, and -270 to -180 counterclockwise, the upper left.
        float from = _fillClockwise ? regionMin + span - swept : regionMin;
        SpriteMesh.AddRadial(vh, r, uv, c, pivot, from, from + swept);
    }

    /// <summary>The rectangle the sprite is drawn in: the whole rect, or with preserve-aspect the largest of the sprite's aspect inside it, placed by the pivot.</summary>
    private Rect DrawingRect(Sprite s, bool preserveAspect)
    {
        Rect r = GetPixelAdjustedRect();
        // Any zero size would break the ratios below, so the rectangle is then used as it is.
        if (!preserveAspect || s.Rect.Width <= 0 || s.Rect.Height <= 0 || r.Width <= 0 || r.Height <= 0)
        {
            return r;
        }
        float spriteRatio = s.Rect.Width / s.Rect.Height;
        float rectRatio = r.Width / r.Height;
        Vector2 pivot = RectTransform?.Pivot ?? new Vector2(0.5f, 0.5f);
        // A sprite relatively wider than the rectangle is limited by width, otherwise by height. A
        // 200 by 100 sprite in a 100 by 100 rectangle becomes 100 by 50, and a pivot of 0.5 splits
        // the spare 50 evenly below and above.
        if (spriteRatio > rectRatio)
        {
            float h = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        float w = r.Height * spriteRatio;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    /// <summary>Shrinks borders proportionally when the rectangle is too small to hold both.</summary>
    private static Vector4 AdjustedBorders(Vector4 border, Rect r)
    {
        float sumX = border.X + border.Z;
        if (r.Width < sumX && sumX > 0)
        {
            // Scaling both sides by one factor keeps their proportion and makes them just meet:
            // borders of 40 and 20 in a width of 30 become 20 and 10. Without it the strips of the
            // nine-slice would overlap.
            float k = r.Width / sumX;
            border.X *= k;
            border.Z *= k;
        }
        float sumY = border.Y + border.W;
        if (r.Height < sumY && sumY > 0)
        {
            float k = r.Height / sumY;
            border.Y *= k;
            border.W *= k;
        }
        return border;
    }

    /// <summary>Maps a local point to the fraction (0..1 per axis) of the sprite drawn there; false outside the drawn area.</summary>
    private bool TryMapToSprite(Vector2 local, out Vector2 fraction)
    {
        Sprite s = ActiveSprite;
        fraction = default;
        Rect r = GetPixelAdjustedRect();
        // Uses the same test as OnPopulateMesh, so a tiled sprite with borders is mapped as a
        // nine-slice here too.
        if ((_type == ImageType.Sliced || _type == ImageType.Tiled) && HasBorder)
        {
            Vector4 border = AdjustedBorders(s.Border / MultipliedPixelsPerUnit, r);
            fraction = new Vector2(
                MapSliced(local.X - r.XMin, r.Width, border.X, border.Z, s.Rect.Width, s.Border.X, s.Border.Z),
                MapSliced(local.Y - r.YMin, r.Height, border.Y, border.W, s.Rect.Height, s.Border.Y, s.Border.W));
            // The fraction is filled in even for a point outside the rectangle; callers must go by
            // the returned value.
            return r.Contains(local);
        }
        if (_type == ImageType.Tiled)
        {
            float tileW = s.Rect.Width / MultipliedPixelsPerUnit;
            float tileH = s.Rect.Height / MultipliedPixelsPerUnit;
            if (tileW <= 0 || tileH <= 0)
            {
                return false;
            }
            // The remainder finds the place within one tile: 70 units in with 32-unit tiles leaves
            // 6, so 0.1875 of the sprite.
            float fx = (local.X - r.XMin) % tileW / tileW;
            float fy = (local.Y - r.YMin) % tileH / tileH;
            fraction = new Vector2(fx, fy);
            return r.Contains(local);
        }
        // Simple and filled images share this mapping, which covers the whole drawn rectangle
        // whatever the fill amount.
        Rect drawn = DrawingRect(s, _preserveAspect);
        if (!drawn.Contains(local) || drawn.Width <= 0 || drawn.Height <= 0)
        {
            return false;
        }
        fraction = new Vector2((local.X - drawn.XMin) / drawn.Width, (local.Y - drawn.YMin) / drawn.Height);
        return true;
    }

    /// <summary>One axis of the nine-slice inverse: distance into the rect to the fraction of the sprite.</summary>
    private static float MapSliced(float d, float size, float startUnits, float endUnits, float spritePixels, float startPixels, float endPixels)
    {
        if (spritePixels <= 0)
        {
            return 0f;
        }
        float pixels;
        // Each strip has its own scale. Take a size of 100, borders of 10 units and a 64-pixel
        // sprite with 16-pixel borders: distance 5 lands on pixel 8 (0.125), 50 on 16 + 40 / 80 *
        // 32 = 32 (0.5), and 95 on 48 + 8 = 56 (0.875).
        if (d < startUnits)
        {
            pixels = startUnits <= 0 ? 0 : d / startUnits * startPixels;
        }
        else if (d > size - endUnits)
        {
            pixels = endUnits <= 0 ? spritePixels : spritePixels - endPixels + (d - (size - endUnits)) / endUnits * endPixels;
        }
        else
        {
            float middle = size - startUnits - endUnits;
            float middlePixels = spritePixels - startPixels - endPixels;
            pixels = startPixels + (middle <= 0 ? 0 : (d - startUnits) / middle * middlePixels);
        }
        // Points outside the rectangle extrapolate past the sprite, so the result is held to 0..1.
        return Math.Clamp(pixels / spritePixels, 0f, 1f);
    }

    private void SetMeshProperty<T>(ref T field, T value, bool layout = false)
    {
        // An equal value leaves before anything is marked, so assigning the same setting every
        // frame costs no rebuild.
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        // Type, fill and aspect decide which texel an alpha hit test samples.
        EngineHost.MarkHitTestsChanged();
        SetVerticesDirty();
        // Only properties that change the preferred size ask for this; the others redraw without a
        // new layout pass.
        if (layout)
        {
            SetLayoutDirty();
        }
    }
}
