using StbImageWriteSharp;

namespace BundleBench;

/// <summary>
/// Paints the benchmark's pictures deterministically (a seeded generator, no clock, no system fonts)
/// and encodes them as PNG: soft backgrounds, round icons on transparency, and atlas pages of framed tiles.
/// </summary>
/// <remarks>
/// The pictures have gradients, shapes and a little grain, so they compress like real game art rather
/// than like flat test fills; that keeps PNG decode cost realistic.
/// </remarks>
internal sealed class Painter
{
    private uint _state;

    public Painter(uint seed)
    {
        _state = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>The next pseudo-random number (xorshift32), the same on every machine and runtime.</summary>
    public uint Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    public int Range(int minInclusive, int maxExclusive) => minInclusive + (int)(Next() % (uint)(maxExclusive - minInclusive));

    public float Unit() => (Next() & 0xFFFFFF) / (float)0x1000000;

    /// <summary>An opaque background: a diagonal two-colour gradient with a few soft discs and grain.</summary>
    public byte[] Background(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        (float r, float g, float b) a = RandomColour(0.15f, 0.55f);
        (float r, float g, float b) c = RandomColour(0.45f, 0.95f);
        var discs = new (float X, float Y, float R, float Alpha)[5];
        for (int i = 0; i < discs.Length; i++)
        {
            discs[i] = (Unit() * width, Unit() * height, (0.1f + Unit() * 0.3f) * Math.Min(width, height), 0.15f + Unit() * 0.25f);
        }
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float t = (x / (float)width + y / (float)height) * 0.5f;
                float r = Lerp(a.r, c.r, t), g = Lerp(a.g, c.g, t), b = Lerp(a.b, c.b, t);
                foreach (var d in discs)
                {
                    float dist = MathF.Sqrt((x - d.X) * (x - d.X) + (y - d.Y) * (y - d.Y));
                    float k = Math.Clamp(1f - dist / d.R, 0f, 1f) * d.Alpha;
                    r = Lerp(r, 1f, k);
                    g = Lerp(g, 1f, k);
                    b = Lerp(b, 1f, k);
                }
                float grain = ((Next() & 0xFF) - 128) / 128f * 0.02f;
                Put(rgba, (y * width + x) * 4, r + grain, g + grain, b + grain, 1f);
            }
        }
        return Encode(rgba, width, height);
    }

    /// <summary>A round icon with a rim and a highlight on a transparent square.</summary>
    public byte[] Icon(int size)
    {
        var rgba = new byte[size * size * 4];
        PaintIcon(rgba, size, 0, 0, size, RandomColour(0.3f, 0.9f));
        return Encode(rgba, size, size);
    }

    /// <summary>An atlas page: a grid of <paramref name="cells"/> x <paramref name="cells"/> framed tiles, each a different colour.</summary>
    public byte[] AtlasPage(int size, int cells)
    {
        var rgba = new byte[size * size * 4];
        int cell = size / cells;
        for (int cy = 0; cy < cells; cy++)
        {
            for (int cx = 0; cx < cells; cx++)
            {
                (float r, float g, float b) colour = RandomColour(0.25f, 0.95f);
                if ((cx + cy) % 2 == 0)
                {
                    PaintIcon(rgba, size, cx * cell, cy * cell, cell, colour);
                }
                else
                {
                    PaintFrame(rgba, size, cx * cell, cy * cell, cell, colour);
                }
            }
        }
        return Encode(rgba, size, size);
    }

    private void PaintIcon(byte[] rgba, int stride, int left, int top, int size, (float r, float g, float b) colour)
    {
        float centre = size / 2f, radius = size * 0.44f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - centre, dy = y + 0.5f - centre;
                float dist = MathF.Sqrt(dx * dx + dy * dy);
                float alpha = Math.Clamp(radius - dist + 0.5f, 0f, 1f);
                if (alpha <= 0f)
                {
                    continue;
                }
                float shade = 0.75f + 0.25f * (1f - (dy + radius) / (2 * radius));
                float rim = dist > radius * 0.82f ? 0.55f : 1f;
                float highlight = Math.Clamp(1f - MathF.Sqrt((dx + radius * 0.35f) * (dx + radius * 0.35f) + (dy + radius * 0.4f) * (dy + radius * 0.4f)) / (radius * 0.45f), 0f, 1f) * 0.6f;
                float r = Lerp(colour.r * shade * rim, 1f, highlight);
                float g = Lerp(colour.g * shade * rim, 1f, highlight);
                float b = Lerp(colour.b * shade * rim, 1f, highlight);
                Put(rgba, ((top + y) * stride + left + x) * 4, r, g, b, alpha);
            }
        }
    }

    private static void PaintFrame(byte[] rgba, int stride, int left, int top, int size, (float r, float g, float b) colour)
    {
        int border = Math.Max(2, size / 8);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int edge = Math.Min(Math.Min(x, y), Math.Min(size - 1 - x, size - 1 - y));
                float t = y / (float)size;
                float k = edge < border ? 0.6f + 0.4f * edge / border : 0.85f - 0.2f * t;
                float alpha = edge < border ? 1f : 0.8f;
                Put(rgba, ((top + y) * stride + left + x) * 4, colour.r * k, colour.g * k, colour.b * k, alpha);
            }
        }
    }

    private (float r, float g, float b) RandomColour(float min, float max) =>
        (Lerp(min, max, Unit()), Lerp(min, max, Unit()), Lerp(min, max, Unit()));

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static void Put(byte[] rgba, int i, float r, float g, float b, float a)
    {
        rgba[i] = ToByte(r);
        rgba[i + 1] = ToByte(g);
        rgba[i + 2] = ToByte(b);
        rgba[i + 3] = ToByte(a);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static byte[] Encode(byte[] rgba, int width, int height)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
