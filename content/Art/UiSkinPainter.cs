using System.Numerics;

namespace Brindlewick.Content;

/// <summary>
/// Paints the nine-slice pieces of the common UI skin (panel, button, input box) and the login
/// screen's backdrop.
/// </summary>
public static class UiSkinPainter
{
    /// <summary>Corner size kept unscaled when the panel is nine-sliced.</summary>
    public const int PanelBorder = 40;

    public const int ButtonBorder = 36;

    public const int InputBorder = 24;

    /// <summary>A dark blue panel with a gold rim, 128 x 128, nine-sliced by <see cref="PanelBorder"/>.</summary>
    public static ArtImage Panel()
    {
        var image = new ArtImage(128, 128);
        Vector2 c = image.Center;
        Shape outer = Shape.Box(c, new Vector2(60), 30);
        image.Shadow(outer, new Vector2(0, 3), 6, 0.5f);
        image.Fill(outer, Paint.Linear(new Vector2(0, 4), new Vector2(0, 124), Paint.Hex("#ffe6a0"), Paint.Hex("#9c6410")));
        Shape inner = outer.Offset(-5);
        image.Fill(inner, Paint.Linear(new Vector2(0, 8), new Vector2(0, 120), (0f, Paint.Hex("#2d3f7a")), (0.5f, Paint.Hex("#1c2755")), (1f, Paint.Hex("#121a3a"))));
        image.Stroke(inner.Offset(-3), 1.5f, Paint.Solid(Paint.Hex("#8fb0ff", 0.35f)));
        image.Stroke(outer, 2f, Paint.Solid(Paint.Hex("#3a2304")));
        return image;
    }

    /// <summary>A golden pill button, 160 x 96, nine-sliced by <see cref="ButtonBorder"/>.</summary>
    public static ArtImage Button()
    {
        var image = new ArtImage(160, 96);
        Vector2 c = image.Center;
        Shape body = Shape.Box(c + new Vector2(0, -2), new Vector2(74, 38), 36);
        image.Fill(body.Translate(new Vector2(0, 6)), Paint.Solid(Paint.Hex("#7a3e06")));
        image.Shadow(body, new Vector2(0, 8), 8, 0.45f);
        image.Fill(body, Paint.Linear(new Vector2(0, 10), new Vector2(0, 86), (0f, Paint.Hex("#fff1a8")), (0.45f, Paint.Hex("#ffc93a")), (1f, Paint.Hex("#e08a12"))));
        Shape shine = Shape.Box(c + new Vector2(0, -18), new Vector2(62, 12), 12).Intersect(body.Offset(-4));
        image.Fill(shine, Paint.Linear(new Vector2(0, 16), new Vector2(0, 40), Paint.Hex("#ffffff", 0.75f), Paint.Hex("#ffffff", 0.1f)), 1.5f);
        image.Stroke(body, 2.5f, Paint.Solid(Paint.Hex("#6a3604")));
        return image;
    }

    /// <summary>A recessed text box, 96 x 72, nine-sliced by <see cref="InputBorder"/>.</summary>
    public static ArtImage InputBox()
    {
        var image = new ArtImage(96, 72);
        Vector2 c = image.Center;
        Shape body = Shape.Box(c, new Vector2(44, 32), 20);
        image.Fill(body, Paint.Linear(new Vector2(0, 4), new Vector2(0, 68), Paint.Hex("#070b1c", 0.9f), Paint.Hex("#1d2a58", 0.9f)));
        image.Fill(body.Outline(6).Intersect(Shape.Box(c + new Vector2(0, -24), new Vector2(48, 14))), Paint.Solid(Paint.Hex("#000000", 0.35f)), 4f);
        image.Stroke(body, 2f, Paint.Linear(new Vector2(0, 4), new Vector2(0, 68), Paint.Hex("#4a5c9a"), Paint.Hex("#a7c0ff")));
        return image;
    }

