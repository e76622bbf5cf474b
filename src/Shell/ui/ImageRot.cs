using System.Numerics;
using Engine.Objects;

/// <summary>Spins its object about its own forward (z) axis by <see cref="speed"/> degrees every frame, whatever the frame time.</summary>
public class ImageRot : Behaviour
{
    /// <summary>Degrees per frame.</summary>
    public int speed = 2;

    protected override void Update()
    {
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, speed * (MathF.PI / 180f)));
    }
}
