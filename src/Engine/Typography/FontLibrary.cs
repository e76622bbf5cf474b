using System.Runtime.CompilerServices;
using Engine.Assets;
using Engine.Logging;

namespace Engine.Typography;

/// <summary>
/// The font fallback chain of a host: faces from the configured paths, then the packaged fonts
/// folder, then the system (fontconfig), so that Latin, Chinese, Japanese and Korean all draw.
/// </summary>
/// <remarks>
/// One per host (<c>EngineHost.Current.Service&lt;FontLibrary&gt;()</c>). Faces are discovered on first
/// use and their files read only when a glyph lookup reaches them. A character no face covers is
/// drawn as an empty box; the first Chinese, Japanese or Korean character missing logs one warning
/// naming the font package to install. Use from the main thread.
/// </remarks>
public sealed class FontLibrary : IDisposable
{
    /// <summary>The Debian/Ubuntu package that provides Chinese, Japanese and Korean faces.</summary>
    public const string CjkFontPackage = "fonts-noto-cjk";

    private readonly Dictionary<string, FontFileData> _files = new(StringComparer.Ordinal);
    private readonly ConditionalWeakTable<Font, FontFace> _assetFaces = new();
    private readonly Dictionary<string, IReadOnlyList<FontFace>> _chains = new(StringComparer.OrdinalIgnoreCase);
    private readonly ConditionalWeakTable<Font, Dictionary<string, IReadOnlyList<FontFace>>> _assetChains = new();
    private readonly List<FontFileData> _assetFiles = new();
    private readonly Dictionary<IReadOnlyList<FontFace>, CodepointTable<FaceSlot>> _faceTables = new(ReferenceEqualityComparer.Instance);
    private List<FontFace> _faces;
    private bool _builtinWarned;
    private bool _disposed;

    /// <summary>A library that uses the configured paths, the packaged fonts folder and the system's fonts.</summary>
    public FontLibrary()
    {
    }

    /// <summary>A library over the given font files or folders only, unless the other sources are switched on.</summary>
    /// <param name="fontPaths">Files (.ttf, .otf, .ttc; "file.ttc#2" picks face 2 of a collection) or folders.</param>
    public FontLibrary(IEnumerable<string> fontPaths, bool includePackagedFonts = false, bool includeSystemFonts = false)
    {
        ConfiguredPaths.AddRange(fontPaths ?? Array.Empty<string>());
        IncludePackagedFonts = includePackagedFonts;
        IncludeSystemFonts = includeSystemFonts;
    }

    /// <summary>Font files or folders from the settings, searched first; a "#n" suffix picks face n of a .ttc collection.</summary>
    /// <remarks>Call <see cref="Refresh"/> after changing the sources once the chain was used.</remarks>
    public List<string> ConfiguredPaths { get; } = new();

    public bool IncludePackagedFonts { get; set; } = true;

    public bool IncludeSystemFonts { get; set; } = true;

    /// <summary>The fonts folder packaged with the application.</summary>
    public string PackagedFontsFolder { get; set; } = AppContext.BaseDirectory + "Fonts/";

    /// <summary>Language (fontconfig code: "zh-cn", "zh-tw", "ja", "ko") whose faces win for shared Han characters, when a text names none.</summary>
    public string PreferredLanguage { get; set; }

    /// <summary>The discovered faces in fallback order (without the built-in font).</summary>
    public IReadOnlyList<FontFace> Faces => EnsureFaces();

    /// <summary>The 5 x 7 ASCII bitmap font used when no usable font file exists.</summary>
    public FontFace BuiltinFace { get; } = new BuiltinFontFace();

    /// <summary>Whether the warning about missing Chinese, Japanese or Korean glyphs was logged.</summary>
    public bool CjkWarningLogged { get; private set; }

    /// <summary>Forgets the discovered faces and chains so that the next use discovers them again.</summary>
    /// <remarks>Glyphs already in a <see cref="GlyphAtlas"/> stay valid.</remarks>
    public void Refresh()
    {
        _faces = null;
        _chains.Clear();
        _assetChains.Clear();
        _faceTables.Clear();
    }

