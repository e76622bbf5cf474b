using System.Numerics;
using Engine.Maths;

namespace Engine.Tweening;

/// <summary>
/// Entry point of the tweening library: generic tweens over a getter and a setter, sequences, and
/// controls over groups of tweens found by target or id. Shortcuts for transforms live in
/// <see cref="TransformTweenExtensions"/> and <see cref="RectTransformTweenExtensions"/>.
/// </summary>
/// <remarks>
/// Extensions for other components follow the same pattern:
/// <c>DOTween.To(() => graphic.Color, c => graphic.Color = c, endValue, duration).SetTarget(graphic)</c>;
/// the target makes the tween die with the component and lets <see cref="Kill"/> find it.
/// </remarks>
public static class DOTween
{
    /// <summary>The ease of new tweens in the current host; OutQuad unless changed.</summary>
    public static Ease DefaultEase
    {
        get => TweenManager.Current.DefaultEase;
        set => TweenManager.Current.DefaultEase = value;
    }

    /// <summary>Whether new tweens of the current host are killed when they complete.</summary>
    public static bool DefaultAutoKill
    {
        get => TweenManager.Current.DefaultAutoKill;
        set => TweenManager.Current.DefaultAutoKill = value;
    }

    /// <summary>Tweens a float from its current value (read when the tween starts) to <paramref name="endValue"/>.</summary>
    public static Tweener<float> To(DOGetter<float> getter, DOSetter<float> setter, float endValue, float duration) =>
        new(TweenManager.Current, getter, setter, endValue, duration, TweenValues.Float);

    /// <summary>Tweens an int; intermediate values are rounded to the nearest integer.</summary>
    public static Tweener<int> To(DOGetter<int> getter, DOSetter<int> setter, int endValue, float duration) =>
        new(TweenManager.Current, getter, setter, endValue, duration, TweenValues.Int);

    /// <summary>Tweens a 2D vector from its current value to <paramref name="endValue"/>.</summary>
    public static Tweener<Vector2> To(DOGetter<Vector2> getter, DOSetter<Vector2> setter, Vector2 endValue, float duration) =>
        new(TweenManager.Current, getter, setter, endValue, duration, TweenValues.Vector2);

    /// <summary>Tweens a 3D vector from its current value to <paramref name="endValue"/>.</summary>
    public static Tweener<Vector3> To(DOGetter<Vector3> getter, DOSetter<Vector3> setter, Vector3 endValue, float duration) =>
        new(TweenManager.Current, getter, setter, endValue, duration, TweenValues.Vector3);

    /// <summary>Tweens a colour channel by channel, alpha included, from its current value to <paramref name="endValue"/>.</summary>
    public static Tweener<Color> To(DOGetter<Color> getter, DOSetter<Color> setter, Color endValue, float duration) =>
        new(TweenManager.Current, getter, setter, endValue, duration, TweenValues.Color);

    /// <summary>Tweens a rotation the shortest way (spherical interpolation).</summary>
    public static Tweener<Quaternion> To(DOGetter<Quaternion> getter, DOSetter<Quaternion> setter, Quaternion endValue, float duration) =>
        new(TweenManager.Current, getter, setter, endValue, duration, TweenValues.Rotation);

    /// <summary>Tweens a float that lives nowhere else: the setter receives values from <paramref name="startValue"/> to <paramref name="endValue"/>.</summary>
    public static Tweener<float> To(DOSetter<float> setter, float startValue, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        float current = startValue;
        return new Tweener<float>(TweenManager.Current, () => current, v =>
        {
            current = v;
            setter(v);
        }, endValue, duration, TweenValues.Float);
    }

    /// <summary>A new, empty sequence; it starts playing in the next tween phase, so fill it right away.</summary>
    public static Sequence Sequence() => new(TweenManager.Current);

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds.</summary>
    public static Sequence DelayedCall(float delay, TweenCallback callback, bool unscaledTime = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!float.IsFinite(delay) || delay < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(delay), delay, "the delay must be zero or more seconds");
        }
        Sequence sequence = Sequence();
        return sequence.AppendInterval(delay).AppendCallback(callback).SetUpdate(unscaledTime);
    }

    /// <summary>Kills the tweens whose target or id equals <paramref name="targetOrId"/>, optionally completing them first; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => TweenManager.Current.Kill(targetOrId, complete);

    /// <summary>Kills every tween of the current host; returns how many.</summary>
    public static int KillAll(bool complete = false) => TweenManager.Current.KillAll(complete);

    /// <summary>True when a live, unfinished tween has this target or id (and plays, if asked).</summary>
    public static bool IsTweening(object targetOrId, bool alsoCheckIfPlaying = false) =>
        TweenManager.Current.IsTweening(targetOrId, alsoCheckIfPlaying);

    /// <summary>Pauses the tweens with this target or id; returns how many.</summary>
    public static int Pause(object targetOrId) => TweenManager.Current.Pause(targetOrId);

    /// <summary>Plays the paused tweens with this target or id; returns how many.</summary>
    public static int Play(object targetOrId) => TweenManager.Current.Play(targetOrId);

    /// <summary>Sends the tweens with this target or id to their end; returns how many.</summary>
    public static int Complete(object targetOrId) => TweenManager.Current.Complete(targetOrId);
}
