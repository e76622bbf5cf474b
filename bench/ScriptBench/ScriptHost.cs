using System.Diagnostics;
using CSF;
using Engine;
using Engine.Loop;
using Engine.Services;

namespace ScriptBench;

/// <summary>
/// The shell's script host in this process, as the editor mode runs it: a headless engine host, the development
/// workspace as working directory, and <see cref="ILRMgr"/> loading the signed development files.
/// </summary>
internal sealed class ScriptHost : IDisposable
{
    private readonly string _previousDirectory = Directory.GetCurrentDirectory();

    public ScriptHost(string dataDir)
    {
        Directory.SetCurrentDirectory(RepoPaths.ClientDir);
        ShellState.Reset();
        Headless = new HeadlessHost(new EngineHostOptions { ConsoleLog = false });
        ApplicationConfig config = Headless.Host.Service<ApplicationConfig>();
        config.IsEditor = true;
        config.PersistentDataPath = dataDir;
        AppSetting.IsRelease = false;
        AppSetting.ILRNotABTest = true;
    }

    public HeadlessHost Headless { get; }

    public ILRMgr Ilr { get; private set; }

    /// <summary>Milliseconds of <see cref="ILRMgr.Initialize"/> (read, verify, load, register) and of <see cref="ILRMgr.StartMain"/>.</summary>
    public (double InitializeMs, double StartMs) LoadAndStart()
    {
        Ilr = ILRMgr.Create();
        Mgr.ILR = Ilr;
        var clock = Stopwatch.StartNew();
        Task init = Ilr.Initialize();
        if (!Headless.RunUntilComplete(init, 60f))
        {
            throw new TimeoutException("ILRMgr.Initialize did not complete within 60 s");
        }
        if (init.IsFaulted)
        {
            throw new InvalidOperationException("ILRMgr.Initialize failed: " + init.Exception?.GetBaseException().Message, init.Exception);
        }
        double initMs = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        Ilr.StartMain();
        return (initMs, clock.Elapsed.TotalMilliseconds);
    }

    public void Dispose()
    {
        Ilr?.appdomain?.Dispose();
        Headless.Dispose();
        ShellState.Reset();
        Directory.SetCurrentDirectory(_previousDirectory);
    }
}
