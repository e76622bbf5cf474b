using System.Numerics;
using Engine.Assets;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Base of everything a canvas draws: a mesh in the local space of the object's rect transform,
/// with a colour, a texture and a material, and a pointer hit test.
/// </summary>
/// <remarks>
/// <para>Changes only mark the graphic dirty: <see cref="SetVerticesDirty"/> (the mesh),
/// <see cref="SetMaterialDirty"/> (material or texture) and <see cref="SetLayoutDirty"/> (sizes
/// reported to layout). The mesh is rebuilt once, in the layout phase of the frame, by
/// <see cref="CanvasUpdateRegistry"/>: the graphic fills a <see cref="VertexHelper"/> in
/// <see cref="OnPopulateMesh"/>, then every <see cref="IMeshModifier"/> on its object rewrites it in
/// component order. A change of the rectangle's size rebuilds the mesh as well.</para>
/// <para>Callbacks registered with <see cref="RegisterDirtyVerticesCallback"/> run at once, each time
/// the vertices are marked dirty, before the rebuild; one registered for materials or layout likewise.
/// Nothing is marked or called while the graphic is disabled; enabling it marks everything dirty.</para>
/// <para>The graphic is drawn by the nearest enabled <see cref="Canvas"/> above it, in hierarchy
/// order; subclasses that override <see cref="Behaviour"/> life-cycle methods must call the base.</para>
/// </remarks>
public abstract class Graphic : Behaviour
{
    private static readonly VertexHelper SharedVertexHelper = new();

    [Serialized]
    private Color _color = Color.White;

    [Serialized]
    private bool _raycastTarget = true;

    [Serialized]
    private Material _material;

    private readonly List<MeshPage> _pages = new();
    private Action _onDirtyVertices;
    private Action _onDirtyMaterial;
    private Action _onDirtyLayout;
    private Color _rendererColor = Color.White;
    private bool _cull;

    internal bool QueuedForRebuild;
    internal bool HasBuiltMesh;
    internal Rect BuiltRect;

    /// <summary>Grows with every mesh rebuild; the canvas's emission cache keys on it.</summary>
    internal int MeshVersion;

    // The world matrix as of Transform.GlobalVersion == WorldVersion (see CanvasTraversal).
    internal bool HasWorld;
    internal int WorldVersion;
    internal Matrix4x4 World;

    // What the screen-space vertices in the pages' Screen arrays were made from (see Canvas.Emit).
    internal bool HasEmitted;
    internal int EmittedMeshVersion;
    internal Matrix4x4 EmittedWorld;
    internal Color EmittedTint;
    internal float EmittedHeight;
    private bool _verticesDirty = true;
    private bool _materialDirty = true;

    /// <summary>The material every graphic without its own draws with (the default UI shader).</summary>
    public static Material DefaultGraphicMaterial { get; } = new("Default UI Material");

