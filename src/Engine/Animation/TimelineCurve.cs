namespace Engine.Animation;

/// <summary>The interpolation from one key of a timeline to the next: linear, stepped or a cubic Bezier.</summary>
/// <remarks>
/// A Bezier runs from (0, 0) to (1, 1) with control points (<see cref="Cx1"/>, <see cref="Cy1"/>) and
/// (<see cref="Cx2"/>, <see cref="Cy2"/>): x is the fraction of the time between the keys, y the fraction
/// of the change between their values. The x of both control points lies in 0..1, so x grows with the
/// curve's parameter and every time has one value.
/// </remarks>
public readonly struct TimelineCurve
{
    public TimelineCurve(CurveKind kind, float cx1 = 0f, float cy1 = 0f, float cx2 = 1f, float cy2 = 1f)
    {
        Kind = kind;
        Cx1 = cx1;
        Cy1 = cy1;
        Cx2 = cx2;
        Cy2 = cy2;
    }

    public static TimelineCurve Linear => default;

    public static TimelineCurve Stepped => new(CurveKind.Stepped);

    public static TimelineCurve Bezier(float cx1, float cy1, float cx2, float cy2) => new(CurveKind.Bezier, cx1, cy1, cx2, cy2);

    public CurveKind Kind { get; }

    public float Cx1 { get; }

    public float Cy1 { get; }

    public float Cx2 { get; }

    public float Cy2 { get; }

    /// <summary>The value fraction at time fraction <paramref name="fraction"/> (0..1).</summary>
    public float Evaluate(float fraction)
    {
        switch (Kind)
        {
            case CurveKind.Stepped:
                return fraction >= 1f ? 1f : 0f;
            case CurveKind.Bezier:
                return SolveBezier(Math.Clamp(fraction, 0f, 1f));
            default:
                return fraction;
        }
    }

    private float SolveBezier(float x)
    {
        // Newton steps on x(s) = x, falling back to bisection where the slope is too flat.
        float s = x, lo = 0f, hi = 1f;
        for (int i = 0; i < 12; i++)
        {
            float error = Cubic(s, Cx1, Cx2) - x;
            if (MathF.Abs(error) < 1e-6f)
            {
                break;
            }
            if (error > 0f)
            {
                hi = s;
            }
            else
            {
                lo = s;
            }
            float slope = Slope(s, Cx1, Cx2);
            float next = slope > 1e-5f ? s - error / slope : (lo + hi) * 0.5f;
            s = next <= lo || next >= hi ? (lo + hi) * 0.5f : next;
        }
        return Cubic(s, Cy1, Cy2);
    }

    private static float Cubic(float s, float p1, float p2)
    {
        float u = 1f - s;
        return 3f * u * u * s * p1 + 3f * u * s * s * p2 + s * s * s;
    }

    private static float Slope(float s, float p1, float p2)
    {
        float u = 1f - s;
        return 3f * u * u * p1 + 6f * u * s * (p2 - p1) + 3f * s * s * (1f - p2);
    }

    public override string ToString() => Kind == CurveKind.Bezier ? $"Bezier({Cx1}, {Cy1}, {Cx2}, {Cy2})" : Kind.ToString();
}
