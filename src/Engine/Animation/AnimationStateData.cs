namespace Engine.Animation;

/// <summary>The mix durations of an <see cref="AnimationState"/>: how long one animation fades into another, by pair or by default.</summary>
public sealed class AnimationStateData
{
    private readonly Dictionary<(SkeletonAnimation, SkeletonAnimation), float> _mixes = new();

    public AnimationStateData(SkeletonData skeletonData)
    {
        SkeletonData = skeletonData ?? throw new ArgumentNullException(nameof(skeletonData));
    }

    public SkeletonData SkeletonData { get; }

    /// <summary>Seconds of the mix between two animations without a mix of their own (0: switch at once).</summary>
    public float DefaultMix { get; set; }

    /// <summary>Sets the mix from the animation <paramref name="fromName"/> to <paramref name="toName"/>.</summary>
    /// <exception cref="ArgumentException">The skeleton has no animation of one of the names.</exception>
    public void SetMix(string fromName, string toName, float duration) => SetMix(Find(fromName), Find(toName), duration);

    public void SetMix(SkeletonAnimation from, SkeletonAnimation to, float duration)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        _mixes[(from, to)] = MathF.Max(0f, duration);
    }

    /// <summary>The mix from <paramref name="from"/> to <paramref name="to"/>: their own, else <see cref="DefaultMix"/>.</summary>
    public float GetMix(SkeletonAnimation from, SkeletonAnimation to) =>
        from != null && to != null && _mixes.TryGetValue((from, to), out float duration) ? duration : DefaultMix;

    internal SkeletonAnimation Find(string name) =>
        SkeletonData.FindAnimation(name) ?? throw new ArgumentException($"skeleton \"{SkeletonData.Name}\" has no animation \"{name}\"", nameof(name));
}
