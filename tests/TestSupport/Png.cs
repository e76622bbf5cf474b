using Engine.Maths;
using StbImageSharp;

namespace TestSupport;

/// <summary>
/// A decoded PNG (a screenshot) with pixel probes. Pixel coordinates have their origin at the top-left, as in
/// the file; the rectangle probes take screen rectangles (origin bottom-left, as the engine reports them).
/// </summary>
public sealed class Png
{
    private readonly byte[] _rgba;

    public Png(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{rgba.Length} bytes are not {width} x {height} RGBA pixels", nameof(rgba));
        }
        (Width, Height, _rgba) = (width, height, rgba);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels, RGBA, rows top to bottom.</summary>
    public ReadOnlySpan<byte> Rgba => _rgba;

    public static Png Load(string path) => Decode(File.ReadAllBytes(path));

    public static Png Decode(byte[] bytes)
    {
        ImageResult image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        return new Png(image.Width, image.Height, image.Data);
    }

    public (int R, int G, int B) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>The pixel at (<paramref name="u"/>, <paramref name="v"/>) across a screen rectangle (0..1 each, from its bottom-left).</summary>
    public (int X, int Y) At(Rect screen, float u, float v) =>
        ((int)(screen.X + u * screen.Width), Height - 1 - (int)(screen.Y + v * screen.Height));

    /// <summary>The colour at (<paramref name="u"/>, <paramref name="v"/>) across a screen rectangle.</summary>
    public (int R, int G, int B) ColourAt(Rect screen, float u, float v)
    {
        (int x, int y) = At(screen, u, v);
        return At(x, y);
    }

    /// <summary>Asserts the pixel is within <paramref name="tolerance"/> of the expected colour on each channel.</summary>
    public void AssertPixel(int x, int y, (int R, int G, int B) expected, int tolerance, string what)
    {
        var actual = At(x, y);
        bool close = Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance;
        Xunit.Assert.True(close, $"{what}: pixel ({x}, {y}) is {actual}, expected {expected} ± {tolerance}");
    }

    /// <inheritdoc cref="AssertPixel(int, int, ValueTuple{int, int, int}, int, string)"/>
    public void AssertPixel((int X, int Y) pixel, (int R, int G, int B) expected, int tolerance, string what) =>
        AssertPixel(pixel.X, pixel.Y, expected, tolerance, what);

    /// <summary>Pixels of the whole image that <paramref name="test"/> accepts.</summary>
    public int Count(Func<(int R, int G, int B), bool> test)
    {
        int n = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                n += test(At(x, y)) ? 1 : 0;
            }
        }
        return n;
    }

    /// <summary>
    /// Pixels (x, y from the top-left) that <paramref name="test"/> accepts among those a screen rectangle touches: its
    /// edges rounded outwards, clipped to the image. The test may look at the same pixel of another image of this size.
    /// </summary>
    public int Count(Rect screen, Func<int, int, bool> test)
    {
        int n = 0;
        int x0 = Math.Max(0, (int)screen.XMin), x1 = Math.Min(Width, (int)MathF.Ceiling(screen.XMax));
        int y0 = Math.Max(0, Height - (int)MathF.Ceiling(screen.YMax)), y1 = Math.Min(Height, Height - (int)screen.YMin);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                n += test(x, y) ? 1 : 0;
            }
        }
        return n;
    }

    /// <summary>Pixels of the screen rectangle whose brightest channel is at least <paramref name="threshold"/>.</summary>
    public int InkCount(Rect screen, int threshold) => InkCount(screen, c => Math.Max(c.R, Math.Max(c.G, c.B)) >= threshold);

    /// <summary>Pixels of the screen rectangle that <paramref name="ink"/> accepts.</summary>
    public int InkCount(Rect screen, Func<(int R, int G, int B), bool> ink) => InkMask(screen, ink).Count(c => c == '#');

    /// <summary>The screen rectangle's pixels as '#' (brightest channel at least <paramref name="threshold"/>) and '.', row by row from the top.</summary>
    public string InkMask(Rect screen, int threshold) => InkMask(screen, c => Math.Max(c.R, Math.Max(c.G, c.B)) >= threshold);

    private string InkMask(Rect screen, Func<(int R, int G, int B), bool> ink)
    {
        var mask = new System.Text.StringBuilder();
        int x0 = Math.Max(0, (int)screen.XMin), x1 = Math.Min(Width, (int)screen.XMax);
        int y0 = Math.Max(0, Height - (int)screen.YMax), y1 = Math.Min(Height, Height - (int)screen.YMin);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                mask.Append(ink(At(x, y)) ? '#' : '.');
            }
        }
        return mask.ToString();
    }
}
