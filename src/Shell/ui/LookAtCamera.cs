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
    public static Quaternion LookRotation(Vector3 forward, Vector3 up) => Engine.Cameras.LookRotation.Toward(forward, up);
}
