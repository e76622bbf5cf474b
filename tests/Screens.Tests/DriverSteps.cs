using CSF;
using Engine.Loop;
using Engine.Objects;
using Engine.UserInput;
using TestSupport;

namespace Screens.Tests;

/// <summary>
/// Steps for the drivers of window tests that run as async flows on the main thread: wait frames, wait for a
/// condition on real time, click an object with injected mouse input.
/// </summary>
internal static class DriverSteps
{
    public static async Task Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            await Wait.NextFrame();
        }
    }

    /// <summary>Waits until <paramref name="condition"/> holds; a <see cref="TimeoutException"/> naming <paramref name="what"/> after <paramref name="seconds"/> of real time.</summary>
    public static async Task Until(Func<bool> condition, string what, float seconds = 20f)
    {
        float start = Time.UnscaledTime;
        await Wait.Until(() => condition() || Time.UnscaledTime - start > seconds);
        if (!condition())
        {
            throw new TimeoutException($"waited {seconds} s for {what}");
        }
    }

    /// <summary>Moves the mouse to the object's centre, presses and releases it, a few frames apart.</summary>
    public static async Task Click(SceneObject target)
    {
        Input.Feed.MouseMove(Screenshots.ScreenRect(target).Center);
        await Frames(2);
        Input.Feed.MouseButton(0, true);
        await Frames(2);
        Input.Feed.MouseButton(0, false);
        await Frames(3);
    }

    /// <summary>Waits for the start-up to hand over to the game script; fails with the start-up's exception when it failed first.</summary>
    public static async Task UntilScriptStarted(float seconds = 60f)
    {
        await Until(() => (Main.I != null && Main.I.isStart) || Main.I?.StartupTask is { IsFaulted: true }, "the script's start entry", seconds);
        if (Main.I.StartupTask.IsFaulted)
        {
            throw new InvalidOperationException("the start-up failed", Main.I.StartupTask.Exception);
        }
    }
}
