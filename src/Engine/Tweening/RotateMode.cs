namespace Engine.Tweening;

/// <summary>How a rotation tween reaches its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end orientation; never more than half a turn.</summary>
    Fast,

    /// <summary>Interpolates the Euler angles themselves, so 360 or more degrees make full turns.</summary>
    FastBeyond360,
}
