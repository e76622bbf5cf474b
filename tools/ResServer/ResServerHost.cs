using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Brindlewick.Tools.ResServer;

/// <summary>
/// The resource server: serves the static files of a server folder over HTTP (GET and HEAD only, no listings,
/// nothing outside the folder), with optional fault injection. Usable in-process by tests and by the command line.
/// </summary>
public sealed class ResServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ResServerRequestHandler _handler;
    private bool _stopped;

    private ResServerHost(WebApplication app, ResServerRequestHandler handler, string root, IPAddress address, int port)
    {
        _app = app;
        _handler = handler;
        Root = root;
        Port = port;
        string host = address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{address}]" : address.ToString();
        BaseAddress = new Uri($"http://{host}:{port}/");
    }

    /// <summary>Full path of the served folder.</summary>
    public string Root { get; }

    /// <summary>The port actually bound.</summary>
    public int Port { get; }

    /// <summary>Base URL of the server, ending in "/", e.g. http://127.0.0.1:10095/.</summary>
    public Uri BaseAddress { get; }

    /// <summary>Starts a server on loopback over <paramref name="root"/>; port 0 picks a free port.</summary>
    public static Task<ResServerHost> StartAsync(string root, int port = 0, IEnumerable<FaultRule> faults = null, CancellationToken cancellationToken = default) =>
        StartAsync(new ResServerOptions { Root = root, Port = port, Faults = faults?.ToList() ?? new List<FaultRule>() }, cancellationToken);

    /// <summary>
    /// Starts a server and returns once it accepts connections. Throws <see cref="DirectoryNotFoundException"/>
    /// for a missing root, <see cref="ArgumentException"/> for a bad address or port, and <see cref="IOException"/>
    /// when the address and port cannot be bound (for example a port already in use).
    /// </summary>
    public static async Task<ResServerHost> StartAsync(ResServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (string.IsNullOrWhiteSpace(options.Root))
        {
            throw new ArgumentException("no server folder given (--root DIR)");
        }
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(options.Root));
        if (!Directory.Exists(root))
        {
            throw new DirectoryNotFoundException($"the server folder {root} does not exist");
        }
        if (options.Port < 0 || options.Port > 65535)
        {
            throw new ArgumentException($"the port {options.Port} is not between 0 and 65535");
        }
        IPAddress address = ParseAddress(options.BindAddress);

        var handler = new ResServerRequestHandler(root, options.Faults ?? new List<FaultRule>(), options.RequestLog);
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = root });
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // Slow and stalled transfers are the point of some faults; Kestrel must not cut them off.
            kestrel.Limits.MinResponseDataRate = null;
            kestrel.Listen(address, options.Port, listen => listen.Protocols = HttpProtocols.Http1);
        });
        builder.WebHost.UseShutdownTimeout(TimeSpan.FromSeconds(2));
        WebApplication app = builder.Build();
        app.Run(handler.HandleAsync);
        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch (Exception ex) when (ex is IOException or AddressInUseException)
        {
            await app.DisposeAsync();
            string what = ex is AddressInUseException || ex.InnerException is AddressInUseException
                ? "is already in use"
                : "cannot be bound: " + ex.Message;
            throw new IOException($"port {options.Port} on {address} {what}", ex);
        }
        string bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>().Addresses.First();
        return new ResServerHost(app, handler, root, address, new Uri(bound).Port);
    }

    /// <summary>How many GET or HEAD requests the path (e.g. "/v1.0.0/Linux/ABFiles.txt") has had.</summary>
    public int AttemptsOf(string path) => _handler.Attempts.Count(path);

    /// <summary>Stops accepting requests, ends stalled responses and waits briefly for running ones.</summary>
    public async Task StopAsync()
    {
        if (_stopped)
        {
            return;
        }
        _stopped = true;
        _handler.Stop();
        await _app.StopAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        await _app.DisposeAsync();
    }

    private static IPAddress ParseAddress(string text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Equals("localhost", StringComparison.OrdinalIgnoreCase))
        {
            return IPAddress.Loopback;
        }
        if (!IPAddress.TryParse(text.Trim('[', ']'), out IPAddress address))
        {
            throw new ArgumentException($"the bind address \"{text}\" is not an IP address (e.g. 127.0.0.1, ::1, 0.0.0.0)");
        }
        return address;
    }
}
