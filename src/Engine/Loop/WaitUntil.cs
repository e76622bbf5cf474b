namespace Engine.Loop;

/// <summary>
/// Resumes at the first continuation step of a later frame at which the condition holds; when it
/// already holds at the await, the await does not wait at all.
/// </summary>
/// <remarks>A condition that throws is logged as an unhandled error and its await never resumes.</remarks>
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
