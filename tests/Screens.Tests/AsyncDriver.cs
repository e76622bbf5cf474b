using CSF;
using Engine.Desktop;
using Engine.Loop;
using Engine.Objects;
using Engine.UserInput;
using TestSupport;

namespace Screens.Tests;

/// <summary>
/// The driver of a window test whose steps run as one async flow on the main thread: it starts <see cref="Steps"/> on
/// its first frame, keeps the flow's exception as the failure, and stops the window when the flow ends or once
/// <see cref="TimeLimit"/> seconds of real time have passed. Its steps wait frames, wait for a condition on real time
/// and click an object with injected mouse input.
/// </summary>
internal abstract class AsyncDriver : Behaviour
{
    private float _start = -1;

    /// <summary>Seconds of unscaled time after the first frame at which the window stops whatever happened.</summary>
    protected float TimeLimit = 90f;

    public DesktopHost Window;
    public bool Finished;
    public string Failure;

    /// <summary>The test's steps; <see cref="Finished"/> is set once they return.</summary>
    protected abstract Task Steps();

    protected override void Start() => Run().Forget();

    protected override void Update()
    {
        if (_start < 0)
        {
            _start = Time.UnscaledTime;
        }
        if (Time.UnscaledTime - _start > TimeLimit)
        {
            Failure ??= "time limit reached";
            Window.Exit();
        }
    }

    private async Task Run()
    {
        try
        {
            await Steps();
            Finished = true;
        }
        catch (Exception ex)
        {
            Failure = ex.ToString();
        }
        finally
        {
            Window.Exit();
        }
    }

    protected static async Task Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            await Wait.NextFrame();
        }
    }

    /// <summary>Waits until <paramref name="condition"/> holds; a <see cref="TimeoutException"/> naming <paramref name="what"/> after <paramref name="seconds"/> of real time.</summary>
    protected static async Task Until(Func<bool> condition, string what, float seconds = 20f)
    {
        float start = Time.UnscaledTime;
        await Wait.Until(() => condition() || Time.UnscaledTime - start > seconds);
        if (!condition())
        {
            throw new TimeoutException($"waited {seconds} s for {what}");
        }
    }

    /// <summary>Moves the mouse to the object's centre, presses and releases it, a few frames apart.</summary>
    protected static async Task Click(SceneObject target)
    {
        Input.Feed.MouseMove(Screenshots.ScreenRect(target).Center);
        await Frames(2);
        Input.Feed.MouseButton(0, true);
        await Frames(2);
        Input.Feed.MouseButton(0, false);
        await Frames(3);
    }

    /// <summary>Waits for the start-up to hand over to the game script; fails with the start-up's exception when it failed first.</summary>
    protected static async Task UntilScriptStarted(float seconds = 60f)
    {
        await Until(() => (Main.I != null && Main.I.isStart) || Main.I?.StartupTask is { IsFaulted: true }, "the script's start entry", seconds);
        if (Main.I.StartupTask.IsFaulted)
        {
            throw new InvalidOperationException("the start-up failed", Main.I.StartupTask.Exception);
        }
    }
}
