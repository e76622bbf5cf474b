using System.Numerics;
using Engine.Maths;

namespace Engine.Tweening;

/// <summary>
/// A tween that moves a position along waypoints at constant speed, the ease applied to the distance travelled.
/// </summary>
/// <remarks>
/// The path starts at the position read when the tween starts and passes through every waypoint in
/// order. Waypoint indices count the path's points: 0 is the start and k the k-th point after it.
/// When the first waypoint is where the position already is (within 1e-4), it is the start itself, so
/// the indices are those of the waypoint array. <c>OnWaypointChange</c> is called with each index as it
/// is reached, in the order of travel: 0 when the tween starts, and again at the start of each
/// restarting loop; a yoyo loop reports the waypoints backwards down to 0.
/// </remarks>
public sealed class PathTweener : Tweener
{
    private readonly DOGetter<Vector3> _getter;
    private readonly DOSetter<Vector3> _setter;
    private readonly Vector3[] _waypoints;
    private TweenPath _path;
    private int _currentWaypoint = -1;
    private float _lastDistance;

    internal PathTweener(TweenManager manager, DOGetter<Vector3> getter, DOSetter<Vector3> setter, Vector3[] waypoints, float duration, PathType pathType, int resolution)
        : base(CheckArguments(manager, getter, setter, waypoints, pathType, resolution), duration)
    {
        _getter = getter;
        _setter = setter;
        _waypoints = (Vector3[])waypoints.Clone();
        PathType = pathType;
        Resolution = resolution;
    }

    /// <summary>Straight or curved segments between the waypoints.</summary>
    public PathType PathType { get; }

    /// <summary>Samples per segment used to measure curved paths.</summary>
    public int Resolution { get; }

    /// <summary>The waypoints as given.</summary>
    public IReadOnlyList<Vector3> Waypoints => _waypoints;

    /// <summary>The points of the path (start included), once the tween started; empty before.</summary>
    public IReadOnlyList<Vector3> PathPoints => _path?.Points ?? Array.Empty<Vector3>();

    /// <summary>Length of the path, once the tween started.</summary>
    public float PathLength => _path?.Length ?? 0f;

    /// <summary>Index of the path point reached last; -1 before the start.</summary>
    public int CurrentWaypoint => _currentWaypoint;

    internal override void Initialize()
    {
        Vector3 start = _getter();
        Vector3[] points = new Vector3[_waypoints.Length];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = IsRelative ? start + _waypoints[i] : _waypoints[i];
        }
        if (!points[0].Approximately(start))
        {
            points = points.Prepend(start).ToArray();
        }
        else
        {
            points[0] = start;
        }
        _path = new TweenPath(points, PathType, Resolution);
    }

    internal override bool ApplyTime(double directionalPosition, float eased, bool callbacks)
    {
        float length = _path.Length;
        float distance = eased == 1f ? length : eased * length;
        Vector3 position = _path.PointAt(distance);
        if (LoopType == LoopType.Incremental && LoopIndex > 0)
        {
            position += (_path.Points[^1] - _path.Points[0]) * LoopIndex;
        }
        try
        {
            _setter(position);
        }
        catch (Exception ex)
        {
            Logging.Log.Exception(ex, $"the setter of {this} failed; the tween was killed");
            Root.KillInternal(true);
            return false;
        }
        return UpdateWaypoint(Math.Clamp(distance, 0f, length), callbacks);
    }

    internal override void OnLoopRestarted()
    {
        _currentWaypoint = -1;
        _lastDistance = 0f;
    }

    internal override void OnLoopEnteredBackward()
    {
        _currentWaypoint = _path.PointCount - 1;
        _lastDistance = _path.Length;
    }

    internal override void OnReset(bool keepStarted)
    {
        _currentWaypoint = -1;
        _lastDistance = 0f;
    }

    private bool UpdateWaypoint(float distance, bool callbacks)
    {
        float epsilon = 1e-6f * Math.Max(1f, _path.Length);
        bool forward = _currentWaypoint < 0 || distance > _lastDistance;
        bool backward = !forward && distance < _lastDistance;
        _lastDistance = distance;
        Tween root = Root;
        int version = root.Version;
        if (forward)
        {
            int reached = _path.LastPointAtOrBefore(distance + epsilon);
            while (_currentWaypoint < reached)
            {
                _currentWaypoint++;
                if (callbacks)
                {
                    InvokeCallback(OnWaypointChangeCallback, _currentWaypoint, "OnWaypointChange");
                    if (root.Version != version)
                    {
                        return false;
                    }
                }
            }
        }
        else if (backward)
        {
            int reached = _path.FirstPointAtOrAfter(distance - epsilon);
            while (_currentWaypoint > reached)
            {
                _currentWaypoint--;
                if (callbacks)
                {
                    InvokeCallback(OnWaypointChangeCallback, _currentWaypoint, "OnWaypointChange");
                    if (root.Version != version)
                    {
                        return false;
                    }
                }
            }
        }
        return true;
    }

    private static TweenManager CheckArguments(TweenManager manager, DOGetter<Vector3> getter, DOSetter<Vector3> setter, Vector3[] waypoints, PathType pathType, int resolution)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Length == 0)
        {
            throw new ArgumentException("a path needs at least one waypoint", nameof(waypoints));
        }
        foreach (Vector3 point in waypoints)
        {
            if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
            {
                throw new ArgumentException("waypoints must be finite", nameof(waypoints));
            }
        }
        if (!Enum.IsDefined(pathType))
        {
            throw new ArgumentOutOfRangeException(nameof(pathType), pathType, "unknown path type");
        }
        if (resolution < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "the resolution must be 1 or more");
        }
        return manager;
    }
}
