namespace Engine.Loop;

/// <summary>Resumes at the first later frame by which the given unscaled seconds have passed, whatever the time scale.</summary>
public sealed class WaitSecondsRealtime : IWait
{
    public WaitSecondsRealtime(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }

    public WaitAwaiter GetAwaiter() => new(this, false);

    void IWait.Schedule(EngineLoop loop, Action continuation) =>
        loop.ScheduleTimer(loop.Host.Clock.UnscaledTimeExact + Seconds, true, continuation);
}
