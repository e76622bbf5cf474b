using System.Numerics;
using Engine.Assets;
using Engine.Maths;

namespace Engine.Typography;

/// <summary>How a <see cref="TextGenerator"/> lays out a string: rectangle, font, size, alignment, wrapping and rich text.</summary>
/// <remarks>Sizes are in the local units of the rect transform; glyphs are rasterized at size times <see cref="ScaleFactor"/> pixels.</remarks>
public sealed class TextGenerationSettings
{
    /// <summary>Width and height of the text rectangle.</summary>
    public Vector2 Extents { get; set; } = new(100, 100);

    /// <summary>Pivot of the rectangle (0..1 on each axis); local coordinates are relative to it, y up.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The text's own font, tried before the library's fallback chain; null for the chain only.</summary>
    public Font Font { get; set; }

    /// <summary>Language code ("zh-cn", "zh-tw", "ja", "ko") that picks regional glyph forms; null for the library's preference.</summary>
    public string Language { get; set; }

    /// <summary>Font size in local units (pixels per em at scale 1).</summary>
    public int FontSize { get; set; } = 14;

    public FontStyle FontStyle { get; set; } = FontStyle.Normal;

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>Whether &lt;color&gt;, &lt;b&gt;, &lt;i&gt; and &lt;size&gt; tags are applied (and hidden).</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Colour of characters outside colour tags.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Shrinks (or grows) the size between <see cref="MinSize"/> and <see cref="MaxSize"/> to the largest that fits the rectangle.</summary>
    public bool BestFit { get; set; }

    public int MinSize { get; set; } = 10;

    public int MaxSize { get; set; } = 40;

    /// <summary>Canvas pixels per local unit: glyphs are rasterized this much larger so they stay sharp.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Whether a text cut at the rectangle's bottom (<see cref="VerticalWrapMode.Truncate"/>) ends its last drawn line with an ellipsis.</summary>
    public bool Ellipsis { get; set; } = true;

    /// <summary>Whether pair kerning from the font is applied.</summary>
    public bool Kerning { get; set; } = true;

    /// <summary>A shallow copy, for changing a setting without touching the original.</summary>
    public TextGenerationSettings Clone() => (TextGenerationSettings)MemberwiseClone();
}
