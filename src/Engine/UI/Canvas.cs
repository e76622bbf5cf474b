using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Logging;
using Engine.Assets;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree: draws every graphic below it in hierarchy order (depth first, siblings
/// in order) into the frame's draw list, batched by texture, material and clip rectangle.
/// </summary>
/// <remarks>
/// <para>A root canvas in a screen-space mode covers the whole screen: each frame, before layout,
/// its rect transform is sized to the screen size divided by <see cref="ScaleFactor"/>, scaled by
/// it and centred, so its world space is screen pixels (origin bottom-left). Screen-space camera
/// canvases are placed the same way; the camera only matters for sorting against camera content.
/// World-space canvases keep their transform and are projected by <see cref="WorldCamera"/>.</para>
/// <para>Canvases draw in the order of <see cref="DrawOrder"/>: camera and world canvases first,
/// overlays on top; within each, by sorting layer and then sorting order. A nested canvas draws
/// as part of its parent unless it has <see cref="OverrideSorting"/>, in which case it is drawn
/// separately with its own layer and order.</para>
/// </remarks>
public sealed class Canvas : Behaviour, IDrawSource
{
    private static readonly List<DrawItem> ScratchItems = new();

    [Serialized]
    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;

    [Serialized]
    private Camera _worldCamera;

    [Serialized]
    private int _sortingLayerId;

    [Serialized]
    private int _sortingOrder;

    [Serialized]
    private bool _overrideSorting;

    [Serialized]
    private float _scaleFactor = 1f;

    [Serialized]
    private float _referencePixelsPerUnit = 100f;

    [Serialized]
    private float _planeDistance = 100f;

    private bool _registered;
    private bool _walked;
    private int _walkedVersion;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            _renderMode = value;
            EngineHost.MarkHitTestsChanged();
            MarkLayoutDirty();
        }
    }

    /// <summary>The camera of a screen-space camera or world-space canvas; a world-space canvas without one is drawn with world units as screen pixels.</summary>
    public Camera WorldCamera
    {
        get => _worldCamera;
        set
        {
            _worldCamera = value;
            EngineHost.MarkHitTestsChanged();
        }
    }

    /// <summary>Distance of a screen-space camera canvas from its camera, in world units.</summary>
    public float PlaneDistance
    {
        get => _planeDistance;
        set => _planeDistance = value;
    }

    /// <summary>The id of the sorting layer (see <see cref="SortingLayer"/>); unknown ids sort as the default layer.</summary>
    public int SortingLayerId
    {
        get => _sortingLayerId;
        set
        {
            _sortingLayerId = value;
            EngineHost.MarkHitTestsChanged();
        }
    }

    /// <summary>The sorting layer by name; setting an unknown name logs a warning and selects the default layer.</summary>
    public string SortingLayerName
    {
        get => SortingLayer.IdToName(_sortingLayerId) ?? SortingLayer.DefaultName;
        set
        {
            _sortingLayerId = SortingLayer.ResolveId(value, $"canvas \"{Name}\"");
            EngineHost.MarkHitTestsChanged();
        }
    }

    /// <summary>Order within the sorting layer; higher draws later (on top).</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            EngineHost.MarkHitTestsChanged();
        }
    }

    /// <summary>For a nested canvas: draw separately with its own sorting layer and order instead of inside its parent.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set
        {
            _overrideSorting = value;
            EngineHost.MarkHitTestsChanged();
        }
    }

    /// <summary>UI units per screen pixel divisor: a root canvas is the screen size divided by this. Nested canvases read their root's.</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? _scaleFactor : RootCanvas._scaleFactor;
        set
        {
            float v = MathF.Max(0.0001f, value);
            if (v != _scaleFactor)
            {
                _scaleFactor = v;
                MarkLayoutDirty();
                // Texts rasterize glyphs at the canvas's pixel density.
                CanvasUpdateRegistry.CurrentOrNull?.MarkGraphicsDirtyBelow(Transform);
            }
        }
    }

    /// <summary>Sprite pixels per UI unit at scale 1; images divide their sprite's pixels-per-unit by it.</summary>
    public float ReferencePixelsPerUnit
    {
        get => IsRootCanvas ? _referencePixelsPerUnit : RootCanvas._referencePixelsPerUnit;
        set => _referencePixelsPerUnit = value;
    }

    public RectTransform RectTransform => Transform as RectTransform;

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool IsRootCanvas => FindCanvasFor(Transform?.Parent) == null;

    /// <summary>The topmost enabled canvas of this one's chain (itself for a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (Canvas c = FindCanvasFor(Transform?.Parent); c != null; c = FindCanvasFor(c.Transform.Parent))
            {
                root = c;
            }
            return root;
        }
    }

    /// <summary>True when this canvas draws itself: a root, or a nested canvas with override sorting.</summary>
    public bool DrawsSeparately => IsRootCanvas || _overrideSorting;

    /// <summary>The canvas whose sorting this one uses: itself when it draws separately, else its parent's.</summary>
    public Canvas SortingCanvas
    {
        get
        {
            Canvas c = this;
            while (!c.DrawsSeparately)
            {
                c = FindCanvasFor(c.Transform.Parent);
            }
            return c;
        }
    }

    /// <summary>The sorting order this canvas actually draws with (its parent's when nested without override).</summary>
    public int EffectiveSortingOrder => SortingCanvas._sortingOrder;

    /// <summary>The sorting layer id this canvas actually draws with.</summary>
    public int EffectiveSortingLayerId => SortingCanvas._sortingLayerId;

    /// <summary>Where this canvas's geometry goes among the frame's draw sources.</summary>
    public long DrawOrder
    {
        get
        {
            Canvas sorting = SortingCanvas;
            bool overlay = RootCanvas._renderMode == RenderMode.ScreenSpaceOverlay;
            return ComposeDrawOrder(overlay, SortingLayer.GetLayerValueFromId(sorting._sortingLayerId), sorting._sortingOrder);
        }
    }

    /// <summary>
    /// The draw-order key shared by canvases and other sorted content: content not on an overlay
    /// first, then by sorting layer position, then by sorting order.
    /// </summary>
    public static long ComposeDrawOrder(bool overlay, int layerValue, int sortingOrder) =>
        (overlay ? 1L << 56 : 0L) + ((long)Math.Clamp(layerValue + 32768, 0, 65535) << 32) + ((long)sortingOrder - int.MinValue);

    /// <summary>Runs the UI rebuild step (layout, then dirty meshes) now instead of waiting for the frame's.</summary>
    public static void ForceUpdateCanvases() => CanvasUpdateRegistry.Current.PerformUpdate();

    /// <summary>The nearest enabled canvas on <paramref name="transform"/> or above it.</summary>
    public static Canvas FindCanvasFor(Transform transform)
    {
        for (Transform t = transform; t != null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas canvas && canvas.IsActiveAndEnabled)
                {
                    return canvas;
                }
            }
        }
        return null;
    }

    /// <summary>The projector that maps this canvas's world space to the screen: null for screen-space canvases (world space is screen pixels).</summary>
    public IScreenProjector Projector => RootCanvas._renderMode == RenderMode.WorldSpace ? RootCanvas._worldCamera : null;

    /// <summary>The screen rectangle (pixels, origin bottom-left) covering a rect transform drawn by this canvas.</summary>
    public Rect ScreenRectOf(RectTransform rect) => ScreenBounds(rect, rect.Rect, Projector);

    /// <summary>Appends this canvas's graphics to the frame's draw list (see the class remarks for the order).</summary>
    /// <remarks>
    /// A graphic's screen-space vertices are kept between frames and reused while its mesh, world
    /// matrix, tint (renderer colour times group alpha) and the screen height are what they were made
    /// from; canvases projected by a camera transform every frame.
    /// </remarks>
    public void Emit(DrawList list)
    {
        if (!IsActiveAndEnabled || !DrawsSeparately)
        {
            return;
        }
        List<DrawItem> items = ScratchItems;
        items.Clear();
        IScreenProjector projector = Projector;
        int version = Transform.GlobalVersion;
        // World matrices are multiplied down the hierarchy only when some transform changed since the last walk.
        bool worlds = !_walked || version != _walkedVersion;
        CanvasTraversal.Collect(this, projector, items, worlds, version);
        _walked = true;
        _walkedVersion = version;
        float height = list.ScreenSize.Y;
        string source = Name;
        for (int n = 0; n < items.Count; n++)
        {
            DrawItem item = items[n];
            Graphic graphic = item.Graphic;
            if (item.Hidden || graphic.Cull || !graphic.HasBuiltMesh)
            {
                continue;
            }
            int now = Transform.GlobalVersion;
            if (!graphic.HasWorld || graphic.WorldVersion != now)
            {
                graphic.World = graphic.Transform.LocalToWorldMatrix;
                graphic.WorldVersion = now;
                graphic.HasWorld = true;
            }
            Matrix4x4 toWorld = graphic.World;
            IReadOnlyList<Graphic.MeshPage> pages = graphic.Pages;
            bool culled = false;
            if (item.Clip.HasValue)
            {
                culled = true;
                for (int p = 0; p < pages.Count; p++)
                {
                    Graphic.MeshPage page = pages[p];
                    if (page.Vertices.Count > 0 && Overlaps(item.Clip.Value, ScreenBounds(toWorld, page.Bounds, projector)))
                    {
                        culled = false;
                        break;
                    }
                }
            }
            if (graphic is MaskableGraphic maskable)
            {
                maskable.SetCulled(culled, item.Clip);
            }
            if (culled)
            {
                continue;
            }
            Color tint = graphic.RendererColor;
            tint.A *= item.Alpha;
            Rect? clip = null;
            if (item.Clip.HasValue)
            {
                Rect c = item.Clip.Value;
                clip = new Rect(c.X, height - c.YMax, c.Width, c.Height);
            }
            Material material = graphic.MaterialForRendering;
            if (ReferenceEquals(material, Graphic.DefaultGraphicMaterial))
            {
                material = null;
            }
            bool fresh = projector == null && graphic.HasEmitted && graphic.EmittedMeshVersion == graphic.MeshVersion &&
                SameBits(graphic.EmittedWorld, toWorld) && SameBits(graphic.EmittedTint, tint) && SameBits(graphic.EmittedHeight, height);
            if (!fresh)
            {
                ToScreen(pages, toWorld, projector, height, tint);
                graphic.HasEmitted = projector == null;
                graphic.EmittedMeshVersion = graphic.MeshVersion;
                graphic.EmittedWorld = toWorld;
                graphic.EmittedTint = tint;
                graphic.EmittedHeight = height;
            }
            for (int p = 0; p < pages.Count; p++)
            {
                Graphic.MeshPage page = pages[p];
                if (page.Indices.Count == 0)
                {
                    continue;
                }
                Texture texture = graphic.PageTexture(p);
                list.Add(texture, material, clip, page.Screen.AsSpan(0, page.Vertices.Count), CollectionsMarshal.AsSpan(page.Indices), source);
            }
        }
        items.Clear();
    }

    /// <summary>Fills each page's screen array: world position, projected (or world x, y as pixels), flipped to y down, tinted.</summary>
    private static void ToScreen(IReadOnlyList<Graphic.MeshPage> pages, Matrix4x4 toWorld, IScreenProjector projector, float height, Color tint)
    {
        bool tinted = tint != Color.White;
        for (int p = 0; p < pages.Count; p++)
        {
            Graphic.MeshPage page = pages[p];
            ReadOnlySpan<UIVertex> local = CollectionsMarshal.AsSpan(page.Vertices);
            if (page.Screen.Length < local.Length)
            {
                page.Screen = new UIVertex[local.Length];
            }
            Span<UIVertex> screen = page.Screen.AsSpan(0, local.Length);
            for (int i = 0; i < local.Length; i++)
            {
                UIVertex v = local[i];
                Vector3 world = Vector3.Transform(v.Position, toWorld);
                Vector2 point = projector?.WorldToScreenPoint(world) ?? new Vector2(world.X, world.Y);
                v.Position = new Vector3(point.X, height - point.Y, 0f);
                if (tinted)
                {
                    v.Color = Multiply(v.Color, tint);
                }
                screen[i] = v;
            }
        }
    }

    private static bool SameBits<T>(in T a, in T b) where T : unmanaged =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));

    internal void UpdateRootPlacement()
    {
        if (_renderMode == RenderMode.WorldSpace || !IsRootCanvas || RectTransform == null || EngineHost.Current == null)
        {
            return;
        }
        Vector2Int screen = RenderPipeline.Current.ScreenSize;
        float s = _scaleFactor;
        RectTransform rt = RectTransform;
        var size = new Vector2(screen.X / s, screen.Y / s);
        var center = new Vector3(screen.X / 2f, screen.Y / 2f, 0f);
        if (rt.Pivot != new Vector2(0.5f, 0.5f))
        {
            rt.Pivot = new Vector2(0.5f, 0.5f);
        }
        if (rt.SizeDelta != size || rt.AnchorMin != rt.AnchorMax)
        {
            rt.AnchorMax = rt.AnchorMin;
            rt.SizeDelta = size - (rt.ParentRect.Size * (rt.AnchorMax - rt.AnchorMin));
        }
        Transform parent = rt.Parent;
        Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
        var localScale = new Vector3(
            parentScale.X == 0 ? s : s / parentScale.X,
            parentScale.Y == 0 ? s : s / parentScale.Y,
            parentScale.Z == 0 ? s : s / parentScale.Z);
        if (!rt.LocalScale.Approximately(localScale, 1e-6f))
        {
            rt.LocalScale = localScale;
        }
        if (!rt.Rotation.Approximately(Quaternion.Identity, 1e-7f))
        {
            rt.Rotation = Quaternion.Identity;
        }
        if (!rt.Position.Approximately(center, 1e-4f))
        {
            rt.Position = center;
        }
    }

    protected override void Awake()
    {
        if (SceneObject != null && RectTransform == null)
        {
            SceneObject.AddComponent(typeof(RectTransform));
        }
    }

    protected override void OnEnable()
    {
        if (EngineHost.Current == null)
        {
            return;
        }
        RenderPipeline.Current.Register(this);
        CanvasUpdateRegistry.Current.RegisterCanvas(this);
        _registered = true;
        UpdateRootPlacement();
    }

    protected override void OnDisable()
    {
        if (!_registered || EngineHost.Current == null)
        {
            return;
        }
        _registered = false;
        RenderPipeline.Current.Unregister(this);
        CanvasUpdateRegistry.Current.UnregisterCanvas(this);
    }

    private void MarkLayoutDirty() => CanvasUpdateRegistry.CurrentOrNull?.MarkLayoutDirty();

    internal static Rect ScreenBounds(RectTransform rect, Rect local, IScreenProjector projector) =>
        ScreenBounds(rect.LocalToWorldMatrix, local, projector);

    private static Rect ScreenBounds(Matrix4x4 toWorld, Rect local, IScreenProjector projector)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector3(i < 2 ? local.XMin : local.XMax, i % 2 == 0 ? local.YMin : local.YMax, 0f);
            Vector3 world = Vector3.Transform(corner, toWorld);
            Vector2 screen = projector?.WorldToScreenPoint(world) ?? new Vector2(world.X, world.Y);
            x0 = MathF.Min(x0, screen.X);
            y0 = MathF.Min(y0, screen.Y);
            x1 = MathF.Max(x1, screen.X);
            y1 = MathF.Max(y1, screen.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    private static bool Overlaps(Rect clip, Rect bounds) =>
        clip.Width > 0 && clip.Height > 0 &&
        bounds.XMax > clip.XMin && bounds.XMin < clip.XMax && bounds.YMax > clip.YMin && bounds.YMin < clip.YMax;

    private static Color32 Multiply(Color32 c, Color tint) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * tint.R), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * tint.G), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * tint.B), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * tint.A), 0, 255));
}
