/*
 * Draws authoring marks while enabled by registering itself with the host's rendering as a draw
 * source. Emit walks the loaded scenes from their roots down, and DrawOne prepares the projector,
 * pixel scale and colour before calling each component's OnDrawGizmos. The component's calls come
 * back through the static Gizmos class to Line and Circle, which project points with ToScreen and
 * hand pixel segments to Segment. The draw list is held only during Emit, and the Drawing flag
 * keeps Gizmos from reaching Line or Circle at other times.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Gizmos;

/// <summary>
/// The host's gizmo overlay: a draw source above every canvas and renderer (below the immediate-mode GUI) that
/// asks every active <see cref="IDrawGizmos"/> component of the loaded scenes to draw, and turns its lines into
/// thin screen-space quads.
/// </summary>
internal sealed class GizmoOverlay : IDrawSource
{
    private const float LineWidth = 2f;
    private const int CircleSegments = 40;

    /// <summary>Circles never shrink below this many pixels, so a marker stays visible when zoomed out.</summary>
    private const float MinimumCirclePixels = 3f;

    private readonly List<SceneObject> _walk = new();
    private readonly UIVertex[] _quad = new UIVertex[4];
    private EngineHost _host;
    private DrawList _list;
    private IScreenProjector _projector;
    private float _pixelsPerUnit;

    public bool Enabled { get; private set; }

    /// <summary>True while a component draws (the <see cref="Gizmos"/> calls only work then).</summary>
    public bool Drawing { get; private set; }

    public Color Color { get; set; } = Color.White;

    public long DrawOrder => long.MaxValue;

    /// <summary>
    /// An unchanged value returns early, so the overlay is never registered twice in a row. The
    /// host is stored before registering because Emit reads its scenes.
    /// </summary>
    public void SetEnabled(bool value)
    {
        EngineHost host = EngineHost.Require("the gizmo overlay");
        if (value == Enabled)
        {
            return;
        }
        Enabled = value;
        _host = host;
        if (value)
        {
            host.Rendering.Register(this);
        }
        else
        {
            host.Rendering.Unregister(this);
        }
    }

    public void Emit(DrawList list)
    {
        _list = list;
        _walk.Clear();
        foreach (Scene scene in _host.Scenes.LoadedScenes)
        {
            _walk.AddRange(scene.RootObjects);
        }
        // Indexed because children are appended to the list during the loop, which a foreach would
        // not allow; parents therefore come before their children.
        for (int i = 0; i < _walk.Count; i++)
        {
            SceneObject obj = _walk[i];
            if (!obj.ActiveInHierarchy)
            {
                // Skipping here also leaves out the whole subtree, since its children are never
                // appended.
                continue;
            }
            IReadOnlyList<Component> components = obj.Components;
            for (int c = 0; c < components.Count; c++)
            {
                // A component that is not a Behaviour has no enabled state to check, so it draws
                // whenever its object is active.
                if (components[c] is IDrawGizmos drawer && (components[c] is not Behaviour b || b.IsActiveAndEnabled))
                {
                    DrawOne(obj, drawer);
                }
            }
            foreach (Transform child in obj.Transform.Children)
            {
                _walk.Add(child.SceneObject);
            }
        }
        _walk.Clear();
        _list = null;
    }

    internal void Line(Vector3 from, Vector3 to)
    {
        Vector2 a = ToScreen(from);
        Vector2 b = ToScreen(to);
        Segment(a, b);
    }

    internal void Circle(Vector3 center, float radius)
    {
        Vector2 c = ToScreen(center);
        // At 100 pixels per unit a radius of 0.5 gives 50 pixels, while 0.01 gives 1 and is raised
        // to 3. A negative radius counts as positive.
        float r = MathF.Max(MathF.Abs(radius) * _pixelsPerUnit, MinimumCirclePixels);
        Vector2 previous = c + new Vector2(r, 0f);
        for (int i = 1; i <= CircleSegments; i++)
        {
            float angle = i * MathF.Tau / CircleSegments;
            Vector2 next = c + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
            Segment(previous, next);
            previous = next;
        }
    }

    private void DrawOne(SceneObject obj, IDrawGizmos drawer)
    {
        Canvas canvas = Canvas.FindCanvasFor(obj.Transform);
        _projector = canvas != null ? canvas.Projector : Camera.Main ?? FirstCamera();
        // Measured once at the object's position; circles the component draws elsewhere use the
        // same scale.
        _pixelsPerUnit = PixelsPerUnit(obj.Transform.Position);
        Color = Color.White;
        Drawing = true;
        try
        {
            drawer.OnDrawGizmos();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"drawing the gizmos of \"{obj.Name}\" failed");
        }
        finally
        {
            // Cleared even when the component throws; the exception is logged and the walk goes
            // on.
            Drawing = false;
        }
    }

    private static Camera FirstCamera()
    {
        foreach (Camera camera in Camera.AllCameras)
        {
            if (camera.IsAlive())
            {
                return camera;
            }
        }
        return null;
    }

    /// <summary>Screen pixels per world unit near <paramref name="at"/>, measured across the screen.</summary>
    private float PixelsPerUnit(Vector3 at)
    {
        if (_projector == null)
        {
            return 1f;
        }
        Vector2 a = _projector.WorldToScreenPoint(at);
        // Stepping along the camera's right keeps the unit offset across the view instead of into
        // its depth.
        Vector3 side = _projector is Camera camera ? camera.Transform.Right : Vector3.UnitX;
        Vector2 b = _projector.WorldToScreenPoint(at + side);
        return Vector2.Distance(a, b);
    }

    /// <summary>A world point in draw-list pixels (origin top-left, y down).</summary>
    private Vector2 ToScreen(Vector3 world)
    {
        // Without a projector, world X and Y are taken as pixels, matching the scale of 1 from
        // PixelsPerUnit.
        Vector2 p = _projector?.WorldToScreenPoint(world) ?? new Vector2(world.X, world.Y);
        return new Vector2(p.X, _list.ScreenSize.Y - p.Y);
    }

    private void Segment(Vector2 a, Vector2 b)
    {
        Vector2 along = b - a;
        float length = along.Length();
        // Stops a division by zero below and drops points whose projection is NaN or infinite.
        if (length < 1e-4f || !float.IsFinite(length))
        {
            return;
        }
        // From (0,0) to (10,0) the normal is (0,1) and the extension (1,0), giving a quad from
        // (-1,-1) to (11,1).
        Vector2 normal = new Vector2(-along.Y, along.X) / length * (LineWidth / 2f);
        // Lines overlap by half a width at each end, so polylines and circles close without gaps.
        Vector2 extend = along / length * (LineWidth / 2f);
        Color32 colour = Color;
        _quad[0] = new UIVertex(new Vector3(a - extend - normal, 0f), colour, Vector2.Zero);
        _quad[1] = new UIVertex(new Vector3(a - extend + normal, 0f), colour, Vector2.Zero);
        _quad[2] = new UIVertex(new Vector3(b + extend + normal, 0f), colour, Vector2.Zero);
        _quad[3] = new UIVertex(new Vector3(b + extend - normal, 0f), colour, Vector2.Zero);
        _list.AddQuads(null, null, null, _quad, "gizmos");
    }
}
