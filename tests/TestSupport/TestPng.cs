using StbImageWriteSharp;

namespace TestSupport;

/// <summary>The one PNG writer of the tests: RGBA pixels, rows top to bottom.</summary>
public static class TestPng
{
    /// <summary>Encodes <paramref name="rgba"/> (width x height x 4 bytes, rows top to bottom) as a PNG file's bytes.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{rgba.Length} bytes are not {width} x {height} RGBA pixels", nameof(rgba));
        }
        using var png = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }

    /// <summary>Writes the pixels as a PNG file, creating its folder; the file is replaced whole.</summary>
    public static void Write(string path, int width, int height, byte[] rgba) =>
        Engine.Services.AtomicFile.WriteAllBytes(path, Encode(width, height, rgba));

    /// <summary>An opaque image in one colour.</summary>
    public static byte[] Solid(int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        byte[] rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, a);
        }
        return Encode(width, height, rgba);
    }
}
