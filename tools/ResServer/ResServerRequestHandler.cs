/*
 * Serves files below a root folder over HTTP and damages or withholds chosen responses on purpose.
 * HandleAsync checks the method and the target, counts the attempt, picks a fault rule, resolves
 * the file and passes it to ServeFileAsync, which shapes the announced length and the body by the
 * fault. An Outcome object travels along and collects what happened, so that the log line can be
 * written at the end whichever way the request went. Requests run concurrently on one handler and
 * share its attempt counter, stop token and log writer.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.AspNetCore.WebUtilities;

namespace Brindlewick.Tools.ResServer;

/// <summary>Answers one request: finds the file under the root, applies the first fault rule that fits, writes the log line.</summary>
internal sealed class ResServerRequestHandler
{
    private const int ChunkSize = 64 * 1024;

    private static readonly FileExtensionContentTypeProvider ContentTypes = CreateContentTypes();

    private readonly string _root;
    /// <summary>
    /// The root with its own links followed. Resolve compares link-free file paths with it, so a
    /// root that is itself reached through a link still serves its files.
    /// </summary>
    private readonly string _realRoot;
    private readonly IList<FaultRule> _faults;
    private readonly TextWriter _log;
    private readonly CancellationTokenSource _stopping = new();
    private readonly object _logLock = new();

    public ResServerRequestHandler(string root, IList<FaultRule> faults, TextWriter log)
    {
        _root = root;
        _realRoot = RealPath.Of(root) ?? root;
        _faults = faults;
        _log = log;
    }

    /// <summary>
    /// Only requests that pass the method and target checks are counted, whether or not the file
    /// exists.
    /// </summary>
    public AttemptCounter Attempts { get; } = new();

    /// <summary>
    /// ResServerHost calls this before it stops the web application, so that a stalled response
    /// does not hold up the shutdown until its timeout.
    /// </summary>
    public void Stop() => _stopping.Cancel();

    public async Task HandleAsync(HttpContext context)
    {
        HttpRequest request = context.Request;
        HttpResponse response = context.Response;
        string path = request.Path.HasValue ? request.Path.Value : "/";
        string logPath = path;
        var outcome = new Outcome();
        try
        {
            response.Headers.CacheControl = "no-store";
            if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
            {
                response.Headers.Allow = "GET, HEAD";
                await WriteStatusAsync(context, StatusCodes.Status405MethodNotAllowed, outcome);
                return;
            }
            if (!IsSafeTarget(context, path, out string rawPath))
            {
                logPath = rawPath;
                await WriteStatusAsync(context, StatusCodes.Status400BadRequest, outcome);
                return;
            }
            outcome.Attempt = Attempts.Next(path);
            // The list order decides. With "a.txt:status:503@1-2" before "a.txt:truncate:1000",
            // requests 1 and 2 get the 503 and those from 3 on are truncated.
            FaultRule fault = _faults.FirstOrDefault(f => f.AppliesTo(path, outcome.Attempt));
            // Refuse and status come before the file lookup, so they also work for paths without a
            // file and for HEAD.
            if (fault?.Kind == FaultKind.Refuse)
            {
                outcome.Fault = fault;
                outcome.Refused = true;
                context.Abort();
                return;
            }
            if (fault?.Kind == FaultKind.Status)
            {
                outcome.Fault = fault;
                await WriteStatusAsync(context, (int)fault.Argument, outcome);
                return;
            }
            string file = Resolve(path, out bool leavesRoot);
            if (file == null)
            {
                await WriteStatusAsync(context, leavesRoot ? StatusCodes.Status403Forbidden : StatusCodes.Status404NotFound, outcome);
                return;
            }
            // HEAD gets no body to damage, so the fault is dropped and the headers describe the
            // real file.
            await ServeFileAsync(context, file, HttpMethods.IsHead(request.Method) ? null : fault, outcome);
        }
        catch (OperationCanceledException)
        {
            // The client went away or the server is stopping.
            outcome.Aborted = true;
            context.Abort();
        }
        catch (IOException)
        {
            // The client went away mid-body (or the file became unreadable): nothing more can be sent.
            outcome.Aborted = true;
            context.Abort();
        }
        finally
        {
            WriteLog(request.Method, logPath, response.StatusCode, outcome);
        }
    }

    private static bool IsSafeTarget(HttpContext context, string path, out string raw)
    {
        // Kestrel removes dot segments before the path reaches us; the raw target is checked as well so that a
        // traversal attempt is answered as the bad request it is.
        raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? path;
        int scheme = raw.StartsWith('/') ? -1 : raw.IndexOf("://", StringComparison.Ordinal);
        if (scheme >= 0)
        {
            // An absolute-form target (as a proxy sends it): keep only the path.
            int slash = raw.IndexOf('/', scheme + 3);
            raw = slash >= 0 ? raw[slash..] : "/";
        }
        int query = raw.IndexOfAny(['?', '#']);
        if (query >= 0)
        {
            raw = raw[..query];
        }
        foreach (string candidate in new[] { path, Uri.UnescapeDataString(raw) })
        {
            if (candidate.Contains('\\') || candidate.Contains('\0') || candidate.Contains(':'))
            {
                return false;
            }
            foreach (string segment in candidate.Split('/'))
            {
                if (segment == ".." || segment == ".")
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Returns the file's full path, or null: with leavesRoot false the caller answers 404, with
    /// true 403. An empty path or one ending in a slash gives null, so folders are not listed.
    /// </summary>
    private string Resolve(string path, out bool leavesRoot)
    {
        leavesRoot = false;
        // Path.Combine drops the root when its second part is rooted, so the leading slashes have
        // to go.
        string relative = path.TrimStart('/');
        if (relative.Length == 0 || relative.EndsWith('/'))
        {
            return null;
        }
        string full = Path.GetFullPath(Path.Combine(_root, relative));
        // The separator after the root keeps a sibling out: for root /srv/data, /srv/data2/x must
        // not pass the prefix test.
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full))
        {
            return null;
        }
        // Symbolic links inside the folder may point anywhere inside it, never outside.
        string real = RealPath.Of(full);
        if (real == null || !real.StartsWith(_realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            leavesRoot = true;
            return null;
        }
        return full;
    }

    private async Task ServeFileAsync(HttpContext context, string file, FaultRule fault, Outcome outcome)
    {
        HttpResponse response = context.Response;
        await using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.Asynchronous | FileOptions.SequentialScan);
        long length = stream.Length;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = ContentTypeOf(file);
        // Truncate and stall announce the full length and so can leave the client short, while cut
        // announces what is really sent. Null leaves the header out.
        response.ContentLength = fault?.Kind switch
        {
            FaultKind.Cut => Math.Min(fault.Argument, length),
            FaultKind.Length => fault.Argument,
            FaultKind.Endless => null,
            _ => length,
        };
        if (HttpMethods.IsHead(context.Request.Method))
        {
            return;
        }
        outcome.Fault = fault;
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping.Token);
        CancellationToken token = cancel.Token;
        // Number of body bytes to send. For a file of 5000 bytes, truncate:1000 gives 1000,
        // truncate:9000 gives 5000 and length:9000 gives 9000, the last 4000 of them filler.
        long limit = fault?.Kind switch
        {
            FaultKind.Truncate or FaultKind.Stall or FaultKind.Cut => Math.Min(fault.Argument, length),
            FaultKind.Length => fault.Argument,
            FaultKind.Endless => long.MaxValue,
            _ => length,
        };
        // Past the file's end these two go on with filler bytes.
        bool filler = fault?.Kind is FaultKind.Endless or FaultKind.Length;
        long rate = fault?.Kind == FaultKind.Slow || (fault?.Kind == FaultKind.Endless && fault.Argument > 0) ? fault.Argument : 0;
        CorruptPositions corruptAt = fault?.Kind == FaultKind.Corrupt ? new CorruptPositions(length, fault.Argument) : null;
        // A paced chunk holds a twentieth of a second of data: slow:50000 writes 2500 bytes at a
        // time. Below 20 bytes per second the division gives 0, which the clamp raises to 1. A
        // rate of 0 means no pacing.
        var buffer = new byte[rate > 0 ? (int)Math.Clamp(rate / 20, 1, ChunkSize) : ChunkSize];
        var clock = Stopwatch.StartNew();
        await response.StartAsync(token);
        bool fileDone = false;
        while (outcome.Bytes < limit)
        {
            int want = (int)Math.Min(buffer.Length, limit - outcome.Bytes);
            int read = fileDone ? 0 : await stream.ReadAsync(buffer.AsMemory(0, want), token);
            if (read == 0)
            {
                if (!filler)
                {
                    break;
                }
                if (!fileDone)
                {
                    fileDone = true;
                    Array.Fill(buffer, (byte)'A');
                }
                read = want;
            }
            // Bytes is still the offset of this chunk in the file here; it may only grow after the
            // flip and the write.
            corruptAt?.Apply(buffer.AsSpan(0, read), outcome.Bytes);
            await response.Body.WriteAsync(buffer.AsMemory(0, read), token);
            outcome.Bytes += read;
            if (rate > 0)
            {
                await response.Body.FlushAsync(token);
                // Measured from the start over all bytes sent, so a late chunk is made up for by
                // shorter waits: at 50000 per second, 2500 bytes are due at 0.05 s and 5000 at 0.1
                // s.
                TimeSpan due = TimeSpan.FromSeconds((double)outcome.Bytes / rate);
                if (due > clock.Elapsed)
                {
                    await Task.Delay(due - clock.Elapsed, token);
                }
            }
        }
        switch (fault?.Kind)
        {
            // A limit that reaches the file's length left nothing out, so that response ends
            // normally and is not marked as aborted.
            case FaultKind.Truncate when limit < length:
                await response.Body.FlushAsync(token);
                // Ending the response short of its Content-Length makes Kestrel close the connection once
                // the bytes already written are sent.
                outcome.Aborted = true;
                break;
            case FaultKind.Stall:
                await response.Body.FlushAsync(token);
                outcome.Stalled = true;
                try
                {
                    // Ends only by cancellation, when the client goes or Stop is called. The
                    // exception then reaches HandleAsync, which also sets Aborted; the log still
                    // says stalled because WriteLog looks at that first.
                    await Task.Delay(Timeout.Infinite, token);
                }
                finally
                {
                    context.Abort();
                }
                break;
        }
    }

    /// <summary>
    /// HEAD gets the same headers, with the length the body would have had: "404 Not Found" and its
    /// newline make 14.
    /// </summary>
    private static async Task WriteStatusAsync(HttpContext context, int status, Outcome outcome)
    {
        HttpResponse response = context.Response;
        response.StatusCode = status;
        byte[] body = System.Text.Encoding.UTF8.GetBytes($"{status} {ReasonPhrases.GetReasonPhrase(status)}\n");
        response.ContentType = "text/plain; charset=utf-8";
        response.ContentLength = body.Length;
        if (!HttpMethods.IsHead(context.Request.Method))
        {
            await response.Body.WriteAsync(body, context.RequestAborted);
            outcome.Bytes = body.Length;
        }
    }

    private void WriteLog(string method, string path, int status, Outcome outcome)
    {
        if (_log == null)
        {
            return;
        }
        // A refused request got no status, though StatusCode still has its default value.
        string statusText = outcome.Refused ? "-" : status.ToString(CultureInfo.InvariantCulture);
        string end = outcome.Stalled ? " stalled" : outcome.Aborted ? " aborted" : string.Empty;
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{method} {path} {statusText} {outcome.Bytes} fault={outcome.Fault?.Text ?? "none"} attempt={outcome.Attempt}{end}");
        lock (_logLock)
        {
            _log.WriteLine(line);
            _log.Flush();
        }
    }

    private static string ContentTypeOf(string file)
    {
        if (file.EndsWith(".txt", StringComparison.OrdinalIgnoreCase))
        {
            return "text/plain; charset=utf-8";
        }
        return ContentTypes.TryGetContentType(file, out string type) ? type : "application/octet-stream";
    }

    private static FileExtensionContentTypeProvider CreateContentTypes()
    {
        var provider = new FileExtensionContentTypeProvider();
        provider.Mappings[".json"] = "application/json; charset=utf-8";
        return provider;
    }

    private sealed class Outcome
    {
        /// <summary>
        /// Stays 0 when the request was turned down before counting; Next starts at 1.
        /// </summary>
        public int Attempt;
        public long Bytes;
        public FaultRule Fault;
        public bool Refused;
        public bool Aborted;
        public bool Stalled;
    }

    /// <summary>Which body bytes a corrupt fault flips: all of them, or a count spread evenly from the first.</summary>
    private sealed class CorruptPositions
    {
        private readonly long _length;
        private readonly long _count;

        public CorruptPositions(long length, long count)
        {
            _length = length;
            // A count of 0, or one not below the length, means every byte.
            _count = count <= 0 || count >= length ? length : count;
        }

        /// <summary>
        /// Flips the chosen bytes of one chunk in place; offset is the chunk's position in the
        /// file. With length 10 and count 3 the positions are 0, 3 and 6. A chunk of 4 bytes at
        /// offset 4 starts with k = (12 + 9) / 10 = 2, position 6, and flips its index 2.
        /// </summary>
        public void Apply(Span<byte> chunk, long offset)
        {
            if (_count == _length)
            {
                for (int i = 0; i < chunk.Length; i++)
                {
                    chunk[i] ^= 0xFF;
                }
                return;
            }
            // Position k of the flipped bytes is floor(k * length / count); find the first one in this chunk.
            long k = (offset * _count + _length - 1) / _length;
            for (; k < _count; k++)
            {
                long position = k * _length / _count;
                if (position >= offset + chunk.Length)
                {
                    break;
                }
                if (position >= offset)
                {
                    chunk[(int)(position - offset)] ^= 0xFF;
                }
            }
        }
    }
}
