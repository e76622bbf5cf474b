using Engine.Logging;

namespace Engine.Animation;

/// <summary>
/// Plays animations of one skeleton on numbered tracks: each track has a current <see cref="TrackEntry"/>
/// and a queue of entries to follow it; a new entry fades in over the one it replaces for the mix
/// duration of <see cref="Data"/>; higher tracks pose over lower ones.
/// </summary>
/// <remarks>
/// <para>Each frame: <see cref="Update"/> advances time (scaled by <see cref="TimeScale"/> and each entry's),
/// raises completions, ends finished mixes and starts queued entries whose delay has come; then
/// <see cref="Apply"/> poses a skeleton from its setup pose: track 0 first, a mixing entry as its
/// predecessor's pose moved towards its own by the mix fraction (rotations the shorter way); properties
/// only the predecessor animates fade back to the setup pose over the mix.</para>
/// <para>Notifications are queued while the state changes and delivered in order at the end of the call
/// that caused them (<see cref="SetAnimation(int, string, bool)"/>, <see cref="Update"/>, <see cref="ClearTrack"/>):
/// the entry's handlers, then the state's. A handler may change the state; what that causes is delivered
/// after the notifications already queued. A throwing handler is logged; the later notifications still run.</para>
/// <para>A replaced entry ends at the first update that completes the mix (the next update when the mix
/// duration is 0). A non-looping entry holds its last pose after it completes, until it is replaced or
/// cleared. Setting an animation while the current entry is still mixing ends the older entry at once.
/// Main thread only.</para>
/// </remarks>
public sealed class AnimationState
{
    private readonly List<TrackEntry> _tracks = new();
    private readonly List<(TrackEntryEvent Kind, TrackEntry Entry)> _events = new();
    private bool _draining;

    public AnimationState(AnimationStateData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
    }

    public AnimationStateData Data { get; }

    /// <summary>Multiplies the time that passes for every track.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The current entry of each track (null for an empty track).</summary>
    public IReadOnlyList<TrackEntry> Tracks => _tracks;

    public event TrackEntryDelegate Start;

    public event TrackEntryDelegate Interrupt;

    public event TrackEntryDelegate End;

    public event TrackEntryDelegate Complete;

    /// <summary>The current entry of a track, or null.</summary>
    public TrackEntry GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < _tracks.Count ? _tracks[trackIndex] : null;

    /// <summary>Plays the animation <paramref name="animationName"/> on the track now, replacing its current entry and dropping its queue.</summary>
    /// <exception cref="ArgumentException">The skeleton has no animation of that name.</exception>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop) => SetAnimation(trackIndex, Data.Find(animationName), loop);

    public TrackEntry SetAnimation(int trackIndex, SkeletonAnimation animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        TrackEntry current = Track(trackIndex);
        if (current != null)
        {
            current.Next = null;
        }
        var entry = new TrackEntry(trackIndex, animation, loop) { MixDuration = current == null ? 0f : Data.GetMix(current.Animation, animation) };
        SetCurrent(trackIndex, current, entry);
        Drain();
        return entry;
    }

    /// <summary>
    /// Queues the animation <paramref name="animationName"/> after the track's last entry: it starts
    /// <paramref name="delay"/> seconds (of the previous entry's time) after the previous entry started, or,
    /// with a delay of 0 or less, when the previous entry ends (its current loop, for a looping one), minus
    /// the mix duration, plus the delay. On an empty track it starts at once.
    /// </summary>
    /// <exception cref="ArgumentException">The skeleton has no animation of that name.</exception>
    public TrackEntry AddAnimation(int trackIndex, string animationName, bool loop, float delay) =>
        AddAnimation(trackIndex, Data.Find(animationName), loop, delay);

    public TrackEntry AddAnimation(int trackIndex, SkeletonAnimation animation, bool loop, float delay)
    {
        ArgumentNullException.ThrowIfNull(animation);
        TrackEntry last = Track(trackIndex);
        if (last == null)
        {
            return SetAnimation(trackIndex, animation, loop);
        }
        while (last.Next != null)
        {
            last = last.Next;
        }
        var entry = new TrackEntry(trackIndex, animation, loop) { MixDuration = Data.GetMix(last.Animation, animation) };
        if (delay <= 0f)
        {
            float duration = last.Animation.Duration;
            float end = last.Loop && duration > 0f ? duration * (1 + (int)(last.TrackTime / duration)) : MathF.Max(duration, last.TrackTime);
            delay = MathF.Max(0f, end + delay - entry.MixDuration);
        }
        entry.Delay = delay;
        last.Next = entry;
        return entry;
    }

