using Brindlewick.Tools.ResServer;
using CSF;
using Engine;
using Engine.Data;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.Services;
using Engine.Tweening;
using Engine.UI;

namespace TestSupport.Update;

/// <summary>
/// The update's test rig: a resource server folder on a loopback server (<see cref="UpdateServer"/>), a temporary
/// data and packaged folder, and a headless engine that can be torn down and started again on the same folders
/// (a restart of the app). The shell's registries are reset around every engine (<see cref="ShellState.Reset"/>),
/// and the engine's update screen is the small <see cref="UpdateScreenTemplate"/>.
/// </summary>
public sealed class UpdateRig : IDisposable
{
    public const string Platform = "Linux";

    private HeadlessHost _headless;

    public UpdateRig(string appVersion = "1.0.0", IEnumerable<string> faults = null, string dataFolder = "data", string packagedFolder = "packaged")
    {
        Root = Path.Combine(Path.GetTempPath(), "bw-update-" + Guid.NewGuid().ToString("N"));
        DataDir = Path.Combine(Root, dataFolder);
        PackagedRoot = Path.Combine(Root, packagedFolder);
        Directory.CreateDirectory(Path.Combine(PackagedRoot, Platform));
        Folder = new UpdateServer(Path.Combine(Root, "server"), Platform, appVersion, faults);
        StartEngine();
    }

    public string Root { get; }

    public string DataDir { get; }

    public string PackagedRoot { get; }

    /// <summary>The server folder and its loopback server.</summary>
    public UpdateServer Folder { get; }

    public string ServerRoot => Folder.Root;

    public ResServerHost Server => Folder.Host;

    public EngineHost Host => _headless.Host;

    public string InstalledDir => Path.Combine(DataDir, Platform);

    public string ResUrl => Folder.ResUrl;

    public VersionCheckUI UI => Mgr.VersionCheck?.checkUI;

    public bool DialogOpen => UI.IsAlive() && UI.IsConfirmOpen;

    public IEnumerable<LogEntry> Log => Host.MemoryLog.Entries;

    public IEnumerable<string> Lines(LogLevel level) => Log.Where(e => e.Level == level).Select(e => e.Message);

    public string Installed(string file) => Path.Combine(InstalledDir, file);

    /// <summary>The request path of a file under the platform's resource URL.</summary>
    public string ServerPath(string file) => Folder.ServerPath(file);

    /// <summary>The server folder's file for a request path.</summary>
    public string ServerFile(string requestPath) => Folder.ServerFile(requestPath);

    /// <summary>Writes a server file; a version record or a list gets its signature beside it, as the Bundler writes them.</summary>
    public void WriteServer(string relative, string text) => Folder.Write(relative, text);

    /// <summary>A signature made with the key the rig's app trusts.</summary>
    public static string Sign(byte[] data) => TestKeys.Sign(data);

    /// <summary>Writes "Version.txt" with the platform's record (its ResURL with a doubled slash, as some servers are set up).</summary>
    public void VersionRecord(int resVersion, string appVersion = "1.0.0", string appDownloadUrl = "", bool forced = false) =>
        Folder.VersionRecord(resVersion, appVersion, appDownloadUrl, forced, resUrlSuffix: "//");

    /// <summary>Writes the remote list (short form, as the build tools do) and the files.</summary>
    public void ServerList(int version, params (string File, byte[] Data)[] files) => Folder.List(version, files);

    /// <summary>Writes the packaged list (short form) and the packaged files.</summary>
    public void PackagedList(int version, params (string File, byte[] Data)[] files)
    {
        foreach ((string file, byte[] data) in files)
        {
            string path = Path.Combine(PackagedRoot, Platform, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            File.WriteAllBytes(path, data);
        }
        File.WriteAllText(Path.Combine(PackagedRoot, Platform, AppSetting.ABFiles), UpdateFiles.ShortList(version, "packaged", files));
    }

    public void InstalledList(string text)
    {
        Directory.CreateDirectory(InstalledDir);
        File.WriteAllText(Installed("ABFiles.txt"), text);
    }

    public void WriteInstalled(string file, byte[] data)
    {
        string path = Installed(file);
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllBytes(path, data);
    }

    /// <summary>Every file of the rig outside the data folder (server and packaged folders, and what else a test put there), with its digest.</summary>
    public Dictionary<string, string> OutsideSnapshot() =>
        Directory.GetFiles(Root, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(DataDir + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(Root, f), f => MD5Utils.MD5File(f, out _), StringComparer.Ordinal);

    /// <summary>
    /// The data folder is sound: no temporary file anywhere in it, and every file that its installed list
    /// counts as installed (not packaged, version above 0) is there with its digest.
    /// </summary>
    public void AssertDataFolderSound()
    {
        if (!Directory.Exists(DataDir))
        {
            return;
        }
        Xunit.Assert.Empty(Directory.GetFileSystemEntries(DataDir, AtomicFile.TempPrefix + "*", SearchOption.AllDirectories));
        string list = Installed("ABFiles.txt");
        if (!File.Exists(list))
        {
            return;
        }
        foreach (ABResFile entry in new ABResInfo(File.ReadAllText(list), false).dicFileInfo.Values.Where(e => !e.isStreaming && e.Version > 0))
        {
            Xunit.Assert.True(File.Exists(Installed(entry.File)), entry.File + " is listed as installed but missing");
            Xunit.Assert.Equal(entry.MD5, MD5Utils.MD5File(Installed(entry.File), out ulong size));
            Xunit.Assert.Equal(entry.Size, size);
        }
    }

    /// <summary>Builds the first scene's canvas and camera, creates the managers and starts the check.</summary>
    public Task StartCheck()
    {
        var cameraObject = new SceneObject("UICamera");
        cameraObject.AddComponent<Camera>();
        var canvasObject = new SceneObject("UICanvas", isRect: true);
        canvasObject.AddComponent<Canvas>();
        AppSetting.SetHttpServer();
        Mgr.Initialize();
        Mgr.UI.Initialize();
        return Mgr.VersionCheck.Check();
    }

    /// <summary>Presses the dialog's confirm button once its opening animation has ended, as a player would.</summary>
    public void PressConfirm()
    {
        Xunit.Assert.True(RunUntil(() => !DOTween.IsTweening(UI.goConfirm.Transform)), "the dialog keeps animating");
        UI.btnConfirm.OnClick.Invoke();
    }

    public bool RunUntil(Func<bool> condition, float seconds = 10f) => _headless.RunUntil(condition, seconds);

    public void Frames(int count) => _headless.Frames(count);

    /// <summary>Throws the engine away (as when the process ends) and starts a fresh one on the same folders.</summary>
    public void Restart()
    {
        StopEngine();
        StartEngine();
    }

    public void Dispose()
    {
        StopEngine();
        Folder.Dispose();
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }

    private void StartEngine()
    {
        ResetStatics();
        _headless = new HeadlessHost();
        Folder.Serve(Host, DataDir, PackagedRoot);
        BuiltinResources.Register(VersionCheckMgr.ScreenTemplatePath, UpdateScreenTemplate.Build);
    }

    private void StopEngine()
    {
        _headless?.Dispose();
        _headless = null;
        ResetStatics();
    }

    private static void ResetStatics() => ShellState.Reset();
}
