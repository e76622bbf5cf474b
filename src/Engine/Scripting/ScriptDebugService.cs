using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading.Channels;
using Engine.Logging;

namespace Engine.Scripting;

/// <summary>
/// The script domain's debug endpoint: a TCP service on 127.0.0.1 only, speaking a small line protocol
/// about the loaded script types and the exceptions thrown in script code. It listens only after
/// <see cref="StartDebugService"/>.
/// </summary>
/// <remarks>
/// <para>Protocol: UTF-8 text lines ending in LF (a CR before it is ignored). On connecting the service
/// sends <c>brindlewick-script-debug 1 &lt;domain name&gt;</c>. Each command line gets a reply that ends
/// with a line <c>ok</c>, or a single line <c>error &lt;text&gt;</c>. Commands (case-insensitive):</para>
/// <list type="bullet">
/// <item><c>help</c>: one line per command, then <c>ok</c>.</item>
/// <item><c>types</c>: <c>type &lt;full name&gt;</c> for every loaded script type in ordinal order, then <c>ok</c>.</item>
/// <item><c>exceptions [N]</c>: the latest N (default 20, at most 64 are kept) reported exceptions, oldest first, then <c>ok</c>.</item>
/// <item><c>watch</c>: <c>ok watching</c>, then every exception reported from now on, as it happens, until <c>unwatch</c>.</item>
/// <item><c>unwatch</c>: stops the stream, <c>ok</c>.</item>
/// <item><c>quit</c>: <c>bye</c>, and the service closes the connection.</item>
/// </list>
/// <para>An exception is sent as a block: <c>exception &lt;id&gt; &lt;UTC time, ISO 8601&gt; &lt;type full name&gt;: &lt;message&gt;</c>
/// (line breaks in the message sent as <c>\n</c>), one line <c>  at ...</c> per script frame, innermost first,
/// and a line <c>end</c>.</para>
/// <para>A command line longer than 64 KB is answered with <c>error</c> and the connection is closed.
/// Connections are served on the thread pool; a client that reads too slowly loses the oldest
/// queued lines rather than holding up the game.</para>
/// </remarks>
public sealed class ScriptDebugService : IDisposable
{
    /// <summary>The first line the service sends on every connection, before the domain's name.</summary>
    public const string Greeting = "brindlewick-script-debug 1";

    private const int DefaultExceptionCount = 20;
    private const int QueuedLineLimit = 4096;

    /// <summary>Longest command line accepted, in bytes; a longer one is refused and the connection closed.</summary>
    public const int MaxLineBytes = 64 * 1024;

    private static readonly string[] HelpLines =
    {
        "help               this list",
        "types              the loaded script types, one 'type <full name>' line each",
        "exceptions [N]     the latest N exceptions thrown in script code (default 20), oldest first",
        "watch              stream every new script exception as it happens",
        "unwatch            stop the stream",
        "quit               close the connection",
    };

    private readonly ScriptDomain _domain;
    private readonly object _gate = new();
    private readonly ConcurrentDictionary<Client, byte> _clients = new();
    private TcpListener _listener;
    private CancellationTokenSource _stop;

    internal ScriptDebugService(ScriptDomain domain)
    {
        _domain = domain;
    }

    /// <summary>Whether the service is accepting connections.</summary>
    public bool IsListening
    {
        get
        {
            lock (_gate)
            {
                return _listener != null;
            }
        }
    }

    /// <summary>The port the service listens on; 0 while it does not listen.</summary>
    public int Port { get; private set; }

    /// <summary>Number of connected clients (diagnostics and tests).</summary>
    public int ClientCount => _clients.Count;

