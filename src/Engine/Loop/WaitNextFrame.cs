namespace Engine.Loop;

/// <summary>Resumes at the continuation step of the next frame.</summary>
public sealed class WaitNextFrame : IWait
{
    public WaitAwaiter GetAwaiter() => new(this, false);

    void IWait.Schedule(EngineLoop loop, Action continuation) => loop.ScheduleNextFrame(continuation);
}
