using System.Numerics;
using Engine.Assets;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.Typography;

/// <summary>
/// Lays out a string in a rectangle and builds its glyph quads: line breaking (words for Latin,
/// any character boundary for Chinese, Japanese and Korean), alignment, overflow, rich text and
/// best fit, with glyphs from a <see cref="FontLibrary"/> chain rasterized into a <see cref="GlyphAtlas"/>.
/// </summary>
/// <remarks>
/// Coordinates are in the local space of the rectangle, relative to its pivot, y up. Quads are four
/// vertices (bottom-left, top-left, top-right, bottom-right), grouped by atlas page. Generation is
/// deterministic and runs on the main thread.
/// </remarks>
public sealed class TextGenerator
{
    /// <summary>Horizontal shift per unit of height for italic text (about 11 degrees).</summary>
    public const float ItalicSlant = 0.2f;

    private const float FitTolerance = 0.01f;

    /// <summary>Fewest characters (punctuation not counted) the last line of a wrapped CJK paragraph keeps when it can.</summary>
    private const int MinLastLineCharacters = 2;

    /// <summary>The character that ends a line standing for the text cut below it.</summary>
    private const int EllipsisCodepoint = 0x2026;

    private readonly FontLibrary _library;
    private readonly GlyphAtlas _atlas;
    private readonly List<StyledChar> _chars = new();

    // Scratch reused by every generation (main thread only): the pass that is drawn, one for
    // measuring and best fit, per-page quad lists and the emit step's bookkeeping.
    private readonly Pass _drawn = new();
    private readonly Pass _spare = new();
    private readonly Context _context = new();
    private EngineHost _servicesHost;
    private FontLibrary _hostLibrary;
    private GlyphAtlas _hostAtlas;
    private int _servicesVersion;
    private int[] _pageQuadCounts = Array.Empty<int>();
    private int[] _pageBatch = Array.Empty<int>();
    private int[] _batchCursor = Array.Empty<int>();
    private readonly List<int> _usedPages = new();
    private IReadOnlyList<FontFace> _chain;
    private FontLibrary _chainLibrary;
    private CodepointTable<FaceSlot> _faceTable;
    private FontFace _primary;

    /// <summary>A generator that uses the current host's <see cref="FontLibrary"/> and <see cref="GlyphAtlas"/> services.</summary>
    public TextGenerator()
    {
    }

    public TextGenerator(FontLibrary library, GlyphAtlas atlas)
    {
        _library = library ?? throw new ArgumentNullException(nameof(library));
        _atlas = atlas ?? throw new ArgumentNullException(nameof(atlas));
    }

    public FontLibrary Library => _library ?? HostServices().Library;

    public GlyphAtlas Atlas => _atlas ?? HostServices().Atlas;

    /// <summary>The current host's library and atlas, asked for once per host: a label laid out every frame must not take the services' lock each time.</summary>
    private (FontLibrary Library, GlyphAtlas Atlas) HostServices()
    {
        EngineHost host = CurrentHost();
        if (!ReferenceEquals(host, _servicesHost) || host.ServicesVersion != _servicesVersion)
        {
            _hostLibrary = host.Service<FontLibrary>();
            _hostAtlas = host.Service<GlyphAtlas>();
            _servicesHost = host;
            _servicesVersion = host.ServicesVersion;
        }
        return (_hostLibrary, _hostAtlas);
    }

    /// <summary>
    /// Lays out <paramref name="text"/> and appends four vertices per visible character to
    /// <paramref name="vertices"/> (none for spaces and tags), grouped by atlas page as listed in
    /// <see cref="TextLayout.Batches"/>. With null vertices only the layout is computed.
    /// </summary>
    public TextLayout Generate(string text, TextGenerationSettings settings, List<UIVertex> vertices) => Generate(text, settings, vertices, null);

    /// <summary>
    /// Like <see cref="Generate(string, TextGenerationSettings, List{UIVertex})"/>, filling <paramref name="reuse"/>
    /// (a layout of an earlier call, or null for a new one) in place: with the same layout every time, a
    /// text laid out again allocates nothing once its storage has grown to fit.
    /// </summary>
    public TextLayout Generate(string text, TextGenerationSettings settings, List<UIVertex> vertices, TextLayout reuse)
    {
        ArgumentNullException.ThrowIfNull(settings);
        TextLayout layout = reuse ?? new TextLayout();
        Run(text ?? "", settings, layout, vertices, null);
        return layout;
    }

