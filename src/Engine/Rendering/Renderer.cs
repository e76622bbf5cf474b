using System.Numerics;
using Engine.Assets;
using Engine.Lighting;
using Engine.Maths;
using Engine.Objects;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// Base of the components that draw world geometry (sprites, skeletons, particle effects): each is a
/// source of the frame's draw list, ordered like canvases by sorting layer, then by the order within it.
/// </summary>
/// <remarks>
/// <para>Renderers draw among the camera and world-space canvases, before every overlay canvas; equal
/// layers and orders keep the order in which the renderers were enabled.</para>
/// <para>Where a renderer lies below a canvas it draws in that canvas's space (screen pixels for a
/// screen-space canvas), so an effect placed in a UI screen appears where the screen puts it. Elsewhere
/// it draws through the main camera (or, without one, the first enabled camera) when the camera's
/// culling mask holds the object's layer; with no camera at all world units are screen pixels.</para>
/// <para>Subclasses build their geometry in <see cref="Draw"/> in the object's local space and hand it to
/// <see cref="DrawQuads"/>, which lights them by the renderer's lightmap slot and area (see
/// <see cref="LightmapSettings"/>) when it has one; those that override <see cref="OnEnable"/> or <see cref="OnDisable"/> must call the base.</para>
/// </remarks>
public abstract class Renderer : Behaviour, IDrawSource
{
    [Serialized]
    private int _sortingLayerId;

    [Serialized]
    private int _sortingOrder;

    [Serialized]
    private int _lightmapIndex = -1;

    [Serialized]
    private Vector4 _lightmapScaleOffset = new(1f, 1f, 0f, 0f);

    private UIVertex[] _screen = new UIVertex[16];
    private UIVertex[] _lit;
    private bool _registered;
    private Matrix4x4 _toWorld;
    private IScreenProjector _projector;
    private float _height;

    /// <summary>The id of the sorting layer (see <see cref="SortingLayer"/>); unknown ids sort as the default layer.</summary>
    public int SortingLayerId
    {
        get => _sortingLayerId;
        set => _sortingLayerId = value;
    }

    /// <summary>The sorting layer by name; setting an unknown name logs a warning and selects the default layer.</summary>
    public string SortingLayerName
    {
        get => SortingLayer.IdToName(_sortingLayerId) ?? SortingLayer.DefaultName;
        set => _sortingLayerId = SortingLayer.ResolveId(value, $"renderer \"{Name}\"");
    }

    /// <summary>Order within the sorting layer; higher draws later (on top).</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>The slot of the scene's lightmap list (see <see cref="Lighting.LightmapSettings"/>) this renderer is lit by; -1 (the default) for none.</summary>
    public int LightmapIndex
    {
        get => _lightmapIndex;
        set => _lightmapIndex = value;
    }

    /// <summary>The renderer's area within its lightmap: scale (x, y) and offset (z, w) of its 0..1 bounds; (1, 1, 0, 0) by default.</summary>
    public Vector4 LightmapScaleOffset
    {
        get => _lightmapScaleOffset;
        set => _lightmapScaleOffset = value;
    }

    /// <summary>Where this renderer's geometry goes among the frame's draw sources (see the class remarks).</summary>
    public long DrawOrder => Canvas.ComposeDrawOrder(false, SortingLayer.GetLayerValueFromId(_sortingLayerId), _sortingOrder);

    /// <summary>Appends this renderer's geometry for the frame, projected to the screen (see the class remarks).</summary>
    public void Emit(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!IsActiveAndEnabled || !ChooseProjection())
        {
            return;
        }
        _toWorld = Transform.LocalToWorldMatrix;
        _height = list.ScreenSize.Y;
        Draw(list);
    }

    /// <summary>
    /// The rectangle of the object's local space that its lightmap area covers (the lightmap coordinate of a point is
    /// its place within it); by default the bounds of the quads drawn. Sprites and skeletons give their own bounds,
    /// so the light stays put as the picture changes.
    /// </summary>
    protected virtual Rect LightmapBounds(ReadOnlySpan<UIVertex> localQuads) => Graphic.BoundsOf(localQuads);

    /// <summary>Builds the geometry of the frame and passes it to <see cref="DrawQuads"/>; the base draws nothing.</summary>
    protected virtual void Draw(DrawList list)
    {
    }

    /// <summary>
    /// Adds quads given in the object's local space (groups of four vertices: bottom-left, top-left,
    /// top-right, bottom-right) with their colours and texture coordinates; only during <see cref="Draw"/>.
    /// </summary>
    protected void DrawQuads(DrawList list, Texture texture, Material material, ReadOnlySpan<UIVertex> localQuads)
    {
        if (_lightmapIndex >= 0)
        {
            LightmapSampler sampler = LightmapSampler.For(_lightmapIndex, _lightmapScaleOffset);
            if (sampler.IsLit)
            {
                int count = LightmapTessellator.Light(localQuads, LightmapBounds(localQuads), sampler, ref _lit);
                localQuads = _lit.AsSpan(0, count);
            }
        }
        if (_screen.Length < localQuads.Length)
        {
            _screen = new UIVertex[Math.Max(localQuads.Length, _screen.Length * 2)];
        }
        Span<UIVertex> screen = _screen.AsSpan(0, localQuads.Length);
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (int i = 0; i < localQuads.Length; i++)
        {
            UIVertex v = localQuads[i];
            Vector3 world = Vector3.Transform(v.Position, _toWorld);
            Vector2 point = _projector?.WorldToScreenPoint(world) ?? new Vector2(world.X, world.Y);
            v.Position = new Vector3(point.X, _height - point.Y, 0f);
            screen[i] = v;
            xMin = MathF.Min(xMin, v.Position.X);
            xMax = MathF.Max(xMax, v.Position.X);
            yMin = MathF.Min(yMin, v.Position.Y);
            yMax = MathF.Max(yMax, v.Position.Y);
        }
        // Nothing of it on the screen: nothing to draw.
        if (xMax < 0f || yMax < 0f || xMin > list.ScreenSize.X || yMin > _height)
        {
            return;
        }
        list.AddQuads(texture, material, null, screen, Name);
    }

    protected override void OnEnable()
    {
        if (EngineHost.Current == null)
        {
            return;
        }
        RenderPipeline.Current.Register(this);
        _registered = true;
    }

    protected override void OnDisable()
    {
        if (!_registered || EngineHost.Current == null)
        {
            return;
        }
        _registered = false;
        RenderPipeline.Current.Unregister(this);
    }

    /// <summary>Sets the projector of this frame; false when no camera shows the renderer.</summary>
    private bool ChooseProjection()
    {
        Canvas canvas = Canvas.FindCanvasFor(Transform);
        if (canvas != null)
        {
            _projector = canvas.Projector;
            return true;
        }
        Camera camera = Camera.Main;
        if (camera == null)
        {
            IReadOnlyList<Camera> cameras = Camera.AllCameras;
            for (int i = 0; i < cameras.Count && camera == null; i++)
            {
                if (cameras[i].IsAlive())
                {
                    camera = cameras[i];
                }
            }
        }
        _projector = camera;
        return camera == null || (camera.CullingMask & (1 << (SceneObject.Layer & 31))) != 0;
    }
}
