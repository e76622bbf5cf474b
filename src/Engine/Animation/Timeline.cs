namespace Engine.Animation;

/// <summary>
/// Keys over time for one property of a skeleton (a bone's rotation, position or scale; a slot's colour
/// or attachment; the draw order), with the curve from each key to the next.
/// </summary>
/// <remarks>
/// Applying a timeline at a time moves the property from its current value towards the timeline's value
/// by a fraction alpha (1: all the way), so tracks and mixes layer. Before the first key a timeline
/// leaves its property alone; after the last it holds the last key's value. Key times strictly increase.
/// </remarks>
public abstract class Timeline
{
    private readonly float[] _times;
    private readonly TimelineCurve[] _curves;

    private protected Timeline(float[] times, TimelineCurve[] curves)
    {
        _times = times;
        _curves = curves;
    }

    /// <summary>The key times in seconds, increasing.</summary>
    public ReadOnlySpan<float> Times => _times;

    public int KeyCount => _times.Length;

    /// <summary>The curve leaving key <paramref name="index"/>.</summary>
    public TimelineCurve CurveAt(int index) => _curves[index];

    /// <summary>Time of the last key.</summary>
    public float Duration => _times.Length == 0 ? 0f : _times[^1];

    /// <summary>Identifies the property animated: two timelines with the same id animate the same thing.</summary>
    internal abstract int PropertyId { get; }

    /// <summary>Moves the property towards its value at <paramref name="time"/> by <paramref name="alpha"/>.</summary>
    internal abstract void Apply(Skeleton skeleton, float time, float alpha);

    /// <summary>The index of the last key at or before <paramref name="time"/>, or -1 before the first key.</summary>
    private protected int KeyAt(float time)
    {
        float[] times = _times;
        if (times.Length == 0 || time < times[0])
        {
            return -1;
        }
        int lo = 0, hi = times.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return lo;
    }

    /// <summary>How far <paramref name="time"/> has come from key <paramref name="key"/> to the next, after its curve (0..1).</summary>
    private protected float Fraction(int key, float time)
    {
        float start = _times[key];
        float span = _times[key + 1] - start;
        float linear = span <= 0f ? 1f : Math.Clamp((time - start) / span, 0f, 1f);
        return _curves[key].Evaluate(linear);
    }

    /// <summary>Whether key <paramref name="key"/> is the last (the value holds from there on).</summary>
    private protected bool IsLast(int key) => key >= _times.Length - 1;

    /// <summary>An angle in degrees brought into [-180, 180).</summary>
    internal static float WrapDegrees(float degrees)
    {
        degrees %= 360f;
        if (degrees >= 180f)
        {
            degrees -= 360f;
        }
        else if (degrees < -180f)
        {
            degrees += 360f;
        }
        return degrees;
    }
}
