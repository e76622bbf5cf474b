using System.Numerics;
using Engine.Objects;

namespace Engine.Physics;

/// <summary>
/// A closed polygon in the x-y plane of its object, for point hit tests: <see cref="Points"/> (plus
/// <see cref="Offset"/>) are in the object's local space and follow its transform.
/// </summary>
public sealed class PolygonCollider2D : Behaviour
{
    [Serialized]
    private Vector2 _offset;

    [Serialized]
    private Vector2[] _points =
    {
        new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f),
    };

    /// <summary>Added to every point, in local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set => _offset = value;
    }

    /// <summary>The corners in order (either winding); the last joins the first. Null reads as none.</summary>
    public Vector2[] Points
    {
        get => _points;
        set => _points = value ?? Array.Empty<Vector2>();
    }

    /// <summary>
    /// True when the world point, projected along the object's local z onto its plane, lies inside the
    /// polygon (even-odd rule; a point on an edge may go either way). A disabled collider hits nothing.
    /// </summary>
    public bool OverlapPoint(Vector2 worldPoint) => OverlapPoint(new Vector3(worldPoint, 0f));

    /// <inheritdoc cref="OverlapPoint(Vector2)"/>
    public bool OverlapPoint(Vector3 worldPoint)
    {
        if (!IsActiveAndEnabled || _points.Length < 3)
        {
            return false;
        }
        Vector3 local = Transform.InverseTransformPoint(worldPoint);
        return Contains(_points, new Vector2(local.X, local.Y) - _offset);
    }

    /// <summary>Even-odd test of a point against a closed polygon.</summary>
    public static bool Contains(IReadOnlyList<Vector2> polygon, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(polygon);
        bool inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            Vector2 a = polygon[i];
            Vector2 b = polygon[j];
            if ((a.Y > point.Y) != (b.Y > point.Y)
                && point.X < (b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }
}
