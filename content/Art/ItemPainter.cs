/*
 * Paints each item icon and element badge into a new square image, layering shapes from back to
 * front. Item picks the drawing by name: the diamond, heart and star go through GemPainter's gem
 * routines, while the others have a method here that builds its shapes and finishes with
 * GemPainter's sparkle. Element takes its two colours from HaloPainter and sets a sign on a round
 * plate. Coordinates are fractions of the image size measured from its centre, with Y growing
 * downwards. Paint order matters throughout, as later fills and strokes cover earlier ones.
 */
using System.Numerics;

namespace Brindlewick.Content;

/// <summary>
/// Paints the item icons of the "ItemIcon" atlas (coin, diamond, energy, heart, key, chest, potion,
/// star) and the five element badges "Elem_0" to "Elem_4".
/// </summary>
public static class ItemPainter
{
    /// <summary>The item icon names, in the order they are painted.</summary>
    public static readonly string[] Items = { "Coin", "Diamond", "Energy", "Heart", "Key", "Chest", "Potion", "Star" };

    /// <summary>
    /// The name must match a case exactly, including capitals; anything else, null included, throws
    /// ArgumentException. A new icon needs both an entry in Items and a case here.
    /// </summary>
    public static ArtImage Item(string name, int size = 128)
    {
        var image = new ArtImage(size, size);
        float s = size;
        Vector2 c = image.Center;
        switch (name)
        {
            case "Coin":
                Coin(image, c, s);
                break;
            case "Diamond":
                // The facet centre lies 0.06 s above the image centre, up in the broad part of the
                // stone, so the lower facets stretch down to the tip.
                GemPainter.Faceted(image, new[] { c + new Vector2(-s * 0.22f, -s * 0.28f), c + new Vector2(s * 0.22f, -s * 0.28f), c + new Vector2(s * 0.42f, -s * 0.08f), c + new Vector2(0, s * 0.40f), c + new Vector2(-s * 0.42f, -s * 0.08f) },
                    c + new Vector2(0, -s * 0.06f), Paint.Hex("#45b6ff"), 0.5f);
                break;
            case "Energy":
                Bolt(image, c, s);
                break;
            case "Heart":
                // Same outline, shift and light position as the heart symbol in GemPainter; only
                // the colour differs.
                GemPainter.Smooth(image, GemPainter.Heart(c + new Vector2(0, s * 0.02f), s * 0.42f), Paint.Hex("#ff3b4e"), c + new Vector2(-s * 0.1f, -s * 0.06f));
                break;
            case "Key":
                Key(image, c, s);
                break;
            case "Chest":
                Chest(image, c, s);
                break;
            case "Potion":
                Potion(image, c, s);
                break;
            case "Star":
                GemPainter.Faceted(image, Star(c + new Vector2(0, s * 0.03f), s * 0.45f, s * 0.2f), c + new Vector2(0, s * 0.03f), Paint.Hex("#ffc61a"), 0.45f);
                break;
            default:
                throw new ArgumentException($"no item icon named \"{name}\"", nameof(name));
        }
        return image;
    }