    /// <summary>Empties the track: its entries end and nothing more is applied from it.</summary>
    public void ClearTrack(int trackIndex)
    {
        TrackEntry current = GetCurrent(trackIndex);
        if (current == null)
        {
            return;
        }
        if (current.MixingFrom != null)
        {
            Queue(TrackEntryEvent.End, current.MixingFrom);
            current.MixingFrom = null;
        }
        current.Next = null;
        Queue(TrackEntryEvent.End, current);
        _tracks[trackIndex] = null;
        Drain();
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            ClearTrack(i);
        }
    }

    /// <summary>Advances every track by <paramref name="deltaTime"/> seconds.</summary>
    public void Update(float deltaTime)
    {
        float delta = deltaTime * TimeScale;
        for (int i = 0; i < _tracks.Count; i++)
        {
            TrackEntry current = _tracks[i];
            if (current == null)
            {
                continue;
            }
            float previous = current.TrackTime;
            current.TrackTime += delta * current.TimeScale;
            QueueCompletion(current, previous);

            TrackEntry from = current.MixingFrom;
            if (from != null)
            {
                from.TrackTime += delta * from.TimeScale;
                current.MixTime += delta;
                if (current.MixTime >= current.MixDuration)
                {
                    current.MixingFrom = null;
                    Queue(TrackEntryEvent.End, from);
                }
            }

            for (TrackEntry next = current.Next; next != null && current.TrackTime >= next.Delay; next = current.Next)
            {
                // The time past the start point, in seconds, carries into the new entry.
                float overshoot = current.TimeScale == 0f ? 0f : (current.TrackTime - next.Delay) / current.TimeScale;
                current.Next = null;
                SetCurrent(i, current, next);
                next.TrackTime = overshoot * next.TimeScale;
                next.MixTime = overshoot;
                if (next.MixingFrom != null && next.MixTime >= next.MixDuration)
                {
                    Queue(TrackEntryEvent.End, next.MixingFrom);
                    next.MixingFrom = null;
                }
                QueueCompletion(next, 0f);
                current = next;
            }
        }
        Drain();
    }

    /// <summary>Poses <paramref name="skeleton"/> from its setup pose by every track, lowest first (see the class remarks).</summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        skeleton.SetToSetupPose();
        for (int i = 0; i < _tracks.Count; i++)
        {
            TrackEntry entry = _tracks[i];
            if (entry == null)
            {
                continue;
            }
            float alpha = entry.Alpha;
            TrackEntry from = entry.MixingFrom;
            if (from == null)
            {
                entry.Animation.Apply(skeleton, entry.TrackTime, entry.Loop, alpha);
                continue;
            }
            float mix = entry.MixDuration <= 0f ? 1f : MathF.Min(1f, entry.MixTime / entry.MixDuration);
            float fromTime = from.Animation.LocalTime(from.TrackTime, from.Loop);
            IReadOnlyList<Timeline> timelines = from.Animation.Timelines;
            ReadOnlySpan<bool> shared = from.SharedWithNext;
            for (int t = 0; t < timelines.Count; t++)
            {
                timelines[t].Apply(skeleton, fromTime, shared[t] ? alpha : alpha * (1f - mix));
            }
            entry.Animation.Apply(skeleton, entry.TrackTime, entry.Loop, alpha * mix);
        }
    }

    private TrackEntry Track(int trackIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        while (_tracks.Count <= trackIndex)
        {
            _tracks.Add(null);
        }
        return _tracks[trackIndex];
    }

    /// <summary>
    /// Makes <paramref name="entry"/> the track's current entry, mixing from <paramref name="current"/>;
    /// the mix ends (and <paramref name="current"/> with it) at the first update that reaches its duration,
    /// so a mix duration changed right after the call still counts.
    /// </summary>
    private void SetCurrent(int trackIndex, TrackEntry current, TrackEntry entry)
    {
        _tracks[trackIndex] = entry;
        if (current != null)
        {
            if (current.MixingFrom != null)
            {
                Queue(TrackEntryEvent.End, current.MixingFrom);
                current.MixingFrom = null;
            }
            Queue(TrackEntryEvent.Interrupt, current);
            current.ComputeShared(entry.Animation);
            entry.MixingFrom = current;
        }
        Queue(TrackEntryEvent.Start, entry);
    }

    /// <summary>Queues a completion when the entry's time passed its end (or the end of a loop) since <paramref name="previous"/>.</summary>
    private void QueueCompletion(TrackEntry entry, float previous)
    {
        float duration = entry.Animation.Duration;
        float now = entry.TrackTime;
        bool completed;
        if (duration <= 0f)
        {
            completed = previous <= 0f && now > previous;
        }
        else if (entry.Loop)
        {
            completed = (int)(now / duration) > (int)(previous / duration);
        }
        else
        {
            completed = previous < duration && now >= duration;
        }
        if (completed)
        {
            Queue(TrackEntryEvent.Complete, entry);
        }
    }

    private void Queue(TrackEntryEvent kind, TrackEntry entry) => _events.Add((kind, entry));

    private void Drain()
    {
        if (_draining)
        {
            return;
        }
        _draining = true;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                (TrackEntryEvent kind, TrackEntry entry) = _events[i];
                Notify(kind, entry);
            }
        }
        finally
        {
            _events.Clear();
            _draining = false;
        }
    }

    private void Notify(TrackEntryEvent kind, TrackEntry entry)
    {
        try
        {
            entry.Raise(kind);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"a {kind} handler of animation \"{entry.AnimationName}\" on track {entry.TrackIndex} failed");
        }
        TrackEntryDelegate handler = kind switch
        {
            TrackEntryEvent.Start => Start,
            TrackEntryEvent.Interrupt => Interrupt,
            TrackEntryEvent.End => End,
            _ => Complete,
        };
        try
        {
            handler?.Invoke(entry);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"a {kind} handler of the animation state failed for \"{entry.AnimationName}\" on track {entry.TrackIndex}");
        }
    }
}
