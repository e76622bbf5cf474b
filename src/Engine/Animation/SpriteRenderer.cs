using System.Numerics;
using Engine.Assets;
using Engine.Bundles;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// A sprite drawn in the world by the render pipeline, sorted by its sorting layer and order, tinted by
/// <see cref="Color"/> and mirrored by <see cref="FlipX"/> and <see cref="FlipY"/> about its pivot.
/// </summary>
/// <remarks>The sprite is <see cref="Sprite.PixelsPerUnit"/> pixels per local unit, its pivot at the object's position.</remarks>
public sealed class SpriteRenderer : Renderer
{
    [Serialized]
    private Sprite _sprite;

    [Serialized]
    private Color _color = Color.White;

    [Serialized]
    private bool _flipX;

    [Serialized]
    private bool _flipY;

    private readonly UIVertex[] _quad = new UIVertex[4];

    public Sprite Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Mirrors the sprite left to right about its pivot.</summary>
    public bool FlipX
    {
        get => _flipX;
        set => _flipX = value;
    }

    /// <summary>Mirrors the sprite top to bottom about its pivot.</summary>
    public bool FlipY
    {
        get => _flipY;
        set => _flipY = value;
    }

    /// <summary>The sprite's rectangle in local space (flips applied), or zero without a sprite.</summary>
    public Rect LocalBounds
    {
        get
        {
            Sprite sprite = SpriteAtlasManager.Resolve(_sprite);
            if (sprite == null)
            {
                return Rect.Zero;
            }
            (Vector2 a, Vector2 b) = Extent(sprite);
            return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
    }

    /// <summary>The sprite's rectangle as drawn, so its area of the lightmap covers exactly the picture.</summary>
    protected override Rect LightmapBounds(ReadOnlySpan<UIVertex> localQuads)
    {
        Rect bounds = LocalBounds;
        return bounds.Width > 0f && bounds.Height > 0f ? bounds : base.LightmapBounds(localQuads);
    }

    protected override void Draw(DrawList list)
    {
        Sprite sprite = SpriteAtlasManager.Resolve(_sprite);
        if (sprite == null)
        {
            return;
        }
        (Vector2 min, Vector2 max) = Extent(sprite);
        Rect uv = sprite.UvRect;
        Color32 color = _color;
        _quad[0] = new UIVertex(new Vector3(min.X, min.Y, 0f), color, new Vector2(uv.XMin, uv.YMin));
        _quad[1] = new UIVertex(new Vector3(min.X, max.Y, 0f), color, new Vector2(uv.XMin, uv.YMax));
        _quad[2] = new UIVertex(new Vector3(max.X, max.Y, 0f), color, new Vector2(uv.XMax, uv.YMax));
        _quad[3] = new UIVertex(new Vector3(max.X, min.Y, 0f), color, new Vector2(uv.XMax, uv.YMin));
        DrawQuads(list, sprite.Texture, null, _quad);
    }

    /// <summary>The corners, left-bottom and right-top in local units, mirrored about the pivot (the origin) by the flips.</summary>
    private (Vector2 Min, Vector2 Max) Extent(Sprite sprite)
    {
        float ppu = sprite.PixelsPerUnit > 0f ? sprite.PixelsPerUnit : 100f;
        var size = new Vector2(sprite.Rect.Width, sprite.Rect.Height) / ppu;
        Vector2 min = -sprite.Pivot * size;
        Vector2 max = min + size;
        if (_flipX)
        {
            (min.X, max.X) = (-min.X, -max.X);
        }
        if (_flipY)
        {
            (min.Y, max.Y) = (-min.Y, -max.Y);
        }
        return (min, max);
    }
}
