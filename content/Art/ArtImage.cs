using System.Numerics;
using StbImageWriteSharp;

namespace Brindlewick.Content;

/// <summary>
/// An RGBA picture the art generator paints on: shapes are filled with anti-aliased edges and
/// composited over what is there. The same calls always give the same pixels and the same PNG bytes.
/// </summary>
/// <remarks>Image space: x to the right, y downwards, pixel (x, y) covers [x, x+1) x [y, y+1).
/// Pixels are kept premultiplied in floats and written as straight-alpha 8-bit RGBA.</remarks>
public sealed class ArtImage
{
    private readonly Vector4[] _pixels;

    public ArtImage(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"image size {width} x {height} is not between 1 and 8192");
        }
        Width = width;
        Height = height;
        _pixels = new Vector4[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(Width / 2f, Height / 2f);

    /// <summary>Fills <paramref name="shape"/>; <paramref name="softness"/> is the width of the edge ramp in pixels (1: crisp anti-aliasing, larger: blurred).</summary>
    public ArtImage Fill(Shape shape, Paint paint, float softness = 1f, float opacity = 1f, ArtBlend blend = ArtBlend.Over)
    {
        ArgumentNullException.ThrowIfNull(shape);
        ArgumentNullException.ThrowIfNull(paint);
        softness = MathF.Max(softness, 0.01f);
        (Vector2 min, Vector2 max) = shape.Bounds;
        int x0 = Math.Max(0, (int)MathF.Floor(min.X - softness - 1));
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y - softness - 1));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X + softness + 1));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y + softness + 1));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float coverage = Math.Clamp(0.5f - shape.Distance(p) / softness, 0f, 1f) * opacity;
                if (coverage <= 0f)
                {
                    continue;
                }
                Vector4 c = paint.At(p);
                float a = Math.Clamp(c.W, 0f, 1f) * coverage;
                var src = new Vector4(c.X * a, c.Y * a, c.Z * a, a);
                ref Vector4 dst = ref _pixels[y * Width + x];
                dst = blend == ArtBlend.Add
                    ? Vector4.Min(dst + new Vector4(src.X, src.Y, src.Z, src.W * 0.5f), Vector4.One)
                    : src + dst * (1f - a);
            }
        }
        return this;
    }

    /// <summary>Fills a band of <paramref name="width"/> pixels along the outline of <paramref name="shape"/>.</summary>
    public ArtImage Stroke(Shape shape, float width, Paint paint, float opacity = 1f) => Fill(shape.Outline(width), paint, 1f, opacity);

    /// <summary>A soft shadow of <paramref name="shape"/>, moved by <paramref name="offset"/> and blurred over <paramref name="blur"/> pixels.</summary>
    public ArtImage Shadow(Shape shape, Vector2 offset, float blur, float opacity = 0.35f) =>
        Fill(shape.Translate(offset), Paint.Solid(new Vector4(0.02f, 0.02f, 0.08f, 1f)), blur, opacity);

    /// <summary>Copies <paramref name="source"/> with its top-left corner at (<paramref name="x"/>, <paramref name="y"/>), replacing what is there.</summary>
    public ArtImage Place(ArtImage source, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(source);
        for (int sy = 0; sy < source.Height; sy++)
        {
            int ty = y + sy;
            if (ty < 0 || ty >= Height)
            {
                continue;
            }
            for (int sx = 0; sx < source.Width; sx++)
            {
                int tx = x + sx;
                if (tx >= 0 && tx < Width)
                {
                    _pixels[ty * Width + tx] = source._pixels[sy * source.Width + sx];
                }
            }
        }
        return this;
    }

    /// <summary>Draws <paramref name="source"/> over this image with its top-left corner at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public ArtImage Over(ArtImage source, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(source);
        for (int sy = 0; sy < source.Height; sy++)
        {
            int ty = y + sy;
            if (ty < 0 || ty >= Height)
            {
                continue;
            }
            for (int sx = 0; sx < source.Width; sx++)
            {
                int tx = x + sx;
                if (tx >= 0 && tx < Width)
                {
                    Vector4 s = source._pixels[sy * source.Width + sx];
                    ref Vector4 d = ref _pixels[ty * Width + tx];
                    d = s + d * (1f - s.W);
                }
            }
        }
        return this;
    }

    /// <summary>Straight-alpha RGBA bytes, rows from top to bottom.</summary>
    public byte[] ToRgba()
    {
        byte[] bytes = new byte[Width * Height * 4];
        for (int i = 0; i < _pixels.Length; i++)
        {
            Vector4 p = _pixels[i];
            float a = Math.Clamp(p.W, 0f, 1f);
            int o = i * 4;
            if (a <= 0f)
            {
                continue;
            }
            bytes[o] = ToByte(p.X / a);
            bytes[o + 1] = ToByte(p.Y / a);
            bytes[o + 2] = ToByte(p.Z / a);
            bytes[o + 3] = ToByte(a);
        }
        return bytes;
    }

    /// <summary>The image as a PNG file.</summary>
    public byte[] ToPng() => EncodePng(ToRgba(), Width, Height);

    /// <summary>Encodes straight-alpha RGBA rows (top to bottom) as a PNG file.</summary>
    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>An image from straight-alpha RGBA rows (top to bottom).</summary>
    public static ArtImage FromRgba(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"expected {width * height * 4} bytes of RGBA pixels, got {rgba.Length}", nameof(rgba));
        }
        var image = new ArtImage(width, height);
        for (int i = 0; i < image._pixels.Length; i++)
        {
            float a = rgba[i * 4 + 3] / 255f;
            image._pixels[i] = new Vector4(rgba[i * 4] / 255f * a, rgba[i * 4 + 1] / 255f * a, rgba[i * 4 + 2] / 255f * a, a);
        }
        return image;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
