/*
 * Draws each board symbol from vector shapes onto a new square image. Symbol checks the kind,
 * picks an outline and a colour, and hands them to Faceted, Smooth or Pearl, which paint into that
 * image from back to front: shadow, body, shading, outline, then gloss and sparkle. Y grows
 * downwards, so a negative Y offset moves up. Sizes are largely fractions of the image width, but
 * a few seams and thin strokes are fixed in pixels and do not scale. ItemPainter calls the
 * internal helpers too, so changing them also changes item icons and element badges.
 */
using System.Numerics;

namespace Brindlewick.Content;

/// <summary>
/// Paints the board symbols: twelve cut gems, one per symbol kind ("1" to "12"), each with its own
/// colour and cut, lit from the upper left, with facets, an outline, a gloss and a sparkle.
/// </summary>
public static class GemPainter
{
    /// <summary>Number of symbol kinds the painter knows.</summary>
    public const int KindCount = 12;

    /// <summary>
    /// Unit vector pointing from the gem towards the light, about (-0.54, -0.84). Only Faceted
    /// reads it; Smooth and Pearl place their highlights with offsets of their own, so turning the
    /// light means changing those as well.
    /// </summary>
    private static readonly Vector2 Light = Vector2.Normalize(new Vector2(-0.55f, -0.85f));

    /// <summary>The symbol of <paramref name="kind"/> (1 to <see cref="KindCount"/>) on a square image.</summary>
    public static ArtImage Symbol(int kind, int size = 128)
    {
        // Leaves 12 as the sole kind that can reach the default branch below. Raising KindCount
        // without adding a case would paint the new kind as a second prism.
        if (kind < 1 || kind > KindCount)
        {
            throw new ArgumentOutOfRangeException(nameof(kind), kind, $"symbol kinds are 1 to {KindCount}");
        }
        var image = new ArtImage(size, size);
        float s = size;
        Vector2 c = image.Center;
        switch (kind)
        {
            case 1: // ruby, round brilliant
                Faceted(image, Shape.RegularPoints(c, s * 0.40f, 8, MathF.PI / 8), c, Paint.Hex("#e8263f"));
                break;
            case 2: // topaz, cushion
                Faceted(image, Cushion(c, s * 0.37f, s * 0.13f), c, Paint.Hex("#ff8a1c"));
                break;
            case 3: // citrine, star
                // The outline and the facet centre carry the same downward shift. Faceted measures
                // facet directions from that centre, so shifting just one of them would skew the
                // shading.
                Faceted(image, StarPoints(c + new Vector2(0, s * 0.02f), s * 0.44f, s * 0.22f, 5), c + new Vector2(0, s * 0.02f), Paint.Hex("#ffcf1a"), 0.5f);
                break;
            case 4: // emerald, step cut
                Faceted(image, Cushion(c, new Vector2(s * 0.29f, s * 0.40f), s * 0.11f), c, Paint.Hex("#18c25a"));
                break;
            case 5: // sapphire, kite
                Faceted(image, new[] { c + new Vector2(0, -s * 0.43f), c + new Vector2(s * 0.36f, 0), c + new Vector2(0, s * 0.43f), c + new Vector2(-s * 0.36f, 0) },
                    c, Paint.Hex("#2f6cff"));
                break;
            case 6: // amethyst, hexagon
                Faceted(image, Shape.RegularPoints(c, s * 0.41f, 6), c, Paint.Hex("#9a3cff"));
                break;
            case 7: // aquamarine, drop
                // The last argument is where the light falls, not the middle of the shape; Smooth
                // places its gradient, reflection, gloss and sparkle relative to it.
                Smooth(image, Drop(c, s), Paint.Hex("#1fd0e6"), c + new Vector2(-s * 0.08f, s * 0.02f));
                break;
            case 8: // rose quartz, heart
                Smooth(image, Heart(c + new Vector2(0, s * 0.02f), s * 0.42f), Paint.Hex("#ff5aa6"), c + new Vector2(-s * 0.10f, -s * 0.06f));
                break;
            case 9: // diamond, trillion
                Faceted(image, Shape.RegularPoints(c + new Vector2(0, s * 0.06f), s * 0.45f, 3), c + new Vector2(0, s * 0.06f), Paint.Hex("#cfe3ff"), 0.5f);
                break;
            case 10: // pearl
                Pearl(image, c, s * 0.36f);
                break;
            case 11: // onyx, pentagon
                Faceted(image, Shape.RegularPoints(c + new Vector2(0, s * 0.02f), s * 0.42f, 5), c + new Vector2(0, s * 0.02f), Paint.Hex("#4b5270"));
                break;
            default: // prism, every facet its own hue
                // White serves only the underlay here: with rainbow set, Faceted takes facet
                // colours from Hue and uses fixed colours for the table and outline.
                Faceted(image, Shape.RegularPoints(c, s * 0.41f, 8, MathF.PI / 8), c, Paint.Hex("#ffffff"), 0.55f, rainbow: true);
                break;
        }
        return image;
    }

