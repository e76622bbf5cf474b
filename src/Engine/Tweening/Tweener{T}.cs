namespace Engine.Tweening;

/// <summary>A tween of one value of type <typeparamref name="T"/> through a getter and a setter.</summary>
public sealed class Tweener<T> : Tweener
{
    private readonly DOGetter<T> _getter;
    private readonly DOSetter<T> _setter;
    private readonly TweenValueOps<T> _ops;
    private readonly T _endSetting;
    private bool _isFrom;
    private T _fromStart;
    private T _fromEnd;
    private T _start;
    private T _end;
    private T _change;

    internal Tweener(TweenManager manager, DOGetter<T> getter, DOSetter<T> setter, T endValue, float duration, TweenValueOps<T> ops)
        : base(CheckAccessors(manager, getter, setter), duration)
    {
        _getter = getter;
        _setter = setter;
        _ops = ops;
        _endSetting = endValue;
        _end = endValue;
    }

    /// <summary>The value at the start; known once the tween started (or <c>From</c> was called).</summary>
    public T StartValue => _isFrom && !Initialized ? _fromStart : _start;

    /// <summary>The value at the end (for a relative tween, known once it started).</summary>
    public T EndValue => _isFrom && !Initialized ? _fromEnd : _end;

    /// <summary>
    /// Turns the tween around: it runs from the given end value (an offset from the current value when
    /// <paramref name="isRelative"/>) back to the current value. The start value is applied at once.
    /// </summary>
    public Tweener<T> From(bool isRelative = false)
    {
        EnsureNotStarted();
        T current = _getter();
        SetFrom(isRelative ? _ops.Add(current, _endSetting) : _endSetting, current);
        return this;
    }

    /// <summary>
    /// Runs from <paramref name="fromValue"/> (an offset from the current value when
    /// <paramref name="isRelative"/>) to the end value. The start value is applied at once.
    /// </summary>
    public Tweener<T> From(T fromValue, bool isRelative = false)
    {
        EnsureNotStarted();
        T current = _getter();
        T end = IsRelative ? _ops.Add(current, _endSetting) : _endSetting;
        SetFrom(isRelative ? _ops.Add(current, fromValue) : fromValue, end);
        return this;
    }

    internal override void Initialize()
    {
        if (_isFrom)
        {
            _start = _fromStart;
            _end = _fromEnd;
        }
        else
        {
            _start = _getter();
            _end = IsRelative ? _ops.Add(_start, _endSetting) : _endSetting;
        }
        _change = _ops.Subtract(_end, _start);
    }

    internal override bool ApplyTime(double directionalPosition, float eased, bool callbacks)
    {
        T from = _start;
        T to = _end;
        if (LoopType == LoopType.Incremental && LoopIndex > 0)
        {
            T offset = _ops.Scale(_change, LoopIndex);
            from = _ops.Add(from, offset);
            to = _ops.Add(to, offset);
        }
        T value = eased == 0f ? from : eased == 1f ? to : _ops.Lerp(from, to, eased);
        try
        {
            _setter(value);
            return true;
        }
        catch (Exception ex)
        {
            Logging.Log.Exception(ex, $"the setter of {this} failed; the tween was killed");
            Root.KillInternal(true);
            return false;
        }
    }

    private static TweenManager CheckAccessors(TweenManager manager, DOGetter<T> getter, DOSetter<T> setter)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return manager;
    }

    private void EnsureNotStarted()
    {
        if (HasStartedPlaying)
        {
            throw new InvalidOperationException("From must be set before the tween starts");
        }
    }

    private void SetFrom(T start, T end)
    {
        _isFrom = true;
        _fromStart = start;
        _fromEnd = end;
        _setter(start);
    }
}
