using Engine.Desktop;
using Engine.Loop;
using Engine.Objects;

namespace Screens.Tests;

/// <summary>
/// The driver of a window test whose steps click through xdotool: it holds the click under way and the test's outcome,
/// and stops the window once the time limit has passed or a click has failed.
/// </summary>
internal abstract class ClickDriver : Behaviour
{
    private float _clickDoneAt = -1f;

    /// <summary>The click (or drag) under way, or the last one.</summary>
    protected WindowClick Clicking;

    /// <summary>Seconds of unscaled time after which the window stops whatever happened.</summary>
    protected float TimeLimit = 40f;

    public DesktopHost Window;
    public int Step;
    public bool Finished;
    public string Failure;

    /// <summary>
    /// Stops the window and returns true when the time limit has passed (the failure names the step) or the click under
    /// way has failed (the failure is xdotool's output); a subclass's update returns at once then.
    /// </summary>
    protected bool StoppedAt(float t)
    {
        if (t > TimeLimit)
        {
            Failure ??= $"the driver timed out at step {Step}";
        }
        else if (Clicking != null && Clicking.Done && Clicking.ExitCode != 0)
        {
            Failure = "xdotool: " + Clicking.Output;
        }
        else
        {
            return false;
        }
        Window.Exit();
        return true;
    }

    /// <summary>Starts a click (or drag) through the window; <see cref="Settled"/> waits for it.</summary>
    protected void Send(WindowClick click)
    {
        Clicking = click;
        _clickDoneAt = -1f;
    }

    /// <summary>
    /// Whether the click under way is settled: xdotool is done and <paramref name="after"/> seconds have passed since, so
    /// that its release has reached the engine (true when there is no click). Called every frame while a step waits on it.
    /// </summary>
    protected bool Settled(float t, float after = 0.4f)
    {
        if (Clicking == null)
        {
            return true;
        }
        if (!Clicking.Done)
        {
            return false;
        }
        if (_clickDoneAt < 0f)
        {
            _clickDoneAt = t;
        }
        return t > _clickDoneAt + after;
    }
}