    /// <summary>A polygon gem: table, crown facets shaded by their slope to the light, outline and gloss.</summary>
    internal static void Faceted(ArtImage image, Vector2[] outer, Vector2 center, Vector4 color, float tableScale = 0.56f, bool rainbow = false)
    {
        float s = image.Width;
        Shape body = Shape.Polygon(outer);
        image.Shadow(body, new Vector2(0, s * 0.035f), s * 0.07f, 0.45f);
        // This dark underlay shows through the hairline gaps left by the slightly shrunken facets,
        // which is what draws the lines between them.
        image.Fill(body, Paint.Solid(Paint.Shade(color, rainbow ? -0.6f : -0.5f)));
        // Moving the table up and to the left, by about 1.9 and 3.2 pixels at size 128, makes the
        // lower right facets wider than the upper left ones.
        Vector2 tableCenter = center + new Vector2(-s * 0.015f, -s * 0.025f);
        // Gives one table corner per outline corner at the same index, which the facet loop relies
        // on. With a scale of 0.56, a corner 50 pixels right of the centre lands 28 pixels right
        // of the table centre.
        var inner = outer.Select(v => tableCenter + (v - center) * tableScale).ToArray();
        for (int i = 0; i < outer.Length; i++)
        {
            // Wraps round, so the last facet closes the ring back to corner 0.
            int j = (i + 1) % outer.Length;
            Vector2 edgeMid = (outer[i] + outer[j]) / 2f;
            Vector2 innerMid = (inner[i] + inner[j]) / 2f;
            // The direction from the centre to the edge's middle stands in for the edge normal, so
            // the winding of the outline does not matter. The centre must not coincide with an
            // edge's middle, or normalising a zero vector gives NaN.
            Vector2 normal = Vector2.Normalize(edgeMid - center);
            float t = Vector2.Dot(normal, Light);
            Vector4 baseColor = rainbow ? Hue(i / (float)outer.Length) : color;
            // Facets turned to the light get an amount from 0.10 to 0.55, the others from 0 down
            // to -0.55. An edge facing straight up has t of about 0.84 and gets 0.48; one facing
            // straight down gets about -0.46.
            Vector4 facet = t > 0 ? Paint.Shade(baseColor, 0.10f + 0.45f * t) : Paint.Shade(baseColor, 0.55f * t);
            // The corners go round the facet; swapping the two inner ones would make the quad
            // cross itself.
            var quad = Shape.Polygon(new[] { outer[i], outer[j], inner[j], inner[i] });
            image.Fill(quad.Offset(-0.35f), Paint.Linear(edgeMid, innerMid, Paint.Shade(facet, -0.12f), Paint.Shade(facet, 0.12f)));
        }
        Shape table = Shape.Polygon(inner);
        Vector2 tl = tableCenter + new Vector2(-s * 0.12f, -s * 0.14f);
        Vector4 tableColor = rainbow ? Paint.Hex("#f4f0ff") : color;
        image.Fill(table.Offset(-0.4f), Paint.Radial(tl, s * 0.36f,
            (0f, Paint.Shade(tableColor, 0.55f)), (0.55f, Paint.Shade(tableColor, 0.12f)), (1f, Paint.Shade(tableColor, -0.18f))));
        // A translucent diagonal wash over the nearly white table, so the paint beneath still
        // shows through.
        if (rainbow)
        {
            image.Fill(table.Offset(-0.4f), Paint.Linear(tableCenter + new Vector2(-s * 0.2f, -s * 0.2f), tableCenter + new Vector2(s * 0.2f, s * 0.2f),
                (0f, Paint.Hex("#ff9ad5", 0.45f)), (0.5f, Paint.Hex("#9ad8ff", 0.35f)), (1f, Paint.Hex("#b6ff9a", 0.45f))));
        }
        image.Stroke(table, 1.4f, Paint.Solid(Paint.Hex("#ffffff", 0.35f)));
        // Stroked after the facets so that it covers their outer ends.
        image.Stroke(body, s * 0.028f, Paint.Solid(Paint.Shade(rainbow ? Paint.Hex("#3a2a66") : color, -0.62f)), 0.95f);
        Gloss(image, body, tableCenter + new Vector2(-s * 0.10f, -s * 0.12f), new Vector2(s * 0.11f, s * 0.06f));
        // Placed from the image centre, not the gem's, so the sparkle sits in the same spot for
        // each faceted gem even when its outline is shifted.
        Sparkle(image, image.Center + new Vector2(s * 0.23f, -s * 0.27f), s * 0.09f);
    }

