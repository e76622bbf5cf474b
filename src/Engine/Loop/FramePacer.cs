using System.Diagnostics;

namespace Engine.Loop;

/// <summary>
/// Keeps a loop to a rate: <see cref="WaitForNext"/> returns when the next frame is due, sleeping while there is
/// time and yielding for the last fraction of a millisecond. Due times follow a fixed schedule, so the rate holds
/// on average; a loop that fell behind by more than a frame starts a new schedule instead of racing to catch up.
/// </summary>
public sealed class FramePacer
{
    private readonly Func<double> _now;
    private double _next = double.NaN;
    private double _last = double.NaN;

    /// <summary>A pacer on the real clock.</summary>
    public FramePacer() : this(RealSeconds)
    {
    }

    /// <summary>A pacer on a given clock (seconds), for tests.</summary>
    public FramePacer(Func<double> now)
    {
        _now = now ?? throw new ArgumentNullException(nameof(now));
    }

    /// <summary>The pacer's clock, in seconds.</summary>
    public double Now => _now();

    /// <summary>Called to wait; the default sleeps the thread. Tests replace it to advance their clock.</summary>
    public Action<TimeSpan> Sleep { get; set; } = DefaultSleep;

    /// <summary>
    /// Returns when the frame after the last one is due at <paramref name="framesPerSecond"/>; 0 or less returns at
    /// once. Returns the seconds since the previous call returned (the frame's real duration).
    /// </summary>
    public double WaitForNext(double framesPerSecond)
    {
        double now = _now();
        if (framesPerSecond > 0 && !double.IsNaN(_next))
        {
            double interval = 1.0 / framesPerSecond;
            double due = _next + interval;
            if (now > due + interval)
            {
                // Far behind (a long frame, or a change of rate): a new schedule from now.
                due = now;
            }
            while (now < due)
            {
                double remaining = due - now;
                Sleep(remaining > 0.0015 ? TimeSpan.FromSeconds(remaining - 0.0005) : TimeSpan.Zero);
                now = _now();
            }
            double elapsed = now - _last;
            _next = due;
            _last = now;
            return elapsed;
        }
        double first = double.IsNaN(_last) ? 0 : now - _last;
        _next = now;
        _last = now;
        return first;
    }

    /// <summary>Forgets the schedule: the next call returns at once and starts a new one.</summary>
    public void Reset()
    {
        _next = double.NaN;
    }

    private static double RealSeconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private static void DefaultSleep(TimeSpan time)
    {
        if (time > TimeSpan.Zero)
        {
            Thread.Sleep(time);
        }
        else
        {
            Thread.Yield();
        }
    }
}
