using System.Numerics;

namespace Brindlewick.Content;

/// <summary>
/// Paints the art of the sample game's own screens: the world map's islands and trail, its far
/// layer (misty water), the board's backdrop, and the small sprites of the "GameUI" atlas (level
/// badges, trail dots, clouds, board tiles and frame, the back arrow).
/// </summary>
/// <remarks>
/// The map is painted at half the size it is shown at (<see cref="MapScale"/>); its islands leave the
/// water transparent so that the far layer behind the map shows through and moves at its own pace.
/// </remarks>
public static class GameScreensPainter
{
    /// <summary>Size of the world map in canvas units (reference resolution 1080 x 1920).</summary>
    public static readonly Vector2 MapSize = new(1080, 3600);

    /// <summary>Canvas units per pixel of the painted map.</summary>
    public const int MapScale = 2;

    /// <summary>Number of levels on the world map.</summary>
    public const int LevelCount = 10;

    public const int FrameBorder = 44;

    public const int TileBorder = 26;

    /// <summary>The far layer's size in pixels, shown at 4.1 canvas units per pixel: wide enough for a landscape window.</summary>
    public const int VistaWidth = 960;

    public const int VistaHeight = 650;

    /// <summary>
    /// The centre of level <paramref name="index"/> (0-based) in map units: x from the map's centre line,
    /// y up from its bottom edge. The trail winds up the map from the first level at the bottom.
    /// </summary>
    public static Vector2 LevelPosition(int index) =>
        new(250f * MathF.Sin(index * 1.15f + 0.3f), 320f + index * 335f);

