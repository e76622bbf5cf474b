namespace Engine.Loop;

/// <summary>Resumes after the current frame was rendered (or the next frame's, when awaited at that point).</summary>
public sealed class WaitEndOfFrame : IWait
{
    public WaitAwaiter GetAwaiter() => new(this, false);

    void IWait.Schedule(EngineLoop loop, Action continuation) => loop.ScheduleEndOfFrame(continuation);
}
