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
/// screenshot due. Focus changes reach <see cref="EngineHost.SendFocus"/>, closing the window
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

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Draw calls of the last frame drawn.</summary>
    public int LastDrawCalls => _renderer?.LastDrawCalls ?? 0;

    /// <summary>Raised after a screenshot was written, with its full path.</summary>
    public event Action<string> ScreenshotWritten;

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
        Log.Info($"desktop window {ScreenSize.X} x {ScreenSize.Y} on {GraphicsAdapter.DefaultAdapter.Description}");
    }

    protected override void Update(GameTime gameTime)
    {
        if (_exitAfterDraw)
        {
            // The frame limit was reached but its draw was skipped.
            ExitNow();
            return;
        }
        Vector2Int size = ScreenSize;
        _input.Poll(Window, size.X, size.Y);
        if (size.X > 0 && size.Y > 0)
        {
            Engine.Services.Screen.SetSize(size.X, size.Y);
        }
        Host.Loop.Tick((float)gameTime.ElapsedGameTime.TotalSeconds);
        ShowTitle();
        if (Options.MaxFrames > 0 && Host.Clock.FrameCount >= Options.MaxFrames)
        {
            _exitAfterDraw = true;
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        Maths.Color clear = Options.ClearColor;
        GraphicsDevice.Clear(new XnaColor(clear.R, clear.G, clear.B, 1f));
        Vector2Int size = ScreenSize;
        try
        {
            _renderer.Draw(RenderPipeline.Current.List, size.X, size.Y);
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
        if (!string.IsNullOrEmpty(Options.ScreenshotPath) && due > 0 && frame == due)
        {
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
