using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine.Services;

/// <summary>
/// The application's identity, folders and run settings for one host; the app fills it at start,
/// everything left alone has a sensible default. Read it through <see cref="Application"/>.
/// </summary>
/// <remarks>Setting a string or path property to null restores its default.</remarks>
public sealed class ApplicationConfig
{
    private string _version;
    private string _identifier;
    private string _productName;
    private string _companyName;
    private string _engineVersion;
    private RuntimePlatform? _platform;
    private string _persistentDataPath;
    private string _createdDataPath;
    private string _probedDataPath;
    private string _dataFolderProblem;
    private string _streamingAssetsPath;
    private string _dataPath;
    private string _deviceName;
    private string _deviceUniqueIdentifier;
    private int _systemMemorySize;

    /// <summary>The application's version; defaults to the entry assembly's informational version without "+hash", else "1.0.0".</summary>
    public string Version
    {
        get => _version ??= DefaultVersion();
        set => _version = value;
    }

    /// <summary>The application identifier (bundle id).</summary>
    public string Identifier
    {
        get => _identifier ?? "com.Orvanta.Brindlewick";
        set => _identifier = value;
    }

    /// <summary>The product name, also the last folder of the default data folder.</summary>
    public string ProductName
    {
        get => _productName ?? "Brindlewick";
        set => _productName = value;
    }

    /// <summary>The company name, the folder above the product in the default data folder.</summary>
    public string CompanyName
    {
        get => _companyName ?? "Orvanta";
        set => _companyName = value;
    }

    /// <summary>The engine's name and version, e.g. "Brindlewick Engine 1.0".</summary>
    public string EngineVersion
    {
        get => _engineVersion ??= DefaultEngineVersion();
        set => _engineVersion = value;
    }

    /// <summary>Development (editor) mode: the tools and development folders are in use.</summary>
    public bool IsEditor { get; set; }

    /// <summary>The running platform; unless set, derived from the operating system and <see cref="IsEditor"/>.</summary>
    public RuntimePlatform Platform
    {
        get => _platform ?? DefaultPlatform(IsEditor);
        set => _platform = value;
    }

    /// <summary>Forgets a platform set earlier, so it is derived again.</summary>
    public void ResetPlatform() => _platform = null;

    /// <summary>
    /// The per-user writable folder (forward slashes, no trailing slash), created on first use.
    /// Defaults to $XDG_DATA_HOME/Company/Product (~/.local/share/...) on Linux.
    /// </summary>
    public string PersistentDataPath
    {
        get
        {
            string path = DataFolderPath;
            if (_createdDataPath != path)
            {
                try
                {
                    Directory.CreateDirectory(path);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // DataFolderProblem tells why; every write into it reports its own failure.
                }
                _createdDataPath = path;
            }
            return path;
        }
        set => _persistentDataPath = value == null ? null : NormalizeFolder(value);
    }

    /// <summary>
    /// Why <see cref="PersistentDataPath"/> cannot be written (the file system's message), or null when it can;
    /// found out once per folder by creating it and a probe file in it.
    /// </summary>
    public string DataFolderProblem
    {
        get
        {
            string path = DataFolderPath;
            if (_probedDataPath != path)
            {
                _dataFolderProblem = FolderProbe.WhyNotWritable(path);
                _probedDataPath = path;
            }
            return _dataFolderProblem;
        }
    }

    /// <summary>The writable folder as <see cref="PersistentDataPath"/> names it, without creating it.</summary>
    internal string DataFolderPath => _persistentDataPath ??= DefaultPersistentDataPath(CompanyName, ProductName);

