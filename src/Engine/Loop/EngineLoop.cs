using Engine.Logging;

namespace Engine.Loop;

/// <summary>
/// The frame loop. <see cref="Tick"/> runs one frame, always in this order:
/// 1 time, 2 input snapshot, 3 event dispatch, 4 pending starts then updates, 5 main-thread
/// continuations and waits, 6 tweens, 7 late updates, 8 cameras, layout and graphic rebuild, 9 render,
/// 10 end-of-frame waits, 11 deferred destroys.
/// </summary>
/// <remarks>
/// Must be ticked on the host's main thread. A failing subsystem or behaviour is logged and the frame goes on.
/// A wait on frames, time or a condition is first checked in the frame after the one it was awaited in,
/// so an await that did not complete at once always resumes at a later frame; end-of-frame waits run
/// at the end of the frame they were awaited in.
/// </remarks>
public sealed class EngineLoop
{
    // Time comparisons allow for the rounding of summed frame steps, far below any frame's length.
    private const double TimerTolerance = 1e-5;

    // Each entry remembers the frame it was scheduled in: it is only considered from the next frame on.
    private readonly List<(int Frame, Action Continuation)> _nextFrame = new();
    private readonly List<Action> _endOfFrame = new();
    private readonly List<Action> _pendingEndOfFrame = new();
    private readonly List<(int Frame, double Due, bool Unscaled, Action Continuation)> _timers = new();
    private readonly List<(int Frame, Func<bool> Condition, Action Continuation)> _conditions = new();
    private readonly Dictionary<FramePhase, List<IFrameSystem>> _systems = new();
    private readonly List<Action> _runNow = new();
    private readonly List<Action> _dueNow = new();
    private readonly List<(int Frame, Func<bool> Condition, Action Continuation)> _checkNow = new();
    private readonly List<(int Frame, Func<bool> Condition, Action Continuation)> _stillWaiting = new();
    private bool _inEndOfFrame;

    internal EngineLoop(EngineHost host)
    {
        Host = host;
        foreach (FramePhase phase in Enum.GetValues<FramePhase>())
        {
            _systems[phase] = new List<IFrameSystem>();
        }
    }

    public EngineHost Host { get; }

    /// <summary>True while a frame is being run.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Raised after a frame completed, with its frame count.</summary>
    public event Action<int> FrameCompleted;

    /// <summary>Adds a subsystem ticked at the given phase, after those added before it.</summary>
    public void AddSystem(FramePhase phase, IFrameSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (!_systems[phase].Contains(system))
        {
            _systems[phase].Add(system);
        }
    }

    public void RemoveSystem(FramePhase phase, IFrameSystem system) => _systems[phase].Remove(system);

    /// <summary>The subsystems ticked at a phase, in order.</summary>
    public IReadOnlyList<IFrameSystem> Systems(FramePhase phase) => _systems[phase];

    /// <summary>Runs one frame whose real duration was <paramref name="realDelta"/> seconds.</summary>
    /// <remarks>Not re-entrant: a frame cannot be run from inside another (from an update, a wait, a subsystem).</remarks>
    public void Tick(float realDelta)
    {
        if (!Host.IsMainThread)
        {
            throw new InvalidOperationException("the frame loop must be ticked on the main thread");
        }
        if (InFrame)
        {
            throw new InvalidOperationException("a frame is already running: the loop cannot be ticked from inside a frame");
        }
        InFrame = true;
        try
        {
            Host.Clock.Advance(realDelta);
            RunPhase(FramePhase.Input);
            RunPhase(FramePhase.Events);
            Host.Behaviours.RunStartsAndUpdates();
            RunContinuations();
            RunPhase(FramePhase.Tweens);
            Host.Behaviours.RunLateUpdates();
            RunPhase(FramePhase.Layout);
            RunPhase(FramePhase.Render);
            RunEndOfFrame();
            Host.Behaviours.RunDeferredDestroys();
        }
        finally
        {
            InFrame = false;
        }
        FrameCompleted?.Invoke(Host.Clock.FrameCount);
    }

    private void RunPhase(FramePhase phase)
    {
        List<IFrameSystem> systems = _systems[phase];
        for (int i = 0; i < systems.Count; i++)
        {
            try
            {
                systems[i].Tick(phase);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{systems[i].GetType().Name} failed in {phase}");
            }
        }
    }

