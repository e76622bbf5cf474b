namespace Engine.Typography;

/// <summary>A rasterized glyph: coverage bytes, rows top to bottom, placed relative to the pen on the baseline.</summary>
internal readonly struct GlyphBitmap
{
    public GlyphBitmap(int width, int height, int left, int top, byte[] coverage)
    {
        Width = width;
        Height = height;
        Left = left;
        Top = top;
        Coverage = coverage;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels from the pen position to the bitmap's left edge.</summary>
    public int Left { get; }

    /// <summary>Pixels from the baseline up to the bitmap's top edge.</summary>
    public int Top { get; }

    public byte[] Coverage { get; }

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public static GlyphBitmap Empty => new(0, 0, 0, 0, Array.Empty<byte>());
}
