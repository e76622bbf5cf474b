using Engine.Desktop;
using Engine.Loop;
using Engine.Objects;

namespace Screens.Tests;

/// <summary>
/// The driver of a window test: runs its steps at their times (seconds of real time from its first frame), one
/// per frame at most, and ends the window 30 s after its start whatever happened.
/// </summary>
internal abstract class TimedSteps : Behaviour
{
    private const float Limit = 30f;

    private readonly List<(float At, Action Step)> _steps = new();
    private float _start = -1;
    private int _next;

    public DesktopHost Window;

    /// <summary>Adds a step to run <paramref name="seconds"/> after the first frame.</summary>
    protected void At(float seconds, Action step) => _steps.Add((seconds, step));

    protected override void Update()
    {
        if (_start < 0)
        {
            _start = Time.UnscaledTime;
        }
        float t = Time.UnscaledTime - _start;
        if (_next < _steps.Count && t >= _steps[_next].At)
        {
            _steps[_next++].Step();
        }
        if (t > Limit)
        {
            Window.Exit();
        }
    }
}
