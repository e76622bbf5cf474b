using System.Numerics;

namespace Engine.Maths;

/// <summary>Approximate comparisons and small helpers over System.Numerics types.</summary>
public static class VectorMath
{
    public const float Epsilon = 1e-4f;

    public static bool Approximately(float a, float b, float epsilon = Epsilon) => MathF.Abs(a - b) <= epsilon;

    public static bool Approximately(this Vector2 a, Vector2 b, float epsilon = Epsilon) =>
        Approximately(a.X, b.X, epsilon) && Approximately(a.Y, b.Y, epsilon);

    public static bool Approximately(this Vector3 a, Vector3 b, float epsilon = Epsilon) =>
        Approximately(a.X, b.X, epsilon) && Approximately(a.Y, b.Y, epsilon) && Approximately(a.Z, b.Z, epsilon);

    /// <summary>Quaternions are equal as rotations when q and -q agree.</summary>
    public static bool Approximately(this Quaternion a, Quaternion b, float epsilon = Epsilon) =>
        MathF.Abs(Quaternion.Dot(a, b)) >= 1f - epsilon;

    public static Vector2 ToVector2(this Vector3 v) => new(v.X, v.Y);

    public static Vector3 ToVector3(this Vector2 v, float z = 0f) => new(v.X, v.Y, z);

    /// <summary>A rotation from Euler angles in degrees, applied Z, then X, then Y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        const float toRad = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(y * toRad, x * toRad, z * toRad);
    }
}