    /// <summary>Starts listening on 127.0.0.1 at the port (0 picks a free one, see <see cref="Port"/>).</summary>
    /// <exception cref="SocketException">The port cannot be bound (for example, it is in use).</exception>
    /// <exception cref="InvalidOperationException">The service already listens on another port.</exception>
    public void StartDebugService(int port)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        ObjectDisposedException.ThrowIf(_domain.IsDisposed, _domain);
        lock (_gate)
        {
            if (_listener != null)
            {
                if (port == 0 || port == Port)
                {
                    return;
                }
                throw new InvalidOperationException($"the script debug service already listens on port {Port}");
            }
            var listener = new TcpListener(IPAddress.Loopback, port);
            listener.Start();
            _listener = listener;
            _stop = new CancellationTokenSource();
            Port = ((IPEndPoint)listener.LocalEndpoint).Port;
            CancellationToken token = _stop.Token;
            _ = Task.Run(() => AcceptAsync(listener, token));
        }
    }

    /// <summary>Stops listening and closes every connection; nothing happens when it does not listen.</summary>
    public void StopDebugService()
    {
        lock (_gate)
        {
            if (_listener == null)
            {
                return;
            }
            _stop.Cancel();
            _listener.Stop();
            _listener = null;
            _stop.Dispose();
            _stop = null;
            Port = 0;
        }
        foreach (Client client in _clients.Keys)
        {
            client.Close();
        }
        _clients.Clear();
    }

    /// <summary>The script frames of a reported exception, one per line; empty when the domain did not report it.</summary>
    public string GetStackTrace(Exception exception) => _domain.GetScriptStackTrace(exception);

    public void Dispose() => StopDebugService();

    /// <summary>Sends a new report to the watching clients (called by the domain on the throwing thread; never blocks).</summary>
    internal void Publish(ScriptExceptionReport report)
    {
        if (_clients.IsEmpty)
        {
            return;
        }
        string[] block = null;
        foreach (Client client in _clients.Keys)
        {
            if (client.Watching)
            {
                block ??= Block(report);
                client.Send(block);
            }
        }
    }

    private async Task AcceptAsync(TcpListener listener, CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            TcpClient tcp;
            try
            {
                tcp = await listener.AcceptTcpClientAsync(token).ConfigureAwait(false);
            }
            catch (Exception) when (token.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException ex)
            {
                Log.Warning($"script debug service: accept failed: {ex.Message}");
                continue;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            var client = new Client(tcp);
            _clients[client] = 0;
            _ = Task.Run(() => ServeAsync(client, token));
        }
    }

    private async Task ServeAsync(Client client, CancellationToken token)
    {
        Task writer = client.WriteLoopAsync();
        try
        {
            client.Send(new[] { Greeting + " " + _domain.Name });
            var reader = new LineReader(client.Stream, MaxLineBytes);
            while (!token.IsCancellationRequested)
            {
                string line = await reader.ReadLineAsync(token).ConfigureAwait(false);
                if (line == null)
                {
                    break;
                }
                if (reader.LineTooLong)
                {
                    client.Send(new[] { "error line longer than " + MaxLineBytes.ToString(CultureInfo.InvariantCulture) + " bytes; closing" });
                    break;
                }
                if (!Answer(client, line.Trim()))
                {
                    break;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
        {
            // The client went away or the service stopped.
        }
        finally
        {
            client.Complete();
            try
            {
                await writer.ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or SocketException)
            {
            }
            _clients.TryRemove(client, out _);
            client.Close();
        }
    }

    /// <summary>Queues the reply to one command; false when the connection should close.</summary>
    private bool Answer(Client client, string line)
    {
        if (line.Length == 0)
        {
            return true;
        }
        string[] parts = line.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string command = parts[0].ToLowerInvariant();
        string argument = parts.Length > 1 ? parts[1] : null;
        switch (command)
        {
            case "help":
                client.Send(HelpLines.Append("ok").ToArray());
                return true;
            case "types":
                client.Send(_domain.LoadedTypes.Keys.OrderBy(k => k, StringComparer.Ordinal).Select(k => "type " + k).Append("ok").ToArray());
                return true;
            case "exceptions":
                int count = DefaultExceptionCount;
                if (argument != null && (!int.TryParse(argument, NumberStyles.None, CultureInfo.InvariantCulture, out count) || count <= 0))
                {
                    client.Send(new[] { "error exceptions takes a positive count, not '" + argument + "'" });
                    return true;
                }
                IReadOnlyList<ScriptExceptionReport> recent = _domain.RecentExceptions;
                client.Send(recent.Skip(Math.Max(0, recent.Count - count)).SelectMany(Block).Append("ok").ToArray());
                return true;
            case "watch":
                client.Watching = true;
                client.Send(new[] { "ok watching" });
                return true;
            case "unwatch":
                client.Watching = false;
                client.Send(new[] { "ok" });
                return true;
            case "quit":
                client.Watching = false;
                client.Send(new[] { "bye" });
                return false;
            default:
                client.Send(new[] { "error unknown command '" + command + "' (try help)" });
                return true;
        }
    }

    private static string[] Block(ScriptExceptionReport report)
    {
        var lines = new List<string>(report.Frames.Count + 2)
        {
            string.Create(CultureInfo.InvariantCulture,
                $"exception {report.Id} {report.TimeUtc:yyyy-MM-ddTHH:mm:ss.fffZ} {report.Exception.GetType().FullName}: {OneLine(report.Exception.Message)}"),
        };
        lines.AddRange(report.Frames.Select(f => "  " + OneLine(f.ToString())));
        lines.Add("end");
        return lines.ToArray();
    }

    private static string OneLine(string text) => (text ?? "").Replace("\r", "").Replace("\n", "\\n");

    /// <summary>Reads LF-terminated UTF-8 lines (a CR before the LF dropped), never holding more than the limit.</summary>
    private sealed class LineReader
    {
        private readonly Stream _stream;
        private readonly int _limit;
        private readonly byte[] _buffer = new byte[4096];
        private readonly MemoryStream _line = new();
        private int _start;
        private int _end;

        public LineReader(Stream stream, int limit)
        {
            _stream = stream;
            _limit = limit;
        }

        /// <summary>True when the last line returned was cut off at the limit (its text is empty).</summary>
        public bool LineTooLong { get; private set; }

        /// <summary>The next line, or null at the end of the stream.</summary>
        public async Task<string> ReadLineAsync(CancellationToken token)
        {
            _line.SetLength(0);
            LineTooLong = false;
            while (true)
            {
                if (_start == _end)
                {
                    _start = 0;
                    _end = await _stream.ReadAsync(_buffer, token).ConfigureAwait(false);
                    if (_end == 0)
                    {
                        return _line.Length > 0 ? Decode() : null;
                    }
                }
                int lf = Array.IndexOf(_buffer, (byte)'\n', _start, _end - _start);
                int stop = lf < 0 ? _end : lf;
                if (_line.Length + (stop - _start) > _limit)
                {
                    LineTooLong = true;
                    return string.Empty;
                }
                _line.Write(_buffer, _start, stop - _start);
                _start = lf < 0 ? _end : lf + 1;
                if (lf >= 0)
                {
                    return Decode();
                }
            }
        }

        private string Decode()
        {
            int length = (int)_line.Length;
            byte[] bytes = _line.GetBuffer();
            if (length > 0 && bytes[length - 1] == (byte)'\r')
            {
                length--;
            }
            return Encoding.UTF8.GetString(bytes, 0, length);
        }
    }

    private sealed class Client
    {
        private readonly TcpClient _tcp;
        private readonly Channel<string> _lines = Channel.CreateBounded<string>(
            new BoundedChannelOptions(QueuedLineLimit) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true });

        public Client(TcpClient tcp)
        {
            _tcp = tcp;
            Stream = tcp.GetStream();
        }

        public NetworkStream Stream { get; }

        public volatile bool Watching;

        public void Send(string[] lines)
        {
            foreach (string line in lines)
            {
                _lines.Writer.TryWrite(line);
            }
        }

        public void Complete() => _lines.Writer.TryComplete();

        public async Task WriteLoopAsync()
        {
            var encoding = new UTF8Encoding(false);
            await foreach (string line in _lines.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                byte[] bytes = encoding.GetBytes(line + "\n");
                await Stream.WriteAsync(bytes).ConfigureAwait(false);
            }
        }

        public void Close()
        {
            Complete();
            _tcp.Dispose();
        }
    }
}
