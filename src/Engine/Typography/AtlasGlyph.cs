using System.Numerics;
using Engine.Assets;

namespace Engine.Typography;

/// <summary>A glyph placed on a page of a <see cref="GlyphAtlas"/>: where its bitmap is and how it sits on the baseline.</summary>
/// <remarks>Pixel values are at the rasterized size; the text generator divides them by the scale factor.</remarks>
public sealed class AtlasGlyph
{
    internal AtlasGlyph(FontFace face, int codepoint, int pixelSize, bool bold)
    {
        Face = face;
        Codepoint = codepoint;
        PixelSize = pixelSize;
        Bold = bold;
    }

    /// <summary>The face it was rasterized from, or null for the missing-glyph box.</summary>
    public FontFace Face { get; }

    /// <summary>The code point, or -1 for the missing-glyph box.</summary>
    public int Codepoint { get; }

    public int PixelSize { get; }

    public bool Bold { get; }

    /// <summary>The atlas page the bitmap is on, or null when the glyph draws nothing (a space).</summary>
    public Texture Page { get; internal set; }

    public int PageIndex { get; internal set; } = -1;

    /// <summary>Left column of the bitmap on the page.</summary>
    public int X { get; internal set; }

    /// <summary>Top row of the bitmap on the page (rows counted from the top of the texture).</summary>
    public int Y { get; internal set; }

    public int Width { get; internal set; }

    public int Height { get; internal set; }

    /// <summary>Pixels from the pen position to the bitmap's left edge.</summary>
    public int Left { get; internal set; }

    /// <summary>Pixels from the baseline up to the bitmap's top edge.</summary>
    public int Top { get; internal set; }

    /// <summary>Extra advance in pixels added by synthesized bold.</summary>
    public int BoldExtra { get; internal set; }

    /// <summary>UV of the bitmap's bottom-left corner (UV origin bottom-left).</summary>
    public Vector2 UvMin { get; internal set; }

    /// <summary>UV of the bitmap's top-right corner.</summary>
    public Vector2 UvMax { get; internal set; }

    public bool IsEmpty => Page == null;
}
