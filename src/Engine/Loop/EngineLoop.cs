using Engine.Logging;

namespace Engine.Loop;

/// <summary>
/// The frame loop. <see cref="Tick"/> runs one frame, always in this order:
/// 1 time, 2 input snapshot, 3 event dispatch, 4 pending starts then updates, 5 main-thread
/// continuations and waits, 6 tweens, 7 late updates, 8 layout and graphic rebuild, 9 render,
/// 10 end-of-frame waits, 11 deferred destroys.
/// </summary>
/// <remarks>Must be ticked on the host's main thread. A failing subsystem or behaviour is logged and the frame goes on.</remarks>
public sealed class EngineLoop
{
    private readonly List<Action> _nextFrame = new();
    private readonly List<Action> _endOfFrame = new();
    private readonly List<(float Due, bool Unscaled, Action Continuation)> _timers = new();
    private readonly List<(Func<bool> Condition, Action Continuation)> _conditions = new();
    private readonly Dictionary<FramePhase, List<IFrameSystem>> _systems = new();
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
    public void Tick(float realDelta)
    {
        if (!Host.IsMainThread)
        {
            throw new InvalidOperationException("the frame loop must be ticked on the main thread");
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

    internal void ScheduleNextFrame(Action continuation) => _nextFrame.Add(continuation);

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

    private readonly List<Action> _pendingEndOfFrame = new();

    internal void ScheduleTimer(float due, bool unscaled, Action continuation) => _timers.Add((due, unscaled, continuation));

    internal void ScheduleCondition(Func<bool> condition, Action continuation) => _conditions.Add((condition, continuation));

    /// <summary>Number of continuations waiting on frames, timers and conditions.</summary>
    public int PendingWaits => _nextFrame.Count + _endOfFrame.Count + _timers.Count + _conditions.Count + _pendingEndOfFrame.Count;

    private void RunContinuations()
    {
        // Snapshot every queue first: whatever a continuation schedules belongs to a later frame.
        Action[] next = _nextFrame.ToArray();
        _nextFrame.Clear();

        var due = new List<Action>();
        float now = Host.Clock.CurrentTime;
        float unscaledNow = Host.Clock.UnscaledTime;
        for (int i = 0; i < _timers.Count; i++)
        {
            var timer = _timers[i];
            if ((timer.Unscaled ? unscaledNow : now) >= timer.Due)
            {
                due.Add(timer.Continuation);
                _timers.RemoveAt(i);
                i--;
            }
        }
        var conditions = _conditions.ToArray();
        _conditions.Clear();

        foreach (Action action in next)
        {
            Invoke(action);
        }
        Host.Context.Drain();
        foreach (Action action in due)
        {
            Invoke(action);
        }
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
                _conditions.Add(entry);
            }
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
