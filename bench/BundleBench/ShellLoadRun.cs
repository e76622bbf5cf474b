using System.Diagnostics;
using CSF;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.Services;

namespace BundleBench;

/// <summary>
/// Loads every asset through the shell, as the game does: a fresh headless engine, the shell's static
/// state reset, <c>AssetbundleMgr.Initialize</c> in development mode (bundles read by file URL from the
/// export folder) and all 1,000 loads issued in one frame and awaited together.
/// </summary>
/// <remarks>
/// Frames are ticked back to back with the fixed step (no frame pacing); when nothing is queued for
/// the main thread between frames it yields its time slice, so the figures are the work plus the
/// frames the load needs, not 16.7 ms per frame. Whether bundles come from the export folder or from
/// the cache depends only on what the data folder's bundle cache holds.
/// </remarks>
internal sealed class ShellLoadRun : IDisposable
{
    private const double GuardSeconds = 300;

    private readonly IReadOnlyList<BenchAsset> _assets;
    private readonly HeadlessHost _headless;
    private readonly FrameMarker _afterTweens = new();
    private readonly FrameMarker _afterLayout = new();
    private readonly FrameMarker _afterRender = new();
    private readonly string[] _bundles;
    private readonly string _previousDirectory = Directory.GetCurrentDirectory();
    private UpdateMarker _afterUpdates;

    /// <summary>Sets up a fresh engine and shell; with <paramref name="exportUnreachable"/> every bundle but the manifest is registered at a missing URL.</summary>
    public ShellLoadRun(BenchLayout layout, IReadOnlyList<BenchAsset> assets, string dataDir, bool exportUnreachable = false)
    {
        _assets = assets;
        ResetShell();
        Directory.SetCurrentDirectory(layout.ClientDir);
        AppSetting.Settings.PlatformName = BenchLayout.Platform;
        _headless = new HeadlessHost();
        ApplicationConfig config = _headless.Host.Service<ApplicationConfig>();
        config.PersistentDataPath = dataDir;
        config.StreamingAssetsPath = Path.Combine(dataDir, "packaged");
        // The host added its own systems when it was made: each marker runs after the phase's own system.
        EngineLoop loop = _headless.Host.Loop;
        loop.AddSystem(FramePhase.Tweens, _afterTweens);
        loop.AddSystem(FramePhase.Layout, _afterLayout);
        loop.AddSystem(FramePhase.Render, _afterRender);
        _bundles = assets.Select(a => a.Bundle).Distinct().ToArray();
        if (exportUnreachable)
        {
            string nowhere = "file://" + Path.Combine(layout.Root, "unreachable").Replace('\\', '/') + "/";
            foreach (string bundle in _bundles)
            {
                BundleLoader.bundleURL[bundle] = nowhere + bundle;
            }
        }
    }

    public EngineHost Host => _headless.Host;

