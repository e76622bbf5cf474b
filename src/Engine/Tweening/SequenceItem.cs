namespace Engine.Tweening;

/// <summary>One entry of a sequence's timeline: a nested tween or a callback at a time.</summary>
internal sealed class SequenceItem
{
    public SequenceItem(double time, Tween tween, TweenCallback callback)
    {
        Time = time;
        Tween = tween;
        Callback = callback;
    }

    /// <summary>Start of the nested tween (its delay included) or time of the callback.</summary>
    public double Time { get; }

    public Tween Tween { get; }

    public TweenCallback Callback { get; }
}
