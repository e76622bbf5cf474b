using Engine.Animation;
using Engine.Cameras;
using Engine.Events;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Engine.UserInput;

namespace Engine;

/// <summary>
/// All process-wide engine state: the frame loop, time, scenes, log and services.
/// </summary>
/// <remarks>
/// Exactly one host is current at a time (<see cref="Current"/>). Creating a host makes it current;
/// disposing it clears it, so a test can build a fresh engine and throw it away. The thread that
/// creates the host is its main thread: the loop must be ticked there. A failed task that nobody
/// awaited is written to the current host's log when the garbage collector finds it. The engine's own
/// frame systems are added by the host when it is created, all in <see cref="AddFrameSystems"/>.
/// </remarks>
public sealed class EngineHost : IDisposable
{
    private static EngineHost _current;
    private readonly Dictionary<Type, object> _services = new();
    private readonly SynchronizationContext _previousContext;

    public EngineHost(EngineHostOptions options = null)
    {
        Options = options ?? new EngineHostOptions();
        _current = this;
        MainThreadId = Environment.CurrentManagedThreadId;
        Logger = new Logger();
        if (Options.ConsoleLog)
        {
            Logger.AddSink(new ConsoleLogSink { MinimumLevel = Options.ConsoleLevel });
        }
        MemoryLog = new MemoryLogSink();
        Logger.AddSink(MemoryLog);
        Clock = new FrameClock();
        Context = new MainThreadContext(this);
        Scenes = new SceneManager(this);
        Behaviours = new BehaviourRegistry(this);
        Loop = new EngineLoop(this);
        AddFrameSystems();
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
    }

    /// <summary>
    /// The engine's frame systems, in the order of the frame (see <see cref="EngineLoop"/>): what runs each
    /// frame, and in which phase, is written here and nowhere else. A system added later to a phase (a test
    /// probe, a benchmark marker) runs after the one added here.
    /// </summary>
    private void AddFrameSystems()
    {
        Input = AddFrameSystem(FramePhase.Input, new InputSystem());
        EventSystems = AddFrameSystem(FramePhase.Events, new EventSystemRegistry());
        Tweens = AddFrameSystem(FramePhase.Tweens, new TweenManager(this));
        Animation = AddFrameSystem(FramePhase.Tweens, new AnimationSystem(this));
        Cameras = AddFrameSystem(FramePhase.Layout, new CameraSystem(this));
        Canvases = AddFrameSystem(FramePhase.Layout, new CanvasUpdateRegistry());
        Rendering = AddFrameSystem(FramePhase.Render, new RenderPipeline(this));
    }

    private T AddFrameSystem<T>(FramePhase phase, T system) where T : class, IFrameSystem
    {
        _services[typeof(T)] = system;
        Loop.AddSystem(phase, system);
        return system;
    }

    /// <summary>The current host; throws naming <paramref name="what"/> when there is none.</summary>
    public static EngineHost Require(string what = "this") =>
        _current ?? throw new InvalidOperationException($"{what} needs an engine host: create one (new EngineHost() or EngineHost.Headless()) first");

    /// <summary>Creates a fresh host (it becomes current) and a runner that ticks it with the fixed step and no window.</summary>
    public static HeadlessHost Headless(EngineHostOptions options = null) => new(options);

    /// <summary>The host in use, or null when none was created.</summary>
    public static EngineHost Current => _current;

    public EngineHostOptions Options { get; }

