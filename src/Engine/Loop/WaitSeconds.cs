namespace Engine.Loop;

/// <summary>Resumes at the first later frame whose scaled time has reached the given seconds from the await.</summary>
public sealed class WaitSeconds : IWait
{
    public WaitSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }

    public WaitAwaiter GetAwaiter() => new(this, false);

    void IWait.Schedule(EngineLoop loop, Action continuation) =>
        loop.ScheduleTimer(loop.Host.Clock.CurrentTimeExact + Seconds, false, continuation);
}