    /// <summary>The login screen's backdrop: a dusk sky with stars, a great glowing gem and hills.</summary>
    public static ArtImage LoginBackground(int width = 720, int height = 1280)
    {
        var image = new ArtImage(width, height);
        float w = width;
        float h = height;
        float k = w / 540f;
        var random = new ArtRandom(20240611);
        DuskSky(image, random, 140, k);
        Emblem(image, new Vector2(w / 2, h * 0.3f), w * 0.55f, k);
        DuskHills(image, k, 1f);
        for (int i = 0; i < 6; i++)
        {
            var at = new Vector2(random.Range(w * 0.08f, w * 0.92f), random.Range(h * 0.5f, h * 0.7f));
            int smallSize = (int)(56 * k);
            image.Over(GemPainter.Symbol(1 + (int)(random.Next() * 11), smallSize), (int)at.X - smallSize / 2, (int)at.Y - smallSize / 2);
        }
        return image;
    }

    /// <summary>The dusk gradient over the whole image and <paramref name="stars"/> stars in its upper part, <paramref name="k"/> their scale.</summary>
    internal static void DuskSky(ArtImage image, ArtRandom random, int stars, float k)
    {
        float w = image.Width;
        float h = image.Height;
        image.Fill(Shape.Box(image.Center, image.Center), Paint.Linear(new Vector2(0, 0), new Vector2(0, h),
            (0f, Paint.Hex("#0b0a2e")), (0.45f, Paint.Hex("#3a1f6e")), (0.72f, Paint.Hex("#b4477a")), (1f, Paint.Hex("#f29a6a"))));
        for (int i = 0; i < stars; i++)
        {
            var at = new Vector2(random.Range(0, w), random.Range(0, h * 0.62f));
            float r = random.Range(0.6f, 2.2f) * k;
            float a = random.Range(0.35f, 1f) * (1f - at.Y / (h * 0.7f));
            image.Fill(Shape.Circle(at, r), Paint.Solid(Paint.Hex("#ffffff", a)));
            if (r > 1.9f * k)
            {
                image.Fill(Shape.Star(at, r * 4, r * 0.5f, 4), Paint.Solid(Paint.Hex("#ffffff", a * 0.7f)));
            }
        }
    }

    /// <summary>A soft glow of <paramref name="glowRadius"/>, the halo and the great gem centred at <paramref name="at"/>, <paramref name="k"/> their scale.</summary>
    internal static void Emblem(ArtImage image, Vector2 at, float glowRadius, float k)
    {
        image.Fill(Shape.Circle(at, glowRadius), Paint.Radial(at, glowRadius, (0f, Paint.Hex("#ffd6ff", 0.55f)), (0.4f, Paint.Hex("#b08cff", 0.2f)), (1f, Paint.Hex("#6040c0", 0f))), 1f, 1f, ArtBlend.Add);
        int haloSize = (int)(360 * k);
        image.Over(HaloPainter.Halo(3, haloSize), (int)at.X - haloSize / 2, (int)at.Y - haloSize / 2);
        int gemSize = (int)(220 * k);
        image.Over(GemPainter.Symbol(12, gemSize), (int)at.X - gemSize / 2, (int)at.Y - gemSize / 2);
    }

    /// <summary>The three layers of dusk hills along the bottom, <paramref name="k"/> their scale; their waves repeat <paramref name="repeats"/> times as often as on a portrait screen.</summary>
    internal static void DuskHills(ArtImage image, float k, float repeats)
    {
        float h = image.Height;
        HillLayer(image, h * 0.74f, 60f * k, 3.1f * repeats, Paint.Hex("#5a2a6e"), Paint.Hex("#3a1a52"), 11);
        HillLayer(image, h * 0.82f, 45f * k, 4.3f * repeats, Paint.Hex("#34184a"), Paint.Hex("#1c0c2c"), 23);
        HillLayer(image, h * 0.9f, 30f * k, 6.0f * repeats, Paint.Hex("#1a0b26"), Paint.Hex("#0a0410"), 37);
    }

    private static void HillLayer(ArtImage image, float baseline, float amplitude, float frequency, Vector4 top, Vector4 bottom, int phase)
    {
        var points = new List<Vector2> { new(0, image.Height), };
        for (int i = 0; i <= 48; i++)
        {
            float x = image.Width * i / 48f;
            float t = x / image.Width;
            float y = baseline - amplitude * (0.6f * MathF.Sin(t * frequency + phase) + 0.4f * MathF.Sin(t * frequency * 2.3f + phase * 0.7f));
            points.Add(new Vector2(x, y));
        }
        points.Add(new Vector2(image.Width, image.Height));
        image.Fill(Shape.Polygon(points), Paint.Linear(new Vector2(0, baseline - amplitude), new Vector2(0, image.Height), top, bottom));
    }
}
