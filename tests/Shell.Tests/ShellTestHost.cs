using CSF;
using Engine;
using Engine.Logging;
using Engine.Loop;
using Engine.Services;

namespace Shell.Tests;

/// <summary>A fresh headless engine with a temporary data folder and the shell's static state reset.</summary>
public sealed class ShellTestHost : IDisposable
{
    public ShellTestHost(bool editor = false)
    {
        AppSetting.Reset();
        Mgr.Reset();
        CLog.isShowLog = true;
        Main.I = null;
        BundleLoader.Reset();
        MapEditor.LangMgr.Reset();
        DataDir = Path.Combine(Path.GetTempPath(), "bw-shell-" + Guid.NewGuid().ToString("N"));
        Headless = new HeadlessHost();
        Config = Host.Service<ApplicationConfig>();
        Config.IsEditor = editor;
        Config.PersistentDataPath = DataDir;
        Config.StreamingAssetsPath = Path.Combine(DataDir, "packaged");
        Config.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    public HeadlessHost Headless { get; }

    public EngineHost Host => Headless.Host;

    public ApplicationConfig Config { get; }

    public string DataDir { get; }

    public IEnumerable<LogEntry> Log => Host.MemoryLog.Entries;

    public IEnumerable<string> Lines(LogLevel level) => Log.Where(e => e.Level == level).Select(e => e.Message);

    public void Dispose()
    {
        Headless.Dispose();
        AppSetting.Reset();
        Mgr.Reset();
        CLog.isShowLog = true;
        Main.I = null;
        BundleLoader.Reset();
        MapEditor.LangMgr.Reset();
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }
    }
}