    /// <summary>Runs <c>AssetbundleMgr.Initialize</c>; returns its wall time in ms.</summary>
    public double Initialize()
    {
        long start = Stopwatch.GetTimestamp();
        Mgr.Assetbundle = AssetbundleMgr.Create();
        Task initialize = Mgr.Assetbundle.Initialize();
        var ignored = new RunFigures();
        Drive(initialize, ignored, trackOpen: false);
        initialize.GetAwaiter().GetResult();
        if (BundleLoader.Manifest == null)
        {
            throw new InvalidOperationException($"the manifest did not load from {BundleLoader.m_BaseDownloadingURL}: {FirstError()}");
        }
        _afterUpdates = new SceneObject("BenchUpdateMarker").AddComponent<UpdateMarker>();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Issues every load in one frame and ticks frames until all are done.</summary>
    public RunFigures LoadAll(string mode)
    {
        var figures = new RunFigures { Mode = mode };
        int errorsBefore = ErrorCount();
        int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        long start = Stopwatch.GetTimestamp();

        AssetbundleMgr mgr = Mgr.Assetbundle;
        var tasks = new Task[_assets.Count];
        for (int i = 0; i < tasks.Length; i++)
        {
            tasks[i] = Start(mgr, _assets[i]);
        }
        figures.IssueMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Task all = Task.WhenAll(tasks);
        Drive(all, figures, trackOpen: true);
        for (int i = 0; i < tasks.Length; i++)
        {
            object result = ResultOf(tasks[i]);
            if (result is TextAsset text)
            {
                _ = text.Text;
            }
            if (result == null || !Fits(_assets[i].Call, result))
            {
                figures.Failed++;
            }
            else
            {
                figures.Loaded++;
            }
        }
        figures.TotalMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        figures.AllocatedMb = (GC.GetTotalAllocatedBytes(precise: true) - allocated) / 1048576.0;
        figures.Gen0 = GC.CollectionCount(0) - gen0;
        figures.Gen2 = GC.CollectionCount(2) - gen2;
        figures.ErrorLines = ErrorCount() - errorsBefore;
        figures.FirstError = figures.ErrorLines > 0 ? FirstError() : null;
        return figures;
    }

    public void Dispose()
    {
        _headless.Dispose();
        ResetShell();
        Directory.SetCurrentDirectory(_previousDirectory);
    }

    private static void ResetShell()
    {
        ShellState.Reset();
    }

    private static Task Start(AssetbundleMgr mgr, BenchAsset a) => a.Call switch
    {
        LoadCall.Texture => mgr.LoadTexture(a.ShortBundle),
        LoadCall.Icon => mgr.LoadAsset<Texture>(a.ShortBundle, a.ShortAsset),
        LoadCall.Atlas => mgr.LoadSpriteAtlas(a.ShortBundle),
        LoadCall.Sprite => mgr.LoadAsset<Sprite>(a.ShortBundle, a.ShortAsset),
        LoadCall.Text => mgr.LoadAsset<TextAsset>(a.ShortBundle, a.ShortAsset),
        LoadCall.Template => Hidden(mgr.LoadTemplate(a.ShortBundle, a.ShortAsset)),
        _ => throw new ArgumentOutOfRangeException(nameof(a)),
    };

    /// <summary>
    /// Deactivates a template's instance the moment it arrives, before the frame's layout phase, so that
    /// the benchmark does not time mesh building for 250 panels nobody shows (the direct read does the same).
    /// </summary>
    private static Task<SceneObject> Hidden(Task<SceneObject> load)
    {
        load.ContinueWith(t => t.GetAwaiter().GetResult()?.SetActive(false), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously | TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        return load;
    }

    private static object ResultOf(Task task) => task switch
    {
        { IsCompletedSuccessfully: false } => null,
        Task<Texture> t => t.GetAwaiter().GetResult(),
        Task<SpriteAtlas> t => t.GetAwaiter().GetResult(),
        Task<Sprite> t => t.GetAwaiter().GetResult(),
        Task<TextAsset> t => t.GetAwaiter().GetResult(),
        Task<SceneObject> t => t.GetAwaiter().GetResult(),
        _ => null,
    };

    /// <summary>Whether a load gave what the call promises.</summary>
    public static bool Fits(LoadCall call, object result) => call switch
    {
        LoadCall.Texture or LoadCall.Icon => result is Texture,
        LoadCall.Atlas => result is SpriteAtlas { SpriteCount: > 0 },
        LoadCall.Sprite => result is Sprite { Texture: not null },
        LoadCall.Text => result is TextAsset { Bytes.Length: > 0 },
        LoadCall.Template => result is SceneObject,
        _ => false,
    };

    private void Drive(Task task, RunFigures figures, bool trackOpen)
    {
        long start = Stopwatch.GetTimestamp();
        long inFrames = 0;
        bool allOpen = !trackOpen;
        while (!task.IsCompleted)
        {
            if (Stopwatch.GetElapsedTime(start).TotalSeconds > GuardSeconds)
            {
                throw new TimeoutException($"{figures.Mode}: the loads did not finish within {GuardSeconds} s ({FirstError()})");
            }
            long frameStart = Stopwatch.GetTimestamp();
            Host.Loop.Tick(_headless.Step);
            long frameEnd = Stopwatch.GetTimestamp();
            inFrames += frameEnd - frameStart;
            figures.Frames++;
            if (_afterUpdates != null)
            {
                figures.UpdatesMs += Ms(_afterUpdates.Ticks - frameStart);
                figures.ContinuationsMs += Ms(_afterTweens.Ticks - _afterUpdates.Ticks);
            }
            else
            {
                figures.UpdatesMs += Ms(_afterTweens.Ticks - frameStart);
            }
            figures.LayoutMs += Ms(_afterLayout.Ticks - _afterTweens.Ticks);
            figures.RenderMs += Ms(_afterRender.Ticks - _afterLayout.Ticks);
            figures.RestOfFrameMs += Ms(frameEnd - _afterRender.Ticks);
            if (!allOpen && _bundles.All(b => BundleLoader.GetLoadedBundle(b, out _) != null))
            {
                allOpen = true;
                figures.AllOpenMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                figures.AllOpenFrames = figures.Frames;
            }
            if (Host.Context.Pending == 0)
            {
                Thread.Yield();
            }
        }
        figures.BetweenFramesMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds - Ms(inFrames);
    }

    private static double Ms(long ticks) => Stopwatch.GetElapsedTime(0, ticks).TotalMilliseconds;

    private int ErrorCount() => Host.MemoryLog.Entries.Count(e => e.Level == LogLevel.Error);

    private string FirstError() => Host.MemoryLog.Entries.FirstOrDefault(e => e.Level == LogLevel.Error)?.Message ?? "no error logged";
}
