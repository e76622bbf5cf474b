using System.Net;

namespace TestSupport;

/// <summary>
/// A loopback HTTP server of fixed bodies by path (404 for any other), counting the requests per path. A gated
/// path answers only once <see cref="Open"/> is called, for holding a download in flight.
/// </summary>
/// <remarks>
/// It serves on the thread pool, never on a test's synchronization context (an engine host's context stops
/// running when the host is disposed). Bodies may be put at any time.
/// </remarks>
public sealed class FileServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, byte[]> _files;
    private readonly Dictionary<string, int> _hits = new(StringComparer.Ordinal);
    private readonly TaskCompletionSource _gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly string _gated;

    /// <summary>A server of <paramref name="files"/> (path below the root, no leading '/'); <paramref name="gatedPath"/> waits for <see cref="Open"/>.</summary>
    public FileServer(Dictionary<string, byte[]> files = null, string gatedPath = null)
    {
        _files = files ?? new Dictionary<string, byte[]>(StringComparer.Ordinal);
        _gated = gatedPath;
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Prefix = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(Prefix);
        _listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    /// <summary>The server's root URL, ending with '/'.</summary>
    public string Prefix { get; }

    public string Url(string path) => Prefix + path;

    public void Put(string path, byte[] body)
    {
        lock (_files)
        {
            _files[path] = body;
        }
    }

    /// <summary>Lets the gated path answer.</summary>
    public void Open() => _gate.TrySetResult();

    /// <summary>How many requests came for <paramref name="path"/>.</summary>
    public int Hits(string path)
    {
        lock (_files)
        {
            return _hits.GetValueOrDefault(path);
        }
    }

    private async Task AcceptAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception)
            {
                return;
            }
            _ = Task.Run(() => ServeAsync(context));
        }
    }

    private async Task ServeAsync(HttpListenerContext context)
    {
        string path = context.Request.Url.AbsolutePath.TrimStart('/');
        byte[] body;
        lock (_files)
        {
            _hits[path] = _hits.GetValueOrDefault(path) + 1;
            _files.TryGetValue(path, out body);
        }
        if (path == _gated)
        {
            await _gate.Task.ConfigureAwait(false);
        }
        try
        {
            context.Response.StatusCode = body == null ? 404 : 200;
            body ??= Array.Empty<byte>();
            context.Response.ContentLength64 = body.Length;
            await context.Response.OutputStream.WriteAsync(body).ConfigureAwait(false);
            context.Response.Close();
        }
        catch (Exception)
        {
            // The client went away.
        }
    }

    public void Dispose()
    {
        _gate.TrySetResult();
        _listener.Stop();
        _listener.Close();
    }
}