    /// <summary>The element badge of element 0 to 4: a round plate with the element's sign.</summary>
    public static ArtImage Element(int element, int size = 96)
    {
        var image = new ArtImage(size, size);
        float s = size;
        Vector2 c = image.Center;
        // Also the range check: an element outside 0 to 4 throws here, before anything is painted,
        // so the last arm of the glyph switch is reached only by 4.
        Vector4 color = HaloPainter.ElementColor(element);
        Vector4 light = HaloPainter.ElementLight(element);
        Shape plate = Shape.Circle(c, s * 0.42f);
        image.Shadow(plate, new Vector2(0, s * 0.03f), s * 0.06f, 0.45f);
        // The gradient's ends match the plate's top and bottom edges, 0.42 s either side of the
        // middle.
        image.Fill(plate, Paint.Linear(new Vector2(0, s * 0.08f), new Vector2(0, s * 0.92f), Paint.Shade(color, 0.25f), Paint.Shade(color, -0.45f)));
        image.Stroke(plate, s * 0.05f, Paint.Linear(new Vector2(0, 0), new Vector2(0, s), Paint.Hex("#fff4c8"), Paint.Hex("#b07a20")));
        Paint sign = Paint.Linear(new Vector2(0, s * 0.2f), new Vector2(0, s * 0.8f), Paint.Hex("#ffffff"), light);
        // Each sign is a single shape, so one shadow and one fill serve them all. The last is a
        // crescent: the cut-out circle is shifted up and right by about 0.13 s and breaks through
        // the rim, leaving the disc 0.16 s thick at the lower left.
        Shape glyph = element switch
        {
            0 => GemPainter.Drop(c + new Vector2(0, s * 0.02f), s * 0.62f).Union(GemPainter.Drop(c + new Vector2(-s * 0.12f, s * 0.08f), s * 0.36f)),
            1 => GemPainter.Drop(c + new Vector2(0, s * 0.0f), s * 0.66f),
            2 => Leaf(c, s),
            3 => Shape.Star(c, s * 0.29f, s * 0.14f, 8, MathF.PI / 8).Union(Shape.Circle(c, s * 0.15f)),
            _ => Shape.Circle(c, s * 0.24f).Subtract(Shape.Circle(c + new Vector2(s * 0.11f, -s * 0.07f), s * 0.21f)),
        };
        image.Shadow(glyph, new Vector2(0, s * 0.02f), s * 0.03f, 0.4f);
        image.Fill(glyph, sign);
        // Clipped to the plate rather than the sign, and painted last, so the shine crosses both
        // like a glaze.
        GemPainter.Gloss(image, plate, c + new Vector2(-s * 0.1f, -s * 0.22f), new Vector2(s * 0.22f, s * 0.1f));
        return image;
    }

    private static void Coin(ArtImage image, Vector2 c, float s)
    {
        // A disc as large as the face but 0.03 s lower. Once the face covers it, only a sliver
        // below remains, which reads as the coin's thickness.
        Shape edge = Shape.Circle(c + new Vector2(0, s * 0.03f), s * 0.40f);
        Shape face = Shape.Circle(c, s * 0.40f);
        image.Shadow(edge, new Vector2(0, s * 0.03f), s * 0.06f, 0.45f);
        image.Fill(edge, Paint.Solid(Paint.Hex("#a8620c")));
        image.Fill(face, Paint.Radial(c + new Vector2(-s * 0.14f, -s * 0.16f), s * 0.6f,
            (0f, Paint.Hex("#fff3a6")), (0.45f, Paint.Hex("#ffc928")), (1f, Paint.Hex("#c9800e"))));
        Shape inner = Shape.Circle(c, s * 0.30f);
        // Runs from dark at the top to light at the bottom, the reverse of light falling from
        // above, so the ring looks pressed in.
        image.Stroke(inner, s * 0.025f, Paint.Linear(c - new Vector2(0, s * 0.3f), c + new Vector2(0, s * 0.3f), Paint.Hex("#b9720c"), Paint.Hex("#fff1a0")));
        Shape star = Shape.Star(c, s * 0.2f, s * 0.085f, 5);
        // A pale copy 0.012 s lower, about 1.5 pixels at 128, goes under the darker star and shows
        // as a lit lower lip.
        image.Fill(star.Translate(new Vector2(0, s * 0.012f)), Paint.Solid(Paint.Hex("#fff6c4", 0.9f)));
        image.Fill(star, Paint.Linear(c - new Vector2(0, s * 0.2f), c + new Vector2(0, s * 0.2f), Paint.Hex("#d08a12"), Paint.Hex("#f0a81c")));
        image.Stroke(face, s * 0.022f, Paint.Solid(Paint.Hex("#8a4e06")));
        GemPainter.Gloss(image, face, c + new Vector2(-s * 0.12f, -s * 0.2f), new Vector2(s * 0.16f, s * 0.08f));
        GemPainter.Sparkle(image, c + new Vector2(s * 0.26f, -s * 0.26f), s * 0.09f);
    }