    /// <summary>A rounded, polished gem: radial body, rim, a reflected light below and a gloss.</summary>
    internal static void Smooth(ArtImage image, Shape body, Vector4 color, Vector2 lightCenter)
    {
        float s = image.Width;
        image.Shadow(body, new Vector2(0, s * 0.035f), s * 0.07f, 0.45f);
        image.Fill(body, Paint.Radial(lightCenter + new Vector2(-s * 0.08f, -s * 0.12f), s * 0.55f,
            (0f, Paint.Shade(color, 0.6f)), (0.35f, Paint.Shade(color, 0.1f)), (0.75f, Paint.Shade(color, -0.25f)), (1f, Paint.Shade(color, -0.55f))));
        // Light bounced back from the side away from the highlight: an ellipse to the lower right,
        // clipped to a slightly smaller body so it stays off the rim.
        Shape reflected = Shape.Ellipse(lightCenter + new Vector2(s * 0.12f, s * 0.2f), new Vector2(s * 0.2f, s * 0.11f)).Intersect(body.Offset(-s * 0.04f));
        image.Fill(reflected, Paint.Solid(Paint.Shade(color, 0.45f)), s * 0.08f, 0.45f);
        image.Stroke(body, s * 0.028f, Paint.Solid(Paint.Shade(color, -0.62f)), 0.95f);
        Gloss(image, body, lightCenter + new Vector2(-s * 0.09f, -s * 0.13f), new Vector2(s * 0.12f, s * 0.065f));
        Sparkle(image, lightCenter + new Vector2(s * 0.2f, -s * 0.2f), s * 0.08f);
    }

    /// <summary>
    /// Shadow and outline scale with the image, the highlights with the radius r. Unlike Smooth, it
    /// uses fixed colours of its own.
    /// </summary>
    private static void Pearl(ArtImage image, Vector2 c, float r)
    {
        float s = image.Width;
        Shape body = Shape.Circle(c, r);
        image.Shadow(body, new Vector2(0, s * 0.035f), s * 0.07f, 0.45f);
        // The gradient starts about 0.53 r up and left of the middle, so the far edge is about
        // 1.53 r away; a reach of 1.5 r brings the darkest colour to the lower right rim.
        image.Fill(body, Paint.Radial(c + new Vector2(-r * 0.35f, -r * 0.4f), r * 1.5f,
            (0f, Paint.Hex("#ffffff")), (0.3f, Paint.Hex("#f6ecdc")), (0.65f, Paint.Hex("#dcc6a8")), (1f, Paint.Hex("#9c8466"))));
        // Two faint tints, pink to the lower right and blue to the lower left, give the sheen.
        // Both are clipped to the body because their circles may reach past it.
        image.Fill(Shape.Circle(c + new Vector2(r * 0.25f, r * 0.3f), r * 0.6f).Intersect(body), Paint.Solid(Paint.Hex("#ffd6f0")), r * 0.5f, 0.35f);
        image.Fill(Shape.Circle(c + new Vector2(-r * 0.3f, r * 0.35f), r * 0.45f).Intersect(body), Paint.Solid(Paint.Hex("#cfe8ff")), r * 0.5f, 0.3f);
        image.Stroke(body, s * 0.024f, Paint.Solid(Paint.Hex("#7a6248")), 0.9f);
        Gloss(image, body, c + new Vector2(-r * 0.38f, -r * 0.45f), new Vector2(r * 0.28f, r * 0.16f));
        Sparkle(image, c + new Vector2(r * 0.55f, -r * 0.55f), s * 0.08f);
    }

    /// <summary>A soft white highlight inside the body.</summary>
    internal static void Gloss(ArtImage image, Shape body, Vector2 center, Vector2 radii)
    {
        // Clipping to the body shrunk by 3 percent of the width, 3.84 pixels at 128, keeps the
        // highlight off the edge. An ellipse wholly outside that area paints nothing.
        Shape gloss = Shape.Ellipse(center, radii).Intersect(body.Offset(-image.Width * 0.03f));
        image.Fill(gloss, Paint.Linear(center - new Vector2(0, radii.Y), center + new Vector2(0, radii.Y),
            Paint.Hex("#ffffff", 0.85f), Paint.Hex("#ffffff", 0.15f)), 1.5f);
    }

