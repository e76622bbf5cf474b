namespace Engine.Animation;

/// <summary>A named animation of a skeleton: timelines over a duration in seconds.</summary>
public sealed class SkeletonAnimation
{
    private readonly Timeline[] _timelines;

    /// <summary>An animation of <paramref name="timelines"/>; its duration is at least that of its last key.</summary>
    public SkeletonAnimation(string name, IEnumerable<Timeline> timelines, float duration = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _timelines = (timelines ?? Array.Empty<Timeline>()).ToArray();
        float last = 0f;
        foreach (Timeline timeline in _timelines)
        {
            last = MathF.Max(last, timeline.Duration);
        }
        Duration = MathF.Max(duration, last);
    }

    public string Name { get; }

    /// <summary>Seconds from the start to the end (one loop of a looping animation).</summary>
    public float Duration { get; }

    public IReadOnlyList<Timeline> Timelines => _timelines;

    /// <summary>Whether one of the timelines animates the property of <paramref name="propertyId"/>.</summary>
    internal bool HasProperty(int propertyId)
    {
        foreach (Timeline timeline in _timelines)
        {
            if (timeline.PropertyId == propertyId)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Poses <paramref name="skeleton"/> at <paramref name="time"/> seconds (wrapped into one loop when
    /// <paramref name="loop"/>), moving each animated property towards its value by <paramref name="alpha"/>.
    /// </summary>
    public void Apply(Skeleton skeleton, float time, bool loop, float alpha = 1f)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        time = LocalTime(time, loop);
        foreach (Timeline timeline in _timelines)
        {
            timeline.Apply(skeleton, time, alpha);
        }
    }

    /// <summary>The time within the animation: wrapped into [0, duration) when looping, else held at the duration.</summary>
    internal float LocalTime(float time, bool loop)
    {
        if (Duration <= 0f)
        {
            return 0f;
        }
        if (loop)
        {
            time %= Duration;
            return time < 0f ? time + Duration : time;
        }
        return MathF.Min(time, Duration);
    }

    public override string ToString() => Name;
}
