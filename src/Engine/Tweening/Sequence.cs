namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks that plays as one tween. Build it before it starts, with
/// <see cref="Append"/>, <see cref="Join"/>, <see cref="Insert"/>, <see cref="AppendInterval"/> and the
/// callback forms; its own settings (loops, delay, ease, time) apply to the whole timeline.
/// </summary>
/// <remarks>
/// A nested tween's delay moves its start later inside the sequence; its own loops and ease apply inside
/// its slot; its start value is read when the sequence first reaches it. Nested tweens cannot loop forever.
/// Callbacks fire as the timeline passes them, in timeline order (backwards too, in yoyo loops); a jump
/// (<see cref="Tween.Goto"/>, <see cref="Tween.Complete"/> without callbacks, <see cref="Tween.Rewind"/>)
/// skips them. A sequence eases linearly unless given an ease; incremental loops play like restart loops.
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<SequenceItem> _items = new();
    private double _duration;
    private double _lastInsertTime;
    private double _lastTime;
    private bool _includeFrom = true;

    internal Sequence(TweenManager manager)
        : base(manager)
    {
        Ease = Ease.Linear;
    }

    /// <summary>Seconds of one pass over the timeline: the end of its last entry or interval.</summary>
    public override float Duration => (float)_duration;

    /// <summary>Number of tweens and callbacks in the timeline.</summary>
    public int ItemCount => _items.Count;

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => InsertTween(_duration, tween);

    /// <summary>Adds a tween at the same time as the tween or callback added last.</summary>
    public Sequence Join(Tween tween) => InsertTween(_lastInsertTime, tween);

    /// <summary>Adds a tween at a time in seconds from the start of the timeline.</summary>
    public Sequence Insert(float atPosition, Tween tween) => InsertTween(CheckPosition(atPosition), tween);

    /// <summary>Adds a pause at the end of the timeline.</summary>
    public Sequence AppendInterval(float interval)
    {
        EnsureEditable();
        if (float.IsNaN(interval) || float.IsInfinity(interval) || interval < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(interval), interval, "the interval must be zero or more seconds");
        }
        _lastInsertTime = _duration;
        _duration += interval;
        return this;
    }

    /// <summary>Adds a callback at the end of the timeline.</summary>
    public Sequence AppendCallback(TweenCallback callback) => InsertCallbackAt(_duration, callback);

    /// <summary>Adds a callback at a time in seconds from the start of the timeline.</summary>
    public Sequence InsertCallback(float atPosition, TweenCallback callback) => InsertCallbackAt(CheckPosition(atPosition), callback);

    internal override void Initialize()
    {
    }

    internal override bool ApplyTime(double directionalPosition, float eased, bool callbacks)
    {
        double time = IsLinear ? directionalPosition : eased * _duration;
        double from = _lastTime;
        bool includeFrom = _includeFrom;
        _lastTime = time;
        _includeFrom = false;
        Tween root = Root;
        int version = root.Version;
        if (time >= from)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                SequenceItem item = _items[i];
                if (item.Callback != null)
                {
                    double threshold = item.Time - TimeEpsilon;
                    if (callbacks && threshold <= time && (includeFrom || threshold > from))
                    {
                        InvokeCallback(item.Callback, "sequence");
                    }
                }
                else if (!RenderChild(item.Tween, time, callbacks))
                {
                    return false;
                }
                if (root.Version != version)
                {
                    return false;
                }
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                SequenceItem item = _items[i];
                if (item.Callback != null)
                {
                    double threshold = item.Time + TimeEpsilon;
                    if (callbacks && threshold >= time && threshold < from)
                    {
                        InvokeCallback(item.Callback, "sequence");
                    }
                }
                else if (!RenderChild(item.Tween, time, callbacks))
                {
                    return false;
                }
                if (root.Version != version)
                {
                    return false;
                }
            }
        }
        return true;
    }

    internal override void OnLoopRestarted()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            _items[i].Tween?.ResetToStart(true);
        }
        _lastTime = 0;
        _includeFrom = true;
    }

    internal override void OnLoopEnteredBackward()
    {
        _lastTime = 0;
        ApplyTime(_duration, 1f, false);
    }

    internal override void OnReset(bool keepStarted)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            _items[i].Tween?.ResetToStart(keepStarted);
        }
        _lastTime = 0;
        _includeFrom = true;
    }

    internal override void OnKilled(bool callbacks)
    {
        foreach (SequenceItem item in _items)
        {
            item.Tween?.KillInternal(callbacks);
        }
    }

    private bool RenderChild(Tween child, double time, bool callbacks)
    {
        if (!child.IsActive || !child.IsTargetAlive())
        {
            return true;
        }
        double local = time - child.SequenceStart;
        if (local < 0)
        {
            if (child.Rendered && (child.FullPosition > 0 || child.IsComplete))
            {
                return child.Advance(-child.FullPosition, callbacks, out _, true);
            }
            return true;
        }
        double full = child.FullDuration;
        if (local > full)
        {
            local = full;
        }
        if (!child.EnsureInitialized())
        {
            return false;
        }
        Tween root = Root;
        int version = root.Version;
        if (!child.Started)
        {
            child.Started = true;
            if (callbacks)
            {
                child.InvokeCallback(child.OnStartCallback, "OnStart");
                if (root.Version != version)
                {
                    return false;
                }
            }
        }
        double delta = local - child.FullPosition;
        if (child.IsComplete && delta >= 0)
        {
            return true;
        }
        if (delta == 0 && child.Rendered && !(local >= full && !child.IsComplete))
        {
            return true;
        }
        return child.Advance(delta, callbacks, out _, delta < 0);
    }

    private Sequence InsertTween(double at, Tween tween)
    {
        EnsureEditable();
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Manager != Manager)
        {
            throw new InvalidOperationException("the tween belongs to another engine host");
        }
        for (Tween t = this; t != null; t = t.Parent)
        {
            if (t == tween)
            {
                throw new InvalidOperationException("a sequence cannot contain itself");
            }
        }
        if (!tween.IsActive)
        {
            throw new InvalidOperationException($"{tween} was killed and cannot be added to a sequence");
        }
        if (tween.Parent != null)
        {
            throw new InvalidOperationException($"{tween} is already inside a sequence");
        }
        if (tween.HasStartedPlaying)
        {
            throw new InvalidOperationException($"{tween} already started and cannot be added to a sequence");
        }
        if (tween.Loops < 0)
        {
            throw new ArgumentException("a tween inside a sequence cannot loop forever", nameof(tween));
        }
        tween.Parent = this;
        tween.SequenceStart = at + tween.Delay;
        _duration = Math.Max(_duration, tween.SequenceStart + tween.FullDuration);
        _lastInsertTime = at;
        AddItem(new SequenceItem(tween.SequenceStart, tween, null));
        return this;
    }

    private Sequence InsertCallbackAt(double at, TweenCallback callback)
    {
        EnsureEditable();
        ArgumentNullException.ThrowIfNull(callback);
        _lastInsertTime = at;
        _duration = Math.Max(_duration, at);
        AddItem(new SequenceItem(at, null, callback));
        return this;
    }

    private void AddItem(SequenceItem item)
    {
        // Sorted by time; items at the same time keep the order in which they were added.
        int index = _items.Count;
        while (index > 0 && _items[index - 1].Time > item.Time)
        {
            index--;
        }
        _items.Insert(index, item);
    }

    private void EnsureEditable()
    {
        if (!IsActive)
        {
            throw new InvalidOperationException("the sequence was killed");
        }
        if (Parent != null)
        {
            throw new InvalidOperationException("a sequence cannot change once it is inside another sequence");
        }
        if (HasStartedPlaying)
        {
            throw new InvalidOperationException("a sequence cannot change after it started");
        }
    }

    private static double CheckPosition(float atPosition)
    {
        if (float.IsNaN(atPosition) || float.IsInfinity(atPosition) || atPosition < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(atPosition), atPosition, "the position must be zero or more seconds");
        }
        return atPosition;
    }
}