    /// <summary>A four-pointed sparkle with a small glow.</summary>
    internal static void Sparkle(ArtImage image, Vector2 at, float radius)
    {
        // The glow brightens what is already there and so goes first; the star's arms then reach
        // beyond it, to the full radius.
        image.Fill(Shape.Circle(at, radius * 0.55f), Paint.Radial(at, radius * 0.55f, (0f, Paint.Hex("#ffffff", 0.6f)), (1f, Paint.Hex("#ffffff", 0f))), 1f, 1f, ArtBlend.Add);
        image.Fill(Shape.Star(at, radius, radius * 0.18f, 4), Paint.Solid(Paint.Hex("#ffffff", 0.95f)));
    }

    /// <summary>A fully saturated, slightly soft colour around the colour wheel (0..1).</summary>
    internal static Vector4 Hue(float h)
    {
        // Each channel is a clamped ramp over h * 6. At h = 0 only red is 1, at 1/3 only green, at
        // 2/3 only blue, and at 0.5 green and blue are both 1. As h = 1 is red again, Faceted
        // passes i / n, which stops short of it.
        float r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        return Paint.Shade(new Vector4(r, g, b, 1f), 0.15f);
    }

    private static Vector2[] Cushion(Vector2 c, float half, float cut) => Cushion(c, new Vector2(half), cut);

    /// <summary>
    /// A box with bevelled corners, listed clockwise on screen from the top left. The cut must stay
    /// below both half sizes, or neighbouring corners pass each other. With a half width of 37 and
    /// a cut of 14, the top edge runs from -23 to 23.
    /// </summary>
    private static Vector2[] Cushion(Vector2 c, Vector2 half, float cut) => new[]
    {
        c + new Vector2(-half.X + cut, -half.Y), c + new Vector2(half.X - cut, -half.Y),
        c + new Vector2(half.X, -half.Y + cut), c + new Vector2(half.X, half.Y - cut),
        c + new Vector2(half.X - cut, half.Y), c + new Vector2(-half.X + cut, half.Y),
        c + new Vector2(-half.X, half.Y - cut), c + new Vector2(-half.X, -half.Y + cut),
    };

    /// <summary>
    /// Corners alternate between the outer and inner radius, starting straight up and going
    /// clockwise. Five points give ten corners, 36 degrees apart.
    /// </summary>
    private static Vector2[] StarPoints(Vector2 c, float outer, float inner, int points)
    {
        var list = new Vector2[points * 2];
        for (int i = 0; i < list.Length; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = MathF.PI * i / points;
            list[i] = c + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r;
        }
        return list;
    }

    /// <summary>A drop: a circle below with a point on top.</summary>
    internal static Shape Drop(Vector2 c, float s)
    {
        // The circle's middle lies below c, so the drop reaches from 0.43 s above c to 0.40 s
        // below it. Here s is the drop's own scale, which callers may make smaller than the image;
        // it must be above zero.
        Vector2 o = c + new Vector2(0, s * 0.11f);
        float r = s * 0.29f;
        Vector2 apex = c + new Vector2(0, -s * 0.43f);
        float d = Vector2.Distance(apex, o);
        Vector2 u = (apex - o) / d;
        var perp = new Vector2(-u.Y, u.X);
        // Cosine of the angle at the circle's middle between the apex and a tangent point: 0.29 /
        // 0.54, about 0.54, whatever the scale. Because the sides touch the circle at t1 and t2,
        // they run into it without a kink.
        float cos = r / d;
        float sin = MathF.Sqrt(1 - cos * cos);
        Vector2 t1 = o + r * (cos * u + sin * perp);
        Vector2 t2 = o + r * (cos * u - sin * perp);
        return Shape.Circle(o, r).Union(Shape.Polygon(new[] { apex, t1, o, t2 }));
    }

    /// <summary>A heart of the given half width, centred.</summary>
    internal static Shape Heart(Vector2 c, float halfWidth)
    {
        var points = new List<Vector2>();
        const int steps = 96;
        // Stops one step short of the full turn, so the first point is not repeated.
        for (int i = 0; i < steps; i++)
        {
            float t = 2f * MathF.PI * i / steps;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            // The curve is 16 units wide to each side, hence the division. It runs from about 11.9
            // up to 17 down; negating y turns it upright in the image, and the 2.5 shift balances
            // it to roughly 14.4 above and 14.5 below c.
            points.Add(c + new Vector2(x, -y - 2.5f) * (halfWidth / 16f));
        }
        return Shape.Polygon(points);
    }
}