    private int CurrentFrame => Host.Clock.FrameCount;

    internal void ScheduleNextFrame(Action continuation) => _nextFrame.Add((CurrentFrame, continuation));

    internal void ScheduleEndOfFrame(Action continuation)
    {
        if (_inEndOfFrame)
        {
            // Awaited from an end-of-frame continuation: that is the next frame's end.
            _pendingEndOfFrame.Add(continuation);
        }
        else
        {
            _endOfFrame.Add(continuation);
        }
    }

    internal void ScheduleTimer(double due, bool unscaled, Action continuation) => _timers.Add((CurrentFrame, due, unscaled, continuation));

    internal void ScheduleCondition(Func<bool> condition, Action continuation) => _conditions.Add((CurrentFrame, condition, continuation));

    /// <summary>Number of continuations waiting on frames, timers and conditions.</summary>
    public int PendingWaits => _nextFrame.Count + _endOfFrame.Count + _timers.Count + _conditions.Count + _pendingEndOfFrame.Count;

    private void RunContinuations()
    {
        // Only what was scheduled before this frame runs now; whatever this frame schedules
        // (in an update, or in a continuation run below) belongs to a later frame. The working
        // lists are kept between frames, so a frame with nothing new allocates nothing.
        int frame = CurrentFrame;
        List<Action> next = _runNow;
        int keep = 0;
        for (int i = 0; i < _nextFrame.Count; i++)
        {
            var entry = _nextFrame[i];
            if (entry.Frame >= frame)
            {
                _nextFrame[keep++] = entry;
            }
            else
            {
                next.Add(entry.Continuation);
            }
        }
        _nextFrame.RemoveRange(keep, _nextFrame.Count - keep);

        List<Action> due = _dueNow;
        double now = Host.Clock.CurrentTimeExact;
        double unscaledNow = Host.Clock.UnscaledTimeExact;
        keep = 0;
        for (int i = 0; i < _timers.Count; i++)
        {
            var timer = _timers[i];
            if (timer.Frame >= frame || (timer.Unscaled ? unscaledNow : now) + TimerTolerance < timer.Due)
            {
                _timers[keep++] = timer;
            }
            else
            {
                due.Add(timer.Continuation);
            }
        }
        _timers.RemoveRange(keep, _timers.Count - keep);

        List<(int Frame, Func<bool> Condition, Action Continuation)> conditions = _checkNow;
        keep = 0;
        for (int i = 0; i < _conditions.Count; i++)
        {
            var entry = _conditions[i];
            if (entry.Frame < frame)
            {
                conditions.Add(entry);
            }
            else
            {
                _conditions[keep++] = entry;
            }
        }
        _conditions.RemoveRange(keep, _conditions.Count - keep);

        try
        {
            foreach (Action action in next)
            {
                Invoke(action);
            }
            Host.Context.Drain();
            foreach (Action action in due)
            {
                Invoke(action);
            }
            List<(int Frame, Func<bool> Condition, Action Continuation)> waiting = _stillWaiting;
            foreach (var entry in conditions)
            {
                bool done;
                try
                {
                    done = entry.Condition();
                }
                catch (Exception ex)
                {
                    MainThreadContext.ReportUnhandled(ex);
                    continue;
                }
                if (done)
                {
                    Invoke(entry.Continuation);
                }
                else
                {
                    waiting.Add(entry);
                }
            }
            // Still waiting: they keep their places ahead of the conditions scheduled meanwhile.
            _conditions.InsertRange(0, waiting);
        }
        finally
        {
            next.Clear();
            due.Clear();
            conditions.Clear();
            _stillWaiting.Clear();
        }
    }

    private void RunEndOfFrame()
    {
        Action[] actions = _endOfFrame.ToArray();
        _endOfFrame.Clear();
        _inEndOfFrame = true;
        try
        {
            foreach (Action action in actions)
            {
                Invoke(action);
            }
        }
        finally
        {
            _inEndOfFrame = false;
        }
        _endOfFrame.AddRange(_pendingEndOfFrame);
        _pendingEndOfFrame.Clear();
    }

    private static void Invoke(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            MainThreadContext.ReportUnhandled(ex);
        }
    }
}
