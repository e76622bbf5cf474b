using System.Numerics;
using Engine.Maths;

namespace Engine.Gizmos;

/// <summary>
/// The authoring overlay: lines and wire circles drawn over the scene for components that implement
/// <see cref="IDrawGizmos"/>, while <see cref="Enabled"/> is set (the app's --gizmos switch).
/// </summary>
/// <remarks>
/// The drawing calls are for <see cref="IDrawGizmos.OnDrawGizmos"/> only; elsewhere they draw nothing. Points are
/// in world space and are projected like the drawing component's own renderers: through its canvas when it lies
/// below one, else through the main camera. Main thread only.
/// </remarks>
public static class Gizmos
{
    /// <summary>Whether the current host draws the overlay; off by default.</summary>
    public static bool Enabled
    {
        get => EngineHost.Current?.TryGetService(out GizmoOverlay overlay) == true && overlay.Enabled;
        set => EngineHost.Require("the gizmo overlay").Service<GizmoOverlay>().SetEnabled(value);
    }

    /// <summary>The colour of what is drawn next; white at the start of every component's drawing.</summary>
    public static Color Color
    {
        get => Overlay?.Color ?? Color.White;
        set
        {
            if (Overlay is { } overlay)
            {
                overlay.Color = value;
            }
        }
    }

    /// <summary>A line from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static void DrawLine(Vector3 from, Vector3 to) => Overlay?.Line(from, to);

    /// <summary>A ray from <paramref name="from"/> along <paramref name="direction"/> (its length included).</summary>
    public static void DrawRay(Vector3 from, Vector3 direction) => Overlay?.Line(from, from + direction);

    /// <summary>A wire sphere seen from the camera: a circle of <paramref name="radius"/> world units about <paramref name="center"/>.</summary>
    public static void DrawWireSphere(Vector3 center, float radius) => Overlay?.Circle(center, radius);

    private static GizmoOverlay Overlay
    {
        get
        {
            EngineHost host = EngineHost.Current;
            return host != null && host.TryGetService(out GizmoOverlay overlay) && overlay.Drawing ? overlay : null;
        }
    }
}
