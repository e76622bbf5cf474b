using System.Runtime.CompilerServices;
using Engine.Logging;
using Engine.Net;

namespace Engine.Bundles;

/// <summary>
/// Fetches a bundle file from an http(s) or file URL (or a local path) and opens it. A request with a
/// content hash goes through <see cref="BundleCache"/>: a cached, undamaged copy of that version opens
/// without a fetch, and a fetched copy is stored for the next run.
/// </summary>
/// <remarks>
/// The request starts when it is sent or awaited. State changes in the continuation step of a frame on
/// the main thread (where the request was sent), like <see cref="WebRequest"/>. A transfer failure is in
/// <see cref="Error"/>; data that arrived but is no bundle (or clashes with an open one) leaves
/// <see cref="Bundle"/> null with the reason in <see cref="ContentError"/>. Disposing aborts a running
/// transfer; it never closes the opened bundle.
/// </remarks>
public sealed class BundleRequest : IDisposable
{
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task _task;
    private WebRequest _web;
    private bool _disposed;

    private BundleRequest(string url, string cacheName, Hash128 hash)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
        CacheName = cacheName;
        Hash = hash;
    }

    /// <summary>A plain request: always fetched, never cached.</summary>
    public static BundleRequest Get(string url) => new(url, null, default);

    /// <summary>A cached request keyed by the URL's file name and <paramref name="hash"/> (an invalid hash makes it plain).</summary>
    public static BundleRequest Get(string url, Hash128 hash) => Get(url, FileNameOf(url), hash);

    /// <summary>A cached request keyed by <paramref name="cacheName"/> (usually the bundle's name) and <paramref name="hash"/>.</summary>
    public static BundleRequest Get(string url, string cacheName, Hash128 hash)
    {
        ArgumentException.ThrowIfNullOrEmpty(cacheName);
        return new BundleRequest(url, cacheName, hash);
    }

    public string Url { get; }

    /// <summary>The cache key's name; null for a plain request.</summary>
    public string CacheName { get; }

    /// <summary>The version asked for; invalid for a plain request.</summary>
    public Hash128 Hash { get; }

    public bool UsesCache => CacheName != null && Hash.IsValid;

    public bool IsDone { get; private set; }

    /// <summary>Empty unless the transfer failed: then the web request's error text ("HTTP/1.1 404 Not Found", ...).</summary>
    public string Error { get; private set; } = string.Empty;

    /// <summary>Why no bundle was opened although the transfer succeeded; null otherwise.</summary>
    public string ContentError { get; private set; }

    /// <summary>The opened bundle; null while running and on failure.</summary>
    public Bundle Bundle { get; private set; }

    /// <summary>True when the bundle was opened from the cache without a fetch.</summary>
    public bool FromCache { get; private set; }

    /// <summary>From 0 to 1: the fetched share of the file, 1 once done.</summary>
    public float Progress => IsDone ? 1f : _web?.DownloadProgress ?? 0f;

    /// <summary>Starts the request (once) and returns it.</summary>
    public BundleRequest Send()
    {
        SendAsync();
        return this;
    }

    /// <summary>Starts the request (once; later calls return the same task), completing when it is done. Never faults.</summary>
    public Task SendAsync()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_task == null)
        {
            _task = _completion.Task;
            RunAsync().ContinueWith(t =>
            {
                if (t.IsFaulted)
                {
                    Log.Exception(t.Exception.GetBaseException(), $"bundle request for {Url} failed");
                }
            }, TaskScheduler.Default);
        }
        return _task;
    }

    public TaskAwaiter GetAwaiter() => SendAsync().GetAwaiter();

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (!IsDone)
        {
            _web?.Abort();
        }
    }

    private async Task RunAsync()
    {
        try
        {
            if (UsesCache)
            {
                string path = BundleCache.PathOf(CacheName, Hash);
                if (File.Exists(path))
                {
                    string problem = null;
                    BundleFile cached = await Task.Run(() => BundleCache.TryRead(path, Hash, out problem));
                    if (cached != null)
                    {
                        FromCache = true;
                        Finish(cached);
                        return;
                    }
                    Log.Warning($"cached bundle {path} is damaged ({problem}); fetching {Url} again");
                    await Task.Run(() => BundleCache.Delete(path));
                }
            }

            _web = WebRequest.Get(Url);
            if (_disposed)
            {
                _web.Abort();
            }
            await _web.SendAsync();
            if (!string.IsNullOrEmpty(_web.Error))
            {
                Error = _web.Error;
                Complete();
                return;
            }
            byte[] data = _web.Data;
            BundleFile file;
            try
            {
                file = await Task.Run(() => BundleFile.Parse(data));
            }
            catch (InvalidDataException ex)
            {
                ContentError = $"{Url} is not a bundle: {ex.Message}";
                Complete();
                return;
            }
            if (UsesCache)
            {
                if (file.Hash == Hash)
                {
                    await Task.Run(() => BundleCache.Store(CacheName, Hash, data));
                }
                else
                {
                    Log.Warning($"bundle \"{CacheName}\" from {Url} is version {file.Hash}, not the {Hash} asked for; it is not cached");
                }
            }
            Finish(file);
        }
        catch (Exception ex)
        {
            ContentError = $"{Url}: {ex.GetType().Name}: {ex.Message}";
            Log.Exception(ex, $"bundle request for {Url} failed");
            Complete();
        }
        finally
        {
            _web?.Dispose();
        }
    }

    private void Finish(BundleFile file)
    {
        try
        {
            Bundle = Bundle.Open(file);
        }
        catch (InvalidOperationException ex)
        {
            ContentError = ex.Message;
        }
        Complete();
    }

    private void Complete()
    {
        IsDone = true;
        _completion.TrySetResult();
    }

    private static string FileNameOf(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        int cut = url.IndexOfAny(new[] { '?', '#' });
        string path = cut >= 0 ? url[..cut] : url;
        string name = path[(path.LastIndexOfAny(new[] { '/', '\\' }) + 1)..];
        return name.Length > 0 ? name : throw new ArgumentException($"the URL {url} names no file to cache", nameof(url));
    }
}
