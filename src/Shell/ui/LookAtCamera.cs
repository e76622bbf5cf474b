using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

/// <summary>Keeps its object facing <see cref="target"/> (its forward axis pointing at it, world up kept up); with <see cref="IsLootAtMain"/> the target is the main camera.</summary>
public class LookAtCamera : Behaviour
{
    public Transform target;

    /// <summary>Take the main camera as the target at creation.</summary>
    public bool IsLootAtMain;

    protected override void Awake()
    {
        if (IsLootAtMain)
        {
            target = Camera.Main?.Transform;
        }
    }

    protected override void Update()
    {
        if (!target.IsAlive())
        {
            return;
        }
        Vector3 forward = target.Position - Transform.Position;
        if (forward.LengthSquared() < 1e-12f)
        {
            return;
        }
        Transform.Rotation = LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
    }

    /// <summary>The rotation that turns +z to <paramref name="forward"/> and keeps +y as close to <paramref name="up"/> as it can.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = Vector3.Normalize(forward);
        Vector3 right = Vector3.Cross(up, f);
        if (right.LengthSquared() < 1e-12f)
        {
            // Looking straight up or down: any right axis perpendicular to forward will do.
            right = Vector3.Cross(Vector3.UnitZ, f);
            if (right.LengthSquared() < 1e-12f)
            {
                right = Vector3.UnitX;
            }
        }
        right = Vector3.Normalize(right);
        Vector3 u = Vector3.Cross(f, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
