using System.Numerics;
using Engine.Gizmos;
using Engine.Maths;
using Engine.Objects;

namespace Engine.Cameras;

/// <summary>
/// A path through waypoints for dolly carts and cameras: straight between the waypoints or a smooth curve
/// through them, open or looped, with its length and the distance of each waypoint along it.
/// </summary>
/// <remarks>
/// Waypoints are in the path object's local space; positions come out in world space. Distances are
/// measured in the local space (world units while the path object is not scaled), from a table sampled
/// <see cref="Resolution"/> times per segment that is rebuilt when the waypoints or settings are set.
/// After changing an element of the waypoint array in place, call <see cref="InvalidateDistanceCache"/>.
/// </remarks>
public sealed class CameraPath : Behaviour, IDrawGizmos
{
    [Serialized]
    private Vector3[] _waypoints = Array.Empty<Vector3>();

    [Serialized]
    private bool _looped;

    [Serialized]
    private bool _smooth = true;

    [Serialized]
    private int _resolution = 20;

    private float[] _distances;

    /// <summary>The waypoints in local space; setting them rebuilds the distance table.</summary>
    public Vector3[] Waypoints
    {
        get => _waypoints;
        set
        {
            _waypoints = value ?? Array.Empty<Vector3>();
            InvalidateDistanceCache();
        }
    }

    /// <summary>Whether the path goes on from the last waypoint back to the first.</summary>
    public bool Looped
    {
        get => _looped;
        set
        {
            _looped = value;
            InvalidateDistanceCache();
        }
    }

    /// <summary>A Catmull-Rom curve through the waypoints (true, the default) or straight segments.</summary>
    public bool Smooth
    {
        get => _smooth;
        set
        {
            _smooth = value;
            InvalidateDistanceCache();
        }
    }

    /// <summary>Samples per segment of the distance table (1 or more; 20 by default).</summary>
    public int Resolution
    {
        get => _resolution;
        set
        {
            _resolution = Math.Max(1, value);
            InvalidateDistanceCache();
        }
    }

    /// <summary>The smallest position in path units (0).</summary>
    public float MinPos => 0f;

    /// <summary>The largest position in path units: the last waypoint's index, or the waypoint count when looped.</summary>
    public float MaxPos
    {
        get
        {
            int count = _waypoints.Length;
            if (count < 2)
            {
                return 0f;
            }
            return _looped ? count : count - 1;
        }
    }

    /// <summary>The path's length.</summary>
    public float PathLength
    {
        get
        {
            float[] table = Distances();
            return table.Length == 0 ? 0f : table[^1];
        }
    }

    /// <summary>The overlay draws the path in cyan (a curve sampled as its distance table is), with a small circle at each waypoint.</summary>
    public void OnDrawGizmos()
    {
        if (_waypoints.Length < 2)
        {
            return;
        }
        Gizmos.Gizmos.Color = new Color(0.2f, 0.9f, 1f, 1f);
        float max = MaxPos;
        // Straight segments need their ends only.
        int perUnit = _smooth ? _resolution : 1;
        int steps = (int)MathF.Ceiling(max * perUnit);
        Vector3 previous = Transform.TransformPoint(LocalPosition(0f));
        for (int i = 1; i <= steps; i++)
        {
            Vector3 next = Transform.TransformPoint(LocalPosition(MathF.Min(max, (float)i / perUnit)));
            Gizmos.Gizmos.DrawLine(previous, next);
            previous = next;
        }
        foreach (Vector3 point in _waypoints)
        {
            Gizmos.Gizmos.DrawWireSphere(Transform.TransformPoint(point), 0.15f);
        }
    }

    /// <summary>Forgets the distance table; the next query rebuilds it.</summary>
    public void InvalidateDistanceCache() => _distances = null;

    /// <summary>The largest position in the given units: <see cref="MaxPos"/>, the length, or 1.</summary>
    public float MaxUnit(PathUnits units) => units switch
    {
        PathUnits.Distance => PathLength,
        PathUnits.Normalized => 1f,
        _ => MaxPos,
    };

    /// <summary>The distance of waypoint <paramref name="index"/> from the start along the path.</summary>
    /// <exception cref="ArgumentOutOfRangeException">There is no such waypoint.</exception>
    public float WaypointDistance(int index)
    {
        if (index < 0 || index >= _waypoints.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the path has {_waypoints.Length} waypoints");
        }
        return index == 0 ? 0f : Distances()[index * _resolution];
    }

    /// <summary>
    /// A position brought into the path's range: wrapped into [0, max) on a looped path, clamped to [0, max]
    /// on an open one, so a position beyond the end is the end.
    /// </summary>
    public float StandardizeUnit(float position, PathUnits units)
    {
        float max = MaxUnit(units);
        if (!float.IsFinite(position) || max <= 0f)
        {
            return 0f;
        }
        if (!_looped)
        {
            return Math.Clamp(position, 0f, max);
        }
        float wrapped = position % max;
        return wrapped < 0f ? wrapped + max : wrapped;
    }

    /// <summary>A position in the given units as path units (waypoint indices).</summary>
    public float ToNativePathUnits(float position, PathUnits units)
    {
        position = StandardizeUnit(position, units);
        switch (units)
        {
            case PathUnits.Distance:
                return FromDistance(position);
            case PathUnits.Normalized:
                return FromDistance(position * PathLength);
            default:
                return position;
        }
    }

