using System.Numerics;
using Engine.Assets;
using Engine.Maths;

namespace Brindlewick.Content;

/// <summary>
/// The UI gallery's art, drawn with anti-aliased distances into one 512 x 512 atlas: rounded panels, a pill, a
/// nine-slice frame and an ornate frame, a soft shadow, a ring, a knob, a check mark, a chevron and four coloured
/// icons; plus the backdrop gradient. Deterministic: the same pixels on every run.
/// </summary>
/// <remarks>
/// Texels are sampled at their centres in texture space (x right, y up, origin bottom-left), each sprite with a
/// one-texel margin repeating its edge so bilinear sampling stays clean; the shapes are those of <see cref="Shape"/>.
/// </remarks>
public sealed class GalleryArt
{
    public const int AtlasSize = 512;

    /// <summary>Where the art is packaged among the built-in resources: the atlas, the backdrop and one sprite file per sprite.</summary>
    public const string AtlasPath = "Gallery/GalleryAtlas";
    public const string BackdropPath = "Gallery/Backdrop";
    public const string SpriteFolder = "Gallery/Sprites/";

    /// <summary>The sprites of the atlas, in the order they are packed.</summary>
    public static readonly IReadOnlyList<string> SpriteNames = new[]
    {
        "round", "pill", "gloss", "frame", "ornate", "shadow", "disk", "knob", "ring", "check", "chevron", "gem", "star", "heart", "coin",
    };

    private readonly Dictionary<string, (Rect Rect, Vector4 Border)> _sprites = new();
    private int _penX = 2, _penY = 2, _rowHeight;

    private GalleryArt()
    {
    }

    /// <summary>The atlas every sprite is cut from.</summary>
    public Texture Atlas { get; } = new("GalleryAtlas", AtlasSize, AtlasSize);

    /// <summary>A 4 x 256 vertical gradient, drawn stretched over the screen.</summary>
    public Texture Backdrop { get; } = new("GalleryBackdrop", 4, 256) { FilterMode = FilterMode.Bilinear };

    /// <summary>Each sprite's rectangle in the atlas (texels, origin bottom-left) and its nine-slice border.</summary>
    public IReadOnlyDictionary<string, (Rect Rect, Vector4 Border)> Sprites => _sprites;

    public static GalleryArt Paint()
    {
        var art = new GalleryArt();
        art.Draw("round", 64, 64, new Vector4(22), (x, y) => White(Cover(RoundRect(x, y, 32, 32, 32, 32, 20))));
        art.Draw("pill", 64, 64, new Vector4(31), (x, y) => White(Cover(RoundRect(x, y, 32, 32, 32, 32, 32))));
        art.Draw("gloss", 64, 64, new Vector4(31), (x, y) =>
        {
            // A highlight over the upper half of a pill.
            float inside = Cover(RoundRect(x, y, 32, 32, 30, 30, 30));
            float fade = Math.Clamp((y - 30f) / 30f, 0f, 1f);
            return White(inside * fade * fade);
        });
        art.Draw("frame", 96, 96, new Vector4(30), (x, y) =>
        {
            float d = RoundRect(x, y, 48, 48, 48, 48, 22);
            return White(Cover(MathF.Abs(d + 1.25f) - 1.25f));
        });
        art.Draw("ornate", 96, 96, new Vector4(34), (x, y) =>
        {
            // Two strokes with diamond studs in the corners: corners stay crisp when stretched.
            float d = RoundRect(x, y, 48, 48, 48, 48, 20);
            float outer = Cover(MathF.Abs(d + 1.5f) - 1.5f);
            float inner = Cover(MathF.Abs(d + 8f) - 0.9f) * 0.7f;
            float cx = x < 48 ? 15f : 81f, cy = y < 48 ? 15f : 81f;
            float stud = Cover(MathF.Abs(x - cx) + MathF.Abs(y - cy) - 6f);
            float glow = Cover(d + 2.5f) * 0.10f;
            return White(MathF.Max(MathF.Max(outer, inner), MathF.Max(stud, glow)));
        });
        art.Draw("shadow", 96, 96, new Vector4(44), (x, y) =>
        {
            float d = RoundRect(x, y, 48, 48, 30, 30, 18);
            float a = 1f - SmoothStep(-10f, 16f, d);
            return new Color(0, 0, 0, a * a);
        });
        art.Draw("disk", 64, 64, Vector4.Zero, (x, y) => White(Cover(Circle(x, y, 32, 32, 31))));
        art.Draw("knob", 64, 64, Vector4.Zero, (x, y) =>
        {
            float shadow = (1f - SmoothStep(-2f, 5f, Circle(x, y, 32, 30, 27))) * 0.5f;
            float body = Cover(Circle(x, y, 32, 33, 26));
            float shade = 0.86f + 0.14f * Math.Clamp((y - 10f) / 46f, 0f, 1f);
            var c = new Color(shade, shade, shade * 1.02f, body);
            return Over(c, new Color(0, 0, 0, shadow));
        });
        art.Draw("ring", 128, 128, Vector4.Zero, (x, y) => White(Cover(MathF.Abs(Circle(x, y, 64, 64, 55)) - 9f)));
        art.Draw("check", 48, 48, Vector4.Zero, (x, y) => White(Cover(Polyline(x, y, 4.2f, (10, 25), (20, 14), (38, 34)))));
        art.Draw("chevron", 32, 32, Vector4.Zero, (x, y) => White(Cover(Polyline(x, y, 2.6f, (8, 20), (16, 11), (24, 20)))));
        art.Draw("gem", 96, 96, Vector4.Zero, Gem);
        art.Draw("star", 96, 96, Vector4.Zero, Star);
        art.Draw("heart", 96, 96, Vector4.Zero, Heart);
        art.Draw("coin", 96, 96, Vector4.Zero, Coin);
        art.Atlas.Apply();
        if (!art._sprites.Keys.SequenceEqual(SpriteNames))
        {
            throw new InvalidOperationException("the gallery atlas holds other sprites than GalleryArt.SpriteNames lists");
        }

        for (int y = 0; y < 256; y++)
        {
            float t = y / 255f;
            Color c = Color.Lerp(Color.FromHex("0E1116"), Color.FromHex("1A2030"), t * t);
            for (int x = 0; x < 4; x++)
            {
                art.Backdrop.SetPixel(x, y, (Color32)c);
            }
        }
        art.Backdrop.Apply();
        return art;
    }