    private static void Bolt(ArtImage image, Vector2 c, float s)
    {
        // Turns fractions of the size, measured from the centre, into image coordinates: at size
        // 128, P(0.08, -0.44) is 10.2 pixels right of the centre and 56.3 above it.
        Vector2 P(float x, float y) => c + new Vector2(x * s, y * s);
        Shape bolt = Shape.Polygon(new[] { P(0.08f, -0.44f), P(-0.26f, 0.06f), P(-0.02f, 0.06f), P(-0.12f, 0.44f), P(0.26f, -0.10f), P(0.02f, -0.10f), P(0.16f, -0.44f) });
        // The glow shape is 0.06 s larger than the bolt all round. It must come before the bolt's
        // own fill, which then leaves just the margin glowing.
        image.Fill(bolt.Offset(s * 0.06f), Paint.Radial(c, s * 0.5f, (0f, Paint.Hex("#fff27a", 0.6f)), (1f, Paint.Hex("#ffb000", 0f))), s * 0.08f, 1f, ArtBlend.Add);
        image.Shadow(bolt, new Vector2(0, s * 0.03f), s * 0.05f, 0.45f);
        image.Fill(bolt, Paint.Linear(P(0, -0.44f), P(0, 0.44f), (0f, Paint.Hex("#fffbd0")), (0.4f, Paint.Hex("#ffe03a")), (1f, Paint.Hex("#ff9d00"))));
        image.Stroke(bolt, s * 0.03f, Paint.Solid(Paint.Hex("#a44f00")));
        GemPainter.Sparkle(image, P(0.22f, -0.3f), s * 0.08f);
    }

    private static void Key(ArtImage image, Vector2 c, float s)
    {
        Vector2 P(float x, float y) => c + new Vector2(x * s, y * s);
        // Cutting the hole before the union below means the shaft is not cut by it; the shaft has
        // to stay clear of the hole by its position.
        Shape bow = Shape.Circle(P(-0.2f, -0.2f), s * 0.17f).Subtract(Shape.Circle(P(-0.2f, -0.2f), s * 0.075f));
        // Starts 0.141 s from the bow's middle, inside the ring. Its rounded end reaches back to
        // 0.086 s, just short of the hole's 0.075 s radius, so the hole stays open.
        Shape shaft = Shape.Capsule(P(-0.1f, -0.1f), P(0.3f, 0.3f), s * 0.055f);
        // Two tilted squares laid over the shaft. The first sticks out mainly on the upper right
        // side, the second squares off the shaft's end.
        Shape teeth = Shape.Polygon(new[] { P(0.12f, 0.19f), P(0.22f, 0.09f), P(0.31f, 0.18f), P(0.21f, 0.28f) })
            .Union(Shape.Polygon(new[] { P(0.22f, 0.29f), P(0.30f, 0.21f), P(0.38f, 0.29f), P(0.30f, 0.37f) }));
        // Joined into one shape so that the shadow and the outline follow the whole key, with no
        // lines where the parts meet.
        Shape key = bow.Union(shaft).Union(teeth);
        image.Shadow(key, new Vector2(0, s * 0.03f), s * 0.05f, 0.45f);
        image.Fill(key, Paint.Linear(P(-0.35f, -0.35f), P(0.35f, 0.35f), (0f, Paint.Hex("#fff2a8")), (0.4f, Paint.Hex("#ffc52e")), (1f, Paint.Hex("#b8700c"))));
        image.Stroke(key, s * 0.025f, Paint.Solid(Paint.Hex("#7a4404")));
        // A thin streak of light along the shaft, painted after the outline and set slightly
        // towards the upper right.
        image.Fill(Shape.Capsule(P(-0.05f, -0.07f), P(0.24f, 0.22f), s * 0.012f), Paint.Solid(Paint.Hex("#fff8d8", 0.7f)));
        GemPainter.Sparkle(image, P(-0.3f, -0.32f), s * 0.08f);
    }

