namespace Engine.Tweening;

/// <summary>A tween that animates one value from a start value to an end value over a fixed duration.</summary>
/// <remarks>The start value is read when the tween starts, after its delay, unless <c>From</c> set it.</remarks>
public abstract class Tweener : Tween
{
    private readonly float _duration;

    internal Tweener(TweenManager manager, float duration)
        : base(CheckDuration(manager, duration))
    {
        _duration = duration;
    }

    /// <summary>Seconds of one loop, as given when the tween was made.</summary>
    public override float Duration => _duration;

    private static TweenManager CheckDuration(TweenManager manager, float duration)
    {
        if (float.IsNaN(duration) || float.IsInfinity(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "the duration must be zero or more seconds");
        }
        return manager;
    }
}
