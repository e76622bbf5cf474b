/*
 * Paints a garden scene as separate pictures: one large lawn with everything flat on it, and small
 * sprites for what stands on the lawn. All pairs each resource path with a painter, and nothing is
 * drawn until a caller invokes that painter. The lawn takes its size and routes from GardenLayout
 * and converts world points through Pixel, whereas the sprites use fixed pixel sizes. Within each
 * picture the order of the fills matters, because later shapes cover earlier ones.
 */
using System.Numerics;

namespace Brindlewick.Content;

/// <summary>
/// The path demo's pictures, painted at build time to the measures of <see cref="GardenLayout"/> and packaged as
/// built-in resources under <see cref="GardenLayout.ArtFolder"/>: the lawn with its paved paths and pond, trees,
/// bushes, flower beds and benches.
/// </summary>
public static class GardenArt
{
    /// <summary>
    /// The paths are the sprites' identity as resources, so renaming a string here moves the
    /// picture to another path. The painters are passed as method groups and hold no state.
    /// </summary>
    public static IEnumerable<(string Path, Func<ArtImage> Paint)> All()
    {
        yield return (GardenLayout.ArtFolder + "Lawn", Lawn);
        yield return (GardenLayout.ArtFolder + "Tree", Tree);
        yield return (GardenLayout.ArtFolder + "Bush", Bush);
        yield return (GardenLayout.ArtFolder + "Flowers", Flowers);
        yield return (GardenLayout.ArtFolder + "Bench", Bench);
    }

    /// <summary>A world point as a pixel of the lawn picture (y down).</summary>
    private static Vector2 Pixel(Vector2 world) =>
        new((world.X + GardenLayout.Width / 2f) * GardenLayout.PixelsPerUnit, (GardenLayout.Height / 2f - world.Y) * GardenLayout.PixelsPerUnit);

    /// <summary>
    /// Pixel puts the world origin at the picture's centre, so the pond at (4.6, 1.4) lies right of
    /// the centre and above it. The ground comes first, then stripes, pond and paths, so a route
    /// that crosses the pond is drawn over it.
    /// </summary>
    public static ArtImage Lawn()
    {
        int w = (int)(GardenLayout.Width * GardenLayout.PixelsPerUnit), h = (int)(GardenLayout.Height * GardenLayout.PixelsPerUnit);
        ArtImage image = ArtNoise.Speckled(w, h, "#77b255", 0.12f, 61, 0.7f);
        // Mown stripes.
        for (int i = 0; i < 12; i++)
        {
            // Stripes start every 140 pixels, are 70 wide and lean 450 to the left on the way
            // down. The last one starts at x = 1540 on the top edge and at 1090 on the bottom
            // edge; the count is fixed, not derived from w.
            float x = i * 140f;
            image.Fill(Shape.Polygon(new[] { new Vector2(x, 0), new Vector2(x + 70, 0), new Vector2(x + 70 - 450, h), new Vector2(x - 450, h) }), Paint.Solid("#8cc466", 0.25f), 8f);
        }
        // A pond.
        Vector2 pond = Pixel(new Vector2(4.6f, 1.4f));
        image.Fill(Shape.Ellipse(pond + new Vector2(4, 8), new Vector2(118, 58)), Paint.Solid("#3e6b2c", 0.6f), 10f);
        image.Fill(Shape.Ellipse(pond, new Vector2(112, 52)), Paint.Radial(pond - new Vector2(30, 16), 130f, (0f, Paint.Hex("#8fd3f4")), (1f, Paint.Hex("#3a8fc0"))));
        image.Stroke(Shape.Ellipse(pond, new Vector2(112, 52)), 6f, Paint.Solid("#b9a37e"));
        // Paved paths: a soft border, the stones, then joints.
        foreach (Vector2[] route in GardenLayout.Routes)
        {
            // The borders of all routes are finished before any stones are laid; in a single pass,
            // the border of a later route would cut across the stones of an earlier one where they
            // meet. A route with fewer than two points draws nothing.
            for (int i = 1; i < route.Length; i++)
            {
                image.Fill(Shape.Capsule(Pixel(route[i - 1]), Pixel(route[i]), 30f), Paint.Solid("#5d8f41", 0.7f), 6f);
            }
        }
        foreach (Vector2[] route in GardenLayout.Routes)
        {
            for (int i = 1; i < route.Length; i++)
            {
                Vector2 a = Pixel(route[i - 1]), b = Pixel(route[i]);
                image.Fill(Shape.Capsule(a, b, 24f), Paint.Solid("#d8c9a8"));
                // Two equal points would make this vector NaN, but length is then 0 and the joint
                // loop below does not run.
                Vector2 along = Vector2.Normalize(b - a);
                var across = new Vector2(-along.Y, along.X);
                float length = Vector2.Distance(a, b);
                // Joints begin half a gap in: a segment 100 pixels long gets them at 14, 42, 70
                // and 98.
                for (float d = 14f; d < length; d += 28f)
                {
                    Vector2 c = a + along * d;
                    image.Fill(Shape.Capsule(c - across * 20f, c + across * 20f, 1.2f), Paint.Solid("#a8987a", 0.8f));
                }
            }
        }
        return image;
    }

