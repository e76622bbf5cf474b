using System.Diagnostics;
using System.Net.NetworkInformation;
using Engine.Logging;

namespace Engine.Services;

/// <summary>
/// The running application: identity, folders, platform, focus and quit, opening URLs and system
/// information. A static view of the current host's <see cref="ApplicationConfig"/>.
/// </summary>
/// <remarks>Without a host (tools, plain unit tests) a process-wide configuration with the defaults is used.</remarks>
public static class Application
{
    private static readonly ApplicationConfig Fallback = new();
    private static readonly string[] AllowedSchemes = { "http", "https", "mailto" };

    /// <summary>The configuration behind this view; the app fills it at start.</summary>
    public static ApplicationConfig Config => EngineHost.Current?.Service<ApplicationConfig>() ?? Fallback;

    private static EngineHost Host => EngineHost.Current ?? throw new InvalidOperationException("no engine host");

    /// <summary>The application's version (the server keeps one folder per version).</summary>
    public static string Version => Config.Version;

    /// <summary>The application identifier, e.g. "com.Orvanta.Brindlewick".</summary>
    public static string Identifier => Config.Identifier;

    /// <summary>The product name.</summary>
    public static string ProductName => Config.ProductName;

    /// <summary>The company name.</summary>
    public static string CompanyName => Config.CompanyName;

    /// <summary>The engine's name and version.</summary>
    public static string EngineVersion => Config.EngineVersion;

    /// <summary>The running platform, derived from the system and the editor mode unless configured.</summary>
    public static RuntimePlatform Platform => Config.Platform;

    /// <summary>Development (editor) mode.</summary>
    public static bool IsEditor => Config.IsEditor;

    /// <summary>True on Android and iPhone.</summary>
    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>The per-user writable folder, forward slashes, no trailing slash; created on first use.</summary>
    public static string PersistentDataPath => Config.PersistentDataPath;

    /// <summary>The read-only folder of files packaged with the application.</summary>
    public static string StreamingAssetsPath => Config.StreamingAssetsPath;

    /// <summary>The folder of the application's own files.</summary>
    public static string DataPath => Config.DataPath;

    /// <summary>Whether the application has focus (true without a host).</summary>
    public static bool IsFocused => EngineHost.Current?.HasFocus ?? true;

    /// <summary>Frames per second the host should aim for; -1 lets the host choose.</summary>
    public static int TargetFrameRate
    {
        get => Config.TargetFrameRate;
        set => Config.TargetFrameRate = value;
    }

    /// <summary>Whether the host keeps ticking while unfocused.</summary>
    public static bool RunInBackground
    {
        get => Config.RunInBackground;
        set => Config.RunInBackground = value;
    }

    /// <summary>The device's name.</summary>
    public static string DeviceName => Config.DeviceName;

    /// <summary>An identifier of this device for this application, stable across runs.</summary>
    public static string DeviceUniqueIdentifier => Config.DeviceUniqueIdentifier;

    /// <summary>Physical memory in megabytes.</summary>
    public static int SystemMemorySize => Config.SystemMemorySize;

    /// <summary>How the internet can be reached: the configured value, or what the network interfaces say.</summary>
    public static NetworkReachability InternetReachability => Config.InternetReachability ?? DetectReachability();

    /// <summary>The opener used by <see cref="OpenUrl"/>; null means the platform's.</summary>
    public static Action<string> UrlOpener
    {
        get => Config.UrlOpener;
        set => Config.UrlOpener = value;
    }

    /// <summary>Raised when the application gains (true) or loses (false) focus.</summary>
    public static event Action<bool> FocusChanged
    {
        add => Host.FocusChanged += value;
        remove => Host.FocusChanged -= value;
    }

    /// <summary>Raised once when the application is about to quit.</summary>
    public static event Action Quitting
    {
        add => Host.Quitting += value;
        remove => Host.Quitting -= value;
    }

    /// <summary>Raised by <see cref="Quit"/> after the quit notifications, so the host can close its window or stop ticking.</summary>
    public static event Action QuitRequested
    {
        add => Host.Service<ApplicationConfig>().QuitRequested += value;
        remove => Host.Service<ApplicationConfig>().QuitRequested -= value;
    }

    /// <summary>The title of the application's window (see <see cref="ApplicationConfig.WindowTitle"/>).</summary>
    public static string WindowTitle
    {
        get => Config.WindowTitle;
        set => Config.WindowTitle = value;
    }

    /// <summary>
    /// Asked when the user closes the window: a handler that returns false keeps the application open (to ask about
    /// unsaved work first, then call <see cref="Quit"/>). Not asked by <see cref="Quit"/> itself.
    /// </summary>
    public static event Func<bool> WantsToQuit
    {
        add => Host.Service<ApplicationConfig>().WantsToQuit += value;
        remove => Host.Service<ApplicationConfig>().WantsToQuit -= value;
    }

    /// <summary>Tells everything that the application quits, then asks the host to stop.</summary>
    public static void Quit()
    {
        EngineHost host = Host;
        host.SendQuit();
        host.Service<ApplicationConfig>().RaiseQuitRequested();
    }

    /// <summary>
    /// Opens an http, https or mailto URL with the system's handler. Any other scheme, or a
    /// malformed URL, is refused with a warning and nothing is run.
    /// </summary>
    public static void OpenUrl(string url)
    {
        if (!TryValidateUrl(url, out string safe, out string reason))
        {
            Log.Warning($"OpenUrl refused \"{url}\": {reason}");
            return;
        }
        Action<string> opener = Config.UrlOpener ?? OpenWithSystem;
        try
        {
            opener(safe);
        }
        catch (Exception ex)
        {
            Log.Warning($"OpenUrl could not open {safe}: {ex.Message}");
        }
    }

    internal static bool TryValidateUrl(string url, out string safe, out string reason)
    {
        safe = null;
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "empty URL";
            return false;
        }
        if (url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)))
        {
            reason = "the URL holds blanks or control characters";
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri uri))
        {
            reason = "malformed URL";
            return false;
        }
        if (!AllowedSchemes.Contains(uri.Scheme))
        {
            reason = $"the scheme \"{uri.Scheme}\" is not allowed (only http, https and mailto)";
            return false;
        }
        if (uri.Scheme != "mailto" && string.IsNullOrEmpty(uri.Host))
        {
            reason = "the URL has no host";
            return false;
        }
        if (uri.Scheme == "mailto" && uri.AbsoluteUri.Length <= "mailto:".Length)
        {
            reason = "the mail address is missing";
            return false;
        }
        safe = uri.AbsoluteUri;
        reason = null;
        return true;
    }

    private static void OpenWithSystem(string url)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            // ShellExecute with the URL as the file to open: no command line is built.
            start = new ProcessStartInfo(url) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
        }
        using Process process = Process.Start(start);
    }

    private static NetworkReachability DetectReachability()
    {
        try
        {
            bool carrier = false;
            foreach (NetworkInterface nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up
                    || nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)
                {
                    continue;
                }
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
                {
                    carrier = true;
                    continue;
                }
                return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
            return carrier ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkInterface.GetIsNetworkAvailable()
                ? NetworkReachability.ReachableViaLocalAreaNetwork
                : NetworkReachability.NotReachable;
        }
    }
}
