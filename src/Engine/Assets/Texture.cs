using Engine.Maths;
using StbImageSharp;

namespace Engine.Assets;

/// <summary>
/// An RGBA image in memory; the desktop host uploads it to the GPU on first draw and again after
/// <see cref="Apply"/>.
/// </summary>
/// <remarks>
/// <see cref="Pixels"/> holds rows from top to bottom, four bytes a texel, straight (not
/// premultiplied) alpha. Pixel and UV coordinates used by the engine have their origin at the
/// bottom-left: <see cref="GetPixel"/>(x, 0) is a texel of the bottom row.
/// </remarks>
public sealed class Texture : Asset
{
    public Texture(string name, int width, int height, byte[] pixels = null) : base(name)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width} x {height} is not positive");
        }
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"expected {width * height * 4} bytes of RGBA pixels, got {Pixels.Length}", nameof(pixels));
        }
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Grows whenever the pixels changed and were applied; the host re-uploads when it differs.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the texels stay readable on the CPU (hit tests, grey copies).</summary>
    public bool IsReadable { get; set; } = true;

    /// <summary>Decodes a PNG, JPEG, BMP or TGA image.</summary>
    public static Texture Decode(string name, byte[] encoded)
    {
        ImageResult image = DecodePixels(name, encoded);
        return new Texture(name, image.Width, image.Height, image.Data);
    }

    /// <summary>Decodes an encoded image to RGBA pixels; safe on any thread (it touches no engine state).</summary>
    /// <exception cref="InvalidDataException">The bytes are not an image the decoder reads.</exception>
    internal static ImageResult DecodePixels(string name, byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        try
        {
            return ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex)
        {
            throw new InvalidDataException($"\"{name}\" is not a readable image: {ex.Message}", ex);
        }
    }

    public Color32 GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = ((Height - 1 - y) * Width + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 color)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height)
        {
            return;
        }
        int i = ((Height - 1 - y) * Width + x) * 4;
        Pixels[i] = color.R;
        Pixels[i + 1] = color.G;
        Pixels[i + 2] = color.B;
        Pixels[i + 3] = color.A;
    }

    /// <summary>Bilinear sample at UV coordinates (origin bottom-left).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float x = u * Width - 0.5f;
        float y = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(x);
        int y0 = (int)MathF.Floor(y);
        float fx = x - x0;
        float fy = y - y0;
        Color a = GetPixel(x0, y0);
        Color b = GetPixel(x0 + 1, y0);
        Color c = GetPixel(x0, y0 + 1);
        Color d = GetPixel(x0 + 1, y0 + 1);
        return Color.Lerp(Color.Lerp(a, b, fx), Color.Lerp(c, d, fx), fy);
    }

    /// <summary>Marks the pixels changed so that the host uploads them again.</summary>
    public void Apply() => Version++;
}
