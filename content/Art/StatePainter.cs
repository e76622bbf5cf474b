/*
 * Draws three separate square overlays, each in a new image, by layering shapes from back to
 * front, so the order of the fills decides what stays visible. Measures are fractions of the side,
 * which lets the same drawing scale with the requested size. The padlock picture lays two runs of
 * links with Chain, which gets its tilted links from RotatedEllipse; the bomb gets its tilted cap
 * from Rotated. Those helpers return corner points or polygons because the stock ellipse and box
 * are aligned to the axes.
 */
using System.Numerics;

namespace Brindlewick.Content;

/// <summary>
/// Paints the overlays of a board symbol's states: a block of ice ("State_Frozen"), chains with a
/// padlock ("State_Seal") and a lit bomb ("State_Bomb"). Each covers a whole board cell.
/// </summary>
public static class StatePainter
{
    /// <summary>
    /// Lays translucent ice first, then bevel, cracks, snowflake and rim, so the fine white details
    /// are not tinted by the ice.
    /// </summary>
    public static ArtImage Frozen(int size = 128)
    {
        var image = new ArtImage(size, size);
        float s = size;
        Vector2 c = image.Center;
        Shape block = Shape.Box(c, new Vector2(s * 0.44f), s * 0.12f);
        // Alpha falls from 0.78 to 0.55 and rises again to 0.7 along the diagonal, so what lies
        // beneath shows through most just before the middle.
        image.Fill(block, Paint.Linear(new Vector2(0, 0), new Vector2(s, s),
            (0f, Paint.Hex("#e8fbff", 0.78f)), (0.45f, Paint.Hex("#9fe2ff", 0.55f)), (1f, Paint.Hex("#5ab8f0", 0.7f))));
        // Bevel: light upper-left edge, darker lower-right edge.
        image.Fill(block.Outline(s * 0.05f).Intersect(Shape.Polygon(new[] { new Vector2(0, 0), new Vector2(s, 0), new Vector2(0, s) })),
            Paint.Solid(Paint.Hex("#ffffff", 0.55f)));
        // This triangle and the one above share the diagonal from upper right to lower left, so
        // together they split the outline band into a light half and a dark half.
        image.Fill(block.Outline(s * 0.05f).Intersect(Shape.Polygon(new[] { new Vector2(s, 0), new Vector2(s, s), new Vector2(0, s) })),
            Paint.Solid(Paint.Hex("#2f86c8", 0.45f)));
        // Cracks.
        Vector2[] crack = { c + new Vector2(-s * 0.30f, -s * 0.22f), c + new Vector2(-s * 0.12f, -s * 0.08f), c + new Vector2(-s * 0.16f, s * 0.10f), c + new Vector2(s * 0.02f, s * 0.22f) };
        // Four points give three segments, hence the i + 1 bound; the capsules' round ends close
        // the joints.
        for (int i = 0; i + 1 < crack.Length; i++)
        {
            image.Fill(Shape.Capsule(crack[i], crack[i + 1], s * 0.010f), Paint.Solid(Paint.Hex("#ffffff", 0.8f)));
        }
        // A side branch that starts at the crack's second point, so moving that point moves the
        // branch too.
        image.Fill(Shape.Capsule(crack[1], c + new Vector2(s * 0.08f, -s * 0.16f), s * 0.008f), Paint.Solid(Paint.Hex("#ffffff", 0.7f)));
        image.Fill(Shape.Capsule(c + new Vector2(s * 0.14f, s * 0.06f), c + new Vector2(s * 0.30f, s * 0.18f), s * 0.009f), Paint.Solid(Paint.Hex("#ffffff", 0.7f)));
        // Snowflake in the lower-right corner.
        Vector2 f = c + new Vector2(s * 0.24f, s * 0.24f);
        // Each capsule runs through the centre to both sides, so three lines at 0, 60 and 120
        // degrees make six arms.
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.PI * i / 3f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * 0.085f;
            image.Fill(Shape.Capsule(f - d, f + d, s * 0.012f), Paint.Solid(Paint.Hex("#ffffff", 0.95f)));
        }
        image.Fill(Shape.Circle(f, s * 0.02f), Paint.Solid(Paint.Hex("#ffffff")));
        image.Stroke(block, s * 0.022f, Paint.Solid(Paint.Hex("#f4feff", 0.95f)));
        GemPainter.Sparkle(image, c + new Vector2(-s * 0.26f, -s * 0.28f), s * 0.1f);
        return image;
    }

    public static ArtImage Seal(int size = 128)
    {
        var image = new ArtImage(size, size);
        float s = size;
        Vector2 c = image.Center;
        // The chains run between opposite corners, 0.06 in from the edges. The second crosses over
        // the first, and the lock is painted afterwards to cover the crossing.
        Chain(image, new Vector2(s * 0.06f, s * 0.06f), new Vector2(s * 0.94f, s * 0.94f), s);
        Chain(image, new Vector2(s * 0.94f, s * 0.06f), new Vector2(s * 0.06f, s * 0.94f), s);
        // Padlock: shackle and body.
        Vector2 lockCenter = c + new Vector2(0, s * 0.07f);
        // The corner radius equals the half width, 0.13, which makes the top a half circle. The
        // second box removes the ring below -0.06 relative to lockCenter, leaving an open bow; the
        // body starts at -0.09 and hides the cut ends.
        Shape shackle = Shape.Box(lockCenter + new Vector2(0, -s * 0.16f), new Vector2(s * 0.13f, s * 0.15f), s * 0.13f).Outline(s * 0.055f)
            .Intersect(Shape.Box(lockCenter + new Vector2(0, -s * 0.22f), new Vector2(s * 0.25f, s * 0.16f)));
        image.Shadow(shackle, new Vector2(0, s * 0.02f), s * 0.04f, 0.4f);
        image.Fill(shackle, Paint.Linear(lockCenter + new Vector2(-s * 0.15f, 0), lockCenter + new Vector2(s * 0.15f, 0),
            (0f, Paint.Hex("#8a93a6")), (0.35f, Paint.Hex("#f2f5fa")), (1f, Paint.Hex("#5d6475"))));
        Shape body = Shape.Box(lockCenter + new Vector2(0, s * 0.06f), new Vector2(s * 0.19f, s * 0.15f), s * 0.05f);
        image.Shadow(body, new Vector2(0, s * 0.03f), s * 0.06f, 0.5f);
        // The gradient ends match the body's top and bottom: its centre at 0.06 minus and plus its
        // half height of 0.15 gives -0.09 and 0.21.
        image.Fill(body, Paint.Linear(lockCenter + new Vector2(0, -s * 0.09f), lockCenter + new Vector2(0, s * 0.21f),
            (0f, Paint.Hex("#ffe58a")), (0.45f, Paint.Hex("#f4b325")), (1f, Paint.Hex("#b06a10"))));
        image.Stroke(body, s * 0.02f, Paint.Solid(Paint.Hex("#6b3d06")));
        image.Fill(Shape.Box(lockCenter + new Vector2(0, -s * 0.055f), new Vector2(s * 0.15f, s * 0.012f), s * 0.01f), Paint.Solid(Paint.Hex("#fff6d0", 0.8f)));
        Vector2 hole = lockCenter + new Vector2(0, s * 0.05f);
        // The slot starts at the circle's centre and widens downwards, so the two overlap and
        // their union has no gap.
        image.Fill(Shape.Circle(hole, s * 0.035f).Union(Shape.Polygon(new[] { hole + new Vector2(-s * 0.018f, 0), hole + new Vector2(s * 0.018f, 0), hole + new Vector2(s * 0.03f, s * 0.09f), hole + new Vector2(-s * 0.03f, s * 0.09f) })),
            Paint.Solid(Paint.Hex("#3a2104")));
        return image;
    }

    public static ArtImage Bomb(int size = 128)
    {
        var image = new ArtImage(size, size);
        float s = size;
        // Shifted left and down to make room for the fuse: the glow at its tip reaches about 0.49
        // above the image centre, just inside the edge at 0.5.
        Vector2 c = image.Center + new Vector2(-s * 0.03f, s * 0.07f);
        float r = s * 0.31f;
        Shape ball = Shape.Circle(c, r);
        image.Shadow(ball, new Vector2(0, s * 0.035f), s * 0.07f, 0.5f);
        // The highlight centre lies about 0.6r from the ball's centre, so the farthest rim is 1.6r
        // away, position 0.94 of the 1.7r gradient; the last colour is nearly reached there.
        image.Fill(ball, Paint.Radial(c + new Vector2(-r * 0.4f, -r * 0.45f), r * 1.7f,
            (0f, Paint.Hex("#6a7396")), (0.35f, Paint.Hex("#2b3150")), (1f, Paint.Hex("#07080f"))));
        image.Stroke(ball, s * 0.022f, Paint.Solid(Paint.Hex("#05060c")));
        GemPainter.Gloss(image, ball, c + new Vector2(-r * 0.38f, -r * 0.42f), new Vector2(r * 0.32f, r * 0.18f));
        // Cap and fuse.
        Vector2 capAt = c + new Vector2(r * 0.5f, -r * 0.78f);
        Shape cap = Shape.Polygon(Rotated(capAt, new Vector2(s * 0.085f, s * 0.06f), MathF.PI / 4.5f));
        image.Fill(cap, Paint.Linear(capAt - new Vector2(s * 0.08f, 0), capAt + new Vector2(s * 0.08f, 0),
            (0f, Paint.Hex("#6f7892")), (0.4f, Paint.Hex("#d7dcea")), (1f, Paint.Hex("#454c62"))));
        image.Stroke(cap, s * 0.016f, Paint.Solid(Paint.Hex("#1a1d2a")));
        // Must equal the curve below at t = 0, or the first segment would start off the fuse.
        Vector2 prev = capAt + new Vector2(s * 0.03f, -s * 0.04f);
        for (int i = 1; i <= 8; i++)
        {
            float t = i / 8f;
            // A straight rise to the upper right plus a sine that is zero at both ends and pushes
            // the middle down by 0.035, which makes the fuse sag without moving its ends.
            Vector2 next = capAt + new Vector2(s * (0.03f + 0.13f * t), -s * (0.04f + 0.15f * t) + MathF.Sin(t * MathF.PI) * s * 0.035f);
            image.Fill(Shape.Capsule(prev, next, s * 0.018f), Paint.Solid(i % 2 == 0 ? Paint.Hex("#c99b5a") : Paint.Hex("#a8773c")));
            // After the last pass prev holds the fuse tip, and the glow and the star are both
            // centred on it.
            prev = next;
        }
        // Spark.
        image.Fill(Shape.Circle(prev, s * 0.13f), Paint.Radial(prev, s * 0.13f, (0f, Paint.Hex("#ffd34d", 0.9f)), (1f, Paint.Hex("#ff6a00", 0f))), 1f, 1f, ArtBlend.Add);
        image.Fill(Shape.Star(prev, s * 0.10f, s * 0.035f, 8, 0.2f), Paint.Radial(prev, s * 0.10f, (0f, Paint.Hex("#ffffff")), (0.5f, Paint.Hex("#ffe066")), (1f, Paint.Hex("#ff8a00"))));
        return image;
    }

    /// <summary>
    /// Spaces links evenly from one end, alternating open rings seen from the front with thin solid
    /// ones seen edge-on. The two ends must differ, since normalising a zero vector gives NaN.
    /// </summary>
    private static void Chain(ArtImage image, Vector2 from, Vector2 to, float s)
    {
        Vector2 dir = Vector2.Normalize(to - from);
        float length = Vector2.Distance(from, to);
        float step = s * 0.115f;
        // Rounds down, and the loop includes both ends: a diagonal of 1.245s over steps of 0.115s
        // gives 10, so 11 links are drawn and the last sits about 0.09s short of the end.
        int links = (int)(length / step);
        float angle = MathF.Atan2(dir.Y, dir.X);
        for (int i = 0; i <= links; i++)
        {
            Vector2 at = from + dir * (i * step);
            bool flat = i % 2 == 0;
            // Links are 0.15 long but only 0.115 apart, so neighbours overlap. The edge-on half
            // height of 0.018 fits the front ring's opening of 0.045 - 0.013 = 0.032.
            Vector2 radii = flat ? new Vector2(s * 0.075f, s * 0.045f) : new Vector2(s * 0.075f, s * 0.018f);
            Shape link = RotatedEllipse(at, radii, angle);
            Shape ring = flat ? link.Outline(s * 0.026f) : link;
            image.Shadow(ring, new Vector2(0, s * 0.015f), s * 0.03f, 0.35f);
            // The gradient follows the screen diagonal, not the chain's angle, so links in both
            // chains are lit from the upper left.
            image.Fill(ring, Paint.Linear(at + new Vector2(-s * 0.05f, -s * 0.05f), at + new Vector2(s * 0.05f, s * 0.05f),
                (0f, Paint.Hex("#f0f3f8")), (0.5f, Paint.Hex("#9aa3b5")), (1f, Paint.Hex("#4d5468"))));
            image.Stroke(ring, s * 0.008f, Paint.Solid(Paint.Hex("#2b3040")), 0.9f);
        }
    }

    /// <summary>
    /// Approximates a tilted ellipse by 40 corners. At size 128 the long radius is 9.6 pixels, and
    /// the straight edges stray from the true curve by about 0.03 pixels at most.
    /// </summary>
    private static Shape RotatedEllipse(Vector2 center, Vector2 radii, float angle)
    {
        var points = new Vector2[40];
        for (int i = 0; i < points.Length; i++)
        {
            float t = 2f * MathF.PI * i / points.Length;
            var local = new Vector2(MathF.Cos(t) * radii.X, MathF.Sin(t) * radii.Y);
            // Rotates around the origin first and adds the centre afterwards; with y downwards a
            // positive angle turns clockwise on screen.
            points[i] = center + new Vector2(local.X * MathF.Cos(angle) - local.Y * MathF.Sin(angle), local.X * MathF.Sin(angle) + local.Y * MathF.Cos(angle));
        }
        return Shape.Polygon(points);
    }

    private static Vector2[] Rotated(Vector2 center, Vector2 half, float angle)
    {
        // The corners go round the box in order; swapping two neighbours would make the polygon's
        // edges cross.
        Vector2[] corners = { new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y) };
        return corners.Select(p => center + new Vector2(p.X * MathF.Cos(angle) - p.Y * MathF.Sin(angle), p.X * MathF.Sin(angle) + p.Y * MathF.Cos(angle))).ToArray();
    }
}
