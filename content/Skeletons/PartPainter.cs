using System.Numerics;

namespace Brindlewick.Content;

/// <summary>
/// Paints the parts skeletons are made of, each into its own picture: shaded shapes lit from the upper
/// left with a dark outline, eyes, wings, tentacles, leaves and glows. Coordinates given as fractions of
/// the picture (0..1, y downwards) scale with its size.
/// </summary>
public static class PartPainter
{
    /// <summary>The points of a dome over the picture's width: round on top, flat at the bottom (fractions of the picture).</summary>
    public static (float X, float Y)[] Dome(float bottom = 0.97f, float roundness = 0.7f)
    {
        var points = new List<(float, float)>();
        for (int i = 0; i <= 24; i++)
        {
            float a = MathF.PI * i / 24f;
            points.Add((0.5f - 0.47f * MathF.Cos(a), bottom - (bottom - 0.04f) * MathF.Pow(MathF.Max(0f, MathF.Sin(a)), roundness)));
        }
        points.Add((0.5f, MathF.Min(0.995f, bottom + 0.02f)));
        return points.ToArray();
    }

    /// <summary>Outline width in pixels.</summary>
    public const float Line = 2.5f;

    /// <summary>A shaded ellipse filling the picture.</summary>
    public static Func<ArtImage, ArtImage> Ellipse(Palette p) => image => Shaded(image, Shape.Ellipse(image.Center, image.Size / 2f - new Vector2(Line + 1)), p);

    /// <summary>A shaded box with rounded corners (radius as a fraction of the shorter side).</summary>
    public static Func<ArtImage, ArtImage> Box(Palette p, float round = 0.25f) => image =>
    {
        Vector2 half = image.Size / 2f - new Vector2(Line + 1);
        return Shaded(image, Shape.Box(image.Center, half, MathF.Min(half.X, half.Y) * 2f * round), p);
    };

    /// <summary>A shaded capsule along the picture's longer side.</summary>
    public static Func<ArtImage, ArtImage> Capsule(Palette p) => image =>
    {
        float r = MathF.Min(image.Width, image.Height) / 2f - Line - 1;
        Vector2 a, b;
        if (image.Height >= image.Width)
        {
            a = new Vector2(image.Width / 2f, r + Line + 1);
            b = new Vector2(image.Width / 2f, image.Height - r - Line - 1);
        }
        else
        {
            a = new Vector2(r + Line + 1, image.Height / 2f);
            b = new Vector2(image.Width - r - Line - 1, image.Height / 2f);
        }
        return Shaded(image, Shape.Capsule(a, b, r), p);
    };

    /// <summary>A tapering limb from the top middle (wide) to the bottom middle (narrow).</summary>
    public static Func<ArtImage, ArtImage> Limb(Palette p, float tip = 0.55f) => image =>
    {
        float w = image.Width - 2 * (Line + 1);
        float top = Line + 1, bottom = image.Height - Line - 1;
        float cx = image.Width / 2f;
        var points = new[]
        {
            new Vector2(cx - w / 2f, top + w / 4f), new Vector2(cx, top), new Vector2(cx + w / 2f, top + w / 4f),
            new Vector2(cx + w * tip / 2f, bottom - w * tip / 4f), new Vector2(cx, bottom), new Vector2(cx - w * tip / 2f, bottom - w * tip / 4f),
        };
        return Shaded(image, Shape.Polygon(points), p);
    };

    /// <summary>A shaded polygon through points given as fractions of the picture.</summary>
    public static Func<ArtImage, ArtImage> Polygon(Palette p, params (float X, float Y)[] points) => image =>
        Shaded(image, Shape.Polygon(At(image, points)), p);

    /// <summary>An eye looking slightly forward (to the right): white, iris, pupil and a glint.</summary>
    public static Func<ArtImage, ArtImage> Eye(string iris, bool angry = false) => image =>
    {
        Vector2 c = image.Center;
        Vector2 r = image.Size / 2f - new Vector2(2f);
        image.Fill(Shape.Ellipse(c, r), Paint.Solid("#fffdf6"));
        Vector2 irisAt = c + new Vector2(r.X * 0.2f, r.Y * 0.08f);
        float ir = MathF.Min(r.X, r.Y) * 0.62f;
        image.Fill(Shape.Circle(irisAt, ir).Intersect(Shape.Ellipse(c, r)), Paint.Radial(irisAt, ir, (0f, Paint.Shade(Paint.Hex(iris), 0.3f)), (1f, Paint.Shade(Paint.Hex(iris), -0.3f))));
        image.Fill(Shape.Circle(irisAt, ir * 0.5f), Paint.Solid("#12101a"));
        image.Fill(Shape.Circle(irisAt + new Vector2(-ir * 0.35f, -ir * 0.4f), ir * 0.25f), Paint.Solid("#ffffff"));
        if (angry)
        {
            image.Fill(Shape.Polygon(new[] { new Vector2(0, 0), new Vector2(image.Width, 0), new Vector2(image.Width, image.Height * 0.28f), new Vector2(0, image.Height * 0.5f) }).Intersect(Shape.Ellipse(c, r + new Vector2(1))),
                Paint.Solid("#2a1a22"));
        }
        image.Stroke(Shape.Ellipse(c, r), 2f, Paint.Solid("#1b1420"));
        return image;
    };

