using System.Runtime.CompilerServices;
using Engine.Logging;
using Engine.Loop;

namespace Engine.Bundles;

/// <summary>An asynchronous asset load from an open bundle: progress from 0 to 1, the asset once done, awaitable.</summary>
/// <remarks>
/// The asset is loaded on the main thread at the continuation step of the next frame; an await resumes
/// there too. Without an engine host the load happens at once. A failure leaves <see cref="Asset"/> null.
/// </remarks>
public sealed class BundleAssetRequest
{
    private readonly TaskCompletionSource<object> _completion = new();
    private readonly Func<object> _load;

    private BundleAssetRequest(Func<object> load)
    {
        _load = load;
    }

    public bool IsDone => _completion.Task.IsCompleted;

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded asset; null while loading and when the load found nothing.</summary>
    public object Asset => _completion.Task.IsCompletedSuccessfully ? _completion.Task.GetAwaiter().GetResult() : null;

    /// <summary>Completes with the asset (or null); never faults.</summary>
    public Task<object> Task => _completion.Task;

    public TaskAwaiter<object> GetAwaiter() => _completion.Task.GetAwaiter();

    /// <summary>
    /// Runs <paramref name="load"/> on the main thread at the next frame, or, when <paramref name="prepared"/> is
    /// thread-pool work the load can use, at the first frame after that work is done.
    /// </summary>
    internal static BundleAssetRequest Start(Func<object> load, Task prepared = null)
    {
        var request = new BundleAssetRequest(load);
        EngineHost host = EngineHost.Current;
        if (host == null)
        {
            request.Run();
        }
        else if (prepared == null || prepared.IsCompleted)
        {
            host.Loop.ScheduleNextFrame(request.Run);
        }
        else
        {
            MainThreadContext context = host.Context;
            prepared.ContinueWith(done =>
            {
                // A failure of the preparation is the load's own to report; it must not surface later as unobserved.
                _ = done.Exception;
                context.Post(static state => ((BundleAssetRequest)state).Run(), request);
            },
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        return request;
    }

    private void Run()
    {
        object asset = null;
        try
        {
            asset = _load();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "loading an asset from a bundle failed");
        }
        _completion.TrySetResult(asset);
    }
}
