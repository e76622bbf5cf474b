/*
 * Checks how text becomes a layout and vertices: rich text tags, alignment, wrapping, preferred
 * sizes, truncation, best fit, caret lookup, scaling, kerning and atlas batches. Most tests build
 * settings with Settings, run a generator from NewGenerator, and compare the returned TextLayout
 * with the vertex list the call filled. Vertices come four to a quad, so quad q starts at index q
 * * 4, while layout.Characters is indexed by source text position, tags included. Coordinates have
 * y pointing up and the pivot at the origin. Expected sizes are mostly measured from the font
 * first, so few assertions depend on exact glyph widths.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Engine.Typography;

namespace Engine.Tests.Typography;

public sealed class TextGeneratorTests
{
    // DejaVu Sans for Latin, then the Simplified Chinese face of Noto Sans CJK when installed.
    private readonly FontLibrary _library = new(new[] { TestFonts.Latin, TestFonts.Cjk == null ? null : TestFonts.Cjk + "#2" }.Where(p => p != null));

    /// <summary>
    /// Generators made in one test share the font library, but each gets its own atlas unless one
    /// is passed in. Pass one when the test compares texture coordinates or inspects pages.
    /// </summary>
    private TextGenerator NewGenerator(GlyphAtlas atlas = null) => new(_library, atlas ?? new GlyphAtlas());

    /// <summary>
    /// The centred pivot puts the origin in the middle of the rectangle: the default 400 x 200
    /// spans x from -200 to 200 and y from -100 to 100. Tests that compare positions with fixed
    /// numbers rely on this.
    /// </summary>
    private static TextGenerationSettings Settings(float width = 400, float height = 200, int size = 20, TextAnchor alignment = TextAnchor.UpperLeft) => new()
    {
        Extents = new Vector2(width, height),
        Pivot = new Vector2(0.5f, 0.5f),
        FontSize = size,
        Alignment = alignment,
    };

    /// <summary>
    /// Gives the extent of a run of quads, or of everything from firstQuad on when quadCount is
    /// negative. For example, firstQuad 1 and quadCount 2 skip 4 vertices and take 8. The range
    /// must hold at least one vertex, because Min and Max throw on an empty list.
    /// </summary>
    private static (float MinX, float MaxX, float MinY, float MaxY) Bounds(IReadOnlyList<UIVertex> vertices, int firstQuad = 0, int quadCount = -1)
    {
        int end = quadCount < 0 ? vertices.Count : (firstQuad + quadCount) * 4;
        var range = vertices.Skip(firstQuad * 4).Take(end - firstQuad * 4).ToList();
        return (range.Min(v => v.Position.X), range.Max(v => v.Position.X), range.Min(v => v.Position.Y), range.Max(v => v.Position.Y));
    }

    /// <summary>
    /// Tags that are understood draw nothing, while unknown, unmatched or malformed ones are drawn
    /// as plain text. So "&lt;foo&gt;a&lt;/foo&gt;" counts 5 + 1 + 6 = 12 characters, and
    /// "&lt;color=#12&gt;x&lt;/color&gt;" counts 11 + 1 + 8 = 20 because its colour is not valid.
    /// </summary>
    [FontTheory]
    [InlineData("Hello world", true, 10)]
    [InlineData("<b>Hi</b> there", true, 7)]
    [InlineData("<color=#ff0000>Red</color> x", true, 4)]
    [InlineData("<color=#ff0000>R</color>", false, 24)]
    [InlineData("<foo>a</foo>", true, 12)]
    [InlineData("a</b>", true, 5)]
    [InlineData("<size=30>A</size> <i>b</i>", true, 2)]
    [InlineData("<color=#12>x</color>", true, 20)]
    [InlineData(" \t\n \r\n", true, 0)]
    [InlineData("", true, 0)]
    public void SixVerticesPerVisibleCharacterAndNoneForSpacesOrTags(string text, bool richText, int visible)
    {
        // The wide rectangle keeps the longer samples from wrapping, so the count depends on the
        // tags and spaces alone.
        TextGenerationSettings settings = Settings(2000);
        settings.RichText = richText;
        var triangles = new List<UIVertex>();
        TextLayout layout = NewGenerator().GenerateTriangles(text, settings, triangles);

        Assert.Equal(visible, layout.QuadCount);
        Assert.Equal(visible * 6, triangles.Count);
        // Batches from GenerateTriangles count triangle vertices, six per quad, not the four
        // corners.
        Assert.Equal(triangles.Count, layout.Batches.Sum(b => b.VertexCount));

        var quads = new List<UIVertex>();
        NewGenerator().Generate(text, settings, quads);
        Assert.Equal(visible * 4, quads.Count);
    }

    [FontFact]
    public void TrianglesRepeatTheQuadCornersInDrawListOrder()
    {
        var quads = new List<UIVertex>();
        var triangles = new List<UIVertex>();
        TextGenerator generator = NewGenerator();
        generator.Generate("Ab", Settings(), quads);
        generator.GenerateTriangles("Ab", Settings(), triangles);

        // Two triangles share the diagonal from corner 0 to corner 2. For the second quad, k = 4
        // compares corner 4 + 3 = 7 with triangle vertex 6 + 4 = 10.
        int[] order = { 0, 1, 2, 2, 3, 0 };
        for (int q = 0; q < 2; q++)
        {
            for (int k = 0; k < 6; k++)
            {
                Assert.Equal(quads[q * 4 + order[k]].Position, triangles[q * 6 + k].Position);
                Assert.Equal(quads[q * 4 + order[k]].Uv0, triangles[q * 6 + k].Uv0);
            }
        }
        // Bottom-left, top-left, top-right, bottom-right.
        Assert.True(quads[1].Position.Y > quads[0].Position.Y);
        Assert.True(quads[2].Position.X > quads[1].Position.X);
        Assert.Equal(quads[2].Position.Y, quads[1].Position.Y);
        Assert.Equal(quads[3].Position.X, quads[2].Position.X);
        // The V coordinate grows upwards with Y, so the top corners have the larger V.
        Assert.True(quads[1].Uv0.Y > quads[0].Uv0.Y);
    }

    /// <summary>
    /// Colours nest: closing a tag returns to the colour around it, so "h" is yellow again after
    /// the green "g", and "i" is back to the base colour. The base alpha of 0.5 becomes 128 in the
    /// vertices.
    /// </summary>
    [FontFact]
    public void ColourTagsColourExactlyTheCharactersInside()
    {
        TextGenerationSettings settings = Settings();
        settings.Color = new Color(1, 1, 1, 0.5f);
        var quads = new List<UIVertex>();
        NewGenerator().Generate("ab<color=#FF000080>cd</color>e<color=yellow>f<color=#00FF00>g</color>h</color>i", settings, quads);

        // Takes the first corner of each quad as that character's colour; the last assertion then
        // checks that the other three corners agree.
        Color32[] colours = Enumerable.Range(0, quads.Count / 4).Select(q => quads[q * 4].Color).ToArray();
        var white = new Color32(255, 255, 255, 128);
        // A tag replaces the text's colour, alpha included (a faded text keeps its tags' own alpha).
        var red = new Color32(255, 0, 0, 128);
        var yellow = new Color32(255, 255, 0, 255);
        var green = new Color32(0, 255, 0, 255);
        Assert.Equal(new[] { white, white, red, red, white, yellow, green, yellow, white }, colours);
        // i - i % 4 is the first corner of the quad that holds vertex i, for example 4 for vertex
        // 6.
        Assert.All(Enumerable.Range(0, quads.Count), i => Assert.Equal(quads[i - i % 4].Color, quads[i].Color));
    }

    [FontFact]
    public void RichTextOffDrawsTagsWithTheBaseColour()
    {
        TextGenerationSettings settings = Settings(2000);
        settings.RichText = false;
        settings.Color = new Color(0, 0, 1);
        var quads = new List<UIVertex>();
        TextLayout layout = NewGenerator().Generate("<b>x</b>", settings, quads);

        // With rich text off, the 3 + 1 + 4 characters of "<b>x</b>" are all drawn.
        Assert.Equal(8, layout.QuadCount);
        Assert.All(quads, v => Assert.Equal(new Color32(0, 0, 255), v.Color));
    }

    /// <summary>
    /// The styled text has three visible letters: bold in vertices 0 to 3, italic in 4 to 7 and
    /// large in 8 to 11. Each is compared with the same letter drawn plain.
    /// </summary>
    [FontFact]
    public void BoldWidensItalicSlantsAndSizeEnlarges()
    {
        TextGenerator generator = NewGenerator();
        var plain = new List<UIVertex>();
        var styled = new List<UIVertex>();
        generator.Generate("l", Settings(), plain);
        TextLayout layout = generator.Generate("<b>l</b><i>l</i><size=40>l</size>", Settings(), styled);

        float plainWidth = plain[2].Position.X - plain[1].Position.X;
        float boldWidth = styled[2].Position.X - styled[1].Position.X;
        Assert.True(boldWidth > plainWidth, $"bold {boldWidth} should be wider than {plainWidth}");
        // Index 3 is the bold letter, since the three characters of "<b>" have entries of their
        // own. Its advance must grow as well as its outline, or the next letter would sit too
        // close.
        Assert.True(layout.Characters[3].Advance > generator.Measure("l", Settings()).Characters[0].Advance);

        // The upright letter has a vertical left edge, which shows that the lean found in the next
        // assertion comes from the italic style.
        Assert.Equal(plain[0].Position.X, plain[1].Position.X);
        Assert.True(styled[5].Position.X > styled[4].Position.X, "italic top-left should lean right of bottom-left");

        float plainHeight = plain[1].Position.Y - plain[0].Position.Y;
        float bigHeight = styled[9].Position.Y - styled[8].Position.Y;
        // Size 40 against the default 20 should double the height; the range leaves room for
        // rasterizing differences.
        Assert.InRange(bigHeight / plainHeight, 1.8f, 2.2f);
        // One large letter raises the height of the whole line, not just of its own quad.
        Assert.True(layout.Lines[0].Height > generator.Measure("l", Settings()).Lines[0].Height * 1.8f);
    }

    /// <summary>
    /// Pairs every anchor with a centred pivot, then adds three off-centre pivots to show that the
    /// rectangle moves with the pivot while the alignment inside it still holds.
    /// </summary>
    public static TheoryData<TextAnchor, float, float> Anchors()
    {
        var data = new TheoryData<TextAnchor, float, float>();
        foreach (TextAnchor anchor in Enum.GetValues<TextAnchor>())
        {
            data.Add(anchor, 0.5f, 0.5f);
        }
        data.Add(TextAnchor.UpperLeft, 0f, 1f);
        data.Add(TextAnchor.LowerRight, 0f, 0f);
        data.Add(TextAnchor.MiddleCenter, 1f, 0.25f);
        return data;
    }

    [FontTheory]
    [MemberData(nameof(Anchors))]
    public void AlignmentPlacesTheLineInsideTheRectangle(TextAnchor anchor, float pivotX, float pivotY)
    {
        TextGenerationSettings settings = Settings(300, 120, 20, anchor);
        settings.Pivot = new Vector2(pivotX, pivotY);
        var quads = new List<UIVertex>();
        TextLayout layout = NewGenerator().Generate("Hi there", settings, quads);

        // The rectangle runs from -pivot * size to (1 - pivot) * size. A pivot of (0.5, 0.5) gives
        // x from -150 to 150 and y from -60 to 60; a pivot of (0, 0) gives 0 to 300 and 0 to 120.
        float left = -pivotX * 300;
        float right = left + 300;
        float bottom = -pivotY * 120;
        float top = bottom + 120;
        TextLineInfo line = Assert.Single(layout.Lines);
        // Relies on the anchor values running left, centre, right within upper, middle, lower.
        // Value 4 gives column 1 and row 1, centred both ways; reordering the enum would break
        // this mapping.
        int column = (int)anchor % 3;
        int row = (int)anchor / 3;
        float expectedLeft = column switch { 0 => left, 1 => (left + right - line.Width) / 2, _ => right - line.Width };
        float expectedTop = row switch { 0 => top, 1 => (top + bottom + line.Height) / 2, _ => bottom + line.Height };
        // The tolerance of just over half a unit allows the line to be snapped to a whole unit.
        Assert.InRange(line.Left, expectedLeft - 0.51f, expectedLeft + 0.51f);
        Assert.InRange(line.Top, expectedTop - 0.51f, expectedTop + 0.51f);

        (float minX, float maxX, float minY, float maxY) = Bounds(quads);
        // Ink may start and end a little inside the line's advance width, hence the 3 units of
        // slack inwards, but it may not stick out of the line box.
        Assert.InRange(minX, line.Left - 0.01f, line.Left + 3);
        Assert.InRange(maxX, line.Left + line.Width - 3, line.Left + line.Width + 0.01f);
        Assert.True(maxY <= line.Top + 0.01f && minY >= line.Top - line.Height - 0.01f, "glyphs stay inside the line box");
    }

    /// <summary>
    /// The rectangle is centred on the origin, so the midpoint of each line, and of the block as a
    /// whole, should be close to 0.
    /// </summary>
    [FontFact]
    public void CentreAlignmentCentresEachLineOnItsOwn()
    {
        TextLayout layout = NewGenerator().Measure("A\nWWWW", Settings(400, 200, 20, TextAnchor.MiddleCenter));

        Assert.Equal(2, layout.LineCount);
        foreach (TextLineInfo line in layout.Lines)
        {
            Assert.InRange(line.Left + line.Width / 2, -0.51f, 0.51f);
        }
        Assert.True(layout.Lines[0].Left > layout.Lines[1].Left + 20);
        // The block runs from the top of the first line to the bottom of the last, which is its
        // Top minus its Height.
        float blockCentre = (layout.Lines[0].Top + layout.Lines[1].Top - layout.Lines[1].Height) / 2;
        Assert.InRange(blockCentre, -0.51f, 0.51f);
    }

    [FontFact]
    public void LatinWrapsAtSpacesAndSplitsOnlyWordsLongerThanTheLine()
    {
        TextGenerator generator = NewGenerator();
        // The line is just wide enough for "alpha beta". The extra unit guards against rounding
        // and is too small to let another letter in.
        float fits = generator.GetPreferredWidth("alpha beta", Settings()) + 1;

        TextLayout wrapped = generator.Measure("alpha beta gamma", Settings(fits));
        // "gamma" starts at index 11: the space before it stays on the first line. That space is
        // not counted in the line's Width, or the check below would fail.
        Assert.Equal(new[] { 0, 11 }, wrapped.Lines.Select(l => l.StartCharIndex));
        Assert.All(wrapped.Lines, l => Assert.True(l.Width <= fits));

        TextGenerationSettings overflow = Settings(fits);
        overflow.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(1, generator.Measure("alpha beta gamma", overflow).LineCount);

        float narrow = generator.GetPreferredWidth("abcd", Settings()) + 0.5f;
        var quads = new List<UIVertex>();
        TextLayout split = generator.Generate("abcdefghijkl", Settings(narrow), quads);
        // Letters differ in width, so the split is only known to need at least three lines of
        // about four letters. Twelve quads show that no letter was lost and no ellipsis added.
        Assert.True(split.LineCount >= 3);
        Assert.Equal(12, split.QuadCount);
        Assert.All(split.Lines, l => Assert.True(l.Width <= narrow));
    }

    [FontFact(cjk: true)]
    public void CjkWrapsAtAnyCharacterButKeepsClosingPunctuationOffTheLineStart()
    {
        TextGenerator generator = NewGenerator();
        // At size 20 a full-width character advances about 20 units, so widths in this test can be
        // given as a number of characters plus half a unit of slack.
        float em = generator.GetPreferredWidth("中", Settings());
        Assert.InRange(em, 19.5f, 20.5f);

        TextLayout layout = generator.Measure("这是一个很长的中文句子", Settings(4 * em + 0.5f));
        // Eleven characters at four to a line make lines of 4, 4 and 3.
        Assert.Equal(new[] { 0, 4, 8 }, layout.Lines.Select(l => l.StartCharIndex));

        // "。" may not begin a line, so the characters before it move down with it (two, so that "四。" is not alone).
        TextLayout punctuation = generator.Measure("一二三四。", Settings(4 * em + 0.5f));
        Assert.Equal(new[] { 0, 2 }, punctuation.Lines.Select(l => l.StartCharIndex));

        // "界" alone would end the paragraph: "世" goes down with it, since "世界" fits the line.
        float helloWorld = generator.GetPreferredWidth("Hello世", Settings()) + 0.5f;
        TextLayout mixed = generator.Measure("Hello世界", Settings(helloWorld));
        Assert.Equal(new[] { 0, 5 }, mixed.Lines.Select(l => l.StartCharIndex));
    }

    [FontFact(cjk: true)]
    public void KoreanWrapsAtSpacesLikeLatin()
    {
        TextGenerator generator = NewGenerator();
        float twoWords = generator.GetPreferredWidth("네트워크 상태가", Settings()) + 0.5f;

        TextLayout layout = generator.Measure("네트워크 상태가 좋지 않습니다", Settings(twoWords));

        // The first two words take indexes 0 to 7 and the space index 8, so the third word begins
        // the second line at 9. Breaking between syllables would have given a different start.
        Assert.Equal(new[] { 0, 9 }, layout.Lines.Select(l => l.StartCharIndex));
        float oneSyllable = generator.GetPreferredWidth("가나", Settings()) + 0.5f;
        Assert.True(generator.Measure("가나다라", Settings(oneSyllable)).LineCount >= 2, "a word longer than the line is still split");
    }

    /// <summary>
    /// Doubling the size from 24 to 48 should about double the width; the range allows for advances
    /// that do not scale exactly.
    /// </summary>
    [FontFact]
    public void PreferredWidthGrowsWithFontSize()
    {
        TextGenerator generator = NewGenerator();
        float small = generator.GetPreferredWidth("Hello", Settings(size: 12));
        float medium = generator.GetPreferredWidth("Hello", Settings(size: 24));
        float large = generator.GetPreferredWidth("Hello", Settings(size: 48));

        Assert.True(small > 0 && small < medium && medium < large);
        Assert.InRange(large / medium, 1.9f, 2.1f);
        // Preferred width ignores the rectangle: it is the unwrapped width.
        Assert.Equal(medium, generator.GetPreferredWidth("Hello", Settings(width: 10, size: 24)), 3);
    }

    [FontFact]
    public void PreferredHeightCountsLinesWithLineSpacingBetweenThem()
    {
        TextGenerator generator = NewGenerator();
        // The line height is read from the primary face itself, at the default size of 20, so the
        // expected heights do not come from the generator under test.
        FontVerticalMetrics metrics = _library.GetPrimaryFace(_library.GetChain()).GetVerticalMetrics(20);
        float line = metrics.LineHeight;
        Assert.InRange(line, 20f, 32f);

        Assert.Equal(3 * line, generator.GetPreferredHeight("a\nb\nc", Settings()), 2);
        TextGenerationSettings spaced = Settings();
        spaced.LineSpacing = 2;
        // Spacing applies between lines only: one line plus two steps of 2 * line makes 5 * line,
        // not 6.
        Assert.Equal(5 * line, generator.GetPreferredHeight("a\nb\nc", spaced), 2);
        // Empty text still takes up one line.
        Assert.Equal(line, generator.GetPreferredHeight("", Settings()), 2);

        // Wide enough for either "alpha" or "gamma" alone but not for two words together, so
        // wrapping has to give three lines.
        float narrow = Math.Max(generator.GetPreferredWidth("alpha", Settings()), generator.GetPreferredWidth("gamma", Settings())) + 1;
        Assert.Equal(3 * line, generator.GetPreferredHeight("alpha beta gamma", Settings(narrow)), 2);
    }

    /// <summary>
    /// Uses a library with no font paths, so the result does not depend on installed fonts.
    /// </summary>
    [Fact]
    public void AnEllipsisOfThreeFullStopsDrawsThemOneAdvanceApartAfterTheLastKeptCharacter()
    {
        // The built-in face has no "…": the ellipsis is three full stops.
        var generator = new TextGenerator(new FontLibrary(Array.Empty<string>()), new GlyphAtlas());
        float line = generator.GetPreferredHeight("A", Settings());
        float dot = generator.GetPreferredWidth(".", Settings());
        var quads = new List<UIVertex>();
        // One and a half lines of height leave room for "AB" only; the cut second line is what
        // brings in the ellipsis.
        TextLayout layout = generator.Generate("AB\nCD", Settings(400, line * 1.5f), quads);

        Assert.True(layout.HasEllipsis);
        // "A", "B", then the three full stops.
        Assert.Equal(5, layout.QuadCount);
        // The ellipsis starts where the pen stands after "B". With two letters before it, its
        // stops are quads 2, 3 and 4, whose first corners are vertices 8, 12 and 16.
        float pen = layout.Characters[1].Position.X + layout.Characters[1].Advance;
        float[] lefts = { quads[8].Position.X, quads[12].Position.X, quads[16].Position.X };
        Assert.InRange(lefts[0], pen - 0.01f, pen + dot);
        Assert.Equal(dot, lefts[1] - lefts[0], 3);
        Assert.Equal(dot, lefts[2] - lefts[1], 3);
        // The caret for the end of the text lands after the ellipsis, even though the characters
        // it stands for were cut.
        Assert.Equal(pen + 3 * dot, layout.GetCaretPosition(layout.Text.Length).X, 3);
    }

    /// <summary>
    /// A height of 2.5 lines has room for two whole lines; the same text is then laid out with an
    /// ellipsis, without one, and with vertical overflow.
    /// </summary>
    [FontFact]
    public void TruncateDropsLinesThatDoNotFitAndOverflowKeepsThem()
    {
        TextGenerator generator = NewGenerator();
        float line = generator.GetPreferredHeight("a", Settings());
        var quads = new List<UIVertex>();
        TextLayout truncated = generator.Generate("a\nb\nc", Settings(100, line * 2.5f), quads);

        Assert.Equal(2, truncated.LineCount);
        Assert.True(truncated.IsTruncated);
        // "a", "b" and the ellipsis that stands for the cut line.
        Assert.Equal(3, truncated.QuadCount);
        Assert.True(truncated.HasEllipsis);
        // Index 4 is "c", on the line that was dropped. It keeps its entry in Characters, and a
        // Line of -1 marks it as not placed.
        Assert.Equal(-1, truncated.Characters[4].Line);
        // The preferred height still counts all three lines, so a caller can learn how much room
        // the full text needs.
        Assert.Equal(3 * line, truncated.PreferredHeight, 2);

        TextGenerationSettings plain = Settings(100, line * 2.5f);
        plain.Ellipsis = false;
        TextLayout cut = generator.Generate("a\nb\nc", plain, new List<UIVertex>());
        Assert.Equal(2, cut.QuadCount);
        Assert.False(cut.HasEllipsis);

        TextGenerationSettings overflow = Settings(100, line * 2.5f);
        overflow.VerticalOverflow = VerticalWrapMode.Overflow;
        TextLayout all = generator.Measure("a\nb\nc", overflow);
        Assert.Equal(3, all.LineCount);
        Assert.False(all.IsTruncated);
    }

    [FontFact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        const string text = "The quick brown fox jumps over the lazy dog";
        TextGenerator generator = NewGenerator();
        TextGenerationSettings settings = Settings(200, 60);
        settings.BestFit = true;
        settings.MinSize = 6;
        settings.MaxSize = 60;
        TextLayout layout = generator.Measure(text, settings);

        // A result strictly between the limits of 6 and 60 shows that the size came from fitting
        // the text and not from stopping at a bound.
        Assert.InRange(layout.FontSizeUsed, 7, 59);
        Assert.False(layout.IsTruncated);
        TextLineInfo last = layout.Lines[^1];
        // A rectangle 60 high around the origin has its bottom at -30, so the last line must end
        // at or above that.
        Assert.True(last.Top - last.Height >= -30.01f);

        // Proves that the chosen size is the largest: one step more, with best fit off, must be
        // cut or run too wide.
        TextGenerationSettings bigger = Settings(200, 60, layout.FontSizeUsed + 1);
        TextLayout tooBig = generator.Measure(text, bigger);
        Assert.True(tooBig.IsTruncated || tooBig.Lines.Any(l => l.Width > 200));

        settings.Extents = new Vector2(200, 200);
        // Short text in a roomy rectangle grows only as far as MaxSize.
        Assert.Equal(60, generator.Measure("Hi", settings).FontSizeUsed);
    }

    [FontFact]
    public void AGeneratorUsedForManyTextsGivesWhatAFreshOneGives()
    {
        // One generator reuses its working storage from text to text; longer, shorter, wrapped and
        // best-fit texts in turn must not see anything left over from the one before.
        var atlas = new GlyphAtlas();
        // The reused and fresh generators share one atlas so that a glyph has the same texture and
        // coordinates in both results; otherwise the full vertex comparison would also depend on
        // how each atlas was packed.
        TextGenerator reused = NewGenerator(atlas);
        TextGenerationSettings wrapped = Settings(90, 400);
        TextGenerationSettings bestFit = Settings(120, 40);
        bestFit.BestFit = true;
        bestFit.MinSize = 8;
        bestFit.MaxSize = 40;
        TextGenerationSettings overflow = Settings(50, 20);
        overflow.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // The order matters: long and short texts alternate, and the last case reuses the first
        // one's settings with much less text, so stale entries would show.
        var cases = new (string Text, TextGenerationSettings Settings)[]
        {
            ("<b>Bold</b> words that wrap <color=#00ff00>over</color> several\nlines\tand a tab", wrapped),
            ("Hi", Settings()),
            ("", Settings()),
            ("The quick brown fox jumps over the lazy dog", bestFit),
            ("<size=30>Big</size> and small, too wide", overflow),
            ("short again", wrapped),
        };

        foreach ((string text, TextGenerationSettings settings) in cases)
        {
            var expectedVertices = new List<UIVertex>();
            TextLayout expected = NewGenerator(atlas).Generate(text, settings, expectedVertices);
            var vertices = new List<UIVertex>();
            TextLayout actual = reused.Generate(text, settings, vertices);

            Assert.Equal(expectedVertices, vertices);
            Assert.Equal(expected.Lines, actual.Lines);
            Assert.Equal(expected.Characters, actual.Characters);
            Assert.Equal(expected.Batches, actual.Batches);
            Assert.Equal((expected.PreferredWidth, expected.PreferredHeight, expected.FontSizeUsed, expected.QuadCount, expected.IsTruncated),
                (actual.PreferredWidth, actual.PreferredHeight, actual.FontSizeUsed, actual.QuadCount, actual.IsTruncated));
            // Measuring builds no quads, so nothing is visible; the places are the same.
            TextLayout measured = reused.Measure(text, settings);
            Assert.Equal(expected.Characters.Select(c => (c.Position, c.Advance, c.Line)), measured.Characters.Select(c => (c.Position, c.Advance, c.Line)));
            Assert.Equal(expected.PreferredWidth, measured.PreferredWidth);
        }
    }

    /// <summary>
    /// Characters holds one entry per source character plus one for the end, so "ab\ncd" has 6. The
    /// newline at index 2 belongs to the line it ends.
    /// </summary>
    [FontFact]
    public void CharactersGiveCaretPositionsForEveryIndex()
    {
        TextGenerator generator = NewGenerator();
        TextLayout layout = generator.Measure("ab\ncd", Settings());

        Assert.Equal(6, layout.Characters.Count);
        Assert.True(layout.Characters[1].Position.X > layout.Characters[0].Position.X);
        Assert.Equal(0, layout.Characters[2].Line);
        Assert.Equal(1, layout.Characters[3].Line);
        Assert.Equal(layout.Lines[1].Left, layout.Characters[3].Position.X);
        Assert.Equal(layout.Lines[1].Baseline, layout.Characters[3].Position.Y);
        Assert.True(layout.Characters[5].Position.X > layout.Characters[4].Position.X);
        Assert.Equal(layout.Characters[4].Position.X + layout.Characters[4].Advance, layout.GetCaretPosition(5).X, 3);

        // A point is resolved to a line first and then to a place along it. Far right of the first
        // line gives 2, before the newline, not 3; points beyond the text give the end, 5, or the
        // start, 0.
        Assert.Equal(4, layout.GetCaretIndexAt(layout.Characters[4].Position + new Vector2(0.5f, 3)));
        Assert.Equal(2, layout.GetCaretIndexAt(new Vector2(190, layout.Lines[0].Baseline)));
        Assert.Equal(5, layout.GetCaretIndexAt(new Vector2(190, -99)));
        Assert.Equal(0, layout.GetCaretIndexAt(new Vector2(-300, 99)));

        TextLayout tagged = generator.Generate("<b>ab</b>", Settings(), new List<UIVertex>());
        // Nine characters and the end entry. The opening tag shares the position of "a" at index
        // 3, and the closing tag, from index 5, shares the end position, so a caret inside a tag
        // stays beside visible text.
        Assert.Equal(10, tagged.Characters.Count);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(tagged.Characters[3].Position, tagged.Characters[i].Position));
        Assert.True(tagged.Characters[3].IsVisible && !tagged.Characters[0].IsVisible);
        Assert.Equal(tagged.Characters[9].Position, tagged.Characters[5].Position);
    }

    [FontFact]
    public void ScaleFactorRasterizesLargerButKeepsLocalSize()
    {
        var atlas = new GlyphAtlas();
        TextGenerator generator = NewGenerator(atlas);
        var single = new List<UIVertex>();
        var doubled = new List<UIVertex>();
        TextGenerationSettings scaled = Settings();
        scaled.ScaleFactor = 2;
        TextLayout a = generator.Generate("H", Settings(), single);
        TextLayout b = generator.Generate("H", scaled, doubled);

        Assert.Equal(a.PreferredWidth, b.PreferredWidth, 1);
        float localHeight = doubled[1].Position.Y - doubled[0].Position.Y;
        // Multiplying the V difference by the page size turns it into texels. At scale 2 the glyph
        // must cover twice as many texels as local units, while its local size matches the
        // unscaled one.
        float texels = (doubled[1].Uv0.Y - doubled[0].Uv0.Y) * atlas.PageSize;
        Assert.Equal(2 * localHeight, texels, 1);
        Assert.Equal(single[1].Position.Y - single[0].Position.Y, localHeight, 1);
    }

    [FontFact]
    public void KerningFromTheFontTightensPairs()
    {
        TextGenerator generator = NewGenerator();
        TextGenerationSettings noKerning = Settings(size: 40);
        noKerning.Kerning = false;

        float kerned = generator.GetPreferredWidth("AV", Settings(size: 40));
        float plain = generator.GetPreferredWidth("AV", noKerning);
        // Size 40 makes the tightening of "AV" large enough to pass the half-unit margin, which
        // keeps rounding from deciding the result.
        Assert.True(kerned < plain - 0.5f, $"kerned {kerned} should be narrower than {plain}");
    }

    [FontFact(cjk: true)]
    public void GlyphsOfOnePageShareOneBatchAndAFullPageStartsAnother()
    {
        // The small atlas cannot hold all 32 characters on one page at size 40. No character
        // repeats, so the text never returns to an earlier page, and there is exactly one batch
        // per page, in page order.
        var atlas = new GlyphAtlas(128);
        var quads = new List<UIVertex>();
        TextLayout layout = NewGenerator(atlas).Generate("天地玄黄宇宙洪荒日月盈昃辰宿列张寒来暑往秋收冬藏闰余成岁律吕调阳", Settings(2000, 500, 40), quads);

        Assert.True(atlas.PageCount > 1);
        Assert.Equal(atlas.PageCount, layout.Batches.Count);
        Assert.Equal(atlas.Pages, layout.Batches.Select(b => b.Texture));
        Assert.Equal(quads.Count, layout.Batches.Sum(b => b.VertexCount));
        Assert.Equal(0, layout.Batches[0].VertexStart);
        // Batches are contiguous: each starts at the vertex where the one before it ended.
        Assert.Equal(layout.Batches[0].VertexCount, layout.Batches[1].VertexStart);
    }
}
