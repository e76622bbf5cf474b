namespace Engine.Loop;

/// <summary>Resumes at the first continuation step at which the condition holds (at once when it already does).</summary>
public sealed class WaitUntil : IWait
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition)
    {
        _condition = condition ?? throw new ArgumentNullException(nameof(condition));
    }

    public WaitAwaiter GetAwaiter() => new(this, _condition());

    void IWait.Schedule(EngineLoop loop, Action continuation) => loop.ScheduleCondition(_condition, continuation);
}
