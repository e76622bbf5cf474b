using System.Diagnostics;
using CSF;
using Engine;
using Engine.Logging;
using Engine.Loop;
using Engine.Net;
using Engine.Objects;
using Engine.Rendering;
using Engine.Services;
using Engine.Typography;

namespace Brindlewick.App;

/// <summary>Sets up the engine host from the options and runs the chosen scene, headless or in a window.</summary>
public sealed class AppRunner
{
    /// <summary>The log file's folder in the data folder.</summary>
    public const string LogFolder = "Logs";

    /// <summary>The log file's name.</summary>
    public const string LogFileName = "brindlewick.log";

    private readonly AppOptions _options;
    private int? _exitCode;

    public AppRunner(AppOptions options)
    {
        _options = options;
    }

    public int Run()
    {
        ShellSettings settings;
        string settingsPath = _options.SettingsFile ?? Path.Combine(AppContext.BaseDirectory, ShellSettings.FileName);
        try
        {
            settings = ShellSettings.Load(settingsPath);
        }
        catch (InvalidDataException ex)
        {
            Console.Error.WriteLine("brindlewick: " + ex.Message);
            return 2;
        }
        if (!string.IsNullOrEmpty(_options.Platform))
        {
            settings.PlatformName = _options.Platform;
        }
        if (!string.IsNullOrEmpty(_options.Server))
        {
            if (!Uri.TryCreate(_options.Server, UriKind.Absolute, out Uri uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
            {
                Console.Error.WriteLine($"brindlewick: --server \"{_options.Server}\" is not an http or https URL");
                return 2;
            }
            settings.ServerOverride = _options.Server;
        }
        if (!string.IsNullOrEmpty(_options.Project))
        {
            DevelopmentWorkspace.Enter(_options.Project);
        }
        else if (_options.Editor || AppScenes.Find(_options.Scene)?.UsesProject == true)
        {
            DevelopmentWorkspace.Enter();
        }

        if (_options.MaxFps is int cap)
        {
            settings.FrameCap = cap;
        }
        if (_options.UpdateFps is int updateRate)
        {
            settings.UpdateFrameRate = updateRate;
        }
        if (settings.UpdateFrameRate <= 0)
        {
            Console.Error.WriteLine($"brindlewick: UpdateFrameRate {settings.UpdateFrameRate} in the settings must be positive");
            return 2;
        }
        ShellState.Reset();
        AppSetting.Settings = settings;
        VersionCheckMgr.AutoConfirmDownload = _options.Yes;
        WebRequest.DefaultStallTimeout = settings.StallTimeout is > 0 and < 86400 ? settings.StallTimeout : 30f;
        using var host = new EngineHost(new EngineHostOptions { ConsoleLog = true });
        ApplicationConfig config = host.Service<ApplicationConfig>();
        config.IsEditor = _options.Editor;
        if (!string.IsNullOrEmpty(_options.DataDir))
        {
            config.PersistentDataPath = _options.DataDir;
        }
        if (!OpenFileLog(host, config, settings))
        {
            return 2;
        }
        Screen.SetSize(_options.Width, _options.Height);
        host.Service<FontLibrary>().ConfiguredPaths.AddRange(settings.FontPaths ?? Array.Empty<string>());
        Screen.SetSimulatedCutouts(_options.CutoutTop, _options.CutoutBottom);

        Engine.Data.BuiltinResources.AssetResolver = Engine.Bundles.BundleAssetResolver.Instance;
        Engine.Gizmos.Gizmos.Enabled = _options.Gizmos;
        AppScenes.RegisterAll(host.Scenes, _options);
        try
        {
            host.Scenes.Load(_options.Scene);
        }
        catch (BundleNotBuiltException ex)
        {
            Console.Error.WriteLine("brindlewick: " + ex.Message);
            return 2;
        }
        if (_options.ExitWhen == AppOptions.ExitWhenUpdated)
        {
            ExitWhenReached(host, "the version check has completed", "the version check completed", () => Mgr.VersionCheck.IsAlive() && Mgr.VersionCheck.isUpdateCheckComplete);
        }
        else if (_options.ExitWhen == AppOptions.ExitWhenStarted)
        {
            ExitWhenReached(host, "the game script's start entry has run", "the game script's start entry ran", () => Main.I.IsAlive() && Main.I.isStart);
        }
        int code;
        try
        {
            code = _options.Headless ? RunHeadless(host) : RunWindow(host);
        }
        finally
        {
            host.SendQuit();
        }
        return _exitCode ?? code;
    }

    /// <summary>
    /// Adds the log file of the data folder (rotated at the settings' size). A data folder that cannot be
    /// written is said once; a headless run then ends (false: exit code 2), a window runs with the console log
    /// only and the update asks to try again when it must write.
    /// </summary>
    private bool OpenFileLog(EngineHost host, ApplicationConfig config, ShellSettings settings)
    {
        string problem = config.DataFolderProblem;
        if (problem != null)
        {
            string line = $"the data folder {config.PersistentDataPath} cannot be written ({problem})";
            if (_options.Headless)
            {
                Console.Error.WriteLine("brindlewick: " + line);
                return false;
            }
            Log.Warning(line + "; running without a log file");
            return true;
        }
        string path = Path.Combine(config.PersistentDataPath, LogFolder, LogFileName);
        try
        {
            host.Logger.AddSink(new FileLogSink(path, Math.Max(0, settings.LogMaxBytes), Math.Max(0, settings.LogFilesKept)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the log file {path} cannot be opened ({ex.Message}); running without a log file");
        }
        return true;
    }

    private int RunHeadless(EngineHost host)
    {
        var headless = new HeadlessHost(host);
        bool quit = false;
        Application.QuitRequested += () => quit = true;
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        FrameStatsRecorder stats = string.IsNullOrEmpty(_options.FrameStats) ? null : new FrameStatsRecorder(_options.FrameStats);
        var clock = Stopwatch.StartNew();
        var pacer = new FramePacer();
        int frame = 0;
        while (!quit && !stop.IsCancellationRequested && (_options.Frames == 0 || frame < _options.Frames))
        {
            // Without a frame limit the loop keeps real time, so timed waits and downloads behave as in a window:
            // the fixed step, except while the engine asks for more frames (the resource update), then that many
            // a second, each a step of real time. With a frame limit frames run back to back at the fixed step,
            // already as fast as they can.
            double fast = _options.Frames == 0 ? host.FrameRates.TickRate : 0;
            float step = fast > 0 ? (float)(1.0 / fast) : headless.Step;
            if (_options.Frames == 0)
            {
                pacer.WaitForNext(1.0 / step);
            }
            double start = clock.Elapsed.TotalMilliseconds;
            host.Loop.Tick(step);
            stats?.Add(frame, start, clock.Elapsed.TotalMilliseconds - start);
            frame++;
        }
        if (!string.IsNullOrEmpty(_options.Screenshot))
        {
            Log.Warning("--screenshot needs a window; none was written in a headless run");
        }
        stats?.Write();
        return 0;
    }

    /// <summary>
    /// Ends the run with code 0 on the frame after <paramref name="reached"/> first holds (the stage
    /// <paramref name="stage"/>, with the option's value in the log line), or with code 1 as soon as the
    /// start-up failed (a failed start-up task or an unhandled error on the main thread) or the application
    /// quit before that (the failure lines name <paramref name="stagePast"/>).
    /// </summary>
    private void ExitWhenReached(EngineHost host, string stage, string stagePast, Func<bool> reached)
    {
        var unhandled = new UnhandledErrorSink();
        host.Logger.AddSink(unhandled);
        bool completed = false;
        host.Loop.FrameCompleted += _ =>
        {
            if (_exitCode != null)
            {
                return;
            }
            if (completed)
            {
                _exitCode = 0;
                Log.Info($"{stage}: exiting (--exit-when {_options.ExitWhen})");
                Application.Quit();
                return;
            }
            completed = reached();
            if (!completed && (Main.I?.StartupTask is { IsFaulted: true } || unhandled.Seen))
            {
                _exitCode = 1;
                Log.Error($"the start-up failed before {stagePast}: exiting with code 1 (--exit-when {_options.ExitWhen})");
                Application.Quit();
            }
        };
        host.Quitting += () =>
        {
            if (_exitCode == null)
            {
                _exitCode = 1;
                Console.Error.WriteLine($"brindlewick: the application quit before {stagePast}");
            }
        };
    }

    private int RunWindow(EngineHost host)
    {
        if (!string.IsNullOrEmpty(_options.FrameStats))
        {
            Log.Warning("--frame-stats is recorded in headless runs only; none is written with a window");
        }
        var desktop = new Engine.Desktop.DesktopOptions
        {
            Width = _options.Width,
            Height = _options.Height,
            Title = "Brindlewick",
            MaxFrames = _options.Frames,
            ScreenshotPath = _options.Screenshot,
            ScreenshotFrame = _options.Frames,
            FrameCap = AppSetting.Settings.FrameCap,
        };
        using var game = new Engine.Desktop.DesktopHost(host, desktop);
        Application.QuitRequested += game.ExitNow;
        game.Run();
        return 0;
    }

    /// <summary>Notes whether an exception escaped to the main-thread context (the start-up is then stuck).</summary>
    private sealed class UnhandledErrorSink : ILogSink
    {
        private volatile bool _seen;

        public bool Seen => _seen;

        public void Write(LogEntry entry)
        {
            if (entry.Level == LogLevel.Error && entry.Message.StartsWith(MainThreadContext.UnhandledPrefix, StringComparison.Ordinal))
            {
                _seen = true;
            }
        }
    }
}
