/*
 * Lets exceptions escape from async void methods, forgotten tasks and dropped tasks, and checks
 * that each ends up as an error in the host's memory log. The host must exist before a failing
 * method is called, since the awaits and the reporting go through its main-thread context. The
 * failures come from named methods so that most tests can look for the method's name in the logged
 * stack. Unhandled finds the entry and checks its level and prefix.
 */
using System.Runtime.CompilerServices;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;

namespace Engine.Tests.Core;

/// <summary>Exceptions nobody awaits end up in the log as unhandled errors of the main-thread context, with their stack.</summary>
[Collection("Engine")]
public sealed class UnhandledExceptionTests
{
    private static async void ThrowAfterAFrameFromAsyncVoid()
    {
        await Wait.NextFrame();
        throw new InvalidOperationException("async void failed");
    }

    private static async void ThrowAtOnceFromAsyncVoid()
    {
        // Awaiting a completed task does not yield, so the throw happens during the call itself.
        // An async void method still hands the exception to the synchronization context instead of
        // to its caller.
        await Task.CompletedTask;
        throw new ArgumentException("async void failed before any real await");
    }

    private static async Task ThrowAfterSecondsFromTask()
    {
        await new WaitSeconds(0.05f);
        throw new FormatException("forgotten task failed");
    }

    private static async Task ThrowAfterThreadPoolWork(List<bool> onMainThread)
    {
        await Task.Run(() => Thread.Sleep(5));
        // Recorded before the throw, so the test learns the thread even though the method fails.
        onMainThread.Add(EngineHost.Current.IsMainThread);
        throw new TimeoutException("failed after background work");
    }

    /// <summary>
    /// SingleOrDefault throws when two entries match, so this also proves that the failure was
    /// logged only once.
    /// </summary>
    private static LogEntry Unhandled(HeadlessHost run, string message)
    {
        LogEntry entry = run.Host.MemoryLog.Entries.SingleOrDefault(e => e.Message.Contains(message));
        Assert.NotNull(entry);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.StartsWith(MainThreadContext.UnhandledPrefix, entry.Message);
        return entry;
    }

    [Fact]
    public void AsyncVoidFailureAfterAnAwaitIsLoggedWithItsStack()
    {
        using var run = new HeadlessHost();
        var probe = new SceneObject("p").AddComponent<Probe>();
        ThrowAfterAFrameFromAsyncVoid();
        run.Frames(2);

        LogEntry entry = Unhandled(run, "async void failed");
        Assert.Contains(nameof(InvalidOperationException), entry.Message);
        Assert.Contains(nameof(ThrowAfterAFrameFromAsyncVoid), entry.StackTrace);
        // The frame went on.
        Assert.Equal(2, probe.Updates);
    }

    [Fact]
    public void AsyncVoidFailureWithoutARealAwaitIsLoggedAtTheNextFrame()
    {
        using var run = new HeadlessHost();
        ThrowAtOnceFromAsyncVoid();
        // The call returned normally and the exception is only queued so far; the next frame
        // processes it.
        Assert.Empty(run.Host.MemoryLog.Entries);
        run.Frames(1);
        Assert.Contains(nameof(ThrowAtOnceFromAsyncVoid), Unhandled(run, "before any real await").StackTrace);
    }

    [Fact]
    public void ForgottenTaskFailureIsLogged()
    {
        using var run = new HeadlessHost();
        ThrowAfterSecondsFromTask().Forget();
        run.Frames(2);
        // The wait is not over after two frames, so nothing has failed yet.
        Assert.Empty(run.Host.MemoryLog.Entries);
        run.Frames(2);
        LogEntry entry = Unhandled(run, "forgotten task failed");
        Assert.Contains(nameof(FormatException), entry.Message);
        Assert.Contains(nameof(ThrowAfterSecondsFromTask), entry.StackTrace);

        // For a task that has already failed, Forget logs at once: no frame runs before the next
        // check.
        Task.FromException(new NotSupportedException("already failed")).Forget();
        Unhandled(run, "already failed");
    }

    [Fact]
    public void AwaitsOfBackgroundWorkResumeOnTheMainThread()
    {
        using var run = new HeadlessHost();
        var onMainThread = new List<bool>();
        ThrowAfterThreadPoolWork(onMainThread).Forget();
        // The limit is in real seconds because the background work sleeps in real time, however
        // fast frames run.
        Assert.True(run.RunUntil(() => onMainThread.Count > 0, realTimeoutSeconds: 5f));
        Assert.Equal(new[] { true }, onMainThread);
        Assert.Contains(nameof(ThrowAfterThreadPoolWork), Unhandled(run, "failed after background work").StackTrace);
    }

    /// <summary>
    /// Without inlining, the reference to the task stays in this method's own frame and is gone on
    /// return, so the collector can reclaim the task.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DropAFaultedTask() =>
        _ = Task.Run(() => throw new DivideByZeroException("nobody looked at this task"));

    [Fact]
    public void UnobservedTaskFailuresAreLogged()
    {
        using var run = new HeadlessHost();
        DropAFaultedTask();
        Assert.True(run.RunUntil(
            () =>
            {
                // An unobserved failure is reported only when the faulted task is finalized.
                // Collection is repeated on each pass because the task may still be running or
                // referenced during the first one.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                return run.Host.MemoryLog.Contains("nobody looked at this task");
            },
            realTimeoutSeconds: 5f));
        Unhandled(run, "nobody looked at this task");
    }
}
