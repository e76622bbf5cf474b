namespace Brindlewick.Tools.ResServer;

/// <summary>How a <see cref="ResServerHost"/> is started.</summary>
public sealed class ResServerOptions
{
    /// <summary>Port of the command line when none is given.</summary>
    public const int DefaultPort = 10095;

    /// <summary>Address bound when none is given: loopback only.</summary>
    public const string DefaultBindAddress = "127.0.0.1";

    /// <summary>The server folder whose files are served; must exist.</summary>
    public string Root { get; set; }

    /// <summary>TCP port; 0 picks a free one (see <see cref="ResServerHost.Port"/>).</summary>
    public int Port { get; set; }

    /// <summary>IP address to bind ("localhost" means the IPv4 loopback address).</summary>
    public string BindAddress { get; set; } = DefaultBindAddress;

    /// <summary>Fault rules, tried in order; the first that applies to a request is used.</summary>
    public IList<FaultRule> Faults { get; set; } = new List<FaultRule>();

    /// <summary>Receives one line per request when set (method, path, status, bytes, fault, attempt).</summary>
    public TextWriter RequestLog { get; set; }
}