    private static void Chest(ArtImage image, Vector2 c, float s)
    {
        Vector2 P(float x, float y) => c + new Vector2(x * s, y * s);
        Shape body = Shape.Box(P(0, 0.12f), new Vector2(s * 0.38f, s * 0.2f), s * 0.04f);
        // The second box trims the rounded lid at 0.04 s above the centre. The body starts at 0.08
        // s above it, so the two overlap and their union has no gap.
        Shape lid = Shape.Box(P(0, -0.16f), new Vector2(s * 0.38f, s * 0.14f), s * 0.12f).Intersect(Shape.Box(P(0, -0.2f), new Vector2(s * 0.4f, s * 0.16f)));
        Shape whole = body.Union(lid);
        image.Shadow(whole, new Vector2(0, s * 0.035f), s * 0.06f, 0.5f);
        Paint wood = Paint.Linear(P(0, -0.3f), P(0, 0.32f), (0f, Paint.Hex("#c9753a")), (0.5f, Paint.Hex("#9a4f22")), (1f, Paint.Hex("#5e2c10")));
        image.Fill(body, wood);
        image.Fill(lid, Paint.Linear(P(0, -0.3f), P(0, -0.02f), Paint.Hex("#d98848"), Paint.Hex("#8e461c")));
        // Runs twice, with i as -1 and 1, for a metal band on either side of the middle.
        for (int i = -1; i <= 1; i += 2)
        {
            // The band is taller than the chest at its upper end, so clipping it to the whole
            // makes it follow the lid's rounded top.
            Shape band = Shape.Box(P(i * 0.24f, 0.0f), new Vector2(s * 0.045f, s * 0.32f)).Intersect(whole);
            image.Fill(band, Paint.Linear(P(0, -0.3f), P(0, 0.32f), Paint.Hex("#ffe38a"), Paint.Hex("#b7790f")));
        }
        // The dark gap between lid and body. It goes over the bands, so they look split at the
        // opening, and under the clasp, which bridges it.
        image.Fill(Shape.Box(P(0, -0.02f), new Vector2(s * 0.38f, s * 0.025f)), Paint.Solid(Paint.Hex("#4a220a")));
        Shape clasp = Shape.Box(P(0, 0.02f), new Vector2(s * 0.07f, s * 0.085f), s * 0.025f);
        image.Fill(clasp, Paint.Linear(P(0, -0.06f), P(0, 0.1f), Paint.Hex("#fff1a6"), Paint.Hex("#d08a12")));
        image.Stroke(clasp, s * 0.014f, Paint.Solid(Paint.Hex("#6b3a04")));
        image.Fill(Shape.Circle(P(0, 0.01f), s * 0.02f), Paint.Solid(Paint.Hex("#3b1c04")));
        // Comes after the bands and the gap, so their ends are tucked beneath the outline.
        image.Stroke(whole, s * 0.025f, Paint.Solid(Paint.Hex("#3a1806")));
        image.Fill(Shape.Ellipse(P(-0.12f, -0.22f), new Vector2(s * 0.14f, s * 0.035f)).Intersect(lid), Paint.Solid(Paint.Hex("#ffffff", 0.35f)), 2f);
        GemPainter.Sparkle(image, P(0.3f, -0.3f), s * 0.08f);
    }

