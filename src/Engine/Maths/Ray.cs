using System.Numerics;

namespace Engine.Maths;

/// <summary>A half-line from an origin along a direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Vector3.Normalize(Direction) * distance;

    /// <summary>Distance along the ray to the plane through <paramref name="point"/> with <paramref name="normal"/>; false when parallel or behind.</summary>
    public bool IntersectPlane(Vector3 point, Vector3 normal, out float distance)
    {
        Vector3 dir = Vector3.Normalize(Direction);
        float denom = Vector3.Dot(normal, dir);
        distance = 0f;
        if (MathF.Abs(denom) < 1e-6f)
        {
            return false;
        }
        distance = Vector3.Dot(point - Origin, normal) / denom;
        return distance >= 0f;
    }
}