    /// <summary>The face of a font asset (created once per asset).</summary>
    public FontFace GetFace(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        return _assetFaces.GetValue(font, f =>
        {
            var data = new FontFileData(f.Data, f.Name);
            _assetFiles.Add(data);
            string name = string.IsNullOrEmpty(f.Name) ? f.SourcePath ?? "font asset" : f.Name;
            return new TrueTypeFontFace(f.FaceIndex > 0 ? $"{name}#{f.FaceIndex}" : name, f.SourcePath, f.FaceIndex, FontSource.Asset, null, () => data);
        });
    }

    /// <summary>
    /// The fallback chain for a text: its own font first (when given), then the library's faces,
    /// with the faces chosen for <paramref name="language"/> (or <see cref="PreferredLanguage"/>) ahead of other CJK faces.
    /// </summary>
    public IReadOnlyList<FontFace> GetChain(Font primary = null, string language = null)
    {
        language ??= PreferredLanguage ?? "";
        Dictionary<string, IReadOnlyList<FontFace>> cache = primary == null ? _chains : _assetChains.GetValue(primary, _ => new(StringComparer.OrdinalIgnoreCase));
        if (cache.TryGetValue(language, out IReadOnlyList<FontFace> chain))
        {
            return chain;
        }
        var faces = new List<FontFace>();
        if (primary != null)
        {
            faces.Add(GetFace(primary));
        }
        faces.AddRange(OrderForLanguage(EnsureFaces(), language));
        cache[language] = faces;
        return faces;
    }

    /// <summary>
    /// The first face of the chain with a glyph for the code point; the built-in font for ASCII when the
    /// chain has no usable face; null when nothing covers it (the text draws an empty box).
    /// </summary>
    public FontFace FindFace(int codepoint, IReadOnlyList<FontFace> chain)
    {
        ArgumentNullException.ThrowIfNull(chain);
        bool anyUsable = false;
        // Indexed: called for every character laid out, and an interface's enumerator would be allocated.
        for (int i = 0; i < chain.Count; i++)
        {
            FontFace face = chain[i];
            if (face.HasGlyph(codepoint))
            {
                return face;
            }
            anyUsable |= face.IsUsable;
        }
        if (!anyUsable && BuiltinFace.HasGlyph(codepoint))
        {
            WarnBuiltin();
            return BuiltinFace;
        }
        if (CharClass.IsCjk(codepoint) && !CjkWarningLogged)
        {
            CjkWarningLogged = true;
            Log.Warning(
                $"No font covers Chinese, Japanese or Korean text (first missing character U+{codepoint:X4}); such characters are drawn as empty boxes. " +
                $"Install a CJK font (Debian/Ubuntu: sudo apt-get install {CjkFontPackage}; Fedora: google-noto-sans-cjk-fonts), " +
                "put one into the application's Fonts folder, or add its path to the font paths in the settings.");
        }
        return null;
    }

    /// <summary>The table of <see cref="FindFace"/>'s answers for a chain, filled as code points are asked for.</summary>
    internal CodepointTable<FaceSlot> GetFaceTable(IReadOnlyList<FontFace> chain)
    {
        if (!_faceTables.TryGetValue(chain, out CodepointTable<FaceSlot> table))
        {
            table = new CodepointTable<FaceSlot>();
            _faceTables[chain] = table;
        }
        return table;
    }

    /// <summary><see cref="FindFace"/> through a table from <see cref="GetFaceTable"/> for the same chain: one look-up per character once known.</summary>
    internal FontFace FindFace(int codepoint, IReadOnlyList<FontFace> chain, CodepointTable<FaceSlot> table)
    {
        FaceSlot slot = table.Get(codepoint);
        if (!slot.Known)
        {
            slot = new FaceSlot(FindFace(codepoint, chain));
            table.Set(codepoint, slot);
        }
        return slot.Face;
    }

    /// <summary>The face that gives a chain its line metrics: the first usable face, else the built-in font.</summary>
    public FontFace GetPrimaryFace(IReadOnlyList<FontFace> chain)
    {
        ArgumentNullException.ThrowIfNull(chain);
        for (int i = 0; i < chain.Count; i++)
        {
            FontFace face = chain[i];
            if (face.IsUsable)
            {
                return face;
            }
        }
        WarnBuiltin();
        return BuiltinFace;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (FontFileData file in _files.Values)
        {
            file?.Dispose();
        }
        _files.Clear();
        foreach (FontFileData file in _assetFiles)
        {
            file.Dispose();
        }
        _assetFiles.Clear();
        Refresh();
    }

