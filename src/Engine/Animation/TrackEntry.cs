namespace Engine.Animation;

/// <summary>
/// One animation playing, or queued to play, on a track of an <see cref="AnimationState"/>: its time,
/// looping, time scale, the mix it fades in with, and the notifications about it.
/// </summary>
/// <remarks>
/// <para><see cref="Start"/>: the entry became the track's current one. <see cref="Interrupt"/>: another entry
/// replaced it (it may still be shown while mixing out). <see cref="End"/>: it will never be applied again.
/// <see cref="Complete"/>: it reached its end (each loop, for a looping entry). A queued entry that is
/// cleared before it starts raises nothing.</para>
/// <para>The entry's handlers run before the state's handlers of the same kind, on the main thread,
/// after the state has changed (see <see cref="AnimationState"/>).</para>
/// </remarks>
public sealed class TrackEntry
{
    private bool[] _sharedWithNext = Array.Empty<bool>();

    public TrackEntry(int trackIndex, SkeletonAnimation animation, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        TrackIndex = trackIndex;
        Animation = animation ?? throw new ArgumentNullException(nameof(animation));
        Loop = loop;
    }

    /// <summary>The track the animation plays on (0 is the lowest).</summary>
    public int TrackIndex { get; }

    public SkeletonAnimation Animation { get; }

    /// <summary>The name of the animation in the skeleton data.</summary>
    public string AnimationName => Animation.Name;

    /// <summary>Whether the animation repeats when it reaches its end.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds the entry has played (scaled by its and the state's time scale), loops included.</summary>
    public float TrackTime { get; set; }

    /// <summary>Multiplies the time that passes for this entry.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>How strongly the entry poses the skeleton over the tracks below it (1: fully).</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>For a queued entry: the previous entry's track time at which this one starts.</summary>
    public float Delay { get; set; }

    /// <summary>Seconds over which the entry fades in over the one it replaced (0: at once).</summary>
    public float MixDuration { get; set; }

    /// <summary>Seconds of the fade-in so far.</summary>
    public float MixTime { get; internal set; }

    /// <summary>The entry this one is fading in over, or null.</summary>
    public TrackEntry MixingFrom { get; internal set; }

    /// <summary>The entry queued to follow this one, or null.</summary>
    public TrackEntry Next { get; internal set; }

    /// <summary>The time within the animation: wrapped into one loop when looping, else held at the end.</summary>
    public float AnimationTime => Animation.LocalTime(TrackTime, Loop);

    /// <summary>The animation's duration in seconds (one loop).</summary>
    public float AnimationEnd => Animation.Duration;

    /// <summary>True once the entry has played to its end at least once.</summary>
    public bool IsComplete => TrackTime >= Animation.Duration;

    public event TrackEntryDelegate Start;

    public event TrackEntryDelegate Interrupt;

    public event TrackEntryDelegate End;

    public event TrackEntryDelegate Complete;

    /// <summary>While mixing out: per timeline of the animation, whether the entry replacing it animates the same property.</summary>
    internal ReadOnlySpan<bool> SharedWithNext => _sharedWithNext;

    internal void ComputeShared(SkeletonAnimation next)
    {
        IReadOnlyList<Timeline> timelines = Animation.Timelines;
        if (_sharedWithNext.Length != timelines.Count)
        {
            _sharedWithNext = new bool[timelines.Count];
        }
        for (int i = 0; i < timelines.Count; i++)
        {
            _sharedWithNext[i] = next.HasProperty(timelines[i].PropertyId);
        }
    }

    internal void Raise(TrackEntryEvent kind)
    {
        TrackEntryDelegate handler = kind switch
        {
            TrackEntryEvent.Start => Start,
            TrackEntryEvent.Interrupt => Interrupt,
            TrackEntryEvent.End => End,
            _ => Complete,
        };
        handler?.Invoke(this);
    }

    public override string ToString() => AnimationName;
}
