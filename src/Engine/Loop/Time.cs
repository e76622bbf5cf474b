namespace Engine.Loop;

/// <summary>Static view of the current host's frame clock.</summary>
public static class Time
{
    private static FrameClock Clock => EngineHost.Current?.Clock ?? throw new InvalidOperationException("no engine host");

    /// <summary>Seconds of the current frame, scaled by <see cref="TimeScale"/>.</summary>
    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Scaled seconds since the first frame.</summary>
    public static float CurrentTime => Clock.CurrentTime;

    public static float UnscaledTime => Clock.UnscaledTime;

    public static int FrameCount => Clock.FrameCount;

    public static float RealtimeSinceStartup => Clock.RealtimeSinceStartup;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
