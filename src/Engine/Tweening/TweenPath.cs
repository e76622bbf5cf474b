/*
 * Turns waypoints into a straight or curved path that can be walked by distance. The constructor
 * measures the path once into tables of running distances, and the lookups only scan those tables.
 * The points array is kept, not copied, so changing it later would leave the distances stale.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>The geometry of a path tween: its points, the distance of each along the path, and points by distance.</summary>
internal sealed class TweenPath
{
    private readonly Vector3[] _points;
    private readonly float[] _pointDistances;
    private readonly PathType _type;
    private readonly int _resolution;
    /// <summary>
    /// Running distance at each curve sample; stays null for other path types and for a single
    /// point, which PointAt returns before it would read this.
    /// </summary>
    private readonly float[] _samples;

    public TweenPath(Vector3[] points, PathType type, int resolution)
    {
        _points = points;
        _type = type;
        _resolution = Math.Max(1, resolution);
        _pointDistances = new float[points.Length];
        int segments = points.Length - 1;
        if (type == PathType.CatmullRom && segments > 0)
        {
            // Each segment owns resolution + 1 entries, its start included: 3 points at resolution
            // 10 give 22, and segment 1 begins at index 11 with the same total as index 10.
            _samples = new float[segments * (_resolution + 1)];
            float total = 0f;
            for (int s = 0; s < segments; s++)
            {
                Vector3 previous = points[s];
                _samples[s * (_resolution + 1)] = total;
                for (int j = 1; j <= _resolution; j++)
                {
                    // The last sample is the waypoint itself, so rounding in the curve formula
                    // can't move a segment's end.
                    Vector3 p = j == _resolution ? points[s + 1] : CatmullRom(s, (float)j / _resolution);
                    total += Vector3.Distance(previous, p);
                    _samples[s * (_resolution + 1) + j] = total;
                    previous = p;
                }
                _pointDistances[s + 1] = total;
            }
        }
        else
        {
            for (int i = 1; i < points.Length; i++)
            {
                _pointDistances[i] = _pointDistances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
            }
        }
        // At least one point is required; an empty array throws here.
        Length = _pointDistances[^1];
    }

    public IReadOnlyList<Vector3> Points => _points;

    public int PointCount => _points.Length;

    public float Length { get; }

    public float DistanceOf(int point) => _pointDistances[point];

    /// <summary>The point at a distance along the path, clamped to the path's ends.</summary>
    public Vector3 PointAt(float distance)
    {
        if (_points.Length == 1 || distance <= 0f)
        {
            return _points[0];
        }
        if (distance >= Length)
        {
            return _points[^1];
        }
        int segment = 0;
        // Stops at the first segment that ends at or past the distance, so repeated points are
        // skipped: with distances 0, 0, 5, a distance of 3 lands in segment 1.
        while (segment < _points.Length - 2 && _pointDistances[segment + 1] < distance)
        {
            segment++;
        }
        float start = _pointDistances[segment];
        float end = _pointDistances[segment + 1];
        if (end <= start)
        {
            return _points[segment + 1];
        }
        if (_type != PathType.CatmullRom)
        {
            return Vector3.Lerp(_points[segment], _points[segment + 1], (distance - start) / (end - start));
        }
        int baseIndex = segment * (_resolution + 1);
        int j = 0;
        while (j < _resolution - 1 && _samples[baseIndex + j + 1] < distance)
        {
            j++;
        }
        float a = _samples[baseIndex + j];
        float b = _samples[baseIndex + j + 1];
        float fraction = b > a ? (distance - a) / (b - a) : 0f;
        // Evaluates the curve between two samples rather than joining them with a line, so the
        // result stays on the curve: j = 3 and fraction 0.5 at resolution 10 give u = 0.35.
        return CatmullRom(segment, (j + fraction) / _resolution);
    }

    /// <summary>The last point whose distance is at most <paramref name="distance"/>.</summary>
    public int LastPointAtOrBefore(float distance)
    {
        int index = 0;
        // Among points at equal distance the last wins: with 0, 5, 5, 9, a distance of 5 gives 2,
        // while FirstPointAtOrAfter gives 1.
        while (index < _points.Length - 1 && _pointDistances[index + 1] <= distance)
        {
            index++;
        }
        return index;
    }

    /// <summary>The first point whose distance is at least <paramref name="distance"/>.</summary>
    public int FirstPointAtOrAfter(float distance)
    {
        int index = _points.Length - 1;
        while (index > 0 && _pointDistances[index - 1] >= distance)
        {
            index--;
        }
        return index;
    }

    /// <summary>
    /// Gives the segment's first point at u = 0 and its second at u = 1. An end segment lacks an
    /// outer neighbour, so one is mirrored from its own two points; a path of two points therefore
    /// comes out straight.
    /// </summary>
    private Vector3 CatmullRom(int segment, float u)
    {
        Vector3 p1 = _points[segment];
        Vector3 p2 = _points[segment + 1];
        Vector3 p0 = segment > 0 ? _points[segment - 1] : 2f * p1 - p2;
        Vector3 p3 = segment + 2 < _points.Length ? _points[segment + 2] : 2f * p2 - p1;
        float u2 = u * u;
        float u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