    /// <summary>A closed eye: a curved lash line.</summary>
    public static Func<ArtImage, ArtImage> EyeClosed() => image =>
    {
        float w = image.Width, h = image.Height;
        image.Fill(Shape.Circle(new Vector2(w / 2f, -h * 0.9f), h * 1.65f).Outline(2.6f).Intersect(Shape.Box(image.Center, image.Size / 2f)), Paint.Solid("#1b1420"));
        return image;
    };

    /// <summary>A glowing dot (eyes of ghosts and liches, magic orbs).</summary>
    public static Func<ArtImage, ArtImage> Glow(string color) => image =>
    {
        Vector4 c = Paint.Hex(color);
        float r = MathF.Min(image.Width, image.Height) / 2f - 1;
        image.Fill(Shape.Circle(image.Center, r), Paint.Radial(image.Center, r,
            (0f, Paint.Shade(c, 0.85f)), (0.35f, c), (1f, Paint.WithAlpha(c, 0f))), 1f, 1f);
        return image;
    };

    /// <summary>
    /// A bat-like wing: finger bones fanning out from the shoulder (fractions of the picture) between two
    /// directions (degrees on screen: 0 right, 90 down), with scalloped membrane between them. The default
    /// spreads right and down from the top left.
    /// </summary>
    public static Func<ArtImage, ArtImage> Wing(Palette membrane, Palette bone, (float X, float Y) shoulderAt = default, float from = -10f, float to = 85f, int fingers = 3, float reach = 0.86f) => image =>
    {
        float w = image.Width, h = image.Height;
        var shoulder = shoulderAt == default ? new Vector2(w * 0.08f, h * 0.18f) : new Vector2(shoulderAt.X * w, shoulderAt.Y * h);
        var tips = new List<Vector2>();
        for (int i = 0; i <= fingers; i++)
        {
            float a = (from + (to - from) * i / fingers) * MathF.PI / 180f;
            tips.Add(shoulder + new Vector2(MathF.Cos(a) * w * reach, MathF.Sin(a) * h * reach * 0.92f));
        }
        var outline = new List<Vector2> { shoulder };
        for (int i = 0; i < tips.Count; i++)
        {
            outline.Add(tips[i]);
            if (i + 1 < tips.Count)
            {
                // The membrane sags inwards between two finger tips.
                outline.Add(Vector2.Lerp((tips[i] + tips[i + 1]) / 2f, shoulder, 0.3f));
            }
        }
        outline.Add(Vector2.Lerp(shoulder, tips[^1], 0.35f));
        Shaded(image, Shape.Polygon(outline), membrane, 2f);
        foreach (Vector2 tip in tips)
        {
            image.Fill(Shape.Capsule(shoulder, Vector2.Lerp(shoulder, tip, 0.97f), MathF.Max(1.6f, w * 0.02f)), Paint.Solid(bone.Dark));
        }
        image.Fill(Shape.Circle(shoulder, MathF.Max(3f, w * 0.05f)), Paint.Solid(bone.Base));
        return image;
    };

