/*
 * Answers glyph, metric, kerning and bitmap queries from a font file that is loaded only when
 * first needed. EnsureLoaded runs the loader once, checks the bytes and only then publishes the
 * parser state in _info; after a failed load the queries return fallback values. Lookups are
 * cached in unscaled font units and multiplied by Scale on each call, so one entry serves all
 * pixel sizes. The file has to stay undisposed while the face is in use, since the parser reads
 * from its memory.
 */
using Engine.Logging;
using StbTrueTypeSharp;

namespace Engine.Typography;

/// <summary>A face of a TrueType, OpenType (TrueType or CFF outlines) or collection file, read with StbTrueType.</summary>
internal sealed unsafe class TrueTypeFontFace : FontFace
{
    private readonly Func<FontFileData> _loadFile;
    // Flat tables by code point; entries hold the value plus one, so 0 means not looked up yet.
    private readonly CodepointTable<int> _glyphIndices = new();
    private readonly CodepointTable<int> _advances = new();
    private readonly Dictionary<long, int> _kerning = new();
    private FontFileData _file;
    private StbTrueType.stbtt_fontinfo _info;
    private bool _loadTried;
    private bool _hasKerning;
    private int _ascent;
    private int _descent;
    private int _lineGap;

    public TrueTypeFontFace(string name, string path, int faceIndex, FontSource source, IEnumerable<string> languages, Func<FontFileData> loadFile)
        : base(name, path, faceIndex, source, languages)
    {
        _loadFile = loadFile ?? throw new ArgumentNullException(nameof(loadFile));
    }

    public override bool IsUsable => EnsureLoaded();

    /// <summary>
    /// Index 0 is the font's missing-glyph shape, so it does not count; a face that failed to load
    /// also yields 0 here.
    /// </summary>
    public override bool HasGlyph(int codepoint) => GlyphIndex(codepoint) > 0;

    public override FontVerticalMetrics GetVerticalMetrics(float pixelSize)
    {
        if (!EnsureLoaded())
        {
            // Fallback for a face without data: at 20 px the ascent is 16, the descent -4 and the
            // gap 0, so a line is still as tall as the pixel size.
            return new FontVerticalMetrics(pixelSize * 0.8f, -pixelSize * 0.2f, 0);
        }
        float scale = Scale(pixelSize);
        return new FontVerticalMetrics(_ascent * scale, _descent * scale, _lineGap * scale);
    }

