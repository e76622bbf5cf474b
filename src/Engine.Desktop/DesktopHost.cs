using Engine.Audio;
using Engine.Logging;
using Engine.Maths;
using Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input.Touch;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Engine.Desktop;

/// <summary>
/// The MonoGame window that runs an engine host: it feeds keyboard, mouse, text and touch input,
/// ticks the frame loop with the real frame time, draws the frame's draw list and plays audio.
/// </summary>
/// <remarks>
/// Create and <see cref="Game.Run()"/> it on the engine host's main thread, with that host current.
/// Each MonoGame update reads input, sets the screen size and ticks the loop; each draw clears to
/// <see cref="DesktopOptions.ClearColor"/>, draws <see cref="RenderPipeline.List"/> and takes any
/// screenshot due. Frames are presented at most <see cref="DesktopOptions.FrameCap"/> times a second;
/// while the engine asks for more frames (<see cref="EngineHost.FrameRates"/>) the whole engine frame is
/// ticked at that rate and presented only as often as the cap allows, without waiting for the refresh. Focus changes reach <see cref="EngineHost.SendFocus"/>, closing the window
/// <see cref="EngineHost.SendQuit"/>. The engine host is not disposed with the window.
/// </remarks>
public sealed class DesktopHost : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly DesktopInput _input = new();
    private readonly Queue<string> _requestedShots = new();
    private readonly MonoGameAudioBackend _audio;
    private DrawListRenderer _renderer;
    private bool _exitAfterDraw;
    private bool _exitWithoutAsking;
    private string _shownTitle;
    private string _lastDrawError;
    private readonly Loop.FramePacer _pacer = new();
    private double _lastPresent = double.NegativeInfinity;
    private bool _fast;
    private bool? _vsyncHonoured;
    private int _vsyncProbeFrames;
    private double _vsyncProbeStart;
    private bool _shotTaken;

    // Field initialisers run before the base constructor: MonoGame must know this thread first.
    private readonly bool _uiThreadAdopted = AdoptUiThread();

    private static bool AdoptUiThread()
    {
        MonoGameWorkarounds.AdoptCurrentThreadAsUiThread();
        return true;
    }

    public DesktopHost(EngineHost host, DesktopOptions options = null)
    {
        Host = host ?? throw new ArgumentNullException(nameof(host));
        if (!ReferenceEquals(EngineHost.Current, host))
        {
            throw new InvalidOperationException("the desktop host needs its engine host to be the current one");
        }
        Options = options ?? new DesktopOptions();
        if (Options.Width <= 0 || Options.Height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(options), $"window size {Options.Width} x {Options.Height} is not positive");
        }
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Options.Width,
            PreferredBackBufferHeight = Options.Height,
            SynchronizeWithVerticalRetrace = Options.VSync,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferMultiSampling = false,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = Options.Title ?? "";
        Window.AllowUserResizing = Options.Resizable;
        Window.TextInput += OnTextInput;
        Window.KeyDown += (_, e) => DesktopInput.Key(e.Key, true);
        Window.KeyUp += (_, e) => DesktopInput.Key(e.Key, false);
        Window.ClientSizeChanged += OnClientSizeChanged;
        Activated += (_, _) => SetFocus(true);
        Deactivated += (_, _) => SetFocus(false);
        Exiting += AskBeforeExiting;

        if (!Host.TryGetService(out IAudioBackend existing) || existing == null)
        {
            _audio = new MonoGameAudioBackend();
            Host.SetService<IAudioBackend>(_audio);
        }
    }

    /// <summary>Whether a window can be opened: on Linux an X11 or Wayland display must be named in the environment.</summary>
    public static bool IsDisplayAvailable =>
        !OperatingSystem.IsLinux() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public EngineHost Host { get; }

    public DesktopOptions Options { get; }

    /// <summary>Size of the drawing area in pixels.</summary>
    public Vector2Int ScreenSize => GraphicsDevice == null
        ? new Vector2Int(Options.Width, Options.Height)
        : new Vector2Int(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    /// <summary>The graphics adapter that draws the window ("llvmpipe (LLVM ...)" under Xvfb with Mesa), for reference screenshots kept per renderer.</summary>
    public string RendererName => GraphicsAdapter.DefaultAdapter.Description;

    /// <summary>Whether the mouse comes from the window's events, in order, rather than from its state once per frame.</summary>
    internal bool MouseFromEvents => _input.MouseFromEvents;

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Draw calls of the last frame drawn.</summary>
    public int LastDrawCalls => _renderer?.LastDrawCalls ?? 0;

    /// <summary>Canvases (draw-list segments) whose geometry the last frame drawn uploaded to the GPU; unchanged ones keep their buffers.</summary>
    public int LastUploadedSegments => _renderer?.LastUploadedSegments ?? 0;

    /// <summary>Whether the last frame drawn showed the one before it again, nothing having changed.</summary>
    public bool LastFrameReused => _renderer?.LastFrameReused ?? false;

    /// <summary>Raised at the end of each draw, before the frame is presented.</summary>
    public event Action FrameDrawn;

    /// <summary>Time the engine's frame (<see cref="Loop.EngineLoop.Tick"/>) took in the last update.</summary>
    public TimeSpan LastTickTime { get; private set; }

    /// <summary>Time clearing and drawing the draw list took in the last draw, before presenting.</summary>
    public TimeSpan LastDrawTime { get; private set; }

    /// <summary>Bytes of vertices and indices the last frame drawn uploaded.</summary>
    public long LastUploadedBytes => _renderer?.LastUploadedBytes ?? 0;

    /// <summary>Raised after a screenshot was written, with its full path.</summary>
    public event Action<string> ScreenshotWritten;

    /// <summary>Raised when a screenshot could not be written, with its path and the reason.</summary>
    public event Action<string, string> ScreenshotFailed;

    /// <summary>Closes the window once the next frame is drawn (and its screenshots taken).</summary>
    public void ExitAfterNextDraw() => _exitAfterDraw = true;

    /// <summary>
    /// Closes the window without asking <see cref="Engine.Services.Application.WantsToQuit"/>: for the frame limit, a
    /// quit the application decided on, and tests. (<see cref="Game.Exit"/> and the window's close button ask first.)
    /// </summary>
    public void ExitNow()
    {
        _exitWithoutAsking = true;
        Exit();
    }

    /// <summary>Writes a PNG of the back buffer to <paramref name="path"/> after the next frame is drawn.</summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _requestedShots.Enqueue(path);
    }

    protected override void Initialize()
    {
        base.Initialize();
        _renderer = new DrawListRenderer(GraphicsDevice);
        Engine.UserInput.Input.Feed.TouchSupported = TouchPanel.GetCapabilities().IsConnected;
        Engine.UserInput.Input.Feed.MousePresent = true;
        _input.WatchMouseEvents(Window, ScreenSize.X, ScreenSize.Y);
        Log.Info($"desktop window {ScreenSize.X} x {ScreenSize.Y} on {GraphicsAdapter.DefaultAdapter.Description}");
    }

    protected override void Update(GameTime gameTime)
    {
        if (_exitAfterDraw && _requestedShots.Count == 0)
        {
            // The frame limit was reached but its draw was skipped.
            ExitNow();
            return;
        }
        double presentRate = PresentRate();
        double tickRate = Host.FrameRates.TickRate;
        bool fast = tickRate > Math.Max(presentRate, 0);
        if (fast != _fast)
        {
            _fast = fast;
            _pacer.Reset();
            if (Options.VSync)
            {
                // Waiting for the refresh at every present would hold the frames back to the display's rate.
                SwapInterval.Set(fast ? 0 : 1);
            }
        }
        double delta = _pacer.WaitForNext(fast ? tickRate : presentRate);
        if (fast && _pacer.Now - _lastPresent < 1.0 / (presentRate > 0 ? presentRate : DefaultPresentRate) && _requestedShots.Count == 0)
        {
            SuppressDraw();
        }
        Vector2Int size = ScreenSize;
        _input.Poll(Window, size.X, size.Y);
        if (size.X > 0 && size.Y > 0)
        {
            Engine.Services.Screen.SetSize(size.X, size.Y);
        }
        long tickStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        Host.Loop.Tick(delta > 0 ? (float)delta : (float)gameTime.ElapsedGameTime.TotalSeconds);
        LastTickTime = System.Diagnostics.Stopwatch.GetElapsedTime(tickStarted);
        ShowTitle();
        if (Options.MaxFrames > 0 && Host.Clock.FrameCount >= Options.MaxFrames)
        {
            _exitAfterDraw = true;
        }
        base.Update(gameTime);
    }

    /// <summary>The frame rate the display would get without a cap: vertical sync's, or 60.</summary>
    public const double DefaultPresentRate = 60;

    /// <summary>Presents a second the window keeps to by sleeping: 0 when vertical sync keeps the rate (or there is no cap).</summary>
    private double PresentRate()
    {
        if (Options.FrameCap < 0)
        {
            return 0;
        }
        if (Options.FrameCap > 0)
        {
            return Options.FrameCap;
        }
        if (!Options.VSync || _vsyncHonoured == false)
        {
            return DefaultPresentRate;
        }
        return 0;
    }

    /// <summary>
    /// With vertical sync asked for, watches the first presents: faster than 75 a second means the driver does not
    /// wait for the refresh (Xvfb, some virtual machines), and the window keeps to 60 by itself from then on.
    /// </summary>
    private void ProbeVSync(double now)
    {
        if (!Options.VSync || Options.FrameCap != 0 || _vsyncHonoured != null || _fast)
        {
            return;
        }
        _vsyncProbeFrames++;
        if (_vsyncProbeFrames == 10)
        {
            _vsyncProbeStart = now;
        }
        else if (_vsyncProbeFrames == 40)
        {
            double rate = 30 / (now - _vsyncProbeStart);
            _vsyncHonoured = rate <= 75;
            if (_vsyncHonoured == false)
            {
                Log.Info($"vertical sync is not honoured ({rate:0} frames a second): the window keeps to {DefaultPresentRate:0}");
            }
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        long drawStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        Maths.Color clear = Options.ClearColor;
        GraphicsDevice.Clear(new XnaColor(clear.R, clear.G, clear.B, 1f));
        Vector2Int size = ScreenSize;
        try
        {
            _renderer.Draw(RenderPipeline.Current.List, size.X, size.Y, new XnaColor(clear.R, clear.G, clear.B, 1f));
            _lastDrawError = null;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Log a failing frame once, not sixty times a second.
            if (_lastDrawError != ex.Message)
            {
                _lastDrawError = ex.Message;
                Log.Exception(ex, "drawing the frame failed");
            }
        }
        LastDrawTime = System.Diagnostics.Stopwatch.GetElapsedTime(drawStarted);
        FrameDrawn?.Invoke();
        _lastPresent = _pacer.Now;
        ProbeVSync(_lastPresent);
        FramesDrawn++;
        TakeScreenshots();
        base.Draw(gameTime);
        if (_exitAfterDraw)
        {
            ExitNow();
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            if (_audio != null)
            {
                if (!Host.IsDisposed && Host.TryGetService(out IAudioBackend current) && ReferenceEquals(current, _audio))
                {
                    Host.SetService<IAudioBackend>(null);
                }
                _audio.Dispose();
            }
            _renderer?.Dispose();
            _renderer = null;
            _input.Dispose();
        }
        int pendingContexts = MonoGameWorkarounds.PendingContexts;
        base.Dispose(disposing);
        if (disposing)
        {
            MonoGameWorkarounds.ForgetContextsQueuedSince(pendingContexts);
        }
    }

    private void TakeScreenshots()
    {
        int frame = Host.Clock.FrameCount;
        int due = Options.ScreenshotFrame > 0 ? Options.ScreenshotFrame : Options.MaxFrames;
        // At the due frame, or the first drawn after it when frames are ticked faster than presented.
        if (!string.IsNullOrEmpty(Options.ScreenshotPath) && due > 0 && frame >= due && !_shotTaken)
        {
            _shotTaken = true;
            WriteScreenshot(Options.ScreenshotPath);
        }
        while (_requestedShots.Count > 0)
        {
            WriteScreenshot(_requestedShots.Dequeue());
        }
    }

    private void WriteScreenshot(string path)
    {
        try
        {
            ScreenshotWriter.Write(GraphicsDevice, path);
            string full = Path.GetFullPath(path);
            Log.Info($"screenshot written to {full}");
            ScreenshotWritten?.Invoke(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"screenshot {path} could not be written: {ex.Message}");
            ScreenshotFailed?.Invoke(path, ex.Message);
        }
    }

    private void AskBeforeExiting(object sender, ExitingEventArgs e)
    {
        if (!_exitWithoutAsking && !Host.IsDisposed && !Host.Service<Engine.Services.ApplicationConfig>().AllowsQuit())
        {
            e.Cancel = true;
            return;
        }
        Host.SendQuit();
    }

    private void ShowTitle()
    {
        string title = Host.IsDisposed ? null : Host.Service<Engine.Services.ApplicationConfig>().WindowTitle;
        if (title != null && title != _shownTitle)
        {
            _shownTitle = title;
            Window.Title = title;
        }
    }

    private void SetFocus(bool focused)
    {
        if (!focused)
        {
            Engine.UserInput.Input.Feed.ReleaseAll();
        }
        if (Host.HasFocus != focused && !Host.IsDisposed)
        {
            Host.SendFocus(focused);
        }
    }

    private void OnTextInput(object sender, TextInputEventArgs e)
    {
        string text = DesktopInput.TypedText(e.Character);
        if (text != null)
        {
            Engine.UserInput.Input.Feed.Text(text);
        }
    }

    private void OnClientSizeChanged(object sender, EventArgs e)
    {
        Rectangle client = Window.ClientBounds;
        if (client.Width <= 0 || client.Height <= 0)
        {
            return;
        }
        if (client.Width != _graphics.PreferredBackBufferWidth || client.Height != _graphics.PreferredBackBufferHeight)
        {
            _graphics.PreferredBackBufferWidth = client.Width;
            _graphics.PreferredBackBufferHeight = client.Height;
            _graphics.ApplyChanges();
        }
    }
}
