namespace Engine.Loop;

/// <summary>Helpers for tasks started on the main thread and not awaited by anybody.</summary>
public static class TaskExtensions
{
    /// <summary>
    /// Lets the task run on its own; if it fails, its exception is reported as an unhandled error of
    /// the main-thread context (never silently dropped).
    /// </summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            Observe(task);
            return;
        }
        task.ContinueWith(Observe, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Observe(Task task)
    {
        if (task.IsFaulted && task.Exception != null)
        {
            MainThreadContext.ReportUnhandled(task.Exception);
        }
    }
}