    private static IEnumerable<FontFace> OrderForLanguage(List<FontFace> faces, string language)
    {
        if (string.IsNullOrEmpty(language) || !faces.Any(f => f.Languages.Contains(language)))
        {
            return faces;
        }
        // Keep the order, but move the faces picked for the language to where the first CJK face was,
        // so that Latin faces still come first and shared Han characters take the language's forms.
        static bool IsCjkFace(FontFace f) => f.Languages.Any(l => l != "en");
        var result = new List<FontFace>();
        bool inserted = false;
        foreach (FontFace face in faces)
        {
            if (IsCjkFace(face) && !inserted)
            {
                result.AddRange(faces.Where(f => f.Languages.Contains(language)));
                inserted = true;
            }
            if (!result.Contains(face))
            {
                result.Add(face);
            }
        }
        return result;
    }

    private void WarnBuiltin()
    {
        if (_builtinWarned)
        {
            return;
        }
        _builtinWarned = true;
        Log.Warning(
            "No usable font file was found (font paths in the settings, the Fonts folder beside the application, the system's fonts); " +
            "text falls back to the built-in 5x7 ASCII font. Install fonts (Debian/Ubuntu: sudo apt-get install fonts-dejavu-core " + CjkFontPackage + ").");
    }

    private List<FontFace> EnsureFaces()
    {
        if (_faces != null)
        {
            return _faces;
        }
        var entries = new List<(FontFileEntry Entry, FontSource Source)>();
        foreach (string configured in ConfiguredPaths)
        {
            foreach (FontFileEntry entry in ExpandPath(configured))
            {
                entries.Add((entry, FontSource.Configured));
            }
        }
        if (IncludePackagedFonts)
        {
            foreach (string file in FontDiscovery.ListFontFiles(PackagedFontsFolder))
            {
                entries.Add((new FontFileEntry(file, 0, Array.Empty<string>()), FontSource.Packaged));
            }
        }
        if (IncludeSystemFonts)
        {
            List<FontFileEntry> system = FontDiscovery.QueryFontconfig() ?? FontDiscovery.ScanFolders(FontDiscovery.SystemFontFolders());
            foreach (FontFileEntry entry in system)
            {
                entries.Add((entry, FontSource.System));
            }
        }
        var faces = new List<FontFace>();
        var seen = new HashSet<(string, int)>();
        foreach ((FontFileEntry entry, FontSource source) in entries)
        {
            string path = Path.GetFullPath(entry.Path);
            if (!seen.Add((path, entry.FaceIndex)))
            {
                continue;
            }
            string name = Path.GetFileName(path) + (entry.FaceIndex > 0 ? "#" + entry.FaceIndex : "");
            faces.Add(new TrueTypeFontFace(name, path, entry.FaceIndex, source, entry.Languages, () => LoadFile(path)));
        }
        _faces = faces;
        return faces;
    }

    private static IEnumerable<FontFileEntry> ExpandPath(string configured)
    {
        if (string.IsNullOrWhiteSpace(configured))
        {
            yield break;
        }
        string path = configured;
        int face = 0;
        int hash = configured.LastIndexOf('#');
        if (hash > 0 && int.TryParse(configured.AsSpan(hash + 1), out int parsed) && parsed >= 0)
        {
            path = configured[..hash];
            face = parsed;
        }
        if (Directory.Exists(path))
        {
            foreach (string file in FontDiscovery.ListFontFiles(path))
            {
                yield return new FontFileEntry(file, 0, Array.Empty<string>());
            }
        }
        else if (File.Exists(path))
        {
            yield return new FontFileEntry(path, face, Array.Empty<string>());
        }
        else
        {
            Log.Warning($"Font path \"{configured}\" from the settings does not exist; it is ignored.");
        }
    }

    private FontFileData LoadFile(string path)
    {
        if (_disposed)
        {
            return null;
        }
        if (!_files.TryGetValue(path, out FontFileData data))
        {
            data = new FontFileData(File.ReadAllBytes(path), path);
            _files[path] = data;
        }
        return data;
    }
}