    /// <summary>The read-only folder of files packaged with the application; defaults to "StreamingAssets" beside the program.</summary>
    public string StreamingAssetsPath
    {
        get => _streamingAssetsPath ??= NormalizeFolder(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"));
        set => _streamingAssetsPath = value == null ? null : NormalizeFolder(value);
    }

    /// <summary>The folder of the application's own files; defaults to the program's folder.</summary>
    public string DataPath
    {
        get => _dataPath ??= NormalizeFolder(AppContext.BaseDirectory);
        set => _dataPath = value == null ? null : NormalizeFolder(value);
    }

    /// <summary>Reachability to report instead of asking the network interfaces; null asks them.</summary>
    public NetworkReachability? InternetReachability { get; set; }

    /// <summary>Frames per second the host should aim for; -1 lets the host choose.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Whether the host keeps ticking while the window has no focus.</summary>
    public bool RunInBackground { get; set; } = true;

    /// <summary>The device's name; defaults to the machine name.</summary>
    public string DeviceName
    {
        get => _deviceName ?? Environment.MachineName;
        set => _deviceName = value;
    }

    /// <summary>An identifier of this device for this application, stable across runs and never empty.</summary>
    public string DeviceUniqueIdentifier
    {
        get => _deviceUniqueIdentifier ??= DeviceIdentity.Resolve(Identifier, PersistentDataPath);
        set => _deviceUniqueIdentifier = value;
    }

    /// <summary>Physical memory in megabytes.</summary>
    public int SystemMemorySize
    {
        get
        {
            if (_systemMemorySize <= 0)
            {
                _systemMemorySize = DetectMemoryMegabytes();
            }
            return _systemMemorySize;
        }
        set => _systemMemorySize = value;
    }

    /// <summary>
    /// Opens an allowed URL in the system's handler; null uses the platform's opener. Tests replace
    /// it to see what would be opened.
    /// </summary>
    public Action<string> UrlOpener { get; set; }

    /// <summary>The title of the application's window; null leaves the window's own. The desktop host shows changes at the next frame.</summary>
    public string WindowTitle { get; set; }

    internal event Action QuitRequested;

    internal event Func<bool> WantsToQuit;

    /// <summary>
    /// Asks every <see cref="Application.WantsToQuit"/> handler whether the application may close now (the user
    /// asked the window to close); false when one of them keeps it open. Every handler is asked.
    /// </summary>
    public bool AllowsQuit()
    {
        bool allowed = true;
        foreach (Func<bool> handler in WantsToQuit?.GetInvocationList() ?? Array.Empty<Delegate>())
        {
            allowed &= handler();
        }
        return allowed;
    }

    internal void RaiseQuitRequested() => QuitRequested?.Invoke();

    /// <summary>Full path, forward slashes, no trailing slash (except for a root).</summary>
    internal static string NormalizeFolder(string path)
    {
        string full = Path.GetFullPath(path);
        if (Path.DirectorySeparatorChar == '\\')
        {
            full = full.Replace('\\', '/');
        }
        while (full.Length > 1 && full.EndsWith('/') && !(full.Length == 3 && full[1] == ':'))
        {
            full = full.Substring(0, full.Length - 1);
        }
        return full;
    }

    private static string DefaultVersion()
    {
        string version = Assembly.GetEntryAssembly()?
            .GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(version))
        {
            return "1.0.0";
        }
        int plus = version.IndexOf('+');
        return plus > 0 ? version.Substring(0, plus) : version;
    }

    private static string DefaultEngineVersion()
    {
        Version v = typeof(ApplicationConfig).Assembly.GetName().Version ?? new Version(1, 0);
        return $"Brindlewick Engine {v.Major}.{v.Minor}";
    }

    private static RuntimePlatform DefaultPlatform(bool editor)
    {
        if (OperatingSystem.IsWindows())
        {
            return editor ? RuntimePlatform.WindowsEditor : RuntimePlatform.WindowsPlayer;
        }
        if (OperatingSystem.IsMacOS())
        {
            return editor ? RuntimePlatform.OSXEditor : RuntimePlatform.OSXPlayer;
        }
        if (OperatingSystem.IsAndroid())
        {
            return RuntimePlatform.Android;
        }
        if (OperatingSystem.IsIOS())
        {
            return RuntimePlatform.IPhonePlayer;
        }
        if (OperatingSystem.IsBrowser())
        {
            return RuntimePlatform.WebGLPlayer;
        }
        return editor ? RuntimePlatform.LinuxEditor : RuntimePlatform.LinuxPlayer;
    }

    private static string DefaultPersistentDataPath(string company, string product)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string root;
        if (OperatingSystem.IsWindows())
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        }
        else if (OperatingSystem.IsMacOS())
        {
            root = Path.Combine(home, "Library", "Application Support");
        }
        else
        {
            string xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        }
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(AppContext.BaseDirectory, "UserData");
        }
        return NormalizeFolder(Path.Combine(root, company, product));
    }

    private static int DetectMemoryMegabytes()
    {
        try
        {
            if (File.Exists("/proc/meminfo"))
            {
                foreach (string line in File.ReadLines("/proc/meminfo"))
                {
                    if (!line.StartsWith("MemTotal:", StringComparison.Ordinal))
                    {
                        continue;
                    }
                    string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length >= 2 && long.TryParse(parts[1], out long kilobytes) && kilobytes > 0)
                    {
                        return (int)Math.Min(int.MaxValue, kilobytes / 1024);
                    }
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Fall back to what the runtime knows.
        }
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return (int)Math.Clamp(bytes / (1024 * 1024), 1, int.MaxValue);
    }
}