    /// <summary>A curling tentacle from the top middle down, with suckers along its inner side.</summary>
    public static Func<ArtImage, ArtImage> Tentacle(Palette p, float curl = 1f) => image =>
    {
        float w = image.Width, h = image.Height;
        Shape shape = null;
        var centres = new List<(Vector2 At, float R)>();
        const int steps = 26;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            float x = w / 2f + MathF.Sin(t * MathF.PI * 1.1f) * w * 0.22f * curl;
            float y = 4f + t * (h - 10f);
            float r = MathF.Max(2.2f, (1f - t * 0.82f) * (w * 0.24f));
            centres.Add((new Vector2(x, y), r));
            Shape disc = Shape.Circle(new Vector2(x, y), r);
            shape = shape == null ? disc : shape.Union(disc);
        }
        Shaded(image, shape, p, 2f);
        for (int i = 3; i < steps - 3; i += 3)
        {
            (Vector2 at, float r) = centres[i];
            image.Fill(Shape.Circle(at + new Vector2(-r * 0.45f * curl, 0), r * 0.3f), Paint.Solid(Paint.Shade(p.Base, 0.55f)));
        }
        return image;
    };

    /// <summary>A leaf pointing up, with a midrib.</summary>
    public static Func<ArtImage, ArtImage> Leaf(Palette p) => image =>
    {
        float w = image.Width, h = image.Height;
        var points = new List<Vector2>();
        for (int i = 0; i <= 16; i++)
        {
            float t = i / 16f;
            points.Add(new Vector2(w / 2f + MathF.Sin(t * MathF.PI) * (w / 2f - 3f), h - 3f - t * (h - 6f)));
        }
        for (int i = 15; i > 0; i--)
        {
            float t = i / 16f;
            points.Add(new Vector2(w / 2f - MathF.Sin(t * MathF.PI) * (w / 2f - 3f), h - 3f - t * (h - 6f)));
        }
        Shaded(image, Shape.Polygon(points), p, 2f);
        image.Fill(Shape.Capsule(new Vector2(w / 2f, h - 4f), new Vector2(w / 2f, h * 0.2f), 1.1f), Paint.Solid(p.Dark));
        return image;
    };

    /// <summary>Round spots (mushroom caps, beetle shells) scattered over the upper part of what is painted.</summary>
    public static Func<ArtImage, ArtImage> Spots(this Func<ArtImage, ArtImage> under, string color, uint seed, int count) => image =>
    {
        under(image);
        var random = new ArtRandom(seed);
        for (int i = 0; i < count; i++)
        {
            var at = new Vector2(random.Range(0.2f, 0.8f) * image.Width, random.Range(0.15f, 0.6f) * image.Height);
            float r = random.Range(0.05f, 0.1f) * MathF.Min(image.Width, image.Height);
            image.Fill(Shape.Circle(at, r), Paint.Solid(color), 1f, 0.92f);
        }
        return image;
    };

    /// <summary>Paints <paramref name="first"/>, then <paramref name="then"/> over it.</summary>
    public static Func<ArtImage, ArtImage> Then(this Func<ArtImage, ArtImage> first, Func<ArtImage, ArtImage> then) => image => then(first(image));

    /// <summary>Adds a shape (fractions of the picture) in a solid colour over the picture.</summary>
    public static Func<ArtImage, ArtImage> Detail(this Func<ArtImage, ArtImage> first, string color, params (float X, float Y)[] points) => image =>
    {
        first(image);
        image.Fill(Shape.Polygon(At(image, points)), Paint.Solid(color));
        return image;
    };

    /// <summary>Adds a round detail (centre and radius as fractions of the picture's width) over the picture.</summary>
    public static Func<ArtImage, ArtImage> Dot(this Func<ArtImage, ArtImage> first, string color, float x, float y, float radius, float opacity = 1f) => image =>
    {
        first(image);
        image.Fill(Shape.Circle(new Vector2(x * image.Width, y * image.Height), radius * image.Width), Paint.Solid(color), 1f, opacity);
        return image;
    };

    /// <summary>Adds a stroke through points (fractions of the picture) over the picture.</summary>
    public static Func<ArtImage, ArtImage> Stroke(this Func<ArtImage, ArtImage> first, string color, float width, params (float X, float Y)[] points) => image =>
    {
        first(image);
        Vector2[] at = At(image, points);
        for (int i = 0; i + 1 < at.Length; i++)
        {
            image.Fill(Shape.Capsule(at[i], at[i + 1], width / 2f), Paint.Solid(color));
        }
        return image;
    };

    /// <summary>Fills <paramref name="shape"/> lit from the upper left and outlines it.</summary>
    public static ArtImage Shaded(ArtImage image, Shape shape, Palette p, float line = Line)
    {
        (Vector2 min, Vector2 max) = shape.Bounds;
        Vector2 size = max - min;
        Vector2 light = min + size * new Vector2(0.32f, 0.26f);
        float reach = MathF.Max(size.X, size.Y) * 1.05f;
        image.Shadow(shape, new Vector2(0, 1.5f), 2.5f, 0.18f);
        image.Fill(shape, Paint.Radial(light, reach, (0f, p.Light), (0.45f, p.Base), (1f, p.Dark)));
        image.Stroke(shape, line, Paint.Solid(p.Line));
        return image;
    }

    private static Vector2[] At(ArtImage image, (float X, float Y)[] points) =>
        points.Select(p => new Vector2(p.X * image.Width, p.Y * image.Height)).ToArray();
}
