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
/// <remarks>
/// Exit codes: 0 the run ended as asked (its frames, its --exit-when stage, the window closed, the application
/// quit); 1 the start-up failed before the --exit-when stage, or the --screenshot could not be written;
/// 2 a usage error; 3 a headless run stopped at a dialog of the update that nobody can answer
/// (<see cref="UnattendedDialogs"/>); 130 interrupted with Ctrl-C.
/// </remarks>
public sealed class AppRunner
{
    /// <summary>The exit code of a headless run stopped at a dialog nobody can answer.</summary>
    public const int UnansweredDialog = 3;

    /// <summary>The exit code of a run interrupted with Ctrl-C (128 + SIGINT), in a window as headless.</summary>
    public const int Interrupted = 130;

    /// <summary>The log file's folder in the data folder.</summary>
    public const string LogFolder = "Logs";

    /// <summary>The log file's name.</summary>
    public const string LogFileName = "brindlewick.log";

    private readonly AppOptions _options;
    private int? _exitCode;
    private volatile bool _interrupted;
    private string _contentHint;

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
        if (_options.Headless)
        {
            VersionCheckUI.Unattended = new UnattendedDialogs(_options.Yes, Math.Max(0, settings.HeadlessRetries), EndAtDialog);
        }
        WebRequest.DefaultStallTimeout = settings.StallTimeout is > 0 and < 86400 ? settings.StallTimeout : 30f;
        using var host = new EngineHost(new EngineHostOptions { ConsoleLog = true, ConsoleLevel = _options.LogLevel });
        ApplicationConfig config = host.Service<ApplicationConfig>();
        config.IsEditor = _options.Editor;
        if (!string.IsNullOrEmpty(_options.DataDir))
        {
            config.PersistentDataPath = _options.DataDir;
        }
        if (!string.IsNullOrWhiteSpace(settings.PackagedFolder))
        {
            config.StreamingAssetsPath = settings.PackagedFolder;
        }
        if (!OpenFileLog(host, config, settings))
        {
            return 2;
        }
        Screen.SetSize(_options.Width, _options.Height);
        host.Service<FontLibrary>().ConfiguredPaths.AddRange(settings.FontPaths ?? Array.Empty<string>());
        Screen.SetSimulatedCutouts(_options.CutoutTop, _options.CutoutBottom);
        if (_options.CutoutTop > 0 || _options.CutoutBottom > 0)
        {
            // What a notch hides, drawn black over the UI.
            RenderPipeline.Current.Register(new CutoutOverlay());
        }

        Engine.Data.BuiltinResources.AssetResolver = Engine.Bundles.BundleAssetResolver.Instance;
        Engine.Gizmos.Gizmos.Enabled = _options.Gizmos;
        AppScenes.RegisterAll(host.Scenes, _options);
        if (_options.Scene == AppScenes.Startup)
        {
            _contentHint = BuiltContent.Problem(_options.Editor);
            if (_contentHint != null)
            {
                Log.Warning(_contentHint);
            }
        }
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
        else if (_options.ExitWhen == AppOptions.ExitWhenShown)
        {
            ExitWhenReached(host, "the game shows its first screen", "the game showed its first screen", FirstScreenShown());
        }
        host.Loop.FrameCompleted += _ =>
        {
            if (_interrupted && _exitCode == null)
            {
                _exitCode = Interrupted;
                Log.Warning("interrupted (Ctrl-C): exiting");
                Application.Quit();
            }
        };
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            // The first Ctrl-C ends the run at the next frame; a second one, if that frame never comes, ends the process.
            e.Cancel = !_interrupted;
            _interrupted = true;
        };
        Console.CancelKeyPress += onCancel;
        int code;
        try
        {
            code = _options.Headless ? RunHeadless(host) : RunWindow(host);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            host.SendQuit();
        }
        return _exitCode ?? code;
    }

    /// <summary>Ends a headless run at a dialog nobody can answer: the line on standard error, exit code 3.</summary>
    private void EndAtDialog(string line)
    {
        if (_exitCode == null)
        {
            _exitCode = UnansweredDialog;
        }
        Console.Error.WriteLine("brindlewick: " + line);
        if (_contentHint != null)
        {
            Console.Error.WriteLine("brindlewick: " + _contentHint);
        }
        Application.Quit();
    }

    /// <summary>True from half a second after the game script closed the update screen (after its start entry ran).</summary>
    private static Func<bool> FirstScreenShown()
    {
        float closedAt = -1f;
        return () =>
        {
            if (!Main.I.IsAlive() || !Main.I.isStart)
            {
                return false;
            }
            if (closedAt < 0f)
            {
                if (Mgr.VersionCheck.IsAlive() && Mgr.VersionCheck.checkUI.IsAlive())
                {
                    return false;
                }
                closedAt = Time.UnscaledTime;
            }
            return Time.UnscaledTime - closedAt >= 0.5f;
        };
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
        FrameStatsRecorder stats = string.IsNullOrEmpty(_options.FrameStats) ? null : new FrameStatsRecorder(_options.FrameStats);
        var clock = Stopwatch.StartNew();
        var pacer = new FramePacer();
        int frame = 0;
        while (!quit && (_options.Frames == 0 || frame < _options.Frames))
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
        string shot = string.IsNullOrEmpty(_options.Screenshot) ? null : _options.Screenshot;
        var desktop = new Engine.Desktop.DesktopOptions
        {
            Width = _options.Width,
            Height = _options.Height,
            Title = "Brindlewick",
            MaxFrames = _options.Frames,
            ScreenshotPath = _options.Frames > 0 ? shot : null,
            ScreenshotFrame = _options.Frames,
            FrameCap = AppSetting.Settings.FrameCap,
        };
        using var game = new Engine.Desktop.DesktopHost(host, desktop);
        bool written = false;
        string failure = null;
        game.ScreenshotWritten += path => written = true;
        game.ScreenshotFailed += (path, reason) => failure = reason;
        Application.QuitRequested += () =>
        {
            if (shot != null && !written)
            {
                // The screenshot is of the last frame: draw one more and take it.
                game.RequestScreenshot(shot);
                game.ExitAfterNextDraw();
                return;
            }
            game.ExitNow();
        };
        game.Run();
        if (shot != null && !written)
        {
            Console.Error.WriteLine($"brindlewick: the screenshot {shot} was not written: {failure ?? "the window closed before a frame was drawn for it"}");
            return 1;
        }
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