    public static ArtImage Tree()
    {
        var image = new ArtImage(180, 240);
        image.Fill(Shape.Ellipse(new Vector2(92, 226), new Vector2(58, 12)), Paint.Solid("#000000", 0.25f), 8f);
        // The trunk spans y 163 to 227. The first crown circle reaches down to y = 180 and is
        // painted afterwards, so it hides the trunk's top end.
        image.Fill(Shape.Box(new Vector2(90, 195), new Vector2(11, 32), 4), Paint.Linear(new Vector2(79, 0), new Vector2(101, 0), Paint.Hex("#8a5a34"), Paint.Hex("#5d3a1f")));
        foreach ((float x, float y, float r) in new[] { (90f, 110f, 70f), (55f, 130f, 45f), (126f, 128f, 46f), (90f, 70f, 50f) })
        {
            image.Fill(Shape.Circle(new Vector2(x, y), r), Paint.Radial(new Vector2(x - r * 0.35f, y - r * 0.4f), r * 1.5f, (0f, Paint.Hex("#6cc04a")), (1f, Paint.Hex("#2e6b22"))));
        }
        return image;
    }

    public static ArtImage Bush()
    {
        var image = new ArtImage(120, 80);
        image.Fill(Shape.Ellipse(new Vector2(60, 70), new Vector2(50, 9)), Paint.Solid("#000000", 0.22f), 6f);
        foreach ((float x, float y, float r) in new[] { (38f, 48f, 26f), (64f, 40f, 30f), (88f, 50f, 24f) })
        {
            image.Fill(Shape.Circle(new Vector2(x, y), r), Paint.Radial(new Vector2(x - 8, y - 10), r * 1.5f, (0f, Paint.Hex("#5fb33f")), (1f, Paint.Hex("#2c6420"))));
        }
        return image;
    }

    public static ArtImage Flowers()
    {
        var image = new ArtImage(110, 70);
        image.Fill(Shape.Ellipse(new Vector2(55, 40), new Vector2(50, 24)), Paint.Solid("#6b4a2e"));
        // The fixed seed repeats the same bed on every build. Adding or reordering draws moves the
        // flowers that follow.
        var random = new ArtRandom(71);
        string[] petals = { "#ff6b81", "#ffd166", "#ffffff", "#c77dff" };
        for (int i = 0; i < 26; i++)
        {
            var c = new Vector2(random.Range(14, 96), random.Range(24, 56));
            image.Fill(Shape.Circle(c, 5f), Paint.Solid(petals[i % petals.Length]));
            image.Fill(Shape.Circle(c, 1.8f), Paint.Solid("#f4a261"));
        }
        return image;
    }

    public static ArtImage Bench()
    {
        var image = new ArtImage(120, 70);
        image.Fill(Shape.Ellipse(new Vector2(60, 62), new Vector2(54, 7)), Paint.Solid("#000000", 0.22f), 5f);
        image.Fill(Shape.Box(new Vector2(20, 50), new Vector2(4, 12)), Paint.Solid("#4a4a4a"));
        image.Fill(Shape.Box(new Vector2(100, 50), new Vector2(4, 12)), Paint.Solid("#4a4a4a"));
        // The seat is painted after the legs and covers their tops, from y 38 to 44.
        image.Fill(Shape.Box(new Vector2(60, 38), new Vector2(52, 6), 2), Paint.Solid("#a0642f"));
        image.Fill(Shape.Box(new Vector2(60, 18), new Vector2(52, 7), 2), Paint.Solid("#b8753a"));
        return image;
    }
}