    public override float GetAdvance(int codepoint, float pixelSize)
    {
        if (!EnsureLoaded())
        {
            return 0;
        }
        int stored = _advances.Get(codepoint);
        int advance;
        if (stored != 0)
        {
            advance = stored - 1;
        }
        else
        {
            // A code point the font lacks gives index 0, so the missing-glyph shape's advance is
            // measured and cached for it.
            int glyph = GlyphIndex(codepoint);
            int lsb;
            StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &advance, &lsb);
            _advances.Set(codepoint, advance + 1);
        }
        return advance * Scale(pixelSize);
    }

    public override float GetKerning(int left, int right, float pixelSize)
    {
        if (!_hasKerning || !EnsureLoaded())
        {
            return 0;
        }
        // Left goes in the high 32 bits and right in the low ones, so (65, 86) and (86, 65) are
        // separate entries. The uint cast stops a negative right value from sign-extending over
        // the left half.
        long key = (long)left << 32 | (uint)right;
        if (!_kerning.TryGetValue(key, out int kern))
        {
            int a = GlyphIndex(left);
            int b = GlyphIndex(right);
            // A pair with a missing glyph is stored as 0, so it is not looked up again.
            kern = a > 0 && b > 0 ? StbTrueType.stbtt_GetGlyphKernAdvance(_info, a, b) : 0;
            _kerning[key] = kern;
        }
        return kern * Scale(pixelSize);
    }

    internal override GlyphBitmap Rasterize(int codepoint, int pixelSize)
    {
        int glyph = GlyphIndex(codepoint);
        // GlyphIndex returns 0 when the face is not loaded, so this test also keeps a null _info
        // from reaching the parser.
        if (glyph <= 0 || StbTrueType.stbtt_IsGlyphEmpty(_info, glyph) != 0)
        {
            return GlyphBitmap.Empty;
        }
        float scale = Scale(pixelSize);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(_info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        int width = x1 - x0;
        int height = y1 - y0;
        if (width <= 0 || height <= 0)
        {
            return GlyphBitmap.Empty;
        }
        // One coverage byte per pixel with no row padding, which is why width is also passed as
        // the stride.
        var coverage = new byte[width * height];
        fixed (byte* output = coverage)
        {
            StbTrueType.stbtt_MakeGlyphBitmap(_info, output, width, height, width, scale, scale, glyph);
        }
        // The rasterizer's y axis points down: y0 is the (negative) offset of the top row from the baseline.
        return new GlyphBitmap(width, height, x0, -y0, coverage);
    }

    /// <summary>
    /// Pixels per font unit: with 2048 units per em, 16 px gives 1/128, so an advance of 1024
    /// becomes 8 px. Call it only after EnsureLoaded has succeeded, as it reads _info.
    /// </summary>
    private float Scale(float pixelSize) => StbTrueType.stbtt_ScaleForMappingEmToPixels(_info, pixelSize);

    private int GlyphIndex(int codepoint)
    {
        if (!EnsureLoaded())
        {
            return 0;
        }
        int stored = _glyphIndices.Get(codepoint);
        if (stored != 0)
        {
            return stored - 1;
        }
        int glyph = StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);
        _glyphIndices.Set(codepoint, glyph + 1);
        return glyph;
    }

    private bool EnsureLoaded()
    {
        // The parser state points into the file's memory, so it is dropped once the file is
        // disposed. _loadTried stays set, so the face remains unusable from then on.
        if (_info != null)
        {
            if (_file.IsDisposed)
            {
                _info = null;
                return false;
            }
            return true;
        }
        if (_loadTried)
        {
            return false;
        }
        // Set before the attempt, so that a failure of whatever kind is not retried and its
        // warning is not logged on each query.
        _loadTried = true;
        try
        {
            FontFileData file = _loadFile();
            if (file == null || file.IsDisposed)
            {
                return false;
            }
            if (!FontFileData.LooksLikeFont(file.Bytes))
            {
                Log.Warning($"Font \"{Name}\" is not a TrueType, OpenType or collection file; it is left out of the font chain.");
                return false;
            }
            int faceCount = FontFileData.CountFaces(file.Bytes);
            if (FaceIndex < 0 || FaceIndex >= faceCount)
            {
                Log.Warning($"Font \"{Name}\" has {faceCount} face(s); face index {FaceIndex} does not exist.");
                return false;
            }
            int offset = StbTrueType.stbtt_GetFontOffsetForIndex(file.Pointer, FaceIndex);
            var info = new StbTrueType.stbtt_fontinfo();
            if (offset < 0 || offset >= file.Bytes.Length || StbTrueType.stbtt_InitFont(info, file.Pointer, offset) == 0)
            {
                Log.Warning($"Font \"{Name}\" could not be parsed; it is left out of the font chain.");
                return false;
            }
            int ascent, descent, lineGap;
            StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
            _ascent = ascent;
            _descent = descent;
            _lineGap = lineGap;
            // Nonzero table offsets mean the font has a kern or GPOS table; without either,
            // GetKerning returns 0 and caches no pairs.
            _hasKerning = info.kern != 0 || info.gpos != 0;
            _file = file;
            // Assigned last because a non-null _info marks the face as loaded; the metrics and
            // _file must already be in place.
            _info = info;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"Font \"{Name}\" could not be read ({ex.Message}); it is left out of the font chain.");
            return false;
        }
    }
}
