using System.Runtime.CompilerServices;
using Engine.Logging;
using Engine.Objects;

namespace Engine.Tweening;

/// <summary>
/// Something that changes over time and is advanced by its host's <see cref="TweenManager"/> in the
/// tween phase of each frame: a value <see cref="Tweener"/> or a <see cref="Sequence"/> of tweens.
/// </summary>
/// <remarks>
/// <para>Life cycle: a tween plays as soon as it is created. Each frame it first waits out its
/// <see cref="Delay"/>; when the delay is over it reads its start value and calls <c>OnStart</c> (once,
/// and again after <see cref="Restart"/> or <see cref="Rewind"/>); then it moves through its loops,
/// calling <c>OnWaypointChange</c> (path tweens) as waypoints are reached, <c>OnUpdate</c> once per frame,
/// <c>OnStepComplete</c> at the end of every loop and <c>OnComplete</c> at the end of the last one.
/// A completed tween is killed (<c>OnKill</c>) unless auto-kill was switched off, in which case it stays
/// paused at its end and can be restarted or rewound.</para>
/// <para>Callbacks are single slots: setting one replaces the previous. A callback that throws is
/// written to the log with its stack, and the tween carries on. Any control call (kill, pause,
/// restart, goto) is safe inside a callback; the rest of that frame's movement is then dropped.
/// A tween whose <see cref="Target"/> is an engine object is killed silently (no log, no
/// <c>OnComplete</c>, but <c>OnKill</c>) once that object or its scene object is destroyed.</para>
/// <para>Tweens belong to the main thread. A tween inside a sequence is driven by the sequence and
/// cannot be controlled on its own.</para>
/// </remarks>
public abstract class Tween
{
    internal const double TimeEpsilon = 1e-5;

    private TaskCompletionSource _completion;
    private int _version;
    private float _elapsedDelay;
    private bool _delayDone;
    private int _loopIndex;
    private double _loopPosition;
    private bool _finishedPending;
    private bool _isPlaying = true;
    private bool _restartPending;

    internal Tween(TweenManager manager)
    {
        Manager = manager ?? throw new ArgumentNullException(nameof(manager));
        if (!manager.Host.IsMainThread)
        {
            throw new InvalidOperationException("tweens can only be created on the main thread");
        }
        Ease = manager.DefaultEase;
        AutoKill = manager.DefaultAutoKill;
        manager.Add(this);
    }

    internal TweenManager Manager { get; }

    /// <summary>The sequence that drives this tween, or null for a tween on its own.</summary>
    internal Sequence Parent { get; set; }

    /// <summary>Where this tween starts inside its parent sequence (its delay included).</summary>
    internal double SequenceStart { get; set; }

    internal bool Initialized { get; private set; }

    internal bool Started { get; set; }

    internal bool Rendered { get; set; }

    internal TweenCallback OnStartCallback { get; set; }

    internal TweenCallback OnUpdateCallback { get; set; }

    internal TweenCallback OnStepCompleteCallback { get; set; }

    internal TweenCallback OnCompleteCallback { get; set; }

    internal TweenCallback OnKillCallback { get; set; }

    internal TweenCallback<int> OnWaypointChangeCallback { get; set; }

    /// <summary>An identifier for <see cref="DOTween.Kill"/> and the other group controls.</summary>
    public object Id { get; internal set; }

    /// <summary>The object animated; shortcut tweens set it, <c>SetTarget</c> sets it for <see cref="DOTween.To(DOGetter{float}, DOSetter{float}, float, float)"/> tweens.</summary>
    public object Target { get; internal set; }

