/*
 * Connects an await to the frame loop: unless the wait is already complete, the continuation goes
 * through Schedule, where the wait itself picks how the loop will resume it.
 */
using System.Runtime.CompilerServices;

namespace Engine.Loop;

/// <summary>The awaiter behind every engine wait: it hands its continuation to the frame loop.</summary>
public readonly struct WaitAwaiter : ICriticalNotifyCompletion
{
    private readonly IWait _wait;
    private readonly bool _completed;

    internal WaitAwaiter(IWait wait, bool completed)
    {
        _wait = wait;
        _completed = completed;
    }

    public bool IsCompleted => _completed;

    public void GetResult()
    {
    }

    public void OnCompleted(Action continuation) => Schedule(continuation);

    public void UnsafeOnCompleted(Action continuation) => Schedule(continuation);

    private void Schedule(Action continuation)
    {
        // The host is looked up when the await suspends, not when the wait is created, so an
        // already completed wait never reaches these checks.
        EngineHost host = EngineHost.Current ?? throw new InvalidOperationException("engine waits need a running host");
        if (!host.IsMainThread)
        {
            throw new InvalidOperationException("engine waits can only be awaited on the main thread");
        }
        _wait.Schedule(host.Loop, continuation);
    }
}