    /// <summary>A position in path units expressed in the given units.</summary>
    public float FromPathNativeUnits(float position, PathUnits units)
    {
        position = StandardizeUnit(position, PathUnits.PathUnits);
        switch (units)
        {
            case PathUnits.Distance:
                return ToDistance(position);
            case PathUnits.Normalized:
                float length = PathLength;
                return length > 0f ? ToDistance(position) / length : 0f;
            default:
                return position;
        }
    }

    /// <summary>The world point at a position in the given units.</summary>
    public Vector3 EvaluatePositionAtUnit(float position, PathUnits units) =>
        Transform.TransformPoint(LocalPosition(ToNativePathUnits(position, units)));

    /// <summary>The world direction of travel (unit length) at a position in the given units; zero on a path of fewer than two waypoints.</summary>
    public Vector3 EvaluateTangentAtUnit(float position, PathUnits units)
    {
        Vector3 tangent = Transform.TransformDirection(LocalTangent(ToNativePathUnits(position, units)));
        return tangent.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(tangent);
    }

    /// <summary>The rotation that looks along the path (+z along the tangent, +y toward world up) at a position.</summary>
    public Quaternion EvaluateOrientationAtUnit(float position, PathUnits units)
    {
        Vector3 tangent = EvaluateTangentAtUnit(position, units);
        return tangent == Vector3.Zero ? Transform.Rotation : LookRotation.Toward(tangent, Vector3.UnitY);
    }

    /// <summary>The local point at a position in path units (already in range).</summary>
    internal Vector3 LocalPosition(float pathUnits)
    {
        int count = _waypoints.Length;
        if (count == 0)
        {
            return Vector3.Zero;
        }
        if (count == 1)
        {
            return _waypoints[0];
        }
        (int segment, float t) = Segment(pathUnits);
        Vector3 p1 = Point(segment);
        Vector3 p2 = Point(segment + 1);
        if (!_smooth)
        {
            return Vector3.Lerp(p1, p2, t);
        }
        Vector3 p0 = Neighbour(segment, -1);
        Vector3 p3 = Neighbour(segment + 1, +1);
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private Vector3 LocalTangent(float pathUnits)
    {
        if (_waypoints.Length < 2)
        {
            return Vector3.Zero;
        }
        (int segment, float t) = Segment(pathUnits);
        Vector3 p1 = Point(segment);
        Vector3 p2 = Point(segment + 1);
        if (!_smooth)
        {
            return p2 - p1;
        }
        Vector3 p0 = Neighbour(segment, -1);
        Vector3 p3 = Neighbour(segment + 1, +1);
        float t2 = t * t;
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t2);
    }

    /// <summary>The segment holding a position and the fraction into it; the end of the path is the end of the last segment.</summary>
    private (int Segment, float T) Segment(float pathUnits)
    {
        int segments = _looped ? _waypoints.Length : _waypoints.Length - 1;
        float clamped = Math.Clamp(pathUnits, 0f, segments);
        int segment = Math.Min((int)MathF.Floor(clamped), segments - 1);
        return (segment, clamped - segment);
    }

    private Vector3 Point(int index)
    {
        int count = _waypoints.Length;
        return _waypoints[((index % count) + count) % count];
    }

    /// <summary>The point beyond an end of an open path is mirrored, so the curve leaves its ends straight.</summary>
    private Vector3 Neighbour(int index, int step)
    {
        int target = index + step;
        if (_looped || (target >= 0 && target < _waypoints.Length))
        {
            return Point(target);
        }
        return 2f * Point(index) - Point(index - step);
    }

    /// <summary>Cumulative distances at every 1/<see cref="Resolution"/> of a path unit, from 0 to <see cref="MaxPos"/>.</summary>
    private float[] Distances()
    {
        if (_distances != null)
        {
            return _distances;
        }
        int segments = _waypoints.Length < 2 ? 0 : (_looped ? _waypoints.Length : _waypoints.Length - 1);
        var table = new float[segments * _resolution + 1];
        Vector3 previous = LocalPosition(0f);
        for (int i = 1; i < table.Length; i++)
        {
            Vector3 p = LocalPosition((float)i / _resolution);
            table[i] = table[i - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
        _distances = table;
        return table;
    }

    private float ToDistance(float pathUnits)
    {
        float[] table = Distances();
        if (table.Length < 2)
        {
            return 0f;
        }
        float scaled = pathUnits * _resolution;
        int i = Math.Min((int)MathF.Floor(scaled), table.Length - 2);
        float t = scaled - i;
        return table[i] + (table[i + 1] - table[i]) * t;
    }

    private float FromDistance(float distance)
    {
        float[] table = Distances();
        if (table.Length < 2 || distance <= 0f)
        {
            return 0f;
        }
        if (distance >= table[^1])
        {
            return (table.Length - 1) / (float)_resolution;
        }
        int index = Array.BinarySearch(table, distance);
        if (index >= 0)
        {
            return index / (float)_resolution;
        }
        int upper = ~index;
        int lower = upper - 1;
        float span = table[upper] - table[lower];
        float t = span > 0f ? (distance - table[lower]) / span : 0f;
        return (lower + t) / _resolution;
    }
}
