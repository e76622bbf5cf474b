using System.Collections.Concurrent;
using Engine.Logging;

namespace Engine.Loop;

/// <summary>
/// The synchronization context of the loop's thread: continuations posted here run on the main
/// thread at the continuation step of a later frame.
/// </summary>
/// <remarks>
/// Work posted while the queue is being drained runs in the next frame, so every await that did
/// not complete synchronously resumes at a later frame. An exception escaping posted work (an
/// <c>async void</c> method, a forgotten task) is written to the log as an unhandled error.
/// </remarks>
public sealed class MainThreadContext : SynchronizationContext
{
    public const string UnhandledPrefix = "Unhandled exception in the main-thread context";

    private readonly EngineHost _host;
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object State)> _queue = new();

    internal MainThreadContext(EngineHost host)
    {
        _host = host;
    }

    public override void Post(SendOrPostCallback d, object state)
    {
        ArgumentNullException.ThrowIfNull(d);
        _queue.Enqueue((d, state));
    }

    /// <summary>Runs inline on the main thread; from another thread, posts and does not block.</summary>
    public override void Send(SendOrPostCallback d, object state)
    {
        if (_host.IsMainThread)
        {
            Invoke(d, state);
        }
        else
        {
            Post(d, state);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Number of items waiting for the next drain.</summary>
    public int Pending => _queue.Count;

    /// <summary>Runs what was queued before this call; items queued meanwhile wait for the next frame.</summary>
    internal void Drain()
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            Invoke(item.Callback, item.State);
        }
    }

    private static void Invoke(SendOrPostCallback callback, object state)
    {
        try
        {
            callback(state);
        }
        catch (Exception ex)
        {
            ReportUnhandled(ex);
        }
    }

    /// <summary>Writes an exception that nobody caught on the main thread to the log, with its stack.</summary>
    public static void ReportUnhandled(Exception exception) => ReportUnhandled(exception, null);

    /// <summary>Writes an unhandled exception to the given log (the current host's when null).</summary>
    internal static void ReportUnhandled(Exception exception, Logger logger)
    {
        if (exception is AggregateException agg && agg.InnerExceptions.Count == 1)
        {
            exception = agg.InnerExceptions[0];
        }
        if (logger == null)
        {
            Log.Exception(exception, UnhandledPrefix);
        }
        else
        {
            logger.WriteException(exception, UnhandledPrefix);
        }
    }
}