    /// <summary>The tint baked into the mesh's vertex colours.</summary>
    public virtual Color Color
    {
        get => _color;
        set
        {
            if (_color == value)
            {
                return;
            }
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether pointer raycasts can hit this graphic.</summary>
    public virtual bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget != value)
            {
                _raycastTarget = value;
                EngineHost.MarkHitTestsChanged();
            }
        }
    }

    /// <summary>The material drawn with; reads <see cref="DefaultGraphicMaterial"/> when none was set, and setting null restores it.</summary>
    public virtual Material Material
    {
        get => _material ?? DefaultGraphicMaterial;
        set
        {
            if (ReferenceEquals(_material, value))
            {
                return;
            }
            _material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>True when a material of its own was set (<see cref="Material"/> is not the default).</summary>
    public bool HasCustomMaterial => _material != null;

    /// <summary>The material the draw list gets: null for the default UI material.</summary>
    public virtual Material MaterialForRendering => _material;

    /// <summary>The texture sampled by the mesh; null draws plain white (or the material's texture).</summary>
    public virtual Texture MainTexture => _material?.MainTexture;

    /// <summary>
    /// A colour multiplied into the drawn vertices without rebuilding the mesh; cross-fades animate it.
    /// </summary>
    public Color RendererColor
    {
        get => _rendererColor;
        set => _rendererColor = value;
    }

    /// <summary>When set the graphic is neither drawn nor hit, as if culled.</summary>
    public bool Cull
    {
        get => _cull;
        set
        {
            if (_cull != value)
            {
                _cull = value;
                EngineHost.MarkHitTestsChanged();
            }
        }
    }

    /// <summary>Position of this graphic in its canvas's drawing order (0 first); -1 until it was drawn or raycast.</summary>
    public int Depth { get; internal set; } = -1;

    public RectTransform RectTransform => Transform as RectTransform;

    /// <summary>The nearest enabled canvas on this object or above it, or null.</summary>
    public Canvas Canvas => Canvas.FindCanvasFor(Transform);

    /// <summary>True when the mesh waits for a rebuild.</summary>
    public bool VerticesDirty => _verticesDirty;

    /// <summary>The rectangle the mesh is built in, in local space (the rect transform's rectangle).</summary>
    public virtual Rect GetPixelAdjustedRect() => RectTransform?.Rect ?? Rect.Zero;

    /// <summary>Marks layout, vertices and material dirty.</summary>
    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>Asks for a layout pass (the sizes this graphic reports may have changed).</summary>
    public virtual void SetLayoutDirty()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        _onDirtyLayout?.Invoke();
    }

    /// <summary>Queues a mesh rebuild for this frame's layout phase and calls the dirty-vertices callbacks.</summary>
    public virtual void SetVerticesDirty()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        _verticesDirty = true;
        CanvasUpdateRegistry.CurrentOrNull?.MarkGraphicForRebuild(this);
        _onDirtyVertices?.Invoke();
    }

    /// <summary>Queues a material update for this frame's layout phase and calls the dirty-material callbacks.</summary>
    public virtual void SetMaterialDirty()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        _materialDirty = true;
        CanvasUpdateRegistry.CurrentOrNull?.MarkGraphicForRebuild(this);
        _onDirtyMaterial?.Invoke();
    }

    /// <summary>Adds a callback run whenever the vertices are marked dirty (a colour, text or size change).</summary>
    public void RegisterDirtyVerticesCallback(Action action) => _onDirtyVertices += action;

    public void UnregisterDirtyVerticesCallback(Action action) => _onDirtyVertices -= action;

    public void RegisterDirtyMaterialCallback(Action action) => _onDirtyMaterial += action;

    public void UnregisterDirtyMaterialCallback(Action action) => _onDirtyMaterial -= action;

    public void RegisterDirtyLayoutCallback(Action action) => _onDirtyLayout += action;

    public void UnregisterDirtyLayoutCallback(Action action) => _onDirtyLayout -= action;

    /// <summary>Sizes the rect transform to the content's natural size; graphics without one do nothing.</summary>
    public virtual void SetNativeSize()
    {
    }

    /// <summary>
    /// Whether a pointer at <paramref name="screenPoint"/> hits this graphic: it must be active, and
    /// every <see cref="ICanvasRaycastFilter"/> on its object and above must accept the point. The walk
    /// up stops after a canvas with override sorting; only the nearest canvas groups up to one that
    /// ignores its parents count. The rectangle itself is tested by the raycaster.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, IScreenProjector eventCamera)
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }
        bool ignoreParentGroups = false;
        for (Transform t = Transform; t != null; t = t.Parent)
        {
            bool continueUp = true;
            IReadOnlyList<Component> components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                Component component = components[i];
                if (component is Canvas canvas && canvas.IsActiveAndEnabled && canvas.OverrideSorting)
                {
                    continueUp = false;
                }
                if (component is not ICanvasRaycastFilter filter || component.IsDestroyed)
                {
                    continue;
                }
                if (component is Behaviour behaviour && !behaviour.IsActiveAndEnabled)
                {
                    continue;
                }
                if (component is CanvasGroup group)
                {
                    if (ignoreParentGroups)
                    {
                        continue;
                    }
                    if (group.IgnoreParentGroups)
                    {
                        ignoreParentGroups = true;
                    }
                }
                if (!filter.IsRaycastLocationValid(screenPoint, eventCamera))
                {
                    return false;
                }
            }
            if (!continueUp)
            {
                break;
            }
        }
        return true;
    }

    /// <summary>Fades the renderer colour to <paramref name="targetColor"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRgb = true)
    {
        if (!useRgb && !useAlpha)
        {
            return;
        }
        var fade = new CrossFade
        {
            From = _rendererColor,
            To = targetColor,
            Duration = duration,
            IgnoreTimeScale = ignoreTimeScale,
            UseRgb = useRgb,
            UseAlpha = useAlpha,
        };
        if (duration <= 0f || !IsActiveAndEnabled || EngineHost.Current == null)
        {
            fade.Duration = 0f;
            fade.Advance(this);
            CanvasUpdateRegistry.CurrentOrNull?.StartCrossFade(this, null);
            return;
        }
        CanvasUpdateRegistry.Current.StartCrossFade(this, fade);
    }

    /// <summary>Fades the renderer alpha to <paramref name="alpha"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(new Color(1, 1, 1, alpha), duration, ignoreTimeScale, true, false);

    /// <summary>Copies the last built mesh of one page (local space) into the lists.</summary>
    public void GetBuiltMesh(List<UIVertex> vertices, List<int> indices, int page = 0)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        vertices.Clear();
        indices.Clear();
        if (page >= 0 && page < _pages.Count)
        {
            vertices.AddRange(_pages[page].Vertices);
            indices.AddRange(_pages[page].Indices);
        }
    }

    /// <summary>Number of mesh pages built by the last rebuild (one per texture).</summary>
    public int BuiltPageCount => _pages.Count;

    /// <summary>Fills the mesh; the default is one quad over the rectangle in <see cref="Color"/>, UVs 0..1.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        Rect r = GetPixelAdjustedRect();
        Color32 c = Color;
        vh.AddVert(new Vector3(r.XMin, r.YMin, 0), c, new Vector2(0, 0));
        vh.AddVert(new Vector3(r.XMin, r.YMax, 0), c, new Vector2(0, 1));
        vh.AddVert(new Vector3(r.XMax, r.YMax, 0), c, new Vector2(1, 1));
        vh.AddVert(new Vector3(r.XMax, r.YMin, 0), c, new Vector2(1, 0));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    /// <summary>
    /// How many meshes, each with its own texture, the graphic draws (a text spanning several glyph
    /// atlas pages draws one per page). Modifiers run on each page's mesh separately.
    /// </summary>
    protected virtual int MeshPageCount => 1;

    /// <summary>Fills the mesh of one page; the default calls <see cref="OnPopulateMesh"/> for page 0.</summary>
    protected virtual void OnPopulateMeshPage(VertexHelper vh, int page) => OnPopulateMesh(vh);

    /// <summary>The texture of one page; the default is <see cref="MainTexture"/>.</summary>
    protected virtual Texture GetMeshPageTexture(int page) => MainTexture;

    /// <summary>Called in the rebuild step after the material or texture changed.</summary>
    protected virtual void UpdateMaterial()
    {
    }

    /// <summary>Rebuilds the mesh now: populate, then the mesh modifiers in component order.</summary>
    protected virtual void UpdateGeometry()
    {
        Rect rect = GetPixelAdjustedRect();
        int pageCount = Math.Max(0, MeshPageCount);
        while (_pages.Count < pageCount)
        {
            _pages.Add(new MeshPage());
        }
        if (_pages.Count > pageCount)
        {
            _pages.RemoveRange(pageCount, _pages.Count - pageCount);
        }
        VertexHelper vh = SharedVertexHelper;
        IMeshModifier[] modifiers = HasMeshModifier() ? SceneObject.GetComponents<IMeshModifier>() : Array.Empty<IMeshModifier>();
        for (int p = 0; p < pageCount; p++)
        {
            vh.Clear();
            OnPopulateMeshPage(vh, p);
            foreach (IMeshModifier modifier in modifiers)
            {
                if (modifier is Behaviour b && !b.IsActiveAndEnabled)
                {
                    continue;
                }
                try
                {
                    modifier.ModifyMesh(vh);
                }
                catch (Exception ex)
                {
                    Logging.Log.Exception(ex, $"{modifier.GetType().Name}.ModifyMesh on \"{Name}\"");
                }
            }
            MeshPage page = _pages[p];
            vh.CopyTo(page.Vertices, page.Indices);
            page.QuadIndices = false;
            page.Bounds = BoundsOf(page.Vertices);
        }
        vh.Clear();
        BuiltRect = RectTransform?.Rect ?? rect;
        HasBuiltMesh = true;
        MeshVersion++;
    }

    /// <summary>Makes the built mesh have <paramref name="count"/> pages, for a graphic that writes its pages itself.</summary>
    internal void SetDirectPageCount(int count)
    {
        while (_pages.Count < count)
        {
            _pages.Add(new MeshPage());
        }
        if (_pages.Count > count)
        {
            _pages.RemoveRange(count, _pages.Count - count);
        }
    }

    /// <summary>A page of the built mesh, for a graphic that writes its pages itself (see <see cref="SetDirectPageCount"/>).</summary>
    internal MeshPage DirectPage(int index) => _pages[index];

    /// <summary>Makes a page's triangles two per quad of four vertices, (0, 1, 2) and (2, 3, 0), for <paramref name="vertexCount"/> vertices.</summary>
    internal static void SetQuadIndices(MeshPage page, int vertexCount)
    {
        int count = vertexCount / 4 * 6;
        if (page.QuadIndices && page.Indices.Count == count)
        {
            return;
        }
        List<int> indices = page.Indices;
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(indices, count);
        Span<int> span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices);
        for (int q = 0, i = 0; i < count; q += 4, i += 6)
        {
            span[i] = q;
            span[i + 1] = q + 1;
            span[i + 2] = q + 2;
            span[i + 3] = q + 2;
            span[i + 4] = q + 3;
            span[i + 5] = q;
        }
        page.QuadIndices = true;
    }

    /// <summary>Ends a rebuild whose pages the graphic wrote itself: bounds, the built rectangle and the mesh version, as <see cref="UpdateGeometry"/> does.</summary>
    internal void FinishDirectGeometry()
    {
        for (int p = 0; p < _pages.Count; p++)
        {
            _pages[p].Bounds = BoundsOf(_pages[p].Vertices);
        }
        BuiltRect = RectTransform?.Rect ?? GetPixelAdjustedRect();
        HasBuiltMesh = true;
        MeshVersion++;
    }

    /// <summary>Applies what was marked dirty: the mesh and the material. The rebuild step calls it.</summary>
    internal void Rebuild()
    {
        if (_verticesDirty)
        {
            _verticesDirty = false;
            UpdateGeometry();
        }
        if (_materialDirty)
        {
            _materialDirty = false;
            UpdateMaterial();
        }
    }

    internal IReadOnlyList<MeshPage> Pages => _pages;

    internal Texture PageTexture(int page) => GetMeshPageTexture(page);

    protected override void Awake()
    {
        if (SceneObject != null && RectTransform == null)
        {
            SceneObject.AddComponent(typeof(RectTransform));
        }
    }

    protected override void OnEnable()
    {
        CanvasUpdateRegistry.CurrentOrNull?.RegisterGraphic(this);
        _verticesDirty = true;
        _materialDirty = true;
        SetAllDirty();
    }

    protected override void OnDisable()
    {
        CanvasUpdateRegistry registry = CanvasUpdateRegistry.CurrentOrNull;
        registry?.UnregisterGraphic(this);
        registry?.MarkLayoutDirty();
        Depth = -1;
    }

    private protected bool HasMeshModifier()
    {
        IReadOnlyList<Component> components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IMeshModifier && !components[i].IsDestroyed)
            {
                return true;
            }
        }
        return false;
    }

    private static Rect BoundsOf(List<UIVertex> vertices) => BoundsOf(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices));

    /// <summary>The rectangle around the vertices' positions; zero when there are none.</summary>
    internal static Rect BoundsOf(ReadOnlySpan<UIVertex> vertices)
    {
        if (vertices.IsEmpty)
        {
            return Rect.Zero;
        }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (UIVertex v in vertices)
        {
            x0 = MathF.Min(x0, v.Position.X);
            y0 = MathF.Min(y0, v.Position.Y);
            x1 = MathF.Max(x1, v.Position.X);
            y1 = MathF.Max(y1, v.Position.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    internal sealed class MeshPage
    {
        public readonly List<UIVertex> Vertices = new();
        public readonly List<int> Indices = new();
        public Rect Bounds;

        /// <summary>The indices are the plain two-triangles-per-quad pattern (see <see cref="SetQuadIndices"/>).</summary>
        public bool QuadIndices;

        /// <summary>The vertices as last emitted (screen pixels, tinted); the first <see cref="Vertices"/>.Count are valid while the graphic's emitted key holds.</summary>
        public UIVertex[] Screen = Array.Empty<UIVertex>();
    }
}
