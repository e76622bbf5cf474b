namespace Engine.Tweening;

/// <summary>
/// Fluent settings for every tween; each returns the tween itself, so calls chain:
/// <c>transform.DOScale(1f, 0.3f).SetEase(Ease.OutBack).SetDelay(0.1f).OnComplete(Done)</c>.
/// </summary>
/// <remarks>
/// Callback setters replace the callback set before. Timing settings (delay, loops) cannot change once
/// a tween is inside a sequence; the time source and auto-kill of a nested tween are those of its sequence.
/// </remarks>
public static class TweenSettingsExtensions
{
    /// <summary>Sets the ease (OutQuad by default; Linear for sequences).</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween => tween.SetEase(ease, EaseFunctions.DefaultOvershoot);

    /// <summary>Sets the ease and, for the Back eases, the overshoot.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!Enum.IsDefined(ease))
        {
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease");
        }
        if (!float.IsFinite(overshoot))
        {
            throw new ArgumentOutOfRangeException(nameof(overshoot), overshoot, "the overshoot must be a finite number");
        }
        tween.Ease = ease;
        tween.Overshoot = overshoot;
        tween.CustomEase = null;
        return tween;
    }

    /// <summary>Eases with a curve over 0..1 (such as an animation curve's evaluate method).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.CustomEase = curve ?? throw new ArgumentNullException(nameof(curve));
        return tween;
    }

    /// <summary>Waits the given seconds before starting (inside a sequence: starts that much later in it).</summary>
    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!float.IsFinite(delay) || delay < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(delay), delay, "the delay must be zero or more seconds");
        }
        tween.EnsureTimingEditable("delay");
        tween.Delay = delay;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: forever; 0 counts as 1) in the given way.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops must be -1 (forever) or a count");
        }
        if (!Enum.IsDefined(loopType))
        {
            throw new ArgumentOutOfRangeException(nameof(loopType), loopType, "unknown loop type");
        }
        tween.EnsureTimingEditable("loops");
        tween.Loops = loops == 0 ? 1 : loops;
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>With true the tween runs on unscaled time, so a time scale of 0 does not stop it.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaledTime) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.IsUnscaled = unscaledTime;
        return tween;
    }

    /// <summary>Makes the end value an offset from the start value; set it before the tween starts.</summary>
    public static T SetRelative<T>(this T tween, bool isRelative = true) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.IsRelative = isRelative;
        return tween;
    }

    /// <summary>With false, a completed tween stays (paused at its end) until killed, so it can be restarted.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Sets an id that the group controls of <see cref="DOTween"/> find the tween by.</summary>
    public static T SetId<T>(this T tween, object id) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Id = id;
        return tween;
    }

    /// <summary>
    /// Sets the object animated: group controls find the tween by it, and when it is an engine object
    /// (a component or scene object) the tween is killed once that object is destroyed.
    /// </summary>
    public static T SetTarget<T>(this T tween, object target) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Target = target;
        return tween;
    }

    /// <summary>Called when the tween starts, after its delay.</summary>
    public static T OnStart<T>(this T tween, TweenCallback action) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.OnStartCallback = action;
        return tween;
    }

    /// <summary>Called once every frame in which the tween moved.</summary>
    public static T OnUpdate<T>(this T tween, TweenCallback action) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.OnUpdateCallback = action;
        return tween;
    }

    /// <summary>Called at the end of each loop, the last one included.</summary>
    public static T OnStepComplete<T>(this T tween, TweenCallback action) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.OnStepCompleteCallback = action;
        return tween;
    }

    /// <summary>Called when the last loop ends (or <see cref="Tween.Complete"/> was called).</summary>
    public static T OnComplete<T>(this T tween, TweenCallback action) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.OnCompleteCallback = action;
        return tween;
    }

    /// <summary>Called when the tween is killed, by a call, by auto-kill after completing, or because its target was destroyed.</summary>
    public static T OnKill<T>(this T tween, TweenCallback action) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.OnKillCallback = action;
        return tween;
    }

    /// <summary>For path tweens: called with each waypoint index as it is reached (see <see cref="PathTweener"/>).</summary>
    public static T OnWaypointChange<T>(this T tween, TweenCallback<int> action) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.OnWaypointChangeCallback = action;
        return tween;
    }
}