    /// <summary>Draws a sprite of w x h texels, sampled at texel centres (x, y from the bottom-left), and packs it.</summary>
    private void Draw(string name, int w, int h, Vector4 border, Func<float, float, Color> shade)
    {
        if (_penX + w + 2 > AtlasSize)
        {
            _penX = 2;
            _penY += _rowHeight + 4;
            _rowHeight = 0;
        }
        int left = _penX, bottom = AtlasSize - _penY - h;
        if (bottom < 2)
        {
            throw new InvalidOperationException($"the gallery atlas is full at \"{name}\"");
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                Atlas.SetPixel(left + x, bottom + y, (Color32)shade(x + 0.5f, y + 0.5f));
            }
        }
        // Repeat the edge texels one texel outwards so bilinear sampling at the edges stays clean.
        for (int x = -1; x <= w; x++)
        {
            int sx = Math.Clamp(x, 0, w - 1);
            Atlas.SetPixel(left + x, bottom - 1, Atlas.GetPixel(left + sx, bottom));
            Atlas.SetPixel(left + x, bottom + h, Atlas.GetPixel(left + sx, bottom + h - 1));
        }
        for (int y = 0; y < h; y++)
        {
            Atlas.SetPixel(left - 1, bottom + y, Atlas.GetPixel(left, bottom + y));
            Atlas.SetPixel(left + w, bottom + y, Atlas.GetPixel(left + w - 1, bottom + y));
        }
        _sprites[name] = (new Rect(left, bottom, w, h), border);
        _penX += w + 4;
        _rowHeight = Math.Max(_rowHeight, h);
    }

    private static Color Gem(float x, float y)
    {
        // A cut gem: a crown of three facets over a pavilion of two, each facet its own shade.
        float d = Polygon(x, y, (10, 62), (28, 82), (68, 82), (86, 62), (48, 12));
        float a = Cover(d);
        if (a <= 0)
        {
            return Color.Clear;
        }
        Color c;
        if (y > 62)
        {
            c = Color.FromHex(x < 36 ? "8FB4FF" : x > 60 ? "5B7FE8" : "B9D0FF");
        }
        else
        {
            c = Color.FromHex(x < 48 - (62 - y) * 0.2f ? "6A8CFF" : "3E5FD6");
        }
        float edge = 1f - Cover(d + 2.2f);
        c = Color.Lerp(c, Color.FromHex("24366E"), edge * 0.8f);
        float spark = Cover(Circle(x, y, 32, 72, 3.2f));
        c = Color.Lerp(c, Color.White, spark);
        return c with { A = a };
    }

    private static Color Star(float x, float y)
    {
        var points = new (float, float)[10];
        for (int i = 0; i < 10; i++)
        {
            double angle = Math.PI / 2 + i * Math.PI / 5;
            float r = i % 2 == 0 ? 44f : 19f;
            points[i] = (48 + r * (float)Math.Cos(angle), 46 + r * (float)Math.Sin(angle));
        }
        float d = Polygon(x, y, points);
        float a = Cover(d);
        if (a <= 0)
        {
            return Color.Clear;
        }
        float t = Math.Clamp((y - 4f) / 88f, 0f, 1f);
        Color c = Color.Lerp(Color.FromHex("F08A1C"), Color.FromHex("FFE066"), t);
        float edge = 1f - Cover(d + 2.5f);
        c = Color.Lerp(c, Color.FromHex("A4520A"), edge * 0.75f);
        return c with { A = a };
    }

    private static Color Heart(float x, float y)
    {
        // The heart curve in units where it spans about -0.6..0.6 across and -0.1..1.05 up.
        float px = MathF.Abs(x - 48f) / 74f, py = (y - 14f) / 74f;
        float d;
        if (py + px > 1f)
        {
            d = MathF.Sqrt((px - 0.25f) * (px - 0.25f) + (py - 0.75f) * (py - 0.75f)) - MathF.Sqrt(2f) / 4f;
        }
        else
        {
            float m = 0.5f * MathF.Max(px + py, 0f);
            float d1 = (px * px) + (py - 1f) * (py - 1f);
            float d2 = (px - m) * (px - m) + (py - m) * (py - m);
            d = MathF.Sqrt(MathF.Min(d1, d2)) * MathF.Sign(px - py);
        }
        d *= 74f;
        float a = Cover(d);
        if (a <= 0)
        {
            return Color.Clear;
        }
        float t = Math.Clamp((y - 10f) / 76f, 0f, 1f);
        Color c = Color.Lerp(Color.FromHex("D2334F"), Color.FromHex("FF7A8E"), t);
        float edge = 1f - Cover(d + 2.5f);
        c = Color.Lerp(c, Color.FromHex("7A1428"), edge * 0.7f);
        float shine = Cover(Circle(x, y, 30, 66, 7f)) * 0.55f;
        c = Color.Lerp(c, Color.White, shine);
        return c with { A = a };
    }

    private static Color Coin(float x, float y)
    {
        float d = Circle(x, y, 48, 48, 42);
        float a = Cover(d);
        if (a <= 0)
        {
            return Color.Clear;
        }
        float t = Math.Clamp((y - 6f) / 84f, 0f, 1f);
        Color c = Color.Lerp(Color.FromHex("C98A12"), Color.FromHex("FFD75E"), t);
        float rim = Cover(MathF.Abs(Circle(x, y, 48, 48, 33)) - 1.6f);
        c = Color.Lerp(c, Color.FromHex("9A6408"), rim * 0.8f);
        float bar = Cover(RoundRect(x, y, 48, 48, 6, 18, 3));
        c = Color.Lerp(c, Color.FromHex("FFF2B8"), bar * 0.9f);
        float edge = 1f - Cover(d + 2.2f);
        c = Color.Lerp(c, Color.FromHex("7C4E05"), edge * 0.8f);
        return c with { A = a };
    }

    private static Color White(float alpha) => new(1, 1, 1, alpha);

    /// <summary>Straight-alpha "over": <paramref name="top"/> drawn over <paramref name="below"/>.</summary>
    private static Color Over(Color top, Color below)
    {
        float a = top.A + below.A * (1 - top.A);
        if (a <= 0)
        {
            return Color.Clear;
        }
        float Mix(float t, float b) => (t * top.A + b * below.A * (1 - top.A)) / a;
        return new Color(Mix(top.R, below.R), Mix(top.G, below.G), Mix(top.B, below.B), a);
    }

    /// <summary>Coverage of a texel by a shape at signed distance <paramref name="d"/> (texels, negative inside).</summary>
    private static float Cover(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    private static float Circle(float x, float y, float cx, float cy, float r) => Shape.Circle(new Vector2(cx, cy), r).Distance(new Vector2(x, y));

    private static float RoundRect(float x, float y, float cx, float cy, float hw, float hh, float r) =>
        Shape.Box(new Vector2(cx, cy), new Vector2(hw, hh), r).Distance(new Vector2(x, y));

    /// <summary>Distance to a stroke of half-width <paramref name="halfWidth"/> through the points.</summary>
    private static float Polyline(float x, float y, float halfWidth, params (float X, float Y)[] points)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = new Vector2(points[i].X, points[i].Y);
            var b = new Vector2(points[i + 1].X, points[i + 1].Y);
            best = MathF.Min(best, Shape.Capsule(a, b, halfWidth).Distance(new Vector2(x, y)));
        }
        return best;
    }

    /// <summary>Signed distance to a simple polygon (negative inside).</summary>
    private static float Polygon(float x, float y, params (float X, float Y)[] points) =>
        Shape.Polygon(points.Select(p => new Vector2(p.X, p.Y))).Distance(new Vector2(x, y));
}