    private static void Potion(ArtImage image, Vector2 c, float s)
    {
        Vector2 P(float x, float y) => c + new Vector2(x * s, y * s);
        Shape bulb = Shape.Circle(P(0, 0.12f), s * 0.28f);
        Shape neck = Shape.Box(P(0, -0.2f), new Vector2(s * 0.085f, s * 0.12f), s * 0.02f);
        Shape flask = bulb.Union(neck);
        image.Shadow(flask, new Vector2(0, s * 0.03f), s * 0.05f, 0.45f);
        // The glass is largely transparent, so whatever the icon is laid over shows through above
        // the liquid.
        image.Fill(flask, Paint.Solid(Paint.Hex("#d8f1ff", 0.35f)));
        // The bulb shrunk by 0.03 s leaves a wall of glass, and the box cuts it off flat at 0.01 s
        // below the centre, which becomes the liquid's level. The box reaches past the bulb's
        // bottom, so it shapes only the top.
        Shape liquid = bulb.Offset(-s * 0.03f).Intersect(Shape.Box(P(0, 0.25f), new Vector2(s * 0.4f, s * 0.24f)));
        image.Fill(liquid, Paint.Radial(P(-0.08f, 0.05f), s * 0.35f, (0f, Paint.Hex("#ff9be0")), (0.6f, Paint.Hex("#e2259a")), (1f, Paint.Hex("#7e0d58"))));
        // The liquid's surface seen at a slant, centred on its level. The ellipse is a little
        // wider than the bulb there, 0.24 s against about 0.22 s, so clipping makes it touch the
        // glass on both sides.
        image.Fill(Shape.Ellipse(P(0, 0.01f), new Vector2(s * 0.24f, s * 0.03f)).Intersect(bulb.Offset(-s * 0.03f)), Paint.Solid(Paint.Hex("#ffc6ee", 0.9f)));
        for (int i = 0; i < 3; i++)
        {
            // Bubbles climb to the right and shrink as they go: radii of 0.022, 0.018 and 0.014 s.
            image.Fill(Shape.Circle(P(-0.06f + i * 0.07f, 0.2f - i * 0.05f), s * (0.022f - i * 0.004f)), Paint.Solid(Paint.Hex("#ffffff", 0.7f)));
        }
        // Reaches 0.04 s down into the neck, so the flask's outline, stroked later, crosses it and
        // the cork looks plugged in.
        Shape cork = Shape.Box(P(0, -0.33f), new Vector2(s * 0.075f, s * 0.05f), s * 0.02f);
        image.Fill(cork, Paint.Linear(P(0, -0.38f), P(0, -0.28f), Paint.Hex("#e0a66a"), Paint.Hex("#8a5524")));
        image.Stroke(cork, s * 0.014f, Paint.Solid(Paint.Hex("#4d2a0c")));
        image.Stroke(flask, s * 0.025f, Paint.Solid(Paint.Hex("#2c4a66")));
        GemPainter.Gloss(image, bulb, P(-0.12f, -0.02f), new Vector2(s * 0.06f, s * 0.12f));
        GemPainter.Sparkle(image, P(0.24f, -0.22f), s * 0.08f);
    }

    private static Shape Leaf(Vector2 c, float s)
    {
        // Traces the outline in one loop: the upper edge from left to right, then the lower edge
        // back. The half width follows a sine, zero at both tips and 0.16 s in the middle.
        var points = new List<Vector2>();
        for (int i = 0; i <= 24; i++)
        {
            float t = i / 24f;
            float w = MathF.Sin(t * MathF.PI) * s * 0.16f;
            points.Add(c + new Vector2(-s * 0.26f + t * s * 0.52f, 0) + new Vector2(0, -w));
        }
        // Has to run backwards; going left to right again would make the outline cross itself.
        for (int i = 24; i >= 0; i--)
        {
            float t = i / 24f;
            float w = MathF.Sin(t * MathF.PI) * s * 0.16f;
            points.Add(c + new Vector2(-s * 0.26f + t * s * 0.52f, 0) + new Vector2(0, w));
        }
        var rotated = points.Select(p =>
        {
            Vector2 d = p - c;
            // About -40 degrees. With Y pointing down, a negative angle lifts the right tip, so
            // the leaf points to the upper right.
            const float a = -0.7f;
            return c + new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
        });
        // The vein is cut out, so the plate shows through it. Its ends are fixed by hand at nearly
        // the leaf's slope and stop short of the tips; a change to the angle above must be matched
        // here.
        return Shape.Polygon(rotated).Subtract(Shape.Capsule(c + new Vector2(-s * 0.15f, s * 0.13f), c + new Vector2(s * 0.15f, -s * 0.13f), s * 0.012f));
    }

    /// <summary>
    /// Five points, starting straight up and going clockwise, with even corners at the outer radius
    /// and odd ones at the inner. Corner 5 faces straight down at the inner radius, so the star
    /// stands on two points.
    /// </summary>
    private static Vector2[] Star(Vector2 c, float outer, float inner)
    {
        var list = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = MathF.PI * i / 5;
            list[i] = c + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r;
        }
        return list;
    }
}
