using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Text;
using Engine.Loop;

namespace Engine.Net;

/// <summary>
/// One GET request for an http or https URL, a file URL or a local path. Await it (or
/// <see cref="SendAsync"/>) and read <see cref="Error"/>, <see cref="Data"/> and <see cref="Text"/>.
/// </summary>
/// <remarks>
/// The transfer runs on the thread pool and never blocks the caller. Completion and progress are
/// published through the synchronization context captured when the request was created (or sent):
/// on the engine's main thread <see cref="IsDone"/>, <see cref="DownloadedBytes"/> and the other
/// results change only in the continuation step of a frame, and an awaiting main-thread method
/// resumes there. A request never throws for a failed transfer; the failure is in <see cref="Error"/>.
/// </remarks>
public sealed class WebRequest : IDisposable
{
    private const int BufferSize = 81920;

    /// <summary>Most bytes kept of the body of an HTTP error status (the rest is not read).</summary>
    private const int ErrorBodyLimit = 64 * 1024;
    private static readonly HttpClient Client = CreateClient();
    private static float _defaultStallTimeout = 30f;

    private readonly object _gate = new();
    private readonly CancellationTokenSource _abort = new();
    private readonly TaskCompletionSource _completion = new();
    private SynchronizationContext _context;
    private Task _task;
    private volatile bool _completed;
    private bool _disposed;
    private float _stallTimeout;
    private float _timeout;
    private long _maxBodyBytes = -1;
    private long _expectedBytes;
    private long _minBytesPerSecond;
    private Stream _bodyTarget;
    private byte[] _bodyBuffer;

    // Written by the transfer, read when progress is published.
    private long _liveBytes;
    private long _liveLength = -1;
    private int _progressPosted;

    // Visible state, changed only where the context runs.
    private ulong _downloadedBytes;
    private long _expectedLength = -1;
    private byte[] _data;
    private string _text;
    private string _error = string.Empty;
    private long _responseCode;
    private bool _isNetworkError;
    private bool _isHttpError;

    private WebRequest(string url)
    {
        Url = url;
        _stallTimeout = DefaultStallTimeout;
        _context = SynchronizationContext.Current;
    }

    /// <summary>Seconds without a received byte after which new requests fail as a network error (0 turns the check off).</summary>
    public static float DefaultStallTimeout
    {
        get => _defaultStallTimeout;
        set => _defaultStallTimeout = CheckSeconds(value);
    }

