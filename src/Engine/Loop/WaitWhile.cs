namespace Engine.Loop;

/// <summary>Resumes at the first continuation step of a later frame at which the condition no longer holds (at once when it already does not).</summary>
public sealed class WaitWhile : IWait
{
    private readonly Func<bool> _condition;

    public WaitWhile(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        _condition = () => !condition();
    }

    public WaitAwaiter GetAwaiter() => new(this, _condition());

    void IWait.Schedule(EngineLoop loop, Action continuation) => loop.ScheduleCondition(_condition, continuation);
}