    /// <summary>Seconds waited before the tween starts (for a nested tween: its offset inside the sequence).</summary>
    public float Delay { get; internal set; }

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; internal set; } = 1;

    /// <summary>How each loop after the first begins.</summary>
    public LoopType LoopType { get; internal set; }

    /// <summary>The easing equation, unless <see cref="CustomEase"/> is set.</summary>
    public Ease Ease { get; internal set; }

    /// <summary>Overshoot of the Back eases.</summary>
    public float Overshoot { get; internal set; } = EaseFunctions.DefaultOvershoot;

    /// <summary>A custom easing curve over 0..1 that replaces <see cref="Ease"/> when set.</summary>
    public Func<float, float> CustomEase { get; internal set; }

    /// <summary>True when the tween runs on unscaled time, ignoring the time scale.</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>True (the default) when the tween is killed as soon as it completes.</summary>
    public bool AutoKill { get; internal set; }

    /// <summary>True when the end value is an offset from the start value.</summary>
    public bool IsRelative { get; internal set; }

    /// <summary>False once the tween was killed; a killed tween ignores every control call.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True while the tween advances each frame (during its delay too).</summary>
    public bool IsPlaying => IsActive && (Parent != null ? Root.IsPlaying : _isPlaying && !IsComplete);

    /// <summary>True once the last loop reached its end.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True when this tween was added to a sequence.</summary>
    public bool IsNested => Parent != null;

    /// <summary>Seconds of one loop, delay excluded.</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds of all loops, delay excluded; infinite for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    /// <summary>Seconds played so far over all loops, delay excluded.</summary>
    public float Elapsed => (float)FullPosition;

    /// <summary>Seconds played inside the current loop.</summary>
    public float Position => (float)_loopPosition;

    /// <summary>Seconds of the delay waited so far.</summary>
    public float ElapsedDelay => _delayDone ? Delay : _elapsedDelay;

    /// <summary>Number of loops played to their end.</summary>
    public int CompletedLoops => IsComplete ? Loops : _loopIndex;

    internal double FullPosition => (double)_loopIndex * Duration + _loopPosition;

    internal int LoopIndex => _loopIndex;

    internal Tween Root => Parent == null ? this : Parent.Root;

    internal int Version => _version;

    /// <summary>Resumes a paused tween; no effect on a completed or killed one.</summary>
    public Tween Play()
    {
        if (CanControl())
        {
            _isPlaying = true;
        }
        return this;
    }

    /// <summary>Stops the tween where it is until <see cref="Play"/>.</summary>
    public Tween Pause()
    {
        if (CanControl() && _isPlaying)
        {
            _isPlaying = false;
            _version++;
        }
        return this;
    }

    /// <summary>Pauses a playing tween or plays a paused one.</summary>
    public void TogglePause()
    {
        if (_isPlaying)
        {
            Pause();
        }
        else
        {
            Play();
        }
    }

    /// <summary>Goes back to the start (applying the start value) and plays again, the delay included unless told otherwise.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!CanControl())
        {
            return;
        }
        ResetToStart(false);
        ResetDelay(includeDelay);
        _isPlaying = true;
    }

    /// <summary>Goes back to the start (applying the start value) and pauses.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!CanControl())
        {
            return;
        }
        ResetToStart(false);
        ResetDelay(includeDelay);
        _isPlaying = false;
    }

    /// <summary>
    /// Jumps to the end and completes (calling <c>OnComplete</c>); no effect on endless loops. With
    /// <paramref name="withCallbacks"/> the callbacks passed on the way (sequence callbacks, waypoints,
    /// nested tweens) are called too.
    /// </summary>
    public void Complete(bool withCallbacks = false)
    {
        if (!CanControl() || IsComplete || Loops < 0)
        {
            return;
        }
        _delayDone = true;
        if (!EnsureInitialized())
        {
            return;
        }
        int version = ++_version;
        if (withCallbacks && !Started)
        {
            Started = true;
            InvokeCallback(OnStartCallback, "OnStart");
            if (_version != version)
            {
                return;
            }
        }
        Started = true;
        if (!Advance(FullDuration - FullPosition, withCallbacks, out bool finished, false) || !finished)
        {
            return;
        }
        if (!withCallbacks)
        {
            InvokeCallback(OnCompleteCallback, "OnComplete");
            if (_version != version)
            {
                return;
            }
        }
        AutoKillIfDone(version);
    }

    /// <summary>Kills the tween (calling <c>OnKill</c>); with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (!CanControl())
        {
            return;
        }
        if (complete)
        {
            Complete();
        }
        KillInternal(true);
    }

    /// <summary>
    /// Jumps to a time over all loops (delay excluded, clamped to the tween's length) without calling
    /// the callbacks passed on the way; landing at the end completes the tween.
    /// </summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (float.IsNaN(time))
        {
            throw new ArgumentException("the time must be a number", nameof(time));
        }
        if (!CanControl())
        {
            return;
        }
        _delayDone = true;
        if (!EnsureInitialized())
        {
            return;
        }
        int version = ++_version;
        double target = Math.Clamp((double)time, 0d, (double)FullDuration);
        if (IsComplete && target >= FullDuration)
        {
            return;
        }
        double delta = target - FullPosition;
        if (!Advance(delta, false, out bool finished, delta < 0 || IsComplete))
        {
            return;
        }
        if (finished)
        {
            InvokeCallback(OnCompleteCallback, "OnComplete");
            if (_version == version)
            {
                AutoKillIfDone(version);
            }
            return;
        }
        _isPlaying = andPlay;
    }

    /// <summary>A task that finishes when the tween completes or is killed; awaiting it on the main thread resumes there in a later frame.</summary>
    public Task AsTask()
    {
        if (!IsActive || IsComplete)
        {
            return Task.CompletedTask;
        }
        _completion ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return _completion.Task;
    }

    /// <summary>The same as <see cref="AsTask"/>: finishes when the tween completes or is killed.</summary>
    public Task WaitForCompletion() => AsTask();

    /// <summary>Lets <c>await tween;</c> wait for completion or kill.</summary>
    public TaskAwaiter GetAwaiter() => AsTask().GetAwaiter();

    /// <summary>The tween's kind, id and target, for log lines.</summary>
    public override string ToString()
    {
        Type type = GetType();
        string text = type.IsGenericType
            ? $"{type.Name[..type.Name.IndexOf('`')]}<{string.Join(", ", type.GetGenericArguments().Select(a => a.Name))}>"
            : type.Name;
        if (Id != null)
        {
            text += $" \"{Id}\"";
        }
        if (Target != null)
        {
            text += $" on {Target}";
        }
        return text;
    }

    /// <summary>Reads start values when the tween first starts (after its delay).</summary>
    internal abstract void Initialize();

    /// <summary>Shows the tween at a point of its current loop; <paramref name="eased"/> is the eased progress in the loop's direction.</summary>
    internal abstract bool ApplyTime(double directionalPosition, float eased, bool callbacks);

    /// <summary>A loop of a non-yoyo tween begins again at its start.</summary>
    internal virtual void OnLoopRestarted()
    {
    }

    /// <summary>Going backwards, a non-yoyo tween entered the end of its previous loop.</summary>
    internal virtual void OnLoopEnteredBackward()
    {
    }

    internal virtual void OnReset(bool keepStarted)
    {
    }

    internal virtual void OnKilled(bool callbacks)
    {
    }

    /// <summary>Checks whether a tween setting that changes timing may still be changed.</summary>
    internal void EnsureTimingEditable(string setting)
    {
        if (Parent != null)
        {
            throw new InvalidOperationException($"cannot change the {setting} of a tween inside a sequence");
        }
    }

    internal bool IsTargetAlive()
    {
        switch (Target)
        {
            case Component component:
                return component.IsAlive() && (component.SceneObject == null || component.SceneObject.IsAlive());
            case EngineObject engineObject:
                return engineObject.IsAlive();
            default:
                return true;
        }
    }

    internal bool Matches(object targetOrId) =>
        targetOrId != null && (Equals(Target, targetOrId) || Equals(Id, targetOrId));

    internal bool HasStartedPlaying => Initialized || _elapsedDelay > 0f || _delayDone || Rendered;

    /// <summary>One frame of a tween on its own.</summary>
    internal void Update(float deltaTime)
    {
        if (!IsActive || !_isPlaying || IsComplete || Parent != null)
        {
            return;
        }
        int version = _version;
        double delta = deltaTime;
        if (!_delayDone)
        {
            _elapsedDelay += deltaTime;
            if (_elapsedDelay + TimeEpsilon < Delay)
            {
                return;
            }
            delta = (double)_elapsedDelay - Delay;
            if (delta < TimeEpsilon)
            {
                delta = 0;
            }
            _delayDone = true;
        }
        if (!EnsureInitialized())
        {
            return;
        }
        if (!Started)
        {
            Started = true;
            InvokeCallback(OnStartCallback, "OnStart");
            if (_version != version)
            {
                return;
            }
        }
        if (Advance(delta, true, out bool finished, false) && finished)
        {
            AutoKillIfDone(version);
        }
    }

    internal bool EnsureInitialized()
    {
        if (Initialized)
        {
            return true;
        }
        Initialized = true;
        try
        {
            Initialize();
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{this} could not read its start value and was killed");
            Root.KillInternal(true);
            return false;
        }
    }

    /// <summary>
    /// Moves by <paramref name="delta"/> seconds (over loop boundaries), then calls <c>OnUpdate</c> and, when
    /// the last loop ended, <c>OnStepComplete</c> and <c>OnComplete</c> (all only with <paramref name="callbacks"/>).
    /// Returns false when a callback changed the state of the root tween, so the caller must stop.
    /// </summary>
    internal bool Advance(double delta, bool callbacks, out bool finished, bool backward)
    {
        finished = false;
        Tween root = Root;
        int version = root._version;
        bool ok = backward || delta < 0 ? StepBackward(-delta, callbacks, root, version) : StepForward(delta, callbacks, root, version);
        if (!ok || root._version != version)
        {
            return false;
        }
        Rendered = true;
        if (callbacks)
        {
            InvokeCallback(OnUpdateCallback, "OnUpdate");
            if (root._version != version)
            {
                return false;
            }
        }
        if (_finishedPending)
        {
            _finishedPending = false;
            finished = true;
            if (callbacks)
            {
                InvokeCallback(OnStepCompleteCallback, "OnStepComplete");
                if (root._version != version)
                {
                    return false;
                }
                InvokeCallback(OnCompleteCallback, "OnComplete");
                if (root._version != version)
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>Back to loop 0, position 0, showing the start value; nested tweens are reset too.</summary>
    internal void ResetToStart(bool keepStarted)
    {
        _version++;
        IsComplete = false;
        _finishedPending = false;
        _restartPending = false;
        _loopIndex = 0;
        _loopPosition = 0;
        if (!keepStarted)
        {
            Started = false;
        }
        if (Initialized && Rendered)
        {
            RenderAt(0, false, false);
        }
        Rendered = false;
        OnReset(keepStarted);
    }

    internal void KillInternal(bool callbacks)
    {
        if (!IsActive)
        {
            return;
        }
        IsActive = false;
        _isPlaying = false;
        _version++;
        OnKilled(callbacks);
        if (callbacks)
        {
            InvokeCallback(OnKillCallback, "OnKill");
        }
        SignalCompletion();
    }

    internal void InvokeCallback(TweenCallback callback, string name)
    {
        if (callback == null)
        {
            return;
        }
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{name} callback of {this} failed");
        }
    }

    internal void InvokeCallback<T>(TweenCallback<T> callback, T value, string name)
    {
        if (callback == null)
        {
            return;
        }
        try
        {
            callback(value);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{name} callback of {this} failed");
        }
    }

    internal float EvaluateEase(float t)
    {
        if (CustomEase == null)
        {
            return EaseFunctions.Evaluate(Ease, t, Overshoot);
        }
        try
        {
            return CustomEase(t);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"the custom ease of {this} failed; linear easing is used");
            CustomEase = null;
            Ease = Ease.Linear;
            return t;
        }
    }

    internal bool IsLinear => CustomEase == null && Ease == Ease.Linear;

    private bool CanControl()
    {
        if (!IsActive)
        {
            return false;
        }
        if (Parent != null)
        {
            Log.Warning($"{this} is inside a sequence: control the sequence instead");
            return false;
        }
        return true;
    }

    private void ResetDelay(bool includeDelay)
    {
        _elapsedDelay = 0f;
        _delayDone = !includeDelay;
    }

    private void AutoKillIfDone(int version)
    {
        if (_version == version && AutoKill && IsActive && IsComplete)
        {
            KillInternal(true);
        }
    }

    private void SignalCompletion()
    {
        TaskCompletionSource completion = _completion;
        _completion = null;
        completion?.TrySetResult();
    }

    private bool StepForward(double remaining, bool callbacks, Tween root, int version)
    {
        if (IsComplete)
        {
            return true;
        }
        double duration = Duration;
        while (true)
        {
            double toEnd = duration - _loopPosition;
            if (remaining + TimeEpsilon < toEnd)
            {
                return RenderAt(_loopPosition + remaining, callbacks, false);
            }
            remaining -= toEnd;
            if (!RenderAt(duration, callbacks, true) || root._version != version)
            {
                return false;
            }
            if (Loops >= 0 && _loopIndex >= Loops - 1)
            {
                IsComplete = true;
                _finishedPending = true;
                SignalCompletion();
                return true;
            }
            // The next loop begins; a restarting loop shows its start only once time moves on in it,
            // so a frame that ends exactly on a loop boundary shows the end of the loop.
            _loopIndex++;
            _loopPosition = 0;
            _restartPending = LoopType != LoopType.Yoyo;
            if (callbacks)
            {
                InvokeCallback(OnStepCompleteCallback, "OnStepComplete");
                if (root._version != version)
                {
                    return false;
                }
            }
            if (duration <= TimeEpsilon && Loops < 0)
            {
                // An endless loop of no length: one loop per frame.
                return true;
            }
            if (remaining <= TimeEpsilon && duration > TimeEpsilon)
            {
                return true;
            }
        }
    }

    private bool StepBackward(double remaining, bool callbacks, Tween root, int version)
    {
        IsComplete = false;
        _finishedPending = false;
        double duration = Duration;
        while (true)
        {
            if (_loopIndex > 0 && remaining > _loopPosition + TimeEpsilon)
            {
                remaining -= _loopPosition;
                if (!RenderAt(0, callbacks, false) || root._version != version)
                {
                    return false;
                }
                _loopIndex--;
                _loopPosition = duration;
                if (LoopType != LoopType.Yoyo)
                {
                    OnLoopEnteredBackward();
                }
                continue;
            }
            return RenderAt(Math.Max(0d, _loopPosition - remaining), callbacks, false);
        }
    }

    private bool RenderAt(double position, bool callbacks, bool atEnd)
    {
        if (_restartPending)
        {
            _restartPending = false;
            OnLoopRestarted();
        }
        double duration = Duration;
        _loopPosition = Math.Clamp(position, 0d, Math.Max(duration, 0d));
        float t = duration <= TimeEpsilon ? (atEnd ? 1f : 0f) : (float)Math.Clamp(_loopPosition / duration, 0d, 1d);
        double directional = _loopPosition;
        if (LoopType == LoopType.Yoyo && (_loopIndex & 1) == 1)
        {
            t = 1f - t;
            directional = duration - _loopPosition;
        }
        float eased = EvaluateEase(t);
        return ApplyTime(directional, eased, callbacks);
    }
}
