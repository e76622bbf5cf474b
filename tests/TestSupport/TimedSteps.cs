using Engine.Loop;
using Engine.Objects;

namespace TestSupport;

/// <summary>
/// The driver of a screen test in a real window: a behaviour that runs the test's steps at their times on real
/// (unscaled) time, then stops the window; subclasses add their steps in <see cref="Behaviour.Start"/>.
/// </summary>
/// <remarks>
/// At most one step runs per frame, and two steps at least two frames apart, so that a slow frame (a screenshot
/// being written) never lets the input of two steps land in the same input snapshot. The last step added with
/// <see cref="FinishAt"/> sets <see cref="Finished"/>; after <see cref="TimeLimit"/> seconds the window stops
/// anyway, and the test sees that the steps did not all run.
/// </remarks>
public abstract class TimedSteps : Behaviour
{
    private readonly List<(float At, Func<bool> Ready, Action Step)> _steps = new();
    private float _start = -1;
    private int _next;
    private int _lastStepFrame = int.MinValue;

    /// <summary>Stops the window (the desktop host's Exit).</summary>
    public Action Stop;

    /// <summary>Seconds after the first frame at which the window stops whatever happened.</summary>
    public float TimeLimit = 30f;

    /// <summary>Whether every step ran.</summary>
    public bool Finished { get; private set; }

    /// <summary>Runs <paramref name="step"/> at <paramref name="seconds"/> after the first frame (steps run in the order added).</summary>
    protected void At(float seconds, Action step) => _steps.Add((seconds, null, step ?? throw new ArgumentNullException(nameof(step))));

    /// <summary>
    /// Runs <paramref name="step"/> at <paramref name="seconds"/> after the first frame, or later, once
    /// <paramref name="ready"/> holds (an animation has ended, say): on a slow machine real time runs ahead of the
    /// frames, and a step that looks at the screen must not catch it half-way.
    /// </summary>
    protected void AtWhen(float seconds, Func<bool> ready, Action step) =>
        _steps.Add((seconds, ready ?? throw new ArgumentNullException(nameof(ready)), step ?? throw new ArgumentNullException(nameof(step))));

    /// <summary>The last step: marks the steps finished and stops the window.</summary>
    protected void FinishAt(float seconds) => At(seconds, () =>
    {
        Finished = true;
        Stop?.Invoke();
    });

    protected override void Update()
    {
        if (_start < 0)
        {
            _start = Time.UnscaledTime;
        }
        float t = Time.UnscaledTime - _start;
        if (_next < _steps.Count && t >= _steps[_next].At && Time.FrameCount >= _lastStepFrame + 2
            && (_steps[_next].Ready == null || _steps[_next].Ready()))
        {
            _lastStepFrame = Time.FrameCount;
            _steps[_next++].Step();
        }
        if (t > TimeLimit)
        {
            Stop?.Invoke();
        }
    }
}
