using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Net;

/// <summary>
/// A tiny HTTP/1.1 server on a free loopback port. Each connection's request line is read and the
/// handler writes whatever raw bytes it likes, so tests can send error statuses, stall or cut a body short.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly Func<string, NetworkStream, Task> _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _clients = new();

    public LoopbackServer(Func<string, NetworkStream, Task> handler)
    {
        _handler = handler;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // On the thread pool, so the server never depends on the engine's main-thread context being ticked.
        _ = Task.Run(AcceptLoopAsync);
    }

    public int Port { get; }

    /// <summary>Cancelled when the server is disposed; handlers that hold a connection open wait on it.</summary>
    public CancellationToken Stopping => _stop.Token;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>A port on which nothing listens (it was free a moment ago).</summary>
    public static int UnusedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public static byte[] Response(string statusLine, byte[] body, long? contentLength = null)
    {
        string head = $"{statusLine}\r\nContent-Type: application/octet-stream\r\nContent-Length: {contentLength ?? body.Length}\r\nConnection: close\r\n\r\n";
        return Encoding.ASCII.GetBytes(head).Concat(body).ToArray();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            lock (_clients)
            {
                _clients.Add(client);
            }
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            NetworkStream stream = client.GetStream();
            string path = await ReadRequestPathAsync(stream);
            await _handler(path, stream);
            await stream.FlushAsync();
        }
        catch (Exception)
        {
            // The client went away (aborted, timed out): nothing to serve any more.
        }
        finally
        {
            client.Dispose();
        }
    }

    private static async Task<string> ReadRequestPathAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        byte[] one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one) == 0)
            {
                break;
            }
            head.Append((char)one[0]);
        }
        string[] requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        return requestLine.Length > 1 ? requestLine[1] : "/";
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_clients)
        {
            foreach (TcpClient client in _clients)
            {
                client.Dispose();
            }
        }
    }
}
