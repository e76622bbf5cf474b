using System.Numerics;
using Engine.Loop;
using Engine.Objects;

/// <summary>Turns its object about the vertical at 100 degrees per second (scaled time), from its world angles on the first frame.</summary>
public class Rotate : Behaviour
{
    /// <summary>Degrees per second about the vertical.</summary>
    public const float DegreesPerSecond = 100f;

    /// <summary>The world Euler angles set every frame.</summary>
    public Vector3 angle;

    protected override void Start()
    {
        angle = Transform.EulerAngles;
    }

    protected override void Update()
    {
        angle.Y += Time.DeltaTime * DegreesPerSecond;
        Transform.EulerAngles = angle;
    }
}
