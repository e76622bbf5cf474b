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

    private readonly FontLibrary _library;
    private readonly GlyphAtlas _atlas;
    private readonly List<StyledChar> _chars = new();

    // Scratch reused by every generation (main thread only): the pass that is drawn, one for
    // measuring and best fit, per-page quad lists and the emit step's bookkeeping.
    private readonly Pass _drawn = new();
    private readonly Pass _spare = new();
    private readonly List<List<UIVertex>> _pageQuads = new();
    private readonly List<int> _usedPages = new();
    private bool[] _filled = Array.Empty<bool>();

    /// <summary>A generator that uses the current host's <see cref="FontLibrary"/> and <see cref="GlyphAtlas"/> services.</summary>
    public TextGenerator()
    {
    }

    public TextGenerator(FontLibrary library, GlyphAtlas atlas)
    {
        _library = library ?? throw new ArgumentNullException(nameof(library));
        _atlas = atlas ?? throw new ArgumentNullException(nameof(atlas));
    }

    public FontLibrary Library => _library ?? CurrentHost().Service<FontLibrary>();

    public GlyphAtlas Atlas => _atlas ?? CurrentHost().Service<GlyphAtlas>();

    /// <summary>
    /// Lays out <paramref name="text"/> and appends four vertices per visible character to
    /// <paramref name="vertices"/> (none for spaces and tags), grouped by atlas page as listed in
    /// <see cref="TextLayout.Batches"/>. With null vertices only the layout is computed.
    /// </summary>
    public TextLayout Generate(string text, TextGenerationSettings settings, List<UIVertex> vertices)
    {
        ArgumentNullException.ThrowIfNull(settings);
        text ??= "";
        FontLibrary library = Library;
        IReadOnlyList<FontFace> chain = library.GetChain(settings.Font, settings.Language);
        var context = new Context(library, chain, library.GetPrimaryFace(chain), settings);

        int nominal = Math.Max(1, settings.FontSize);
        bool wrap = settings.HorizontalOverflow == HorizontalWrapMode.Wrap;
        int size = settings.BestFit ? FindBestFit(text, context) : nominal;
        Pass pass = Layout(text, context, size, nominal, wrap, _drawn);

        TextLayout layout = Emit(text, context, pass, vertices);
        layout.FontSizeUsed = size;
        // A pass at the nominal size that the width never broke has the lines of the unwrapped one.
        Pass unwrapped = (!wrap || !pass.WidthBreaks) && size == nominal ? pass : Layout(text, context, nominal, nominal, false, _spare);
        layout.PreferredWidth = unwrapped.Lines.Count == 0 ? 0 : MaxWidth(unwrapped.Lines);
        Pass wrapped = size == nominal ? pass : Layout(text, context, nominal, nominal, wrap, _spare);
        layout.PreferredHeight = wrapped.TotalHeight(wrapped.Lines.Count, settings.LineSpacing);
        if (vertices != null)
        {
            Atlas.ApplyChanges();
        }
        return layout;
    }

    /// <summary>Like <see cref="Generate"/>, but appends six vertices (two triangles) per visible character, the layout mesh modifiers expect.</summary>
    public TextLayout GenerateTriangles(string text, TextGenerationSettings settings, List<UIVertex> vertices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        var quads = new List<UIVertex>();
        TextLayout layout = Generate(text, settings, quads);
        int start = vertices.Count;
        ExpandQuadsToTriangles(quads, vertices);
        var batches = (List<TextBatch>)layout.Batches;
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
        for (int i = 0; i < n; i++)
        {
            ref StyledChar c = ref pass.Chars[i];
            int raster = Math.Clamp((int)MathF.Round(c.Size * scale), 1, GlyphAtlas.MaxPixelSize);
            pass.Raster[i] = raster;
            int cp = c.Codepoint;
            if (CharClass.IsNewline(cp) || CharClass.IsInvisibleControl(cp))
            {
                continue;
            }
            if (cp == '\t')
            {
                FontFace spaceFace = context.Library.FindFace(' ', context.Chain) ?? context.Primary;
                pass.Advance[i] = 4 * spaceFace.GetAdvance(' ', raster) / scale;
                continue;
            }
            FontFace face = context.Library.FindFace(cp, context.Chain);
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
        BreakLines(pass, wrap ? s.Extents.X : float.PositiveInfinity);
        MeasureLines(pass, context);
        return pass;
    }

    /// <summary>Greedy line breaking: a character that would pass the width moves the line's tail from the last break opportunity onward to a new line.</summary>
    private static void BreakLines(Pass pass, float maxWidth)
    {
        StyledChar[] chars = pass.Chars;
        int n = pass.Count;
        int lineStart = 0;
        int lastBreak = -1;
        float width = 0;
        for (int i = 0; i < n; i++)
        {
            int cp = chars[i].Codepoint;
            if (CharClass.IsNewline(cp))
            {
                pass.Lines.Add(new LineRange { Start = lineStart, End = i + 1 });
                lineStart = i + 1;
                lastBreak = -1;
                width = 0;
                continue;
            }
            if (i > lineStart && CharClass.CanBreakBetween(chars[i - 1].Codepoint, cp))
            {
                lastBreak = i;
            }
            float step = (i > lineStart ? pass.Kern[i] : 0) + pass.Advance[i];
            if (i > lineStart && !CharClass.IsWhitespace(cp) && width + step > maxWidth + FitTolerance)
            {
                int breakAt = lastBreak > lineStart ? lastBreak : i;
                pass.WidthBreaks = true;
                pass.Lines.Add(new LineRange { Start = lineStart, End = breakAt });
                lineStart = breakAt;
                lastBreak = -1;
                width = 0;
                for (int j = lineStart; j < i; j++)
                {
                    if (j > lineStart && CharClass.CanBreakBetween(chars[j - 1].Codepoint, chars[j].Codepoint))
                    {
                        lastBreak = j;
                    }
                    width += (j > lineStart ? pass.Kern[j] : 0) + pass.Advance[j];
                }
                if (i > lineStart && CharClass.CanBreakBetween(chars[i - 1].Codepoint, cp))
                {
                    lastBreak = i;
                }
                step = (i > lineStart ? pass.Kern[i] : 0) + pass.Advance[i];
            }
            width += step;
        }
        pass.Lines.Add(new LineRange { Start = lineStart, End = n });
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

    private TextLayout Emit(string text, Context context, Pass pass, List<UIVertex> vertices)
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

        var lines = new List<TextLineInfo>(kept);
        var infos = new TextCharacterInfo[text.Length + 1];
        if (_filled.Length < text.Length + 1)
        {
            _filled = new bool[text.Length + 1];
        }
        bool[] filled = _filled;
        Array.Clear(filled, 0, text.Length + 1);
        List<List<UIVertex>> pages = _pageQuads;
        List<int> used = _usedPages;
        foreach (int index in used)
        {
            // Left over only when an earlier generation failed half-way.
            pages[index].Clear();
        }
        used.Clear();
        GlyphAtlas atlas = vertices != null ? Atlas : null;
        int quads = 0;
        float top = blockTop;
        Vector2 end = new(Snap(rectLeft, scale), blockTop);
        for (int l = 0; l < kept; l++)
        {
            LineRange line = pass.Lines[l];
            float left = column switch
            {
                0 => rectLeft,
                1 => rectLeft + (width - line.Width) / 2,
                _ => rectLeft + width - line.Width,
            };
            left = Snap(left, scale);
            float baseline = Snap(top - line.Ascent, scale);
            int startIndex = line.Start < pass.Count ? pass.Chars[line.Start].SourceIndex : text.Length;
            lines.Add(new TextLineInfo(startIndex, top, line.Height, baseline, left, line.Width));
            for (int i = line.Start; i < line.End; i++)
            {
                ref StyledChar c = ref pass.Chars[i];
                float x = left + pass.X[i];
                bool visible = false;
                if (atlas != null && (pass.Faces[i] != null || pass.Missing[i]) && !CharClass.IsWhitespace(c.Codepoint))
                {
                    AtlasGlyph glyph = pass.Missing[i]
                        ? atlas.GetMissingGlyph(pass.Raster[i], c.Bold)
                        : atlas.GetGlyph(pass.Faces[i], c.Codepoint, pass.Raster[i], c.Bold);
                    if (!glyph.IsEmpty)
                    {
                        visible = true;
                        quads++;
                        int pageIndex = glyph.PageIndex;
                        while (pages.Count <= pageIndex)
                        {
                            pages.Add(new List<UIVertex>());
                        }
                        List<UIVertex> page = pages[pageIndex];
                        if (page.Count == 0)
                        {
                            used.Add(pageIndex);
                        }
                        AddQuad(page, glyph, x, baseline, scale, c.Color, c.Italic);
                    }
                }
                var info = new TextCharacterInfo(new Vector2(x, baseline), pass.Advance[i], l, visible);
                for (int k = 0; k < c.SourceLength; k++)
                {
                    infos[c.SourceIndex + k] = info;
                    filled[c.SourceIndex + k] = true;
                }
            }
            end = new Vector2(left + line.FullWidth, baseline);
            if (line.End > line.Start && CharClass.IsNewline(pass.Chars[line.End - 1].Codepoint) && l + 1 < pass.Lines.Count)
            {
                end = new Vector2(left + pass.X[line.End - 1], baseline);
            }
            top -= line.Height * s.LineSpacing;
        }
        // Truncated characters sit at the end of the last drawn line; tag units take the next character's place.
        var truncated = new TextCharacterInfo(end, 0, -1, false);
        for (int l = kept; l < pass.Lines.Count; l++)
        {
            LineRange line = pass.Lines[l];
            for (int i = line.Start; i < line.End; i++)
            {
                ref StyledChar c = ref pass.Chars[i];
                for (int k = 0; k < c.SourceLength; k++)
                {
                    infos[c.SourceIndex + k] = truncated;
                    filled[c.SourceIndex + k] = true;
                }
            }
        }
        infos[text.Length] = kept < pass.Lines.Count ? truncated : new TextCharacterInfo(end, 0, Math.Max(0, kept - 1), false);
        filled[text.Length] = true;
        for (int i = text.Length - 1; i >= 0; i--)
        {
            if (!filled[i])
            {
                TextCharacterInfo next = infos[i + 1];
                infos[i] = new TextCharacterInfo(next.Position, 0, next.Line, false);
            }
        }

        var batches = new List<TextBatch>(used.Count);
        if (vertices != null)
        {
            // Batches go in page order.
            used.Sort();
            foreach (int index in used)
            {
                List<UIVertex> page = pages[index];
                batches.Add(new TextBatch(atlas.Pages[index], vertices.Count, page.Count));
                vertices.AddRange(page);
                page.Clear();
            }
        }
        return new TextLayout(text, lines, infos, batches)
        {
            QuadCount = quads,
            IsTruncated = kept < pass.Lines.Count,
        };
    }

    private static void AddQuad(List<UIVertex> output, AtlasGlyph glyph, float penX, float baseline, float scale, Color32 color, bool italic)
    {
        float left = penX + glyph.Left / scale;
        float right = left + glyph.Width / scale;
        float top = baseline + glyph.Top / scale;
        float bottom = top - glyph.Height / scale;
        float slantTop = italic ? (top - baseline) * ItalicSlant : 0;
        float slantBottom = italic ? (bottom - baseline) * ItalicSlant : 0;
        Vector2 uvMin = glyph.UvMin;
        Vector2 uvMax = glyph.UvMax;
        output.Add(new UIVertex(new Vector3(left + slantBottom, bottom, 0), color, new Vector2(uvMin.X, uvMin.Y)));
        output.Add(new UIVertex(new Vector3(left + slantTop, top, 0), color, new Vector2(uvMin.X, uvMax.Y)));
        output.Add(new UIVertex(new Vector3(right + slantTop, top, 0), color, new Vector2(uvMax.X, uvMax.Y)));
        output.Add(new UIVertex(new Vector3(right + slantBottom, bottom, 0), color, new Vector2(uvMax.X, uvMin.Y)));
    }

    /// <summary>Rounds to whole canvas pixels so that glyph bitmaps map one texel to one pixel.</summary>
    private static float Snap(float value, float scale) => MathF.Round(value * scale) / scale;

    private sealed class Context
    {
        public Context(FontLibrary library, IReadOnlyList<FontFace> chain, FontFace primary, TextGenerationSettings settings)
        {
            Library = library;
            Chain = chain;
            Primary = primary;
            Settings = settings;
            Scale = settings.ScaleFactor > 0 && float.IsFinite(settings.ScaleFactor) ? settings.ScaleFactor : 1f;
        }

        public FontLibrary Library { get; }

        public IReadOnlyList<FontFace> Chain { get; }

        public FontFace Primary { get; }

        public TextGenerationSettings Settings { get; }

        public float Scale { get; }
    }

    private struct LineRange
    {
        public int Start;
        public int End;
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
        public int BaseSize;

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
            }
            else
            {
                Array.Clear(Faces, 0, count);
                Array.Clear(Missing, 0, count);
                Array.Clear(Raster, 0, count);
                Array.Clear(Advance, 0, count);
                Array.Clear(Kern, 0, count);
                Array.Clear(X, 0, count);
            }
            Count = count;
            BaseSize = baseSize;
            WidthBreaks = false;
            Lines.Clear();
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
