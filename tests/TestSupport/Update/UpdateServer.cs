using Brindlewick.Tools.ResServer;
using CSF;
using Engine;
using Engine.Services;

namespace TestSupport.Update;

/// <summary>
/// A resource server folder for one application version, served by a loopback <see cref="ResServerHost"/> with
/// optional fault rules: the version record, the remote list and the files under the platform's resource URL.
/// </summary>
public sealed class UpdateServer : IDisposable
{
    public UpdateServer(string root, string platform, string appVersion = "1.0.0", IEnumerable<string> faults = null)
    {
        Root = root;
        Platform = platform;
        AppVersion = appVersion;
        Directory.CreateDirectory(Path.Combine(root, "v" + appVersion, platform));
        List<FaultRule> rules = faults?.Select(FaultRule.Parse).ToList();
        Host = Task.Run(() => ResServerHost.StartAsync(root, 0, rules)).GetAwaiter().GetResult();
    }

    /// <summary>The server folder.</summary>
    public string Root { get; }

    public string Platform { get; }

    public string AppVersion { get; }

    public ResServerHost Host { get; }

    public Uri BaseAddress => Host.BaseAddress;

    /// <summary>The platform's resource URL: what a version record's ResURL names.</summary>
    public string ResUrl => BaseAddress + "v" + AppVersion + "/" + Platform + "/";

    /// <summary>The request path of a file under the platform's resource URL.</summary>
    public string ServerPath(string file) => "/v" + AppVersion + "/" + Platform + "/" + file;

    /// <summary>The server folder's file for a request path.</summary>
    public string ServerFile(string requestPath) => Path.Combine(Root, requestPath.TrimStart('/'));

    /// <summary>Writes a server file; a version record or a list gets its signature beside it, as the Bundler writes them.</summary>
    public void Write(string relative, string text)
    {
        string path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllText(path, text);
        string name = Path.GetFileName(path);
        if (name is AppSetting.VersionFile or AppSetting.ABFiles)
        {
            File.WriteAllText(path + ScriptFileNames.SignatureSuffix, TestKeys.Sign(System.Text.Encoding.UTF8.GetBytes(text)) + "\n");
        }
    }

    /// <summary>Writes "Version.txt" with the platform's record pointing at <see cref="ResUrl"/> (plus <paramref name="resUrlSuffix"/>).</summary>
    public void VersionRecord(int resVersion, string appVersion = "1.0.0", string appDownloadUrl = "", bool forced = false, string resUrlSuffix = "")
    {
        VersionInfo record = UpdateFiles.Record(Platform, resVersion);
        record.AppVersion = appVersion;
        record.AppDownloadURL = appDownloadUrl;
        record.IsForcedUpdate = forced;
        record.ResURL = ResUrl + resUrlSuffix;
        Write("v" + AppVersion + "/Version.txt", CSF.VersionRecord.ToJson(new[] { record }));
    }

    /// <summary>Writes the remote list (short form, as the build tools do) and the files.</summary>
    public void List(int version, params (string File, byte[] Data)[] files)
    {
        foreach ((string file, byte[] data) in files)
        {
            string path = Path.Combine(Root, "v" + AppVersion, Platform, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            File.WriteAllBytes(path, data);
        }
        Write(Path.Combine("v" + AppVersion, Platform, AppSetting.ABFiles), UpdateFiles.ShortList(version, "built for tests", files));
    }

    /// <summary>
    /// Points a fresh engine host and the shell's settings at this server, as the app's start-up would: the
    /// application version, the data and packaged folders, a reachable network, the platform and the server URL.
    /// </summary>
    public void Serve(EngineHost host, string dataDir, string packagedDir)
    {
        ApplicationConfig config = host.Service<ApplicationConfig>();
        config.Version = AppVersion;
        config.PersistentDataPath = dataDir;
        config.StreamingAssetsPath = packagedDir;
        config.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        AppSetting.Settings.PlatformName = Platform;
        AppSetting.Settings.ServerOverride = BaseAddress.ToString();
        AppSetting.Settings.ScriptPublicKey = TestKeys.Pair.Value.PublicKey;
    }

    public void Dispose() => Task.Run(async () => await Host.DisposeAsync()).GetAwaiter().GetResult();
}
