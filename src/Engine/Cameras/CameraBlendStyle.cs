namespace Engine.Cameras;

/// <summary>How the brain goes from one live virtual camera to the next.</summary>
public enum CameraBlendStyle
{
    /// <summary>At once, no blend.</summary>
    Cut,

    /// <summary>Slow at both ends (smoothstep).</summary>
    EaseInOut,

    Linear,

    /// <summary>Slow at the start.</summary>
    EaseIn,

    /// <summary>Slow at the end.</summary>
    EaseOut,
}
