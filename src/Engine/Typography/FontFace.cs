namespace Engine.Typography;

/// <summary>
/// One face of the font fallback chain: a TrueType/OpenType face (a single file or one face of a
/// collection) or the built-in bitmap font. Files are read on first use.
/// </summary>
/// <remarks>Faces are used from the main thread; their caches are not synchronized.</remarks>
public abstract class FontFace
{
    private protected FontFace(string name, string path, int faceIndex, FontSource source, IEnumerable<string> languages)
    {
        Name = name ?? "";
        Path = path;
        FaceIndex = faceIndex;
        Source = source;
        Languages = new HashSet<string>(languages ?? Array.Empty<string>(), StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>A readable name: the file name and face index, or the asset's name.</summary>
    public string Name { get; }

    /// <summary>The file the face is read from, or null for an asset without a path and the built-in font.</summary>
    public string Path { get; }

    /// <summary>Index of the face inside a .ttc collection (0 for single-face files).</summary>
    public int FaceIndex { get; }

    public FontSource Source { get; }

    /// <summary>Languages (fontconfig codes such as "zh-cn", "ja") this face was chosen for; empty when unknown.</summary>
    public IReadOnlySet<string> Languages { get; }

    /// <summary>Whether the face could be read and parsed; reading the file happens on the first call.</summary>
    public abstract bool IsUsable { get; }

    /// <summary>Whether the face has a glyph for the Unicode code point.</summary>
    public abstract bool HasGlyph(int codepoint);

    /// <summary>Ascent, descent and line gap at a pixel size (pixels per em).</summary>
    public abstract FontVerticalMetrics GetVerticalMetrics(float pixelSize);

    /// <summary>Horizontal advance of a code point in pixels at a pixel size (pixels per em).</summary>
    public abstract float GetAdvance(int codepoint, float pixelSize);

    /// <summary>Kerning adjustment in pixels between two code points (usually negative or zero).</summary>
    public abstract float GetKerning(int left, int right, float pixelSize);

    internal abstract GlyphBitmap Rasterize(int codepoint, int pixelSize);

    public override string ToString() => Name;
}
