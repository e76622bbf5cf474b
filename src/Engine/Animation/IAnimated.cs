namespace Engine.Animation;

/// <summary>A component that <see cref="AnimationSystem"/> advances once a frame.</summary>
internal interface IAnimated
{
    /// <summary>Advances by the frame's scaled and unscaled time.</summary>
    void Advance(float deltaTime, float unscaledDeltaTime);
}
