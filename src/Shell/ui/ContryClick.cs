using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Tweening;

/// <summary>
/// Sits on the centre of a rotating globe: brings the camera to its start position, and shows only
/// the level markers (the object's direct children) that lie within 15 degrees of the camera's
/// direction, seen from the centre in the horizontal plane.
/// </summary>
/// <remarks>
/// At creation every direct child is deactivated and listed in sibling order; at the first frame
/// the camera's local position is tweened to <see cref="earthStartPos"/> over one second; every late
/// update switches the markers on or off.
/// </remarks>
public class ContryClick : Behaviour
{
    /// <summary>Markers closer than this many degrees to the camera's direction are shown.</summary>
    public const float VisibleAngle = 15f;

    /// <summary>The camera's local start position.</summary>
    public Vector3 earthStartPos = new(0f, 4.04f, -8.67f);

    /// <summary>The camera's transform.</summary>
    public Transform cam;

    /// <summary>The level markers, filled at creation from the object's direct children.</summary>
    public List<SceneObject> levelList = new();

    protected override void Awake()
    {
        foreach (Transform child in Transform.Children.ToArray())
        {
            child.SceneObject.SetActive(false);
            levelList.Add(child.SceneObject);
        }
    }

    protected override void Start()
    {
        if (cam == null)
        {
            Log.Warning($"ContryClick on \"{Name}\" has no camera: markers stay hidden");
            return;
        }
        cam.DOLocalMove(earthStartPos, 1f);
    }

    protected override void LateUpdate()
    {
        if (cam == null)
        {
            return;
        }
        Vector3 centre = Transform.Position;
        Vector3 camera = cam.Position;
        Vector3 u = new Vector3(camera.X, centre.Y, camera.Z) - centre;
        foreach (SceneObject marker in levelList)
        {
            if (!marker.IsAlive())
            {
                continue;
            }
            Vector3 m = marker.Transform.Position;
            Vector3 v = new Vector3(m.X, centre.Y, m.Z) - centre;
            bool show = AngleBetween(u, v) < VisibleAngle;
            if (marker.ActiveSelf != show)
            {
                marker.SetActive(show);
            }
        }
    }

    /// <summary>The unsigned angle in degrees between two directions; 0 when either is (nearly) zero.</summary>
    public static float AngleBetween(Vector3 from, Vector3 to)
    {
        double fx = from.X, fy = from.Y, fz = from.Z, tx = to.X, ty = to.Y, tz = to.Z;
        double cx = fy * tz - fz * ty, cy = fz * tx - fx * tz, cz = fx * ty - fy * tx;
        double cross = Math.Sqrt(cx * cx + cy * cy + cz * cz);
        double dot = fx * tx + fy * ty + fz * tz;
        if (cross == 0 && dot == 0)
        {
            return 0f;
        }
        return (float)(Math.Atan2(cross, dot) * (180.0 / Math.PI));
    }
}
