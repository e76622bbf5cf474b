/*
 * Supplies the arithmetic that lets one generic tweener animate numbers, vectors, colours and
 * rotations. For each type, adding the difference of two values to the second must lead back to
 * the first, since relative and incremental tweens build on that.
 */
using System.Numerics;
using Engine.Maths;

namespace Engine.Tweening;

/// <summary>The value types that tweens animate.</summary>
internal static class TweenValues
{
    public static readonly TweenValueOps<float> Float = new(
        (a, b, t) => a + (b - a) * t,
        (a, b) => a + b,
        (a, b) => a - b,
        (a, k) => a * k);

    /// <summary>
    /// Computes in double and rounds halves away from zero: 0 to 5 at t = 0.5 gives 3, not a
    /// truncated 2.
    /// </summary>
    public static readonly TweenValueOps<int> Int = new(
        (a, b, t) => (int)Math.Round(a + (b - (double)a) * t, MidpointRounding.AwayFromZero),
        (a, b) => a + b,
        (a, b) => a - b,
        (a, k) => a * k);

    public static readonly TweenValueOps<Vector2> Vector2 = new(
        (a, b, t) => a + (b - a) * t,
        (a, b) => a + b,
        (a, b) => a - b,
        (a, k) => a * k);

    public static readonly TweenValueOps<Vector3> Vector3 = new(
        (a, b, t) => a + (b - a) * t,
        (a, b) => a + b,
        (a, b) => a - b,
        (a, k) => a * k);

    public static readonly TweenValueOps<Color> Color = new(
        (a, b, t) => new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t),
        (a, b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A),
        (a, b) => new Color(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A),
        (a, k) => a * k);

    /// <summary>
    /// Order matters, as quaternion products don't commute: Subtract puts the inverse on the left
    /// so that b * (inverse(b) * a) gives a. Normalizing keeps rounding errors from building up.
    /// </summary>
    public static readonly TweenValueOps<Quaternion> Rotation = new(
        (a, b, t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t)),
        (a, b) => Quaternion.Normalize(a * b),
        (a, b) => Quaternion.Normalize(Quaternion.Inverse(b) * a),
        ScaleRotation);

    /// <summary>
    /// Multiplies the angle about a fixed axis, so 90 degrees taken 3 times is 270. Negating q
    /// keeps the same rotation but picks the turn of at most 180 degrees.
    /// </summary>
    private static Quaternion ScaleRotation(Quaternion q, int times)
    {
        if (q.W < 0)
        {
            q = -q;
        }
        float angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        float sin = MathF.Sqrt(Math.Max(0f, 1f - q.W * q.W));
        // Near zero rotation the axis is undefined and the division below would blow up.
        if (sin < 1e-6f)
        {
            return Quaternion.Identity;
        }
        var axis = new System.Numerics.Vector3(q.X / sin, q.Y / sin, q.Z / sin);
        return Quaternion.CreateFromAxisAngle(axis, angle * times);
    }
}
