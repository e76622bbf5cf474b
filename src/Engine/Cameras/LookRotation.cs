using System.Numerics;

namespace Engine.Cameras;

/// <summary>Rotations that aim the forward axis (+z).</summary>
public static class LookRotation
{
    /// <summary>The rotation that turns +z to <paramref name="forward"/> and keeps +y as close to <paramref name="up"/> as it can.</summary>
    public static Quaternion Toward(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }
        Vector3 f = Vector3.Normalize(forward);
        Vector3 right = Vector3.Cross(up, f);
        if (right.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: any right axis perpendicular to forward will do.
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
