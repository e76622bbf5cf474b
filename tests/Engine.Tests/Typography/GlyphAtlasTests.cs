/*
 * Tests how characters become bitmaps on atlas pages and how those bitmaps reach the screen. A
 * FontLibrary finds the face for a character, GlyphAtlas.GetGlyph rasterizes it and returns an
 * AtlasGlyph with its page and rectangle, and the tests then read the page's pixels. Pixels are
 * four bytes each, row after row, with the glyph's coverage in the fourth. The later tests go
 * through TextGenerator, which fills the atlas while it lays out text, and the last one draws the
 * resulting quads into image files.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Rendering;
using Engine.Typography;
using TestSupport;

namespace Engine.Tests.Typography;

public sealed class GlyphAtlasTests
{
    /// <summary>
    /// Adds up the alpha bytes inside the glyph's rectangle. Zero means a blank bitmap, and for
    /// bitmaps of the same character a larger sum means more ink.
    /// </summary>
    private static int Coverage(AtlasGlyph glyph)
    {
        int sum = 0;
        for (int y = glyph.Y; y < glyph.Y + glyph.Height; y++)
        {
            for (int x = glyph.X; x < glyph.X + glyph.Width; x++)
            {
                sum += glyph.Page.Pixels[(y * glyph.Page.Width + x) * 4 + 3];
            }
        }
        return sum;
    }

    /// <summary>
    /// Latin comes first, so it is preferred for characters both fonts have, and naming the files
    /// keeps the result independent of the system's font choice. The caller disposes the library.
    /// </summary>
    private static FontLibrary ExplicitLibrary() => new(new[] { TestFonts.Latin, TestFonts.Cjk + "#2" });

    /// <summary>
    /// The script name only labels failure messages; the text alone decides what is tested.
    /// </summary>
    [FontTheory(cjk: true)]
    [InlineData("Latin", "Hello, World! 0123 éß")]
    [InlineData("简体", "简体中文汉字这个们说")]
    [InlineData("繁體", "繁體中文漢字這個們說")]
    [InlineData("日本語", "日本語ひらがなカタカナ")]
    [InlineData("한국어", "한국어글자입니다")]
    public void EveryCharacterOfEachScriptRasterizesWithCoverage(string script, string text)
    {
        // The system chain as the host would build it: fontconfig (or the font folders) only.
        using var library = new FontLibrary(Array.Empty<string>(), includeSystemFonts: true);
        var atlas = new GlyphAtlas();
        IReadOnlyList<FontFace> chain = library.GetChain();

        // Spaces are left out because they have no ink and would fail the checks for an empty
        // bitmap.
        foreach (char c in text.Where(ch => ch != ' '))
        {
            FontFace face = library.FindFace(c, chain);
            // Asking for a System source also rules out the built-in face, which could otherwise
            // hide a missing font.
            Assert.True(face != null && face.Source == FontSource.System, $"{script}: no system face covers '{c}'");
            AtlasGlyph glyph = atlas.GetGlyph(face, c, 32, false);
            Assert.False(glyph.IsEmpty, $"{script}: '{c}' has an empty bitmap");
            Assert.True(Coverage(glyph) > 0, $"{script}: '{c}' has no coverage");
        }
        Assert.False(library.CjkWarningLogged);
    }

    [FontFact(cjk: true)]
    public void PackingIsDeterministicPaddedAndInsideThePage()
    {
        using var library = ExplicitLibrary();
        IReadOnlyList<FontFace> chain = library.GetChain();
        const string text = "The quick brown fox 天地玄黄宇宙洪荒 jumps over 日本語 한국어 gjpqy";

        // Requests each character at three sizes, with 31 as the bold one, in a fixed order. Both
        // atlases receive the same sequence, so any difference between them comes from the
        // packing.
        List<AtlasGlyph> Fill(GlyphAtlas atlas) => text.Where(c => c != ' ')
            .SelectMany(c => new[] { 14, 31, 48 }.Select(size => atlas.GetGlyph(library.FindFace(c, chain), c, size, size == 31)))
            .ToList();

        // Pages of 256 pixels are too small for this many glyphs, which forces the packer to open
        // further pages.
        var first = new GlyphAtlas(256);
        var second = new GlyphAtlas(256);
        List<AtlasGlyph> a = Fill(first);
        List<AtlasGlyph> b = Fill(second);

        Assert.Equal(first.PageCount, second.PageCount);
        Assert.True(first.PageCount > 1, "the small pages should overflow into new ones");
        for (int p = 0; p < first.PageCount; p++)
        {
            Assert.Equal(first.Pages[p].Pixels, second.Pages[p].Pixels);
        }
        Assert.Equal(a.Select(g => (g.PageIndex, g.X, g.Y, g.Width, g.Height)), b.Select(g => (g.PageIndex, g.X, g.Y, g.Width, g.Height)));

        // A repeated letter such as "o" returns the glyph already cached, and without Distinct it
        // would be compared with itself and reported as overlapping. Empty glyphs cover no pixels,
        // so they are left out.
        var placed = a.Where(g => !g.IsEmpty).Distinct().ToList();
        foreach (AtlasGlyph g in placed)
        {
            // On a 256 pixel page this leaves at least one free pixel along each edge.
            Assert.True(g.X >= 1 && g.Y >= 1 && g.X + g.Width <= 255 && g.Y + g.Height <= 255, "a glyph and its padding stay on the page");
        }
        for (int i = 0; i < placed.Count; i++)
        {
            for (int j = i + 1; j < placed.Count; j++)
            {
                AtlasGlyph p = placed[i];
                AtlasGlyph q = placed[j];
                // Two glyphs are apart if they are on different pages or separated along either
                // axis by at least two free pixels. With p.X = 1 and a width of 10, p ends at
                // column 10 and q may start at 13 or later, leaving columns 11 and 12 free.
                bool apart = p.PageIndex != q.PageIndex
                    || p.X + p.Width + 1 < q.X || q.X + q.Width + 1 < p.X
                    || p.Y + p.Height + 1 < q.Y || q.Y + q.Height + 1 < p.Y;
                Assert.True(apart, $"glyphs {i} and {j} are closer than the padding");
            }
        }
        // Asking again with the same face, character, size and weight must return the cached
        // object, not a second copy on the page.
        Assert.Same(a[0], first.GetGlyph(a[0].Face, a[0].Codepoint, a[0].PixelSize, a[0].Bold));
    }

    [FontFact]
    public void PagesAreWhiteWithCoverageInAlphaAndUvsPointAtTheBitmap()
    {
        using var library = new FontLibrary(new[] { TestFonts.Latin });
        var atlas = new GlyphAtlas();
        AtlasGlyph glyph = atlas.GetGlyph(library.Faces[0], 'O', 40, false);
        Texture page = glyph.Page;

        // Blank pixels must be white too, so that the shape is carried by alpha alone.
        for (int i = 0; i < page.Pixels.Length; i += 4)
        {
            Assert.True(page.Pixels[i] == 255 && page.Pixels[i + 1] == 255 && page.Pixels[i + 2] == 255);
        }
        // 'O' has ink on its left edge at mid height and none at its centre.
        Vector2 uvMid = (glyph.UvMin + glyph.UvMax) / 2;
        float texel = 1f / page.Width;
        Assert.True(page.GetPixelBilinear(uvMid.X, uvMid.Y).A < 0.1f);
        // The offset of 2.5 texels lands on the centre of the bitmap's third column, far enough in
        // to hit the stroke of the "O".
        Assert.True(page.GetPixelBilinear(glyph.UvMin.X + 2.5f * texel, uvMid.Y).A > 0.5f);
        Assert.Equal(glyph.Width, (glyph.UvMax.X - glyph.UvMin.X) * page.Width, 3);
        Assert.Equal(glyph.Height, (glyph.UvMax.Y - glyph.UvMin.Y) * page.Height, 3);
        // V runs upwards while glyph.Y counts rows from the top, hence the subtraction from 1. On
        // a page 512 high, a glyph at row 128 has its top at 0.75.
        Assert.Equal(1 - (float)glyph.Y / page.Height, glyph.UvMax.Y, 5);
    }

    [FontFact]
    public void SynthesizedBoldDilatesTheRegularBitmap()
    {
        using var library = new FontLibrary(new[] { TestFonts.Latin });
        var atlas = new GlyphAtlas();
        AtlasGlyph regular = atlas.GetGlyph(library.Faces[0], 'l', 48, false);
        AtlasGlyph bold = atlas.GetGlyph(library.Faces[0], 'l', 48, true);

        // The dilation is horizontal only: the bitmap grows by BoldExtra columns and keeps its
        // height.
        Assert.Equal(regular.Width + bold.BoldExtra, bold.Width);
        Assert.Equal(regular.Height, bold.Height);
        Assert.True(bold.BoldExtra >= 1);
        Assert.True(Coverage(bold) > Coverage(regular));
    }

    [FontFact]
    public void GeneratingNewGlyphsAppliesThePageOnce()
    {
        using var library = new FontLibrary(new[] { TestFonts.Latin });
        var atlas = new GlyphAtlas();
        var generator = new TextGenerator(library, atlas);
        var settings = new TextGenerationSettings { Extents = new Vector2(500, 100) };

        generator.Generate("abc", settings, new List<UIVertex>());
        Texture page = atlas.Pages[0];
        // The version counts how often the page's pixels were applied. It is read after the first
        // text so that later calls can be compared with it.
        int version = page.Version;
        Assert.True(version > 0);
        Assert.False(atlas.HasPendingChanges);

        // The same letters in another order are all cached, so the version stays. The next text
        // adds just "d", which must cost exactly one more apply.
        generator.Generate("cab", settings, new List<UIVertex>());
        Assert.Equal(version, page.Version);
        generator.Generate("abcd", settings, new List<UIVertex>());
        Assert.Equal(version + 1, page.Version);
    }

    [FontFact(cjk: true)]
    public void WritesADebugImageOfAnAtlasPageAndARenderedLayout()
    {
        using var library = ExplicitLibrary();
        var atlas = new GlyphAtlas(512);
        var generator = new TextGenerator(library, atlas);
        // A pivot of zero puts the lower left corner of the box at the origin, so quad positions
        // can be used directly as canvas pixels below.
        var settings = new TextGenerationSettings
        {
            Extents = new Vector2(500, 300),
            Pivot = Vector2.Zero,
            FontSize = 24,
            Alignment = TextAnchor.UpperLeft,
        };
        const string text = "Brindlewick <b>bold</b> <i>italic</i> <color=#FF6040>colour</color> <size=36>Big</size>\n" +
            "简体中文：天地玄黄，宇宙洪荒。\n繁體中文：這個漢字很好。\n日本語：ひらがなとカタカナ\n한국어: 안녕하세요 세계\n" +
            "Wrapping a long sentence at word boundaries keeps words whole; 中文按字换行。";
        var quads = new List<UIVertex>();
        TextLayout layout = generator.Generate(text, settings, quads);
        // One batch means one atlas page, which the drawing loop relies on when it samples
        // Pages[0] for each quad.
        Assert.Single(layout.Batches);

        string folder = Screenshots.Folder;
        Texture page = atlas.Pages[0];
        // Shows coverage as opaque grey, since the page itself is white throughout and differs
        // only in alpha.
        var image = new byte[page.Pixels.Length];
        for (int i = 0; i < image.Length; i += 4)
        {
            byte a = page.Pixels[i + 3];
            image[i] = image[i + 1] = image[i + 2] = a;
            image[i + 3] = 255;
        }
        TestPng.Write(Path.Combine(folder, "glyph-atlas.png"), page.Width, page.Height, image);

        // A plain software render of the quads (nearest texel, straight alpha over dark grey).
        const int width = 500;
        const int height = 300;
        var canvas = new byte[width * height * 4];
        for (int i = 0; i < canvas.Length; i += 4)
        {
            canvas[i] = canvas[i + 1] = canvas[i + 2] = 40;
            canvas[i + 3] = 255;
        }
        for (int q = 0; q < quads.Count; q += 4)
        {
            // Vertices run bottom left, top left, top right, bottom right.
            UIVertex bl = quads[q];
            UIVertex tr = quads[q + 2];
            UIVertex tl = quads[q + 1];
            // Sideways shift per unit of height, which is zero for upright text. An italic quad 20
            // high whose top is moved 4 to the right gives 0.2, so a row 10 above the bottom
            // shifts by 2. The lower bound prevents division by zero on a flat quad.
            float slant = (tl.Position.X - bl.Position.X) / Math.Max(1e-3f, tl.Position.Y - bl.Position.Y);
            for (int py = (int)MathF.Floor(bl.Position.Y); py < (int)MathF.Ceiling(tr.Position.Y); py++)
            {
                float ty = (py + 0.5f - bl.Position.Y) / (tr.Position.Y - bl.Position.Y);
                float shift = (py + 0.5f - bl.Position.Y) * slant;
                // Subtracting the top's offset from the top right corner gives the bottom right
                // one, and adding the row's shift moves both ends of the span together.
                for (int px = (int)MathF.Floor(bl.Position.X + shift); px < (int)MathF.Ceiling(tr.Position.X - (tl.Position.X - bl.Position.X) + shift); px++)
                {
                    float tx = (px + 0.5f - bl.Position.X - shift) / (quads[q + 3].Position.X - bl.Position.X);
                    // Rounding the bounds outwards lets in pixels whose centres lie outside the
                    // quad, and text may reach past the canvas; both are skipped before any array
                    // is indexed.
                    if (tx < 0 || tx > 1 || ty < 0 || ty > 1 || px < 0 || px >= width || py < 0 || py >= height)
                    {
                        continue;
                    }
                    // Interpolates between the bottom left and top right UVs and truncates to a
                    // texel, with y counted from the bottom as V is.
                    var texel = page.GetPixel((int)((bl.Uv0.X + tx * (tr.Uv0.X - bl.Uv0.X)) * page.Width), (int)((bl.Uv0.Y + ty * (tr.Uv0.Y - bl.Uv0.Y)) * page.Height));
                    float alpha = texel.A / 255f * bl.Color.A / 255f;
                    // Image rows start at the top while layout y starts at the bottom, so py = 0
                    // goes to row 299.
                    int o = ((height - 1 - py) * width + px) * 4;
                    // Moves the background towards the text colour by alpha: from 40 towards 240
                    // at one half gives 140.
                    canvas[o] = (byte)(canvas[o] + (bl.Color.R - canvas[o]) * alpha);
                    canvas[o + 1] = (byte)(canvas[o + 1] + (bl.Color.G - canvas[o + 1]) * alpha);
                    canvas[o + 2] = (byte)(canvas[o + 2] + (bl.Color.B - canvas[o + 2]) * alpha);
                }
            }
        }
        TestPng.Write(Path.Combine(folder, "text-layout.png"), width, height, canvas);

        Assert.True(File.Exists(Path.Combine(folder, "glyph-atlas.png")));
        // The text has five line breaks and so six lines of its own; a seventh proves that at
        // least one of them wrapped.
        Assert.True(layout.LineCount >= 7);
    }
}
