namespace Engine.Loop;

/// <summary>Frame time of one host: scaled and unscaled delta and totals, time scale, frame count.</summary>
public sealed class FrameClock
{
    private readonly System.Diagnostics.Stopwatch _real = System.Diagnostics.Stopwatch.StartNew();
    private float _timeScale = 1f;

    /// <summary>
    /// Longest step of game (scaled) time a single frame may take, before the time scale applies, so a
    /// stall does not jump the game ahead. Unscaled time is real time and is never capped.
    /// </summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Game seconds of the current frame: the real step, capped, times the time scale.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float CurrentTime => (float)CurrentTimeExact;

    public float UnscaledTime => (float)UnscaledTimeExact;

    /// <summary>Scaled total kept in double precision, so timers do not drift over long runs.</summary>
    internal double CurrentTimeExact { get; private set; }

    internal double UnscaledTimeExact { get; private set; }

    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "time scale must be zero or positive");
            }
            _timeScale = value;
        }
    }

    /// <summary>Wall-clock seconds since the host started, independent of frames.</summary>
    public float RealtimeSinceStartup => (float)_real.Elapsed.TotalSeconds;

    internal void Advance(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta))
        {
            realDelta = 0f;
        }
        UnscaledDeltaTime = realDelta;
        DeltaTime = Math.Min(realDelta, MaximumDeltaTime) * _timeScale;
        UnscaledTimeExact += realDelta;
        CurrentTimeExact += DeltaTime;
        FrameCount++;
    }
}
