using System.Numerics;
using Engine.Maths;
using Engine.Objects;

namespace Engine.Physics;

/// <summary>
/// A box in its object's local space (<see cref="Center"/>, <see cref="Size"/>) for ray hit tests,
/// such as finding the 3D object under the pointer; it follows the object's transform.
/// </summary>
public sealed class BoxCollider : Behaviour
{
    [Serialized]
    private Vector3 _center;

    [Serialized]
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set => _center = value;
    }

    /// <summary>Edge lengths in local units; negative values count as their magnitude.</summary>
    public Vector3 Size
    {
        get => _size;
        set => _size = value;
    }

    /// <summary>
    /// True when the ray meets the box within <paramref name="maxDistance"/>; <paramref name="distance"/>
    /// is then the world distance from the ray's origin to the entry point (0 when the origin is inside).
    /// A disabled collider is never hit.
    /// </summary>
    public bool Raycast(Ray ray, out float distance, float maxDistance = float.PositiveInfinity)
    {
        distance = 0f;
        if (!IsActiveAndEnabled || ray.Direction == Vector3.Zero)
        {
            return false;
        }
        Matrix4x4 toLocal = Transform.WorldToLocalMatrix;
        Vector3 worldDir = Vector3.Normalize(ray.Direction);
        Vector3 origin = Vector3.Transform(ray.Origin, toLocal);
        Vector3 dir = Vector3.TransformNormal(worldDir, toLocal);
        Vector3 half = Vector3.Abs(_size) * 0.5f;
        Vector3 min = _center - half;
        Vector3 max = _center + half;
        float enter = 0f;
        float exit = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis];
            float d = dir[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    return false;
                }
                continue;
            }
            float t0 = (min[axis] - o) / d;
            float t1 = (max[axis] - o) / d;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit)
            {
                return false;
            }
        }
        // The local parameter runs along the transformed direction; measure the entry point in world units.
        Vector3 localHit = origin + dir * enter;
        distance = Vector3.Distance(ray.Origin, Vector3.Transform(localHit, Transform.LocalToWorldMatrix));
        return distance <= maxDistance;
    }
}