    /// <summary>
    /// Lays out and writes the glyph quads straight into a mesh: each batch's quads go to one page of
    /// <paramref name="target"/>, four vertices each (top-left, top-right, bottom-right, bottom-left).
    /// </summary>
    internal TextLayout GenerateMesh(string text, TextGenerationSettings settings, TextLayout reuse, ITextMeshTarget target)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(target);
        TextLayout layout = reuse ?? new TextLayout();
        Run(text ?? "", settings, layout, null, target);
        return layout;
    }

    private void Run(string text, TextGenerationSettings settings, TextLayout layout, List<UIVertex> vertices, ITextMeshTarget target)
    {
        FontLibrary library = Library;
        IReadOnlyList<FontFace> chain = library.GetChain(settings.Font, settings.Language);
        if (!ReferenceEquals(chain, _chain) || !ReferenceEquals(library, _chainLibrary))
        {
            _chain = chain;
            _chainLibrary = library;
            _faceTable = library.GetFaceTable(chain);
            _primary = library.GetPrimaryFace(chain);
        }
        _context.Set(library, chain, _faceTable, _primary, settings);
        Context context = _context;

        int nominal = Math.Max(1, settings.FontSize);
        bool wrap = settings.HorizontalOverflow == HorizontalWrapMode.Wrap;
        int size = settings.BestFit ? FindBestFit(text, context) : nominal;
        Pass pass = Layout(text, context, size, nominal, wrap, _drawn);

        layout.Reset(text);
        Emit(text, context, pass, layout, vertices, target);
        layout.FontSizeUsed = size;
        // A pass at the nominal size that the width never broke has the lines of the unwrapped one.
        Pass unwrapped = (!wrap || !pass.WidthBreaks) && size == nominal ? pass : Layout(text, context, nominal, nominal, false, _spare);
        layout.PreferredWidth = unwrapped.Lines.Count == 0 ? 0 : MaxWidth(unwrapped.Lines);
        Pass wrapped = size == nominal ? pass : Layout(text, context, nominal, nominal, wrap, _spare);
        layout.PreferredHeight = wrapped.TotalHeight(wrapped.Lines.Count, settings.LineSpacing);
        if (vertices != null || target != null)
        {
            Atlas.ApplyChanges();
        }
    }

    /// <summary>Like <see cref="Generate"/>, but appends six vertices (two triangles) per visible character, the layout mesh modifiers expect.</summary>
    public TextLayout GenerateTriangles(string text, TextGenerationSettings settings, List<UIVertex> vertices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        var quads = new List<UIVertex>();
        TextLayout layout = Generate(text, settings, quads);
        int start = vertices.Count;
        ExpandQuadsToTriangles(quads, vertices);
        List<TextBatch> batches = layout.BatchList;
        for (int i = 0; i < batches.Count; i++)
        {
            TextBatch b = batches[i];
            batches[i] = new TextBatch(b.Texture, start + b.VertexStart / 4 * 6, b.VertexCount / 4 * 6);
        }
        return layout;
    }

    /// <summary>Lays out without building vertices: lines, caret positions and preferred size.</summary>
    public TextLayout Measure(string text, TextGenerationSettings settings) => Generate(text, settings, null);

    public float GetPreferredWidth(string text, TextGenerationSettings settings) => Measure(text, settings).PreferredWidth;

    public float GetPreferredHeight(string text, TextGenerationSettings settings) => Measure(text, settings).PreferredHeight;

    /// <summary>
    /// Expands quads (bottom-left, top-left, top-right, bottom-right) to two triangles each:
    /// (0, 1, 2) and (2, 3, 0), appended to <paramref name="triangles"/>.
    /// </summary>
    public static void ExpandQuadsToTriangles(IReadOnlyList<UIVertex> quads, List<UIVertex> triangles)
    {
        ArgumentNullException.ThrowIfNull(quads);
        ArgumentNullException.ThrowIfNull(triangles);
        if (quads.Count % 4 != 0)
        {
            throw new ArgumentException($"{quads.Count} vertices are not whole quads of four", nameof(quads));
        }
        for (int q = 0; q < quads.Count; q += 4)
        {
            triangles.Add(quads[q]);
            triangles.Add(quads[q + 1]);
            triangles.Add(quads[q + 2]);
            triangles.Add(quads[q + 2]);
            triangles.Add(quads[q + 3]);
            triangles.Add(quads[q]);
        }
    }

    private static EngineHost CurrentHost() =>
        EngineHost.Current ?? throw new InvalidOperationException("No engine host is running; create the TextGenerator with a FontLibrary and a GlyphAtlas.");

    private int FindBestFit(string text, Context context)
    {
        TextGenerationSettings s = context.Settings;
        int low = Math.Max(1, Math.Min(s.MinSize, s.MaxSize));
        int high = Math.Max(low, s.MaxSize);
        bool wrap = s.HorizontalOverflow == HorizontalWrapMode.Wrap;
        int best = low;
        while (low <= high)
        {
            int mid = (low + high) / 2;
            Pass pass = Layout(text, context, mid, Math.Max(1, s.FontSize), wrap, _spare);
            bool fits = pass.TotalHeight(pass.Lines.Count, s.LineSpacing) <= s.Extents.Y + FitTolerance
                && AllWithin(pass.Lines, s.Extents.X + FitTolerance);
            if (fits)
            {
                best = mid;
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }
        return best;
    }

    /// <summary>The widest line, as <see cref="Enumerable.Max(IEnumerable{float})"/> picks it (leading NaN widths skipped).</summary>
    private static float MaxWidth(List<LineRange> lines)
    {
        int i = 0;
        float max = lines[0].Width;
        while (float.IsNaN(max) && ++i < lines.Count)
        {
            max = lines[i].Width;
        }
        for (i++; i < lines.Count; i++)
        {
            if (lines[i].Width > max)
            {
                max = lines[i].Width;
            }
        }
        return max;
    }

    private static bool AllWithin(List<LineRange> lines, float width)
    {
        foreach (LineRange line in lines)
        {
            if (!(line.Width <= width))
            {
                return false;
            }
        }
        return true;
    }

    private Pass Layout(string text, Context context, int size, int nominal, bool wrap, Pass pass)
    {
        TextGenerationSettings s = context.Settings;
        float scale = context.Scale;
        _chars.Clear();
        bool bold = s.FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool italic = s.FontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        RichTextParser.Parse(text, s.RichText, s.Color, bold, italic, size, size / (float)nominal, _chars);

        int n = _chars.Count;
        pass.Reset(n, size);
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_chars).CopyTo(pass.Chars);
        bool japanese = s.Language != null && s.Language.StartsWith("ja", StringComparison.OrdinalIgnoreCase);
        for (int i = 0; i < n; i++)
        {
            ref StyledChar c = ref pass.Chars[i];
            int raster = Math.Clamp((int)MathF.Round(c.Size * scale), 1, GlyphAtlas.MaxPixelSize);
            pass.Raster[i] = raster;
            int cp = c.Codepoint;
            japanese |= CharClass.IsKana(cp);
            if (CharClass.IsNewline(cp) || CharClass.IsInvisibleControl(cp))
            {
                continue;
            }
            if (cp == '\t')
            {
                FontFace spaceFace = context.FindFace(' ') ?? context.Primary;
                pass.Advance[i] = 4 * spaceFace.GetAdvance(' ', raster) / scale;
                continue;
            }
            FontFace face = context.FindFace(cp);
            pass.Faces[i] = face;
            if (face == null)
            {
                pass.Missing[i] = true;
                pass.Advance[i] = GlyphAtlas.MissingGlyphAdvance(raster) / scale;
            }
            else
            {
                pass.Advance[i] = face.GetAdvance(cp, raster) / scale;
            }
            if (c.Bold && !CharClass.IsWhitespace(cp))
            {
                pass.Advance[i] += GlyphAtlas.BoldStrength(raster) / scale;
            }
            if (s.Kerning && i > 0 && face != null && pass.Faces[i - 1] == face && pass.Raster[i - 1] == raster)
            {
                pass.Kern[i] = face.GetKerning(pass.Chars[i - 1].Codepoint, cp, raster) / scale;
            }
        }
        pass.Japanese = japanese;
        float maxWidth = wrap ? s.Extents.X : float.PositiveInfinity;
        BreakLines(pass, maxWidth);
        if (wrap)
        {
            AvoidShortLastLines(pass, maxWidth);
        }
        MeasureLines(pass, context);
        return pass;
    }

    /// <summary>
    /// Greedy line breaking: a character that would pass the width moves the line's tail to a new line from
    /// the last preferred break opportunity (a word or phrase boundary), else the last fallback one (inside a
    /// Japanese phrase), else from the character itself, moved back so that no line starts with closing
    /// punctuation or ends with opening punctuation where the line leaves room for it.
    /// </summary>
    private static void BreakLines(Pass pass, float maxWidth)
    {
        StyledChar[] chars = pass.Chars;
        int n = pass.Count;
        bool japanese = pass.Japanese;
        int lineStart = 0;
        int lastPreferred = -1;
        int lastFallback = -1;
        float width = 0;
        for (int i = 0; i < n; i++)
        {
            int cp = chars[i].Codepoint;
            if (CharClass.IsNewline(cp))
            {
                pass.Lines.Add(new LineRange { Start = lineStart, End = i + 1, EndsParagraph = true });
                lineStart = i + 1;
                lastPreferred = lastFallback = -1;
                width = 0;
                continue;
            }
            if (i > lineStart)
            {
                Note(CharClass.BreakBetween(chars[i - 1].Codepoint, cp, japanese), i, ref lastPreferred, ref lastFallback);
            }
            float step = (i > lineStart ? pass.Kern[i] : 0) + pass.Advance[i];
            if (i > lineStart && !CharClass.IsWhitespace(cp) && width + step > maxWidth + FitTolerance)
            {
                int breakAt = lastPreferred > lineStart ? lastPreferred : lastFallback > lineStart ? lastFallback : ForcedBreak(chars, lineStart, i);
                pass.WidthBreaks = true;
                pass.Lines.Add(new LineRange { Start = lineStart, End = breakAt });
                lineStart = breakAt;
                lastPreferred = lastFallback = -1;
                width = 0;
                for (int j = lineStart; j < i; j++)
                {
                    if (j > lineStart)
                    {
                        Note(CharClass.BreakBetween(chars[j - 1].Codepoint, chars[j].Codepoint, japanese), j, ref lastPreferred, ref lastFallback);
                    }
                    width += (j > lineStart ? pass.Kern[j] : 0) + pass.Advance[j];
                }
                if (i > lineStart)
                {
                    Note(CharClass.BreakBetween(chars[i - 1].Codepoint, cp, japanese), i, ref lastPreferred, ref lastFallback);
                }
                step = (i > lineStart ? pass.Kern[i] : 0) + pass.Advance[i];
            }
            width += step;
        }
        pass.Lines.Add(new LineRange { Start = lineStart, End = n, EndsParagraph = true });
    }

    private static void Note(LineBreak kind, int index, ref int lastPreferred, ref int lastFallback)
    {
        if (kind == LineBreak.Preferred)
        {
            lastPreferred = index;
        }
        else if (kind == LineBreak.Fallback)
        {
            lastFallback = index;
        }
    }

    /// <summary>A break inside an unbreakable run (a long word): at the character that passed the width, moved back past closing and opening punctuation while the line keeps a character.</summary>
    private static int ForcedBreak(StyledChar[] chars, int lineStart, int at)
    {
        int breakAt = at;
        while (breakAt - 1 > lineStart && (CharClass.IsNoLineStart(chars[breakAt].Codepoint) || CharClass.IsNoLineEnd(chars[breakAt - 1].Codepoint)))
        {
            breakAt--;
        }
        return breakAt;
    }

    /// <summary>
    /// A wrapped Chinese or Japanese paragraph does not end with a line of one character and its punctuation
    /// ("求!!!"): the break before it moves back to the previous opportunity when the longer last line still fits.
    /// </summary>
    private static void AvoidShortLastLines(Pass pass, float maxWidth)
    {
        StyledChar[] chars = pass.Chars;
        List<LineRange> lines = pass.Lines;
        for (int l = 1; l < lines.Count; l++)
        {
            LineRange last = lines[l];
            LineRange previous = lines[l - 1];
            if (!last.EndsParagraph || previous.EndsParagraph || last.End <= last.Start || !CharClass.IsCjk(chars[last.Start].Codepoint) ||
                CountBase(chars, last.Start, last.End) >= MinLastLineCharacters)
            {
                continue;
            }
            for (int p = last.Start - 1; p > previous.Start; p--)
            {
                if (CharClass.BreakBetween(chars[p - 1].Codepoint, chars[p].Codepoint, pass.Japanese) == LineBreak.None)
                {
                    continue;
                }
                if (WidthOf(pass, p, last.End) <= maxWidth + FitTolerance)
                {
                    previous.End = p;
                    last.Start = p;
                    lines[l - 1] = previous;
                    lines[l] = last;
                }
                break;
            }
        }
    }

    /// <summary>Characters of a range that are neither white space, newlines nor punctuation.</summary>
    private static int CountBase(StyledChar[] chars, int start, int end)
    {
        int count = 0;
        for (int i = start; i < end; i++)
        {
            int cp = chars[i].Codepoint;
            if (!CharClass.IsWhitespace(cp) && !CharClass.IsNewline(cp) && !CharClass.IsNoLineStart(cp) && !CharClass.IsNoLineEnd(cp))
            {
                count++;
            }
        }
        return count;
    }

    private static float WidthOf(Pass pass, int start, int end)
    {
        float width = 0;
        for (int i = start; i < end; i++)
        {
            if (!CharClass.IsNewline(pass.Chars[i].Codepoint))
            {
                width += (i > start ? pass.Kern[i] : 0) + pass.Advance[i];
            }
        }
        return width;
    }

    private static void MeasureLines(Pass pass, Context context)
    {
        float scale = context.Scale;
        int baseRaster = Math.Clamp((int)MathF.Round(pass.BaseSize * scale), 1, GlyphAtlas.MaxPixelSize);
        for (int l = 0; l < pass.Lines.Count; l++)
        {
            LineRange line = pass.Lines[l];
            int raster = 0;
            float x = 0;
            float contentWidth = 0;
            for (int i = line.Start; i < line.End; i++)
            {
                raster = Math.Max(raster, pass.Raster[i]);
                if (i > line.Start)
                {
                    x += pass.Kern[i];
                }
                pass.X[i] = x;
                x += pass.Advance[i];
                int cp = pass.Chars[i].Codepoint;
                if (!CharClass.IsWhitespace(cp) && !CharClass.IsNewline(cp) && pass.Advance[i] > 0)
                {
                    contentWidth = x;
                }
            }
            if (raster == 0)
            {
                // An empty line takes the size of the newline that ends it, or the base size.
                raster = line.Start < pass.Count ? pass.Raster[line.Start] : baseRaster;
            }
            FontVerticalMetrics metrics = context.Primary.GetVerticalMetrics(raster);
            line.Ascent = metrics.Ascent / scale;
            line.Height = metrics.LineHeight / scale;
            line.Width = contentWidth;
            line.FullWidth = x;
            pass.Lines[l] = line;
        }
    }

    private void Emit(string text, Context context, Pass pass, TextLayout layout, List<UIVertex> vertices, ITextMeshTarget target)
    {
        TextGenerationSettings s = context.Settings;
        float scale = context.Scale;
        float width = s.Extents.X;
        float height = s.Extents.Y;
        float rectLeft = -s.Pivot.X * width;
        float rectBottom = -s.Pivot.Y * height;
        float rectTop = rectBottom + height;

        int kept = pass.Lines.Count;
        if (s.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            kept = 0;
            while (kept < pass.Lines.Count && pass.TotalHeight(kept + 1, s.LineSpacing) <= height + FitTolerance)
            {
                kept++;
            }
        }
        bool truncated = kept < pass.Lines.Count;
        // Everything from here on was cut: the lines below the box and what the ellipsis replaced.
        int cutFrom = truncated ? pass.Lines[kept].Start : pass.Count;
        Ellipsis ellipsis = default;
        if (truncated && kept > 0 && s.Ellipsis)
        {
            ellipsis = FitEllipsis(pass, context, kept - 1, width);
            cutFrom = pass.Lines[kept - 1].End;
        }

        float blockHeight = pass.TotalHeight(kept, s.LineSpacing);
        int column = (int)s.Alignment % 3;
        int row = (int)s.Alignment / 3;
        float blockTop = row switch
        {
            0 => rectTop,
            1 => rectTop - (height - blockHeight) / 2,
            _ => rectBottom + blockHeight,
        };
        blockTop = Snap(blockTop, scale);

        bool drawing = vertices != null || target != null;
        GlyphAtlas atlas = drawing ? Atlas : null;
        List<int> used = _usedPages;
        used.Clear();
        int quads = 0;
        float top = blockTop;
        Vector2 end = new(Snap(rectLeft, scale), blockTop);
        CodepointTable<AtlasGlyph> table = null;
        FontFace tableFace = null;
        int tableRaster = 0;
        bool tableBold = false;
        List<TextLineInfo> lines = layout.LineList;
        pass.EnsureLineSlots(kept);
        for (int l = 0; l < kept; l++)
        {
            LineRange line = pass.Lines[l];
            float lineWidth = l == ellipsis.Line ? ellipsis.LineWidth : line.Width;
            float left = column switch
            {
                0 => rectLeft,
                1 => rectLeft + (width - lineWidth) / 2,
                _ => rectLeft + width - lineWidth,
            };
            left = Snap(left, scale);
            float baseline = Snap(top - line.Ascent, scale);
            pass.LineLeft[l] = left;
            pass.LineBaseline[l] = baseline;
            int startIndex = line.Start < pass.Count ? pass.Chars[line.Start].SourceIndex : text.Length;
            lines.Add(new TextLineInfo(startIndex, top, line.Height, baseline, left, lineWidth));
            for (int i = line.Start; i < line.End; i++)
            {
                ref StyledChar c = ref pass.Chars[i];
                float x = left + pass.X[i];
                AtlasGlyph glyph = null;
                if (atlas != null && (pass.Faces[i] != null || pass.Missing[i]) && !CharClass.IsWhitespace(c.Codepoint))
                {
                    if (pass.Missing[i])
                    {
                        glyph = atlas.GetMissingGlyph(pass.Raster[i], c.Bold);
                    }
                    else
                    {
                        int raster = pass.Raster[i];
                        if (table == null || !ReferenceEquals(tableFace, pass.Faces[i]) || tableRaster != raster || tableBold != c.Bold)
                        {
                            tableFace = pass.Faces[i];
                            tableRaster = raster;
                            tableBold = c.Bold;
                            table = atlas.GetTable(tableFace, Math.Clamp(raster, 1, GlyphAtlas.MaxPixelSize), tableBold);
                        }
                        glyph = atlas.GetGlyph(table, tableFace, c.Codepoint, Math.Clamp(raster, 1, GlyphAtlas.MaxPixelSize), tableBold);
                    }
                    if (glyph.IsEmpty)
                    {
                        glyph = null;
                    }
                    else
                    {
                        quads++;
                        CountQuad(glyph.PageIndex, used);
                    }
                }
                pass.Glyphs[i] = glyph;
                layout.AddPlacement(c.SourceIndex, c.SourceLength, new Vector2(x, baseline), pass.Advance[i], l, glyph != null);
            }
            end = new Vector2(left + line.FullWidth, baseline);
            if (line.End > line.Start && CharClass.IsNewline(pass.Chars[line.End - 1].Codepoint) && l + 1 < pass.Lines.Count)
            {
                end = new Vector2(left + pass.X[line.End - 1], baseline);
            }
            if (l == ellipsis.Line)
            {
                AtlasGlyph glyph = atlas != null ? EllipsisGlyph(atlas, ellipsis) : null;
                ellipsis.Glyph = glyph != null && !glyph.IsEmpty ? glyph : null;
                float x = left + ellipsis.X;
                for (int k = 0; k < ellipsis.Count; k++)
                {
                    if (ellipsis.Glyph != null)
                    {
                        quads++;
                        CountQuad(ellipsis.Glyph.PageIndex, used);
                    }
                    x += ellipsis.Advance;
                }
                end = new Vector2(x, baseline);
            }
            top -= line.Height * s.LineSpacing;
        }
        // Cut characters sit at the end of the last drawn line; tag units take the next character's place.
        for (int i = cutFrom; i < pass.Count; i++)
        {
            ref StyledChar c = ref pass.Chars[i];
            layout.AddPlacement(c.SourceIndex, c.SourceLength, end, 0, -1, false);
        }
        layout.SetEnd(end, truncated ? -1 : Math.Max(0, kept - 1));
        layout.QuadCount = quads;
        layout.IsTruncated = truncated;
        layout.HasEllipsis = ellipsis.Line >= 0 && ellipsis.Count > 0;
        layout.TotalLineCount = pass.Lines.Count;
        if (!drawing)
        {
            Array.Clear(_pageQuadCounts, 0, _pageQuadCounts.Length);
            return;
        }
        WriteQuads(pass, context, layout, kept, ellipsis, atlas, vertices, target);
    }

    /// <summary>Counts a quad on an atlas page, noting the page when it is the first.</summary>
    private void CountQuad(int pageIndex, List<int> used)
    {
        if (pageIndex >= _pageQuadCounts.Length)
        {
            Array.Resize(ref _pageQuadCounts, Math.Max(pageIndex + 1, _pageQuadCounts.Length * 2));
        }
        if (_pageQuadCounts[pageIndex]++ == 0)
        {
            used.Add(pageIndex);
        }
    }

    /// <summary>Writes the counted quads, batch by batch in page order, straight into their destination.</summary>
    private void WriteQuads(Pass pass, Context context, TextLayout layout, int kept, in Ellipsis ellipsis, GlyphAtlas atlas, List<UIVertex> vertices, ITextMeshTarget target)
    {
        List<int> used = _usedPages;
        used.Sort();
        int pageSlots = _pageQuadCounts.Length;
        if (_pageBatch.Length < pageSlots)
        {
            _pageBatch = new int[pageSlots];
        }
        if (_batchCursor.Length < used.Count)
        {
            _batchCursor = new int[Math.Max(used.Count, 4)];
        }
        List<TextBatch> batches = layout.BatchList;
        int baseVertex = vertices?.Count ?? 0;
        int offset = 0;
        target?.SetPageCount(used.Count);
        for (int b = 0; b < used.Count; b++)
        {
            int page = used[b];
            int count = _pageQuadCounts[page] * 4;
            _pageBatch[page] = b;
            _batchCursor[b] = offset;
            batches.Add(new TextBatch(atlas.Pages[page], target != null ? 0 : baseVertex + offset, count));
            target?.ReservePage(b, count);
            offset += target != null ? 0 : count;
        }
        Span<UIVertex> all = default;
        if (vertices != null)
        {
            System.Runtime.InteropServices.CollectionsMarshal.SetCount(vertices, baseVertex + offset);
            all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices)[baseVertex..];
        }
        bool round = target != null;
        float scale = context.Scale;
        for (int b = 0; b < used.Count && round; b++)
        {
            // Each mesh page is written from its own start.
            _batchCursor[b] = 0;
        }
        for (int l = 0; l < kept; l++)
        {
            LineRange line = pass.Lines[l];
            float left = pass.LineLeft[l];
            float baseline = pass.LineBaseline[l];
            for (int i = line.Start; i < line.End; i++)
            {
                AtlasGlyph glyph = pass.Glyphs[i];
                if (glyph == null)
                {
                    continue;
                }
                ref StyledChar c = ref pass.Chars[i];
                Span<UIVertex> quad = Destination(glyph.PageIndex, vertices != null ? all : default, target);
                WriteQuad(quad, glyph, left + pass.X[i], baseline, scale, c.Color, c.Italic, round);
            }
            if (l == ellipsis.Line && ellipsis.Glyph != null)
            {
                // The pen moves as it did when the quads were counted.
                float x = left + ellipsis.X;
                for (int k = 0; k < ellipsis.Count; k++)
                {
                    Span<UIVertex> quad = Destination(ellipsis.Glyph.PageIndex, vertices != null ? all : default, target);
                    WriteQuad(quad, ellipsis.Glyph, x, baseline, scale, ellipsis.Color, ellipsis.Italic, round);
                    x += ellipsis.Advance;
                }
            }
        }
        foreach (int page in used)
        {
            _pageQuadCounts[page] = 0;
        }
    }

    private Span<UIVertex> Destination(int page, Span<UIVertex> all, ITextMeshTarget target)
    {
        int batch = _pageBatch[page];
        int at = _batchCursor[batch];
        _batchCursor[batch] = at + 4;
        return target != null ? target.PageVertices(batch).Slice(at, 4) : all.Slice(at, 4);
    }

    /// <summary>
    /// Shortens line <paramref name="index"/> so that it and an ellipsis fit the width: characters come off its
    /// end (white space before the ellipsis too). The ellipsis is "…", or three full stops when no face has it.
    /// </summary>
    private static Ellipsis FitEllipsis(Pass pass, Context context, int index, float width)
    {
        LineRange line = pass.Lines[index];
        float scale = context.Scale;
        int last = line.End > line.Start ? line.End - 1 : line.Start;
        int raster = line.End > line.Start ? pass.Raster[last] : Math.Clamp((int)MathF.Round(pass.BaseSize * scale), 1, GlyphAtlas.MaxPixelSize);
        StyledChar style = line.End > line.Start ? pass.Chars[last] : default;
        FontFace face = context.FindFace(EllipsisCodepoint);
        int codepoint = EllipsisCodepoint;
        int count = 1;
        if (face == null)
        {
            codepoint = '.';
            count = 3;
            face = context.FindFace('.') ?? context.Primary;
        }
        float advance = face.GetAdvance(codepoint, raster) / scale;
        float room = width - advance * count;
        int endAt = line.End;
        // Newlines and white space at the end of the line go first.
        while (endAt > line.Start && (CharClass.IsNewline(pass.Chars[endAt - 1].Codepoint) || CharClass.IsWhitespace(pass.Chars[endAt - 1].Codepoint)))
        {
            endAt--;
        }
        while (endAt > line.Start && pass.X[endAt - 1] + pass.Advance[endAt - 1] > room + FitTolerance)
        {
            endAt--;
        }
        while (endAt > line.Start && CharClass.IsWhitespace(pass.Chars[endAt - 1].Codepoint))
        {
            endAt--;
        }
        float x = endAt > line.Start ? pass.X[endAt - 1] + pass.Advance[endAt - 1] : 0;
        line.End = endAt;
        line.Width = x + advance * count;
        line.FullWidth = line.Width;
        pass.Lines[index] = line;
        return new Ellipsis(index, face, codepoint, count, raster, style.Bold, style.Italic, style.Color, x, advance);
    }

    private static AtlasGlyph EllipsisGlyph(GlyphAtlas atlas, in Ellipsis ellipsis) =>
        atlas.GetGlyph(ellipsis.Face, ellipsis.Codepoint, ellipsis.Raster, ellipsis.Bold);

    /// <summary>
    /// Writes one glyph quad: bottom-left, top-left, top-right, bottom-right, or with <paramref name="round"/>
    /// top-left, top-right, bottom-right, bottom-left (the order of a graphic's mesh).
    /// </summary>
    private static void WriteQuad(Span<UIVertex> output, AtlasGlyph glyph, float penX, float baseline, float scale, Color32 color, bool italic, bool round)
    {
        float left = penX + glyph.Left / scale;
        float right = left + glyph.Width / scale;
        float top = baseline + glyph.Top / scale;
        float bottom = top - glyph.Height / scale;
        float slantTop = italic ? (top - baseline) * ItalicSlant : 0;
        float slantBottom = italic ? (bottom - baseline) * ItalicSlant : 0;
        Vector2 uvMin = glyph.UvMin;
        Vector2 uvMax = glyph.UvMax;
        var bottomLeft = new UIVertex(new Vector3(left + slantBottom, bottom, 0), color, new Vector2(uvMin.X, uvMin.Y));
        var topLeft = new UIVertex(new Vector3(left + slantTop, top, 0), color, new Vector2(uvMin.X, uvMax.Y));
        var topRight = new UIVertex(new Vector3(right + slantTop, top, 0), color, new Vector2(uvMax.X, uvMax.Y));
        var bottomRight = new UIVertex(new Vector3(right + slantBottom, bottom, 0), color, new Vector2(uvMax.X, uvMin.Y));
        if (round)
        {
            output[0] = topLeft;
            output[1] = topRight;
            output[2] = bottomRight;
            output[3] = bottomLeft;
        }
        else
        {
            output[0] = bottomLeft;
            output[1] = topLeft;
            output[2] = topRight;
            output[3] = bottomRight;
        }
    }

    /// <summary>Rounds to whole canvas pixels so that glyph bitmaps map one texel to one pixel.</summary>
    private static float Snap(float value, float scale) => MathF.Round(value * scale) / scale;

    /// <summary>What one generation works with; one object per generator, set anew for each text.</summary>
    private sealed class Context
    {
        private CodepointTable<FaceSlot> _faces;

        public FontLibrary Library { get; private set; }

        public IReadOnlyList<FontFace> Chain { get; private set; }

        public FontFace Primary { get; private set; }

        public TextGenerationSettings Settings { get; private set; }

        public float Scale { get; private set; }

        public void Set(FontLibrary library, IReadOnlyList<FontFace> chain, CodepointTable<FaceSlot> faces, FontFace primary, TextGenerationSettings settings)
        {
            Library = library;
            Chain = chain;
            _faces = faces;
            Primary = primary;
            Settings = settings;
            Scale = settings.ScaleFactor > 0 && float.IsFinite(settings.ScaleFactor) ? settings.ScaleFactor : 1f;
        }

        /// <summary>The chain's face for a code point, through the chain's flat table.</summary>
        public FontFace FindFace(int codepoint) => Library.FindFace(codepoint, Chain, _faces);
    }

    /// <summary>The ellipsis ending a truncated text's last line: one "…", or three full stops, all the same glyph.</summary>
    private struct Ellipsis
    {
        // The default value stands for no ellipsis: line -1.
        private readonly int _linePlusOne;

        public Ellipsis(int line, FontFace face, int codepoint, int count, int raster, bool bold, bool italic, Color32 color, float x, float advance)
        {
            _linePlusOne = line + 1;
            Face = face;
            Codepoint = codepoint;
            Count = count;
            Raster = raster;
            Bold = bold;
            Italic = italic;
            Color = color;
            X = x;
            Advance = advance;
            Glyph = null;
        }

        /// <summary>The line it ends, -1 for none (the default value).</summary>
        public int Line => _linePlusOne - 1;

        public FontFace Face { get; }

        public int Codepoint { get; }

        public int Count { get; }

        public int Raster { get; }

        public bool Bold { get; }

        public bool Italic { get; }

        public Color32 Color { get; }

        /// <summary>Pen position of the first glyph from the line's left edge.</summary>
        public float X { get; }

        public float Advance { get; }

        /// <summary>Width of the shortened line with the ellipsis.</summary>
        public float LineWidth => X + Advance * Count;

        /// <summary>The glyph drawn for each of the <see cref="Count"/> marks; null when nothing is drawn (measuring, or an empty glyph).</summary>
        public AtlasGlyph Glyph;
    }

    private struct LineRange
    {
        public int Start;
        public int End;

        /// <summary>The line ends at a newline or the end of the text (not at a break for the width).</summary>
        public bool EndsParagraph;
        public float Ascent;
        public float Height;
        public float Width;
        public float FullWidth;
    }

    /// <summary>One layout of the characters; its arrays are reused and may be longer than <see cref="Count"/>.</summary>
    private sealed class Pass
    {
        public int Count;
        public StyledChar[] Chars = Array.Empty<StyledChar>();
        public FontFace[] Faces = Array.Empty<FontFace>();
        public bool[] Missing = Array.Empty<bool>();
        public int[] Raster = Array.Empty<int>();
        public float[] Advance = Array.Empty<float>();
        public float[] Kern = Array.Empty<float>();
        public float[] X = Array.Empty<float>();
        public AtlasGlyph[] Glyphs = Array.Empty<AtlasGlyph>();
        public float[] LineLeft = Array.Empty<float>();
        public float[] LineBaseline = Array.Empty<float>();
        public int BaseSize;

        /// <summary>The text holds kana (or is marked Japanese): phrases, not characters, are its preferred break units.</summary>
        public bool Japanese;

        /// <summary>Whether a line was broken because it passed the width (not at a newline).</summary>
        public bool WidthBreaks;

        public List<LineRange> Lines { get; } = new();

        /// <summary>Makes room for <paramref name="count"/> characters, all values cleared, no lines.</summary>
        public void Reset(int count, int baseSize)
        {
            if (Chars.Length < count)
            {
                int capacity = Math.Max(count, Chars.Length * 2);
                Chars = new StyledChar[capacity];
                Faces = new FontFace[capacity];
                Missing = new bool[capacity];
                Raster = new int[capacity];
                Advance = new float[capacity];
                Kern = new float[capacity];
                X = new float[capacity];
                Glyphs = new AtlasGlyph[capacity];
                LineLeft = new float[capacity + 1];
                LineBaseline = new float[capacity + 1];
            }
            else
            {
                Array.Clear(Faces, 0, count);
                Array.Clear(Missing, 0, count);
                Array.Clear(Raster, 0, count);
                Array.Clear(Advance, 0, count);
                Array.Clear(Kern, 0, count);
                Array.Clear(X, 0, count);
                Array.Clear(Glyphs, 0, count);
            }
            Count = count;
            BaseSize = baseSize;
            WidthBreaks = false;
            Japanese = false;
            Lines.Clear();
        }

        /// <summary>Makes room for the left edge and baseline of <paramref name="count"/> lines.</summary>
        public void EnsureLineSlots(int count)
        {
            if (LineLeft.Length < count)
            {
                LineLeft = new float[Math.Max(count, LineLeft.Length * 2)];
                LineBaseline = new float[LineLeft.Length];
            }
        }

        /// <summary>Height of the first <paramref name="count"/> lines: line spacing applies between lines, not below the last.</summary>
        public float TotalHeight(int count, float spacing)
        {
            float total = 0;
            for (int i = 0; i < count; i++)
            {
                total += i < count - 1 ? Lines[i].Height * spacing : Lines[i].Height;
            }
            return total;
        }
    }
}
