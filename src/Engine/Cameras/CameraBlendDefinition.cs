namespace Engine.Cameras;

/// <summary>A blend's style and length in seconds; a cut, or a time of 0 or less, switches at once.</summary>
public readonly record struct CameraBlendDefinition(CameraBlendStyle Style, float Time)
{
    /// <summary>Whether this definition blends at all.</summary>
    public bool IsCut => Style == CameraBlendStyle.Cut || !(Time > 0f);

    /// <summary>The blend's weight of the new camera at a fraction <paramref name="t"/> (0..1) of its time.</summary>
    public float Weight(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return Style switch
        {
            CameraBlendStyle.Linear => t,
            CameraBlendStyle.EaseIn => t * t,
            CameraBlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
            CameraBlendStyle.EaseInOut => t * t * (3f - 2f * t),
            _ => 1f,
        };
    }
}