    /// <summary>Creates a GET request for the URL; it starts when it is awaited or sent.</summary>
    public static WebRequest Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return new WebRequest(url);
    }

    /// <summary>The URL or path the request was created for, as given.</summary>
    public string Url { get; }

    /// <summary>Seconds without any received byte (headers or body) after which the request fails; 0 turns the check off.</summary>
    public float StallTimeout
    {
        get => _stallTimeout;
        set
        {
            ThrowIfStarted();
            _stallTimeout = CheckSeconds(value);
        }
    }

    /// <summary>Seconds the whole request may take before it fails with "Request timeout"; 0 means no limit.</summary>
    public float Timeout
    {
        get => _timeout;
        set
        {
            ThrowIfStarted();
            _timeout = CheckSeconds(value);
        }
    }

    /// <summary>
    /// Most bytes the body may have; -1 (the default) means no limit. An announced length above it fails the request at
    /// once, before any of the body is read, and a body that grows past it is cut off; both fail as a
    /// network error. The body of an HTTP error status is read up to 64 KB only.
    /// </summary>
    public long MaxBodyBytes
    {
        get => _maxBodyBytes;
        set
        {
            ThrowIfStarted();
            ArgumentOutOfRangeException.ThrowIfLessThan(value, -1);
            _maxBodyBytes = value;
        }
    }

    /// <summary>
    /// The length the caller expects the body to have (0: unknown). When the server announces no length the
    /// body buffer is allocated at this size (never above <see cref="MaxBodyBytes"/>), so it is not grown.
    /// </summary>
    public long ExpectedBytes
    {
        get => _expectedBytes;
        set
        {
            ThrowIfStarted();
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _expectedBytes = value;
        }
    }

    /// <summary>
    /// The low-speed limit in bytes per second (0: off). A transfer that receives fewer bytes than this rate
    /// over a whole <see cref="StallTimeout"/> fails like a stall.
    /// </summary>
    public long MinBytesPerSecond
    {
        get => _minBytesPerSecond;
        set
        {
            ThrowIfStarted();
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _minBytesPerSecond = value;
        }
    }

    /// <summary>
    /// When set, the body of a successful response is written to this stream as it arrives (on the thread
    /// pool) instead of being kept in memory, and <see cref="Data"/> stays empty. The caller owns the stream
    /// and disposes it after the request is done.
    /// </summary>
    public Stream BodyTarget
    {
        get => _bodyTarget;
        set
        {
            ThrowIfStarted();
            _bodyTarget = value;
        }
    }

    /// <summary>
    /// A buffer of the caller's to receive a successful body into (null: the request allocates one). When the body
    /// fills it exactly, <see cref="Data"/> is this very array, so a caller that retries a transfer of a known
    /// length can give each attempt the same buffer instead of a new one. After a network error the bytes
    /// received are left in it and <see cref="Data"/> is empty.
    /// </summary>
    public byte[] BodyBuffer
    {
        get => _bodyBuffer;
        set
        {
            ThrowIfStarted();
            _bodyBuffer = value;
        }
    }

    /// <summary>True once the request finished, failed or was aborted.</summary>
    public bool IsDone => _completed;

    /// <summary>
    /// Empty on success; the status line (e.g. "HTTP/1.1 404 Not Found") for an HTTP error status;
    /// a description of the failure for network and file errors.
    /// </summary>
    public string Error => _error;

    /// <summary>True when no complete response arrived: refused or lost connection, stall, timeout, abort, missing file.</summary>
    public bool IsNetworkError => _isNetworkError;

    /// <summary>True when the server answered with a status of 400 or above.</summary>
    public bool IsHttpError => _isHttpError;

    /// <summary>The HTTP status code; 200 for a file that was read, 0 when no response arrived.</summary>
    public long ResponseCode => _responseCode;

    /// <summary>
    /// The response body once done, also for an HTTP error status; after a network error, the bytes
    /// received before it. Null while the request runs.
    /// </summary>
    public byte[] Data => _data;

    /// <summary>The body as UTF-8 text without a byte order mark; null while the request runs.</summary>
    public string Text
    {
        get
        {
            if (_text == null && _data != null)
            {
                int skip = _data.Length >= 3 && _data[0] == 0xEF && _data[1] == 0xBB && _data[2] == 0xBF ? 3 : 0;
                _text = Encoding.UTF8.GetString(_data, skip, _data.Length - skip);
            }
            return _text;
        }
    }

    /// <summary>Bytes of the body received so far.</summary>
    public ulong DownloadedBytes => _downloadedBytes;

    /// <summary>From 0 to 1: the received share of the body when its length is known, 0 while it is not, 1 once done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (_completed)
            {
                return 1f;
            }
            if (_expectedLength <= 0)
            {
                return 0f;
            }
            return Math.Min(0.999f, (float)((double)_downloadedBytes / _expectedLength));
        }
    }

    /// <summary>Starts the request (once; later calls return the same task) and completes when it is done.</summary>
    /// <remarks>The task never faults: failures are reported through <see cref="Error"/>.</remarks>
    public Task SendAsync()
    {
        lock (_gate)
        {
            if (_task != null)
            {
                return _task;
            }
            ObjectDisposedException.ThrowIf(_disposed, this);
            _context ??= SynchronizationContext.Current;
            _task = _completion.Task;
        }
        if (!_completed)
        {
            Task.Run(RunAsync).Forget();
        }
        return _task;
    }

    /// <summary>Sends the request if needed, so <c>await request</c> works directly.</summary>
    public TaskAwaiter GetAwaiter() => SendAsync().GetAwaiter();

    /// <summary>Stops the transfer; the request ends at once as a network error "Request aborted" if it was not done.</summary>
    public void Abort()
    {
        _abort.Cancel();
        var aborted = Result.Network("Request aborted", null);
        if (_context == null || SynchronizationContext.Current == _context)
        {
            Complete(aborted);
        }
        else
        {
            _context.Post(_ => Complete(aborted), null);
        }
    }

    /// <summary>Aborts a running transfer. The results of a finished request stay readable.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
        }
        if (!_completed)
        {
            Abort();
        }
    }

    private static float CheckSeconds(float value)
    {
        if (float.IsNaN(value) || value < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "seconds must be 0 or more");
        }
        return value;
    }

    private void ThrowIfStarted()
    {
        if (_task != null)
        {
            throw new InvalidOperationException("the request was already sent");
        }
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(15),
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AllowAutoRedirect = true,
            MaxConnectionsPerServer = 16,
        };
        var client = new HttpClient(handler, disposeHandler: true)
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Brindlewick/1.0");
        return client;
    }

    private async Task RunAsync()
    {
        Result result;
        try
        {
            WebRequestTarget target = WebRequestTarget.Parse(Url);
            if (target.Error != null)
            {
                result = Result.Network(target.Error, null);
            }
            else if (target.HttpUri != null)
            {
                result = await FetchHttpAsync(target.HttpUri).ConfigureAwait(false);
            }
            else
            {
                result = await ReadFileAsync(target.FilePath).ConfigureAwait(false);
            }
        }
        catch (Exception ex)
        {
            result = Result.Network($"Request failed: {ex.GetType().Name}: {ex.Message}", null);
        }
        Publish(() => Complete(result));
    }

    private async Task<Result> FetchHttpAsync(Uri uri)
    {
        using var stall = new CancellationTokenSource();
        using var overall = new CancellationTokenSource();
        if (_timeout > 0)
        {
            overall.CancelAfter(TimeSpan.FromSeconds(_timeout));
        }
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token, stall.Token, overall.Token);
        var pace = new TransferPace(stall, _stallTimeout, _minBytesPerSecond);
        BodyBuffer body = null;
        pace.Restart();
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using HttpResponseMessage response = await Client
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token)
                .ConfigureAwait(false);
            pace.Restart();
            int code = (int)response.StatusCode;
            bool failed = code >= 400;
            long? length = response.Content.Headers.ContentLength;
            if (!failed && _maxBodyBytes >= 0 && length > _maxBodyBytes)
            {
                return Result.Network(AnnouncedTooLong(length.Value), null);
            }
            Interlocked.Exchange(ref _liveLength, length ?? -1);
            PostProgress();

            long limit = failed ? (_maxBodyBytes >= 0 ? Math.Min(_maxBodyBytes, ErrorBodyLimit) : ErrorBodyLimit) : _maxBodyBytes;
            Stream target = failed ? null : _bodyTarget;
            await using (Stream stream = await response.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false))
            {
                if (target != null)
                {
                    await CopyToTargetAsync(stream, target, limit, pace, linked.Token).ConfigureAwait(false);
                }
                else
                {
                    body = !failed && _bodyBuffer != null && _bodyBuffer.Length >= (length ?? 0)
                        ? new BodyBuffer(_bodyBuffer, limit)
                        : new BodyBuffer(length ?? (failed ? 0 : _expectedBytes), limit);
                    await ReadIntoAsync(stream, body, pace, stopWhenFull: failed, linked.Token).ConfigureAwait(false);
                }
            }

            byte[] data = body?.ToArray() ?? Array.Empty<byte>();
            if (failed)
            {
                return new Result(code, data, StatusLine(response), false, true);
            }
            return new Result(code, data, string.Empty, false, false);
        }
        catch (BodyTooLongException ex)
        {
            return Result.Network(ex.Message, null);
        }
        catch (Exception ex) when (ex is OperationCanceledException or HttpRequestException or IOException or SocketException)
        {
            // The bytes received so far: a copy, unless they sit in the caller's own buffer already.
            return Result.Network(DescribeFailure(ex, stall, overall, pace), _bodyBuffer != null ? null : body?.ToArray());
        }
    }

    private string AnnouncedTooLong(long length) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"the server announced a body of {length} bytes, more than the {_maxBodyBytes} allowed");

    private string DescribeFailure(Exception ex, CancellationTokenSource stall, CancellationTokenSource overall, TransferPace pace)
    {
        // A cancellation we caused shows up as whatever the transport threw at that moment.
        if (_abort.IsCancellationRequested)
        {
            return "Request aborted";
        }
        if (overall.IsCancellationRequested)
        {
            return "Request timeout";
        }
        if (stall.IsCancellationRequested)
        {
            long window = pace.WindowBytes;
            if (window > 0 && pace.MinBytesPerSecond > 0)
            {
                return string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"Received only {window} bytes in {_stallTimeout:0.###} seconds, slower than {pace.MinBytesPerSecond} bytes per second");
            }
            return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Received no data in {_stallTimeout:0.###} seconds");
        }
        if (ex is OperationCanceledException)
        {
            return "Cannot connect to destination host";
        }
        if (ex is HttpRequestException http)
        {
            switch (http.HttpRequestError)
            {
                case HttpRequestError.NameResolutionError:
                    return "Cannot resolve destination host";
                case HttpRequestError.ConnectionError:
                    return "Cannot connect to destination host";
                case HttpRequestError.SecureConnectionError:
                    return "Unable to complete SSL connection";
                case HttpRequestError.ResponseEnded:
                    return "Connection closed before the response was complete";
                case HttpRequestError.InvalidResponse:
                    return "Received an invalid response";
            }
            if (http.InnerException is SocketException socket)
            {
                return socket.SocketErrorCode == SocketError.HostNotFound
                    ? "Cannot resolve destination host"
                    : "Cannot connect to destination host";
            }
            return $"Network error: {http.Message}";
        }
        if (ex is HttpIOException httpIo && httpIo.HttpRequestError == HttpRequestError.ResponseEnded)
        {
            return "Connection closed before the response was complete";
        }
        return $"Failed to receive data: {ex.Message}";
    }

    private static string StatusLine(HttpResponseMessage response)
    {
        string reason = string.IsNullOrEmpty(response.ReasonPhrase) ? DefaultReason(response.StatusCode) : response.ReasonPhrase;
        Version v = response.Version;
        return $"HTTP/{v.Major}.{Math.Max(0, v.Minor)} {(int)response.StatusCode} {reason}".TrimEnd();
    }

    /// <summary>"NotFound" becomes "Not Found"; unknown codes get no reason.</summary>
    private static string DefaultReason(HttpStatusCode code)
    {
        string name = code.ToString();
        if (name.Length == 0 || char.IsDigit(name[0]))
        {
            return string.Empty;
        }
        var builder = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1]))
            {
                builder.Append(' ');
            }
            builder.Append(name[i]);
        }
        return builder.ToString();
    }

    private async Task<Result> ReadFileAsync(string path)
    {
        if (Directory.Exists(path))
        {
            return Result.Network($"Cannot read file {path}: it is a folder", null);
        }
        BodyBuffer body = null;
        try
        {
            await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, useAsync: true);
            long length = stream.Length;
            long limit = _maxBodyBytes >= 0 ? Math.Min(_maxBodyBytes, Array.MaxLength) : Array.MaxLength;
            if (length > limit)
            {
                return Result.Network(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"Cannot read file {path}: its {length} bytes are more than the {limit} allowed"), null);
            }
            Interlocked.Exchange(ref _liveLength, length);
            if (_bodyTarget != null)
            {
                await CopyToTargetAsync(stream, _bodyTarget, limit, null, _abort.Token).ConfigureAwait(false);
                return new Result(200, Array.Empty<byte>(), string.Empty, false, false);
            }
            body = new BodyBuffer(length, limit);
            await ReadIntoAsync(stream, body, null, stopWhenFull: false, _abort.Token).ConfigureAwait(false);
            return new Result(200, body.ToArray(), string.Empty, false, false);
        }
        catch (OperationCanceledException)
        {
            return Result.Network("Request aborted", body?.ToArray());
        }
        catch (BodyTooLongException ex)
        {
            return Result.Network($"Cannot read file {path}: {ex.Message}", null);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return Result.Network($"Cannot read file {path}: file not found", null);
        }
        catch (UnauthorizedAccessException)
        {
            return Result.Network($"Cannot read file {path}: access denied", null);
        }
        catch (IOException ex)
        {
            return Result.Network($"Cannot read file {path}: {ex.Message}", body?.ToArray());
        }
    }

    /// <summary>
    /// Reads the body straight into <paramref name="body"/>. At its limit one more byte means the body is too
    /// long: that fails the transfer, or, with <paramref name="stopWhenFull"/>, ends the reading there.
    /// </summary>
    private async Task ReadIntoAsync(Stream source, BodyBuffer body, TransferPace pace, bool stopWhenFull, CancellationToken token)
    {
        byte[] probe = null;
        while (true)
        {
            Memory<byte> window = body.NextWindow(BufferSize);
            if (window.IsEmpty)
            {
                if (stopWhenFull)
                {
                    return;
                }
                probe ??= new byte[1];
                if (await source.ReadAsync(probe, token).ConfigureAwait(false) == 0)
                {
                    return;
                }
                throw new BodyTooLongException(body.Limit);
            }
            int read = await source.ReadAsync(window, token).ConfigureAwait(false);
            if (read == 0)
            {
                return;
            }
            body.Advance(read);
            Received(read, pace);
        }
    }

    /// <summary>Copies the body to the caller's stream, failing once it grows past <paramref name="limit"/>.</summary>
    private async Task CopyToTargetAsync(Stream source, Stream target, long limit, TransferPace pace, CancellationToken token)
    {
        byte[] buffer = new byte[BufferSize];
        long total = 0;
        int read;
        while ((read = await source.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            total += read;
            if (limit >= 0 && total > limit)
            {
                throw new BodyTooLongException(limit);
            }
            await target.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
            Received(read, pace);
        }
    }

    private void Received(int count, TransferPace pace)
    {
        pace?.Received(count);
        Interlocked.Add(ref _liveBytes, count);
        PostProgress();
    }

    /// <summary>Publishes the transfer's counters; at most one publication waits in the context at a time.</summary>
    private void PostProgress()
    {
        if (Interlocked.Exchange(ref _progressPosted, 1) == 0)
        {
            Publish(() =>
            {
                Volatile.Write(ref _progressPosted, 0);
                if (!_completed)
                {
                    _downloadedBytes = (ulong)Interlocked.Read(ref _liveBytes);
                    _expectedLength = Interlocked.Read(ref _liveLength);
                }
            });
        }
    }

    private void Publish(Action action)
    {
        SynchronizationContext context = _context;
        if (context == null)
        {
            lock (_gate)
            {
                action();
            }
        }
        else
        {
            context.Post(_ => action(), null);
        }
    }

    private void Complete(Result result)
    {
        lock (_gate)
        {
            if (_completed)
            {
                return;
            }
            _data = result.Data ?? Array.Empty<byte>();
            _text = null;
            _error = result.Error ?? string.Empty;
            _responseCode = result.Code;
            _isNetworkError = result.IsNetworkError;
            _isHttpError = result.IsHttpError;
            // A body written to the caller's stream is not in Data; count what passed through.
            _downloadedBytes = _bodyTarget != null ? (ulong)Interlocked.Read(ref _liveBytes) : (ulong)_data.Length;
            _expectedLength = Interlocked.Read(ref _liveLength);
            _completed = true;
        }
        _completion.TrySetResult();
    }

    private readonly record struct Result(long Code, byte[] Data, string Error, bool IsNetworkError, bool IsHttpError)
    {
        public static Result Network(string error, byte[] partial) => new(0, partial, error, true, false);
    }
}
