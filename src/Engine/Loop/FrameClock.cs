namespace Engine.Loop;

/// <summary>Frame time of one host: scaled and unscaled delta and totals, time scale, frame count.</summary>
public sealed class FrameClock
{
    private readonly System.Diagnostics.Stopwatch _real = System.Diagnostics.Stopwatch.StartNew();
    private float _timeScale = 1f;

    /// <summary>Longest scaled step a single frame may take, so a stall does not jump the game ahead.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float CurrentTime { get; private set; }

    public float UnscaledTime { get; private set; }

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
        float unscaled = Math.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * _timeScale;
        UnscaledTime += unscaled;
        CurrentTime += DeltaTime;
        FrameCount++;
    }
}