    public int MainThreadId { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public Logger Logger { get; }

    /// <summary>The last lines of the log, kept for the log viewer and for tests.</summary>
    public MemoryLogSink MemoryLog { get; }

    public FrameClock Clock { get; }

    public MainThreadContext Context { get; }

    public SceneManager Scenes { get; }

    internal BehaviourRegistry Behaviours { get; }

    public EngineLoop Loop { get; }

    /// <summary>The input snapshot, ticked at <see cref="FramePhase.Input"/>.</summary>
    public InputSystem Input { get; private set; }

    /// <summary>Event dispatch, ticked at <see cref="FramePhase.Events"/>.</summary>
    internal EventSystemRegistry EventSystems { get; private set; }

    /// <summary>The tweens, ticked at <see cref="FramePhase.Tweens"/>.</summary>
    public TweenManager Tweens { get; private set; }

    /// <summary>Skeletons and sprite animators, advanced at <see cref="FramePhase.Tweens"/> after the tweens.</summary>
    public AnimationSystem Animation { get; private set; }

    /// <summary>Virtual cameras, target groups and camera brains, ticked at <see cref="FramePhase.Layout"/> before layout.</summary>
    public CameraSystem Cameras { get; private set; }

    /// <summary>Layout and graphic rebuild, ticked at <see cref="FramePhase.Layout"/>.</summary>
    public CanvasUpdateRegistry Canvases { get; private set; }

    /// <summary>The draw list, built at <see cref="FramePhase.Render"/>.</summary>
    public RenderPipeline Rendering { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Requests for engine frames faster than the display shows them (see <see cref="FrameRateRequests"/>).</summary>
    public FrameRateRequests FrameRates { get; } = new();

    /// <summary>
    /// Grows whenever something that pointer hit tests depend on changed other than a transform: a behaviour
    /// enabled or disabled (activation included), a raycast property of a graphic, canvas group, canvas or image.
    /// Input modules raycast again only when it, <see cref="Objects.Transform.GlobalVersion"/> or the pointer moved.
    /// </summary>
    internal int HitTestVersion { get; private set; }

    /// <summary>Tells the input modules of the current host that what lies under a pointer may have changed.</summary>
    internal static void MarkHitTestsChanged()
    {
        if (_current != null)
        {
            _current.HitTestVersion++;
        }
    }

    /// <summary>Number of awake behaviours, for diagnostics and tests.</summary>
    public int BehaviourCount => Behaviours.Count;

    /// <summary>Raised when the application gains (true) or loses (false) focus, before behaviours hear of it.</summary>
    public event Action<bool> FocusChanged;

    /// <summary>Raised once when the application is about to quit, before behaviours hear of it.</summary>
    public event Action Quitting;

    public bool HasFocus { get; private set; } = true;

    public bool IsQuitting { get; private set; }

    /// <summary>Tells every enabled behaviour of an active object that focus changed.</summary>
    public void SendFocus(bool hasFocus)
    {
        HasFocus = hasFocus;
        FocusChanged?.Invoke(hasFocus);
        Behaviours.BroadcastFocus(hasFocus);
    }

    /// <summary>Tells every enabled behaviour of an active object that the application quits; only the first call counts.</summary>
    public void SendQuit()
    {
        if (IsQuitting)
        {
            return;
        }
        IsQuitting = true;
        Quitting?.Invoke();
        Behaviours.BroadcastQuit();
    }

    /// <summary>Runs the immediate-mode GUI pass of every started, enabled behaviour (the render step calls it).</summary>
    public void RunOnGui() => Behaviours.RunOnGui();

    /// <summary>
    /// A per-host singleton service, created on first use. Engine subsystems keep their state here
    /// so that it lives and dies with the host.
    /// </summary>
    public T Service<T>() where T : class, new()
    {
        lock (_services)
        {
            if (!_services.TryGetValue(typeof(T), out object service))
            {
                service = new T();
                _services[typeof(T)] = service;
            }
            return (T)service;
        }
    }

    /// <summary>Replaces a per-host service, for hosts and tests that bring their own.</summary>
    public void SetService<T>(T service) where T : class
    {
        lock (_services)
        {
            _services[typeof(T)] = service;
            ServicesVersion++;
        }
    }

    /// <summary>Grows whenever a service is replaced, so that code that keeps a service it asked for knows to ask again.</summary>
    internal int ServicesVersion { get; private set; }

    public bool TryGetService<T>(out T service) where T : class
    {
        lock (_services)
        {
            bool found = _services.TryGetValue(typeof(T), out object value);
            service = value as T;
            return found;
        }
    }

    /// <summary>A failed task that nobody awaited or forgot was collected: its error goes to this host's log.</summary>
    private void OnUnobservedTaskException(object sender, UnobservedTaskExceptionEventArgs e)
    {
        if (IsDisposed || !ReferenceEquals(_current, this))
        {
            return;
        }
        MainThreadContext.ReportUnhandled(e.Exception, Logger);
        e.SetObserved();
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        IsDisposed = true;
        TaskScheduler.UnobservedTaskException -= OnUnobservedTaskException;
        lock (_services)
        {
            foreach (object service in _services.Values)
            {
                (service as IDisposable)?.Dispose();
            }
            _services.Clear();
        }
        foreach (ILogSink sink in Logger.Sinks)
        {
            (sink as IDisposable)?.Dispose();
        }
        if (ReferenceEquals(SynchronizationContext.Current, Context))
        {
            SynchronizationContext.SetSynchronizationContext(_previousContext);
        }
        if (ReferenceEquals(_current, this))
        {
            _current = null;
        }
    }
}
