/*
 * Checks which font face ends up drawing a character, whether fonts come from explicit paths, a
 * packaged folder, the system, a font asset or the built-in bitmap font. A typical test builds a
 * FontLibrary from chosen sources, then lays out text or asks GetChain and FindFace for a face,
 * and compares faces, quads and logged warnings. The warnings are read back from the memory log of
 * _host, so the host has to exist before a library logs. Two tests go to FontDiscovery directly,
 * one with a folder tree and one with lines of match output.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Logging;
using Engine.Rendering;
using Engine.Typography;

namespace Engine.Tests.Typography;

/// <summary>Font discovery and fallback; these log warnings, so they run with a host of their own.</summary>
[Collection("Engine")]
public sealed class FontLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so one test's host and folder list
    /// are not shared with the next.
    /// </summary>
    private readonly EngineHost _host = new();
    private readonly List<string> _temporary = new();

    /// <summary>
    /// The recursive delete removes the symbolic links themselves and leaves the installed fonts
    /// they point to in place.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        foreach (string folder in _temporary)
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Counts instead of asking whether a warning exists, so an expected 1 fails both when nothing
    /// was logged and when the same warning was repeated.
    /// </summary>
    private int Warnings(string fragment) =>
        _host.MemoryLog.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// Links the fonts one level down, in "nested", so a search that looks at the top folder alone
    /// finds nothing. The folder is registered before the links are made, so Dispose still removes
    /// it if creating a link throws.
    /// </summary>
    private string TemporaryFolder(params string[] linkedFonts)
    {
        string folder = Path.Combine(Path.GetTempPath(), "brindlewick-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "nested"));
        _temporary.Add(folder);
        foreach (string font in linkedFonts)
        {
            File.CreateSymbolicLink(Path.Combine(folder, "nested", Path.GetFileName(font)), font);
        }
        return folder;
    }

    /// <summary>
    /// At 2000 units wide and font size 20, the short texts used here stay on one line, which keeps
    /// quad counts and indices predictable.
    /// </summary>
    private static TextGenerationSettings Wide() => new() { Extents = new Vector2(2000, 200), FontSize = 20 };

    [FontFact]
    public void MissingCjkFontLogsOneWarningNamingThePackageAndDrawsBoxes()
    {
        using var library = new FontLibrary(new[] { TestFonts.Latin });
        var generator = new TextGenerator(library, new GlyphAtlas());
        var quads = new List<UIVertex>();

        // Five letters and two ideographs give seven quads, because the space takes a character
        // index but no quad. 世 is therefore character 6 but quad 5.
        TextLayout layout = generator.Generate("Hello 世界", Wide(), quads);
        // More uncovered characters, in other scripts and separate calls, show that the warning is
        // logged once per library and not once per text.
        generator.Generate("日本語 한국어", Wide(), new List<UIVertex>());
        generator.Generate("繁體", Wide(), new List<UIVertex>());

        Assert.Equal(7, layout.QuadCount);
        Assert.Equal(1, Warnings(FontLibrary.CjkFontPackage));
        Assert.True(library.CjkWarningLogged);
        // The box for a missing character has room and ink, and sits on the baseline.
        Assert.True(layout.Characters[6].Advance > 5);
        // Each quad has four vertices starting at the bottom left, so vertex 20 is the lower left
        // corner of the box drawn for 世.
        UIVertex boxBottom = quads[5 * 4];
        Assert.Equal(layout.Lines[0].Baseline, boxBottom.Position.Y, 3);
    }

    [Fact]
    public void WithoutAnyFontTheBuiltInBitmapFontKeepsAsciiReadable()
    {
        // With an empty path list and no request for packaged or system fonts, the built-in face
        // is what remains.
        using var library = new FontLibrary(Array.Empty<string>());
        var atlas = new GlyphAtlas();
        var generator = new TextGenerator(library, atlas);
        var quads = new List<UIVertex>();

        TextLayout layout = generator.Generate("Hi! 42", Wide(), quads);
        generator.Generate("ok", Wide(), new List<UIVertex>());

        Assert.Equal(5, layout.QuadCount);
        Assert.Same(library.BuiltinFace, library.FindFace('H', library.GetChain()));
        Assert.True(layout.PreferredWidth > 40);
        Assert.Equal(1, Warnings("built-in 5x7"));
        // Alpha is the fourth byte of each pixel, so the loop starts at 3 and steps by 4, counting
        // pixels with ink to show that the quads are not blank.
        int ink = 0;
        Texture page = atlas.Pages[0];
        for (int i = 3; i < page.Pixels.Length; i += 4)
        {
            ink += page.Pixels[i] > 0 ? 1 : 0;
        }
        Assert.True(ink > 50);
    }

    [FontFact(latin: false, cjk: true)]
    public void FaceIndexPicksAFaceOfACollection()
    {
        // The number after "#" selects a face inside the collection file. An index the file
        // doesn't have still gets an entry in Faces, marked unusable, so positions in Faces keep
        // matching the configured list.
        using var library = new FontLibrary(new[] { TestFonts.Cjk + "#0", TestFonts.Cjk + "#2", TestFonts.Cjk + "#42" });
        var atlas = new GlyphAtlas();
        FontFace japanese = library.Faces[0];
        FontFace chinese = library.Faces[1];
        FontFace missing = library.Faces[2];

        Assert.Equal(new[] { 0, 2, 42 }, library.Faces.Select(f => f.FaceIndex));
        Assert.True(japanese.IsUsable && chinese.IsUsable);
        Assert.False(missing.IsUsable);
        Assert.Equal(1, Warnings("face index 42 does not exist"));

        // "直" has different regional forms: the two faces really are different faces.
        AtlasGlyph jp = atlas.GetGlyph(japanese, '直', 48, false);
        AtlasGlyph sc = atlas.GetGlyph(chinese, '直', 48, false);
        // Copies the alpha bytes of the glyph's rectangle row by row, which leaves its position on
        // the page out of the comparison.
        byte[] Bitmap(AtlasGlyph g) => Enumerable.Range(0, g.Height)
            .SelectMany(y => Enumerable.Range(0, g.Width).Select(x => g.Page.Pixels[((g.Y + y) * g.Page.Width + g.X + x) * 4 + 3]))
            .ToArray();
        Assert.NotEqual(Bitmap(jp), Bitmap(sc));

        // An asset carries its own bytes and face index, here 1, and its face must lead the chain
        // built for that asset, ahead of the library's configured faces.
        var asset = new Font("Noto KR", File.ReadAllBytes(TestFonts.Cjk), 1);
        FontFace korean = library.GetFace(asset);
        Assert.True(korean.HasGlyph('한'));
        Assert.Same(korean, library.GetChain(asset)[0]);
        Assert.Equal(FontSource.Asset, korean.Source);
    }

    [Fact]
    public void BrokenOrMissingFontFilesAreSkippedWithAWarning()
    {
        string folder = TemporaryFolder();
        string bogus = Path.Combine(folder, "bogus.ttf");
        File.WriteAllText(bogus, "this is not a font at all");
        // The two failures differ: a path that doesn't exist adds no face, while a file that
        // exists but can't be read as a font stays in Faces as unusable. That is why a single face
        // is expected below.
        using var library = new FontLibrary(new[] { Path.Combine(folder, "absent.ttf"), bogus });
        var generator = new TextGenerator(library, new GlyphAtlas());

        TextLayout layout = generator.Generate("Fine", Wide(), new List<UIVertex>());

        Assert.Equal(4, layout.QuadCount);
        Assert.Equal(1, Warnings("absent.ttf"));
        Assert.Equal(1, Warnings("bogus.ttf"));
        Assert.Single(library.Faces);
        Assert.False(library.Faces[0].IsUsable);
    }

    [FontFact(cjk: true)]
    public void ConfiguredPathsComeBeforeThePackagedFolderAndFoldersAreSearched()
    {
        string packaged = TemporaryFolder(TestFonts.Cjk);
        string configured = TemporaryFolder(TestFonts.Latin);
        // The initializer sets PackagedFontsFolder after the constructor has returned, so this
        // works only if the faces are not settled for good during construction.
        using var library = new FontLibrary(new[] { configured }, includePackagedFonts: true) { PackagedFontsFolder = packaged };

        Assert.Equal(new[] { FontSource.Configured, FontSource.Packaged }, library.Faces.Select(f => f.Source));
        IReadOnlyList<FontFace> chain = library.GetChain();
        Assert.Same(library.Faces[0], library.FindFace('A', chain));
        Assert.Same(library.Faces[1], library.FindFace('中', chain));

        // Editing ConfiguredPaths is followed by Refresh, after which the packaged face alone is
        // left and moves to the front.
        library.ConfiguredPaths.Clear();
        library.Refresh();
        Assert.Equal(FontSource.Packaged, Assert.Single(library.Faces).Source);
    }

    [FontFact(cjk: true)]
    public void FolderScanPicksLatinAndTheRightFaceOfTheCjkCollectionPerLanguage()
    {
        string root = TemporaryFolder(TestFonts.Latin, TestFonts.Cjk);
        // A second Latin candidate under another file name, which must not appear in the result.
        // The expected list also holds the literal name DejaVuSans.ttf, so TestFonts.Latin has to
        // be a file of that name.
        File.CreateSymbolicLink(Path.Combine(root, "DejaVuSansMono.ttf"), TestFonts.Latin);

        // The nonexistent second folder must be passed over without an exception. Order matters in
        // the comparison: Latin first, then one face of the collection per language.
        List<(string File, int Face, string Languages)> found = FontDiscovery.ScanFolders(new[] { root, Path.Combine(root, "missing") })
            .Select(e => (Path.GetFileName(e.Path), e.FaceIndex, string.Join(",", e.Languages)))
            .ToList();

        string cjk = Path.GetFileName(TestFonts.Cjk);
        Assert.Equal(
            new[] { ("DejaVuSans.ttf", 0, "en"), (cjk, 2, "zh-cn"), (cjk, 3, "zh-tw"), (cjk, 0, "ja"), (cjk, 1, "ko") },
            found);
    }

    /// <summary>
    /// Each line holds a path, a face index and languages split by "|", with tabs between the
    /// three. Rejected are a language not listed, a file that doesn't exist, an index that isn't a
    /// number, and empty output.
    /// </summary>
    [FontTheory]
    [InlineData("{0}\t0\taa|en|fr\n", "en", true)]
    [InlineData("{0}\t3\ten|zh-cn|zh-tw\n", "zh-tw", true)]
    [InlineData("{0}\t0\taa|en|fr\n", "zh-cn", false)]
    [InlineData("/no/such/font.ttf\t0\ten\n", "en", false)]
    [InlineData("{0}\tx\ten\n", "en", false)]
    [InlineData("", "en", false)]
    public void FontconfigMatchesAreOnlyTakenWhenTheyCoverTheLanguage(string output, string language, bool taken)
    {
        // Format puts the installed font's path in place of {0}; rows without it pass through
        // unchanged. On rejection the path comes back null.
        bool parsed = FontDiscovery.TryParseMatch(string.Format(output, TestFonts.Latin), language, out string path, out _);

        Assert.Equal(taken, parsed);
        Assert.Equal(taken ? TestFonts.Latin : null, path);
    }

    [FontFact(cjk: true)]
    public void SystemChainPutsTheFacesOfTheRequestedLanguageFirstAmongCjkFaces()
    {
        using var library = new FontLibrary(Array.Empty<string>(), includeSystemFonts: true);
        // The collection appears in the chain once per face, so the index of its first entry tells
        // which language was preferred.
        int FirstCjkFace(string language) =>
            library.GetChain(null, language).First(f => f.Path == TestFonts.Cjk).FaceIndex;

        Assert.Equal(FontSource.System, library.Faces[0].Source);
        Assert.True(library.Faces[0].HasGlyph('A'));
        Assert.Equal(0, FirstCjkFace("ja"));
        Assert.Equal(1, FirstCjkFace("ko"));
        Assert.Equal(2, FirstCjkFace("zh-cn"));
        Assert.Equal(3, FirstCjkFace("zh-tw"));
        // The language reorders the CJK faces but leaves the Latin face at the head of the chain.
        Assert.Same(library.Faces[0], library.GetChain(null, "ja")[0]);

        // PreferredLanguage takes effect when GetChain is called without a language.
        library.PreferredLanguage = "ko";
        Assert.Equal(1, library.GetChain().First(f => f.Path == TestFonts.Cjk).FaceIndex);
    }

    [FontFact]
    public void HostServiceIsUsedByTheParameterlessGenerator()
    {
        var library = new FontLibrary(new[] { TestFonts.Latin });
        // The library must be registered before a parameterless TextGenerator is created, since
        // that constructor takes its library and atlas from the host's services.
        _host.SetService(library);

        TextLayout layout = new TextGenerator().Generate("host", Wide(), new List<UIVertex>());

        Assert.Equal(4, layout.QuadCount);
        Assert.Same(library, new TextGenerator().Library);
        Assert.Same(_host.Service<GlyphAtlas>(), new TextGenerator().Atlas);
    }
}
