using System.Numerics;

namespace Engine.Cameras;

/// <summary>What a camera shows: where it is, where it looks and its lens; what virtual cameras produce and the brain blends.</summary>
public readonly record struct CameraState(Vector3 Position, Quaternion Rotation, float OrthographicSize, float FieldOfView)
{
    /// <summary>The state <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/> (0 gives a, 1 gives b).</summary>
    public static CameraState Lerp(CameraState a, CameraState b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new CameraState(
            Vector3.Lerp(a.Position, b.Position, t),
            Quaternion.Slerp(a.Rotation, b.Rotation, t),
            a.OrthographicSize + (b.OrthographicSize - a.OrthographicSize) * t,
            a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
    }
}
