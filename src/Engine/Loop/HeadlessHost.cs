namespace Engine.Loop;

/// <summary>
/// Ticks a host's loop with a fixed step and no window: used by tests and by headless runs.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(EngineHostOptions options = null)
    {
        Host = new EngineHost(options);
    }

    public HeadlessHost(EngineHost host)
    {
        Host = host;
    }

    public EngineHost Host { get; }

    public float Step => Host.Options.FixedStep;

    /// <summary>Runs the given number of frames.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Host.Loop.Tick(Step);
        }
    }

    /// <summary>
    /// Runs frames until the condition holds; gives up after <paramref name="realTimeoutSeconds"/> of
    /// wall-clock time. Between frames it yields the thread briefly so background work (downloads,
    /// file writes) can progress. Returns whether the condition was met.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float realTimeoutSeconds = 10f, int maxFrames = int.MaxValue)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (condition())
            {
                return true;
            }
            if (watch.Elapsed.TotalSeconds > realTimeoutSeconds)
            {
                return false;
            }
            Host.Loop.Tick(Step);
            if (Host.Context.Pending == 0)
            {
                Thread.Sleep(1);
            }
        }
        return condition();
    }

    /// <summary>Runs frames until the task finished (or the real-time guard ran out) and returns whether it did.</summary>
    public bool RunUntilComplete(Task task, float realTimeoutSeconds = 10f) => RunUntil(() => task.IsCompleted, realTimeoutSeconds);

    public void Dispose() => Host.Dispose();
}
