/*
 * Gives a shell test a clean headless engine: the constructor resets the static shell state,
 * starts the engine and points its configuration at a uniquely named temporary folder. Tests read
 * settings and logged messages through the properties. Disposal stops the engine, resets the
 * static state again and then removes the folder.
 */
using CSF;
using Engine;
using Engine.Assets;
using Engine.Data;
using Engine.Logging;
using Engine.Loop;
using Engine.Services;

namespace Shell.Tests;

/// <summary>A fresh headless engine with a temporary data folder and the shell's static state reset.</summary>
public sealed class ShellTestHost : IDisposable
{
    public ShellTestHost(bool editor = false)
    {
        ShellState.Reset();
        DataDir = Path.Combine(Path.GetTempPath(), "bw-shell-" + Guid.NewGuid().ToString("N"));
        Headless = new HeadlessHost();
        // Host goes through Headless, so services can be looked up only after Headless is
        // assigned.
        Config = Host.Service<ApplicationConfig>();
        Config.IsEditor = editor;
        Config.PersistentDataPath = DataDir;
        Config.StreamingAssetsPath = Path.Combine(DataDir, "packaged");
        Config.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        RegisterGreyMaterial();
    }

    /// <summary>Provides the grey UI material, which the app ships as a packaged file.</summary>
    public static void RegisterGreyMaterial() =>
        BuiltinResources.Register(AssetbundleMgr.GrayMaterialPath, () => new Material("UIGray", Material.GreyUiShader));

    public HeadlessHost Headless { get; }

    public EngineHost Host => Headless.Host;

    public ApplicationConfig Config { get; }

    public string DataDir { get; }

    public IEnumerable<LogEntry> Log => Host.MemoryLog.Entries;

    public IEnumerable<string> Lines(LogLevel level) => Log.Where(e => e.Level == level).Select(e => e.Message);

    public void Dispose()
    {
        Headless.Dispose();
        ShellState.Reset();
        try
        {
            // The constructor only names the folder. DirectoryNotFoundException is an IOException,
            // so a test that left no folder behind also ends quietly.
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }
    }
}
