/*
 * Turns a tween's linear progress into eased progress, using only its arguments and constants and
 * keeping no state between calls. Evaluate settles the two ends and NaN itself, then passes the
 * open interval between 0 and 1 to EvaluateInside, which picks one equation per ease. The three
 * bounce eases all reduce to OutBounce, mirrored or halved as needed.
 */
namespace Engine.Tweening;

/// <summary>
/// The easing equations: each maps the linear progress t in 0..1 to eased progress, with 0 mapped to 0
/// and 1 mapped to 1 exactly. Back eases overshoot (by <see cref="DefaultOvershoot"/> unless told
/// otherwise), elastic eases oscillate with period 0.3 (0.45 for in-out), bounce eases rebound.
/// </summary>
public static class EaseFunctions
{
    /// <summary>The overshoot of the Back eases: about a 10% overshoot.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>Eases <paramref name="t"/> (clamped to 0..1) with the given equation.</summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        // NaN fails every comparison, so without its own test it would slip past both end checks
        // and come out of the equations as NaN.
        if (float.IsNaN(t) || t <= 0f)
        {
            return 0f;
        }
        // The end must be returned here because some equations only come near it: OutExpo at t = 1
        // would give 1 - 2^-10, about 0.999.
        if (t >= 1f)
        {
            return 1f;
        }
        return (float)EvaluateInside(ease, t, overshoot);
    }

    /// <summary>
    /// Expects t strictly between 0 and 1; s matters only to the Back cases.
    /// </summary>
    private static double EvaluateInside(Ease ease, double t, double s)
    {
        const double halfPi = Math.PI / 2;
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1 - Math.Cos(t * halfPi);
            case Ease.OutSine:
                return Math.Sin(t * halfPi);
            case Ease.InOutSine:
                return -(Math.Cos(Math.PI * t) - 1) / 2;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad:
                // Each half is the In curve at double speed and half height: 0.25 gives 0.125 and
                // 0.75 gives 0.875, meeting at 0.5. The cubic, quart and quint versions follow the
                // same scheme, hence their factors 4, 8 and 16.
                return t < 0.5 ? 2 * t * t : 1 - Math.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1 - Math.Pow(1 - t, 3);
            case Ease.InOutCubic:
                return t < 0.5 ? 4 * t * t * t : 1 - Math.Pow(-2 * t + 2, 3) / 2;
            case Ease.InQuart:
                return Math.Pow(t, 4);
            case Ease.OutQuart:
                return 1 - Math.Pow(1 - t, 4);
            case Ease.InOutQuart:
                return t < 0.5 ? 8 * Math.Pow(t, 4) : 1 - Math.Pow(-2 * t + 2, 4) / 2;
            case Ease.InQuint:
                return Math.Pow(t, 5);
            case Ease.OutQuint:
                return 1 - Math.Pow(1 - t, 5);
            case Ease.InOutQuint:
                return t < 0.5 ? 16 * Math.Pow(t, 5) : 1 - Math.Pow(-2 * t + 2, 5) / 2;
            case Ease.InExpo:
                return Math.Pow(2, 10 * t - 10);
            case Ease.OutExpo:
                return 1 - Math.Pow(2, -10 * t);
            case Ease.InOutExpo:
                return t < 0.5 ? Math.Pow(2, 20 * t - 10) / 2 : (2 - Math.Pow(2, -20 * t + 10)) / 2;
            case Ease.InCirc:
                return 1 - Math.Sqrt(1 - t * t);
            case Ease.OutCirc:
                return Math.Sqrt(1 - (t - 1) * (t - 1));
            case Ease.InOutCirc:
                return t < 0.5
                    ? (1 - Math.Sqrt(1 - 4 * t * t)) / 2
                    : (Math.Sqrt(1 - Math.Pow(-2 * t + 2, 2)) + 1) / 2;
            case Ease.InElastic:
                return -Math.Pow(2, 10 * t - 10) * Math.Sin((t * 10 - 10.75) * (2 * Math.PI / 3));
            case Ease.OutElastic:
                return Math.Pow(2, -10 * t) * Math.Sin((t * 10 - 0.75) * (2 * Math.PI / 3)) + 1;
            case Ease.InOutElastic:
            {
                // The angle advances by 20t, so one oscillation takes 4.5 / 20 = 0.225 of t, or
                // 0.45 of a half's own progress.
                double c5 = 2 * Math.PI / 4.5;
                return t < 0.5
                    ? -(Math.Pow(2, 20 * t - 10) * Math.Sin((20 * t - 11.125) * c5)) / 2
                    : Math.Pow(2, -20 * t + 10) * Math.Sin((20 * t - 11.125) * c5) / 2 + 1;
            }
            case Ease.InBack:
                // Goes negative early on: with s = 1.70158, t = 0.5 gives about -0.088.
                return (s + 1) * t * t * t - s * t * t;
            case Ease.OutBack:
                return 1 + (s + 1) * Math.Pow(t - 1, 3) + s * Math.Pow(t - 1, 2);
            case Ease.InOutBack:
            {
                // Each half is scaled down by 2, so the larger factor keeps the overshoot near 10%
                // of the full range.
                double c2 = s * 1.525;
                return t < 0.5
                    ? Math.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2
                    : (Math.Pow(2 * t - 2, 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2;
            }
            case Ease.InBounce:
                return 1 - OutBounce(1 - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5 ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2;
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease");
        }
    }

    private static double OutBounce(double t)
    {
        // Equals d1 squared, so the first arc reaches exactly 1 at t = 1 / d1.
        const double n1 = 7.5625;
        const double d1 = 2.75;
        if (t < 1 / d1)
        {
            return n1 * t * t;
        }
        if (t < 2 / d1)
        {
            // Centres t on this arc's lowest point: at either edge the offset is 0.5 / d1, giving
            // 0.25 + 0.75 = 1, so neighbouring arcs join without a jump.
            t -= 1.5 / d1;
            return n1 * t * t + 0.75;
        }
        if (t < 2.5 / d1)
        {
            t -= 2.25 / d1;
            return n1 * t * t + 0.9375;
        }
        t -= 2.625 / d1;
        return n1 * t * t + 0.984375;
    }
}