    /// <summary>A point of the trail through the levels, <paramref name="t"/> from 0 (first level) to <see cref="LevelCount"/> - 1 (last).</summary>
    public static Vector2 TrailPoint(float t)
    {
        int i = Math.Clamp((int)MathF.Floor(t), 0, LevelCount - 2);
        float u = t - i;
        Vector2 p0 = LevelPosition(Math.Max(i - 1, 0));
        Vector2 p1 = LevelPosition(i);
        Vector2 p2 = LevelPosition(i + 1);
        Vector2 p3 = LevelPosition(Math.Min(i + 2, LevelCount - 1));
        // Catmull-Rom through the level centres.
        float u2 = u * u;
        float u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    /// <summary>The world map: green islands along a sandy trail, with woods, rocks, ponds and a snowy peak at the top.</summary>
    public static ArtImage WorldMap()
    {
        int w = (int)MapSize.X / MapScale;
        int h = (int)MapSize.Y / MapScale;
        var image = new ArtImage(w, h);
        var random = new ArtRandom(7031);

        // The main island follows the trail; a few islets lie beside it.
        var blobs = new List<Shape>();
        for (float t = 0; t <= LevelCount - 1; t += 0.25f)
        {
            Vector2 p = ToImage(TrailPoint(t), h);
            float r = 120f + 25f * MathF.Sin(t * 2.3f);
            blobs.Add(Shape.Ellipse(p, new Vector2(r * 1.15f, r)));
        }
        blobs.Add(Shape.Ellipse(ToImage(new Vector2(0, 90), h), new Vector2(300, 130)));
        blobs.Add(Shape.Ellipse(ToImage(new Vector2(-420, 1150), h), new Vector2(55, 40)));
        blobs.Add(Shape.Ellipse(ToImage(new Vector2(430, 2100), h), new Vector2(60, 45)));
        blobs.Add(Shape.Ellipse(ToImage(new Vector2(-410, 2850), h), new Vector2(50, 38)));
        Shape land = new UnionShape(blobs);

        // Shore: a pale ring of shallow water, then sand, then grass.
        image.Fill(land.Offset(14), Paint.Solid(Paint.Hex("#7fe0e8", 0.45f)), 10f);
        image.Fill(land.Offset(5), Paint.Solid(Paint.Hex("#f3dc9a")), 2f);
        image.Fill(land, Paint.Linear(new Vector2(0, h), new Vector2(0, 0),
            (0f, Paint.Hex("#6ccf4a")), (0.45f, Paint.Hex("#3fae6a")), (0.8f, Paint.Hex("#4e8f8a")), (1f, Paint.Hex("#8a86b8"))), 1.5f);
        // Soft light and shade patches on the grass.
        for (int i = 0; i < 60; i++)
        {
            Vector2 at = ToImage(TrailPoint(random.Range(0, LevelCount - 1)), h) + new Vector2(random.Range(-110, 110), random.Range(-60, 60));
            float r = random.Range(18, 40);
            bool light = random.Next() < 0.5f;
            image.Fill(Shape.Ellipse(at, new Vector2(r * 1.4f, r)).Intersect(land.Offset(-8)),
                Paint.Solid(light ? Paint.Hex("#c8ff9a", 0.18f) : Paint.Hex("#0c3d2a", 0.16f)), 12f);
        }

        // The snowy peak at the top of the map, fading into the grass at its foot.
        Vector2 peak = ToImage(new Vector2(-30, 3500), h);
        Vector4 rock = Paint.Hex("#9a8cc8");
        image.Fill(Shape.Polygon(new[] { peak + new Vector2(-170, 190), peak, peak + new Vector2(180, 190) }).Intersect(land.Offset(4)),
            Paint.Linear(peak, peak + new Vector2(0, 190), (0f, rock), (0.6f, Paint.Hex("#6b5f9a")), (1f, Paint.WithAlpha(Paint.Hex("#4e8f8a"), 0f))), 1.5f);
        image.Fill(Shape.Polygon(new[] { peak + new Vector2(-60, 66), peak, peak + new Vector2(66, 66), peak + new Vector2(22, 50), peak + new Vector2(-12, 72) }),
            Paint.Solid(Paint.Hex("#f4f6ff")), 1.5f);

        // Ponds.
        foreach (Vector2 pond in new[] { TrailPoint(1.6f) + new Vector2(170, 0), TrailPoint(4.4f) + new Vector2(-180, 0), TrailPoint(7.3f) + new Vector2(170, 0) })
        {
            Vector2 at = ToImage(pond, h);
            Shape water = Shape.Ellipse(at, new Vector2(38, 20));
            image.Fill(water.Offset(3), Paint.Solid(Paint.Hex("#e9f7c6")));
            image.Fill(water, Paint.Linear(at - new Vector2(0, 20), at + new Vector2(0, 20), Paint.Hex("#63c9ff"), Paint.Hex("#1f6fc2")));
            image.Fill(Shape.Ellipse(at + new Vector2(-10, -6), new Vector2(12, 4)), Paint.Solid(Paint.Hex("#ffffff", 0.55f)));
        }

        // The trail: a sandy band with a darker rim, under the level badges and dots.
        for (float t = 0; t < LevelCount - 1; t += 0.02f)
        {
            Vector2 a = ToImage(TrailPoint(t), h);
            Vector2 b = ToImage(TrailPoint(t + 0.02f), h);
            image.Fill(Shape.Capsule(a, b, 15), Paint.Solid(Paint.Hex("#9a6b32", 0.55f)), 2f);
        }
        for (float t = 0; t < LevelCount - 1; t += 0.02f)
        {
            Vector2 a = ToImage(TrailPoint(t), h);
            Vector2 b = ToImage(TrailPoint(t + 0.02f), h);
            image.Fill(Shape.Capsule(a, b, 11), Paint.Solid(Paint.Hex("#f2d38e")), 1.5f);
        }

        // Woods and rocks on the grass, away from the trail.
        for (int i = 0; i < 140; i++)
        {
            float t = random.Range(0, LevelCount - 1);
            Vector2 onTrail = TrailPoint(t);
            float side = random.Next() < 0.5f ? -1f : 1f;
            Vector2 at = ToImage(onTrail + new Vector2(side * random.Range(70, 230), random.Range(-60, 60)), h);
            if (land.Distance(at) > -14 || DistanceToTrail(at, h) < 34)
            {
                continue;
            }
            if (random.Next() < 0.8f)
            {
                Tree(image, at, random.Range(11, 19), t / (LevelCount - 1));
            }
            else
            {
                Rock(image, at, random.Range(7, 12));
            }
        }
        return image;
    }

    /// <summary>The far layer behind the map: deep water under a misty sky with glints and distant isles.</summary>
    public static ArtImage Vista(int width = VistaWidth, int height = VistaHeight)
    {
        var image = new ArtImage(width, height);
        float w = width;
        float h = height;
        // As many ripples, stars and islets per area as on the first, narrower sea of 400 pixels.
        float k = w / 400f;
        image.Fill(Shape.Box(image.Center, image.Center), Paint.Linear(new Vector2(0, 0), new Vector2(0, h),
            (0f, Paint.Hex("#2a2f78")), (0.35f, Paint.Hex("#1f5d9a")), (0.7f, Paint.Hex("#17759f")), (1f, Paint.Hex("#0f4f7a"))));
        var random = new ArtRandom(4409);
        for (int i = 0; i < (int)(26 * k); i++)
        {
            var at = new Vector2(random.Range(0, w), random.Range(0, h));
            image.Fill(Shape.Ellipse(at, new Vector2(random.Range(20, 55), random.Range(5, 10))), Paint.Solid(Paint.Hex("#a8e6ff", random.Range(0.08f, 0.2f))), 5f);
        }
        for (int i = 0; i < (int)(90 * k); i++)
        {
            var at = new Vector2(random.Range(0, w), random.Range(0, h));
            float r = random.Range(0.6f, 1.6f);
            image.Fill(Shape.Star(at, r * 3.5f, r * 0.5f, 4), Paint.Solid(Paint.Hex("#e6fbff", random.Range(0.35f, 0.9f))));
        }
        for (int i = 0; i < (int)(7 * k); i++)
        {
            var at = new Vector2(random.Range(0, w), random.Range(0, h));
            float r = random.Range(10, 22);
            image.Fill(Shape.Ellipse(at, new Vector2(r * 1.8f, r)), Paint.Solid(Paint.Hex("#3a6f8f", 0.7f)), 3f);
            image.Fill(Shape.Ellipse(at + new Vector2(0, -r * 0.25f), new Vector2(r * 1.3f, r * 0.6f)), Paint.Solid(Paint.Hex("#4f8f7a", 0.75f)), 3f);
        }
        return image;
    }

    /// <summary>The board screen's backdrop: a deep violet dusk with soft glowing bubbles.</summary>
    public static ArtImage BoardBackground(int width = 360, int height = 640)
    {
        var image = new ArtImage(width, height);
        float w = width;
        float h = height;
        image.Fill(Shape.Box(image.Center, image.Center), Paint.Linear(new Vector2(0, 0), new Vector2(0, h),
            (0f, Paint.Hex("#1a0f3d")), (0.5f, Paint.Hex("#3b1d6e")), (1f, Paint.Hex("#6a2a6e"))));
        var random = new ArtRandom(9127);
        for (int i = 0; i < 34; i++)
        {
            var at = new Vector2(random.Range(0, w), random.Range(0, h));
            float r = random.Range(6, 30);
            Vector4 tint = HaloPainter.ElementLight((int)(random.Next() * HaloPainter.ElementCount));
            image.Fill(Shape.Circle(at, r), Paint.Radial(at, r, (0f, Paint.WithAlpha(tint, 0.22f)), (1f, Paint.WithAlpha(tint, 0f))), 2f, 1f, ArtBlend.Add);
        }
        return image;
    }

    /// <summary>A level badge: a round golden plate (or a grey one for a locked level) with a soft shadow, 160 x 160.</summary>
    public static ArtImage LevelNode(bool locked)
    {
        var image = new ArtImage(160, 160);
        Vector2 c = image.Center;
        Shape outer = Shape.Circle(c, 66);
        image.Shadow(outer, new Vector2(0, 8), 10, 0.5f);
        image.Fill(outer, locked
            ? Paint.Linear(new Vector2(0, 14), new Vector2(0, 146), Paint.Hex("#d8d8e4"), Paint.Hex("#6d6d80"))
            : Paint.Linear(new Vector2(0, 14), new Vector2(0, 146), Paint.Hex("#fff2a8"), Paint.Hex("#c77a12")));
        Shape inner = Shape.Circle(c, 54);
        image.Fill(inner, locked
            ? Paint.Radial(c - new Vector2(12, 16), 70, (0f, Paint.Hex("#7a7c90")), (1f, Paint.Hex("#3b3d4e")))
            : Paint.Radial(c - new Vector2(12, 16), 70, (0f, Paint.Hex("#5a4bd6")), (1f, Paint.Hex("#231a6e"))));
        image.Stroke(inner, 2f, Paint.Solid(Paint.Hex("#000000", 0.35f)));
        image.Fill(Shape.Ellipse(c + new Vector2(-14, -34), new Vector2(30, 10)).Intersect(inner), Paint.Solid(Paint.Hex("#ffffff", 0.22f)), 3f);
        image.Stroke(outer, 2.5f, Paint.Solid(Paint.Hex(locked ? "#35354a" : "#6a3604")));
        return image;
    }

    /// <summary>A dot of the trail between levels, 40 x 40.</summary>
    public static ArtImage PathDot()
    {
        var image = new ArtImage(40, 40);
        Vector2 c = image.Center;
        image.Shadow(Shape.Circle(c, 12), new Vector2(0, 3), 4, 0.45f);
        image.Fill(Shape.Circle(c, 12), Paint.Radial(c - new Vector2(4, 4), 16, (0f, Paint.Hex("#fffbe8")), (1f, Paint.Hex("#e0a83a"))));
        image.Stroke(Shape.Circle(c, 12), 2f, Paint.Solid(Paint.Hex("#7a4a10")));
        return image;
    }

    /// <summary>A soft white cloud, 256 x 128, for the near layer in front of the map.</summary>
    public static ArtImage Cloud()
    {
        var image = new ArtImage(256, 128);
        Shape body = Shape.Ellipse(new Vector2(128, 84), new Vector2(110, 30))
            .Union(Shape.Circle(new Vector2(90, 66), 36))
            .Union(Shape.Circle(new Vector2(140, 52), 46))
            .Union(Shape.Circle(new Vector2(186, 72), 30));
        image.Fill(body.Translate(new Vector2(0, 8)), Paint.Solid(Paint.Hex("#6a78b8", 0.35f)), 12f);
        image.Fill(body, Paint.Linear(new Vector2(0, 10), new Vector2(0, 118), Paint.Hex("#ffffff"), Paint.Hex("#d6def8")), 5f);
        return image;
    }

    /// <summary>A board cell: a rounded, recessed square, nine-sliced by <see cref="TileBorder"/>, 96 x 96.</summary>
    public static ArtImage Tile(bool light)
    {
        var image = new ArtImage(96, 96);
        Vector2 c = image.Center;
        Shape body = Shape.Box(c, new Vector2(44), 18);
        image.Fill(body, Paint.Linear(new Vector2(0, 4), new Vector2(0, 92),
            light ? Paint.Hex("#5d4a9e", 0.85f) : Paint.Hex("#47377f", 0.85f),
            light ? Paint.Hex("#3d2e74", 0.85f) : Paint.Hex("#2e2260", 0.85f)));
        image.Stroke(body, 2f, Paint.Solid(Paint.Hex("#9c8cff", 0.35f)));
        return image;
    }

    /// <summary>The board's frame: a violet plate with a golden rim, nine-sliced by <see cref="FrameBorder"/>, 128 x 128.</summary>
    public static ArtImage BoardFrame()
    {
        var image = new ArtImage(128, 128);
        Vector2 c = image.Center;
        Shape outer = Shape.Box(c, new Vector2(60), 34);
        image.Shadow(outer, new Vector2(0, 4), 6, 0.55f);
        image.Fill(outer, Paint.Linear(new Vector2(0, 4), new Vector2(0, 124), Paint.Hex("#ffe6a0"), Paint.Hex("#a8641a")));
        Shape inner = outer.Offset(-7);
        image.Fill(inner, Paint.Linear(new Vector2(0, 10), new Vector2(0, 118), Paint.Hex("#22164d"), Paint.Hex("#150c33")));
        image.Stroke(inner.Offset(-2), 1.5f, Paint.Solid(Paint.Hex("#b9a8ff", 0.35f)));
        image.Stroke(outer, 2f, Paint.Solid(Paint.Hex("#3a2304")));
        return image;
    }

    /// <summary>A round blue button with a white left arrow, 112 x 112.</summary>
    public static ArtImage BackArrow()
    {
        var image = new ArtImage(112, 112);
        Vector2 c = image.Center;
        Shape plate = Shape.Circle(c, 48);
        image.Fill(plate.Translate(new Vector2(0, 5)), Paint.Solid(Paint.Hex("#14305e")));
        image.Fill(plate, Paint.Linear(new Vector2(0, 8), new Vector2(0, 100), Paint.Hex("#8fd0ff"), Paint.Hex("#2a6fd0")));
        image.Stroke(plate, 2.5f, Paint.Solid(Paint.Hex("#10284f")));
        Shape arrow = Shape.Polygon(new[] { c + new Vector2(-24, 0), c + new Vector2(2, -24), c + new Vector2(2, -10), c + new Vector2(24, -10), c + new Vector2(24, 10), c + new Vector2(2, 10), c + new Vector2(2, 24) });
        image.Fill(arrow, Paint.Solid(Paint.Hex("#ffffff")));
        return image;
    }

    private static Vector2 ToImage(Vector2 map, int imageHeight) =>
        new((map.X + MapSize.X / 2f) / MapScale, imageHeight - map.Y / MapScale);

    private static float DistanceToTrail(Vector2 imagePoint, int imageHeight)
    {
        float best = float.MaxValue;
        for (float t = 0; t <= LevelCount - 1; t += 0.05f)
        {
            best = MathF.Min(best, Vector2.Distance(imagePoint, ToImage(TrailPoint(t), imageHeight)));
        }
        return best;
    }

    private static void Tree(ArtImage image, Vector2 at, float r, float height)
    {
        Vector4 leaf = Vector4.Lerp(Paint.Hex("#2fb84a"), Paint.Hex("#2f8f7a"), height);
        image.Fill(Shape.Ellipse(at + new Vector2(0, r * 0.9f), new Vector2(r * 0.9f, r * 0.3f)), Paint.Solid(Paint.Hex("#0b2a1a", 0.35f)), 3f);
        image.Fill(Shape.Box(at + new Vector2(0, r * 0.55f), new Vector2(r * 0.14f, r * 0.35f)), Paint.Solid(Paint.Hex("#6b4020")));
        Shape crown = Shape.Circle(at, r).Union(Shape.Circle(at + new Vector2(-r * 0.55f, r * 0.2f), r * 0.7f)).Union(Shape.Circle(at + new Vector2(r * 0.55f, r * 0.2f), r * 0.7f));
        image.Fill(crown, Paint.Radial(at - new Vector2(r * 0.4f, r * 0.5f), r * 2f, (0f, Paint.Shade(leaf, 0.4f)), (1f, Paint.Shade(leaf, -0.3f))));
    }

    private static void Rock(ArtImage image, Vector2 at, float r)
    {
        Shape rock = Shape.Ellipse(at, new Vector2(r * 1.2f, r * 0.8f));
        image.Fill(rock.Translate(new Vector2(0, r * 0.3f)), Paint.Solid(Paint.Hex("#0b2a1a", 0.3f)), 3f);
        image.Fill(rock, Paint.Linear(at - new Vector2(0, r), at + new Vector2(0, r), Paint.Hex("#d4d2dc"), Paint.Hex("#6e6a80")));
    }

    /// <summary>The union of many shapes, flat (a chain of pairwise unions re-evaluates its bounds at every level).</summary>
    private sealed class UnionShape : Shape
    {
        private readonly Shape[] _parts;
        private readonly (Vector2 Min, Vector2 Max) _bounds;

        public UnionShape(IEnumerable<Shape> parts)
        {
            _parts = parts.ToArray();
            Vector2 min = new(float.MaxValue);
            Vector2 max = new(float.MinValue);
            foreach (Shape part in _parts)
            {
                (Vector2 a, Vector2 b) = part.Bounds;
                min = Vector2.Min(min, a);
                max = Vector2.Max(max, b);
            }
            _bounds = (min, max);
        }

        public override (Vector2 Min, Vector2 Max) Bounds => _bounds;

        public override float Distance(Vector2 p)
        {
            float best = float.MaxValue;
            foreach (Shape part in _parts)
            {
                best = MathF.Min(best, part.Distance(p));
            }
            return best;
        }
    }
}
