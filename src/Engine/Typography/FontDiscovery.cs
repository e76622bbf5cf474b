/*
 * Picks font files, each with a face index and the languages it serves, for FontLibrary to turn
 * into faces. The library asks QueryFontconfig first and calls ScanFolders over SystemFontFolders
 * only when that returns null; an empty list counts as an answer. Both routes gather one pick per
 * language they can serve, in the order of Languages, and pass them to Merge, which joins picks of
 * the same face. Fonts are judged by path, file name and tool output, and their contents are not
 * read here. Nothing is cached, so each query starts the tools or walks the folders again.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Engine.Typography;

/// <summary>
/// Finds installed faces for Latin, Simplified and Traditional Chinese, Japanese and Korean: through
/// fontconfig when its tools are installed, otherwise by scanning the usual font folders.
/// </summary>
internal static class FontDiscovery
{
    /// <summary>Languages the system chain covers, in fallback order.</summary>
    public static readonly string[] Languages = { "en", "zh-cn", "zh-tw", "ja", "ko" };

    /// <summary>
    /// The leading dots are needed because Path.GetExtension returns the extension with its dot.
    /// </summary>
    private static readonly string[] Extensions = { ".ttf", ".otf", ".ttc" };

    /// <summary>
    /// Order is preference: ScanFolders takes the first name that is present, wherever the file
    /// lies among the roots.
    /// </summary>
    private static readonly string[] LatinFileNames =
    {
        "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "FreeSans.ttf", "Ubuntu-R.ttf",
        "Cantarell-Regular.otf", "segoeui.ttf", "arial.ttf", "Arial.ttf", "Helvetica.ttc", "SFNS.ttf",
    };

    // Collections of the Noto / Source Han families hold the faces in the order JP, KR, SC, TC (HK).
    private static readonly (string Name, (string Language, int Face)[] Faces)[] CjkFiles =
    {
        ("NotoSansCJK-Regular.ttc", new[] { ("zh-cn", 2), ("zh-tw", 3), ("ja", 0), ("ko", 1) }),
        ("NotoSansCJK.ttc", new[] { ("zh-cn", 2), ("zh-tw", 3), ("ja", 0), ("ko", 1) }),
        ("SourceHanSans-Regular.ttc", new[] { ("zh-cn", 2), ("zh-tw", 3), ("ja", 0), ("ko", 1) }),
        ("NotoSansCJKsc-Regular.otf", new[] { ("zh-cn", 0) }),
        ("NotoSansSC-Regular.otf", new[] { ("zh-cn", 0) }),
        ("NotoSansSC-Regular.ttf", new[] { ("zh-cn", 0) }),
        ("NotoSansCJKtc-Regular.otf", new[] { ("zh-tw", 0) }),
        ("NotoSansTC-Regular.otf", new[] { ("zh-tw", 0) }),
        ("NotoSansTC-Regular.ttf", new[] { ("zh-tw", 0) }),
        ("NotoSansCJKjp-Regular.otf", new[] { ("ja", 0) }),
        ("NotoSansJP-Regular.otf", new[] { ("ja", 0) }),
        ("NotoSansJP-Regular.ttf", new[] { ("ja", 0) }),
        ("NotoSansCJKkr-Regular.otf", new[] { ("ko", 0) }),
        ("NotoSansKR-Regular.otf", new[] { ("ko", 0) }),
        ("NotoSansKR-Regular.ttf", new[] { ("ko", 0) }),
        ("NotoSerifCJK-Regular.ttc", new[] { ("zh-cn", 2), ("zh-tw", 3), ("ja", 0), ("ko", 1) }),
        ("wqy-microhei.ttc", new[] { ("zh-cn", 0), ("zh-tw", 0) }),
        ("wqy-zenhei.ttc", new[] { ("zh-cn", 0), ("zh-tw", 0) }),
        ("msyh.ttc", new[] { ("zh-cn", 0) }),
        ("msjh.ttc", new[] { ("zh-tw", 0) }),
        ("PingFang.ttc", new[] { ("zh-cn", 0), ("zh-tw", 1) }),
        ("meiryo.ttc", new[] { ("ja", 0) }),
        ("YuGothR.ttc", new[] { ("ja", 0) }),
        ("msgothic.ttc", new[] { ("ja", 0) }),
        ("ipagp.ttf", new[] { ("ja", 0) }),
        ("TakaoPGothic.ttf", new[] { ("ja", 0) }),
        ("malgun.ttf", new[] { ("ko", 0) }),
        ("NanumGothic.ttf", new[] { ("ko", 0) }),
        ("AppleSDGothicNeo.ttc", new[] { ("ko", 0) }),
        ("DroidSansFallbackFull.ttf", new[] { ("zh-cn", 0), ("zh-tw", 0), ("ja", 0), ("ko", 0) }),
        ("DroidSansFallback.ttf", new[] { ("zh-cn", 0), ("zh-tw", 0), ("ja", 0), ("ko", 0) }),
        ("simsun.ttc", new[] { ("zh-cn", 0), ("zh-tw", 0) }),
    };

    /// <summary>Font files inside a folder (recursively), sorted by path so that the result is stable.</summary>
    public static List<string> ListFontFiles(string folder)
    {
        var files = new List<string>();
        // An empty or missing folder yields an empty list rather than an exception, so callers can
        // pass folders that may not exist.
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            return files;
        }
        // IgnoreInaccessible skips subfolders that may not be read, where the enumeration would
        // otherwise throw and lose the whole scan.
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true };
        foreach (string file in Directory.EnumerateFiles(folder, "*", options))
        {
            if (IsFontFile(file))
            {
                files.Add(file);
            }
        }
        // The file system promises no order, and ScanFolders lets the first of two files with the
        // same name win, so the sort decides that choice.
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>
    /// Tests the extension alone, ignoring case; the file need not exist or hold valid font data.
    /// </summary>
    public static bool IsFontFile(string path) =>
        Extensions.Contains(System.IO.Path.GetExtension(path), StringComparer.OrdinalIgnoreCase);

    /// <summary>Asks fontconfig for the best face of each language; null when fontconfig's tools are not installed.</summary>
    public static List<FontFileEntry> QueryFontconfig()
    {
        var picks = new List<(string Path, int Face, string Language)>();
        foreach (string language in Languages)
        {
            // C# turns \t and \n into real characters before the tool sees them, so the reply is a
            // line of tab-separated file, index and languages, as TryParseMatch expects.
            string output = RunTool("fc-match", "-f", "%{file}\t%{index}\t%{lang}\n", "sans-serif:lang=" + language);
            if (output == null)
            {
                // Null means the tool could not be started and abandons the whole query, which
                // lets the caller fall back to scanning. A tool that ran without a useful answer
                // must not end up here.
                return null;
            }
            if (TryParseMatch(output, language, out string path, out int face))
            {
                picks.Add((path, face, language));
                continue;
            }
            // Reached when the best match was unusable or did not claim the language. This lists
            // the fonts that do claim it; if none can be picked, the language is left out and the
            // loop goes on.
            string list = RunTool("fc-list", "-f", "%{file}\t%{index}\t%{style}\n", ":lang=" + language);
            if (list != null && TryPickListed(list, out path, out face))
            {
                picks.Add((path, face, language));
            }
        }
        return Merge(picks);
    }

    /// <summary>Picks faces for each language from the font files under <paramref name="roots"/>, by well-known file names.</summary>
    public static List<FontFileEntry> ScanFolders(IEnumerable<string> roots)
    {
        var byName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var all = new List<string>();
        foreach (string root in roots)
        {
            foreach (string file in ListFontFiles(root))
            {
                all.Add(file);
                // TryAdd keeps the first file of each name, so earlier roots win over later ones.
                // The lookup ignores case, so "Arial.ttf" and "arial.ttf" share one entry.
                byName.TryAdd(System.IO.Path.GetFileName(file), file);
            }
        }
        var picks = new List<(string Path, int Face, string Language)>();
        // Three tries, each only if the one before found nothing: a listed name, then a file name
        // containing "Sans" but not "Mono", then any font at all. The last two follow the order of
        // the roots, and within a root the path order.
        string latin = LatinFileNames.Select(n => byName.GetValueOrDefault(n)).FirstOrDefault(p => p != null)
            ?? all.FirstOrDefault(p => System.IO.Path.GetFileName(p).Contains("Sans", StringComparison.OrdinalIgnoreCase) && !System.IO.Path.GetFileName(p).Contains("Mono", StringComparison.OrdinalIgnoreCase))
            ?? all.FirstOrDefault();
        if (latin != null)
        {
            picks.Add((latin, 0, "en"));
        }
        // Skips "en", which was handled above; this relies on "en" staying first in Languages.
        foreach (string language in Languages.Skip(1))
        {
            foreach ((string name, (string Language, int Face)[] faces) in CjkFiles)
            {
                if (!byName.TryGetValue(name, out string path))
                {
                    continue;
                }
                // Face 0 is a valid index, so -1 marks a row that does not serve the language, and
                // the search moves on to the next row. With only NotoSansCJK-Regular.ttc
                // installed, "zh-tw" gets face 3 and "ko" face 1; with only msyh.ttc, "ja" gets
                // nothing.
                int face = faces.Where(f => f.Language == language).Select(f => f.Face).DefaultIfEmpty(-1).First();
                if (face >= 0)
                {
                    picks.Add((path, face, language));
                    break;
                }
            }
        }
        return Merge(picks);
    }

    /// <summary>The folders where fonts are installed on this operating system.</summary>
    public static IEnumerable<string> SystemFontFolders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts");
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts";
            yield return "/Library/Fonts";
            yield return System.IO.Path.Combine(home, "Library", "Fonts");
        }
        else
        {
            string dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // An unset or empty XDG_DATA_HOME falls back to .local/share in the home folder. The
            // user's folders come before the shared ones, so in ScanFolders a user's copy of a
            // font wins over a system file of the same name.
            yield return System.IO.Path.Combine(string.IsNullOrEmpty(dataHome) ? System.IO.Path.Combine(home, ".local", "share") : dataHome, "fonts");
            yield return System.IO.Path.Combine(home, ".fonts");
            yield return "/usr/local/share/fonts";
            yield return "/usr/share/fonts";
        }
    }

    /// <summary>
    /// Reads only the first non-empty line of the output. On false, path is null but face may
    /// already hold a parsed number, so callers must go by the result.
    /// </summary>
    internal static bool TryParseMatch(string output, string language, out string path, out int face)
    {
        path = null;
        face = 0;
        string line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        string[] parts = line?.Split('\t');
        // The length test comes first because it guards the reads of parts[0] and parts[1]. Null
        // output lines, non-font files and paths that no longer exist are all refused here.
        if (parts == null || parts.Length < 2 || !File.Exists(parts[0]) || !IsFontFile(parts[0]) || !int.TryParse(parts[1], out face))
        {
            return false;
        }
        // fc-match always answers with something; only take it when it claims the language.
        if (parts.Length >= 3 && !parts[2].Split('|').Contains(language, StringComparer.OrdinalIgnoreCase))
        {
            return false;
        }
        path = parts[0];
        return true;
    }

    /// <summary>
    /// Weighs every line, unlike TryParseMatch, and drops malformed ones. It does not check
    /// languages, because the query already restricted the list to one.
    /// </summary>
    internal static bool TryPickListed(string output, out string path, out int face)
    {
        var candidates = new List<(string Path, int Face, bool Regular)>();
        foreach (string line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = line.Split('\t');
            if (parts.Length >= 2 && IsFontFile(parts[0]) && File.Exists(parts[0]) && int.TryParse(parts[1], out int index))
            {
                string style = parts.Length >= 3 ? parts[2] : "";
                bool regular = style.Contains("Regular", StringComparison.OrdinalIgnoreCase) || style.Contains("Book", StringComparison.OrdinalIgnoreCase);
                candidates.Add((parts[0], index, regular));
            }
        }
        // Earlier keys outrank later ones: a Regular face with "Mono" in its path beats a Bold one
        // without it. Path and face index settle ties, so the result does not depend on the order
        // of the tool's output.
        var best = candidates
            .OrderBy(c => c.Regular ? 0 : 1)
            .ThenBy(c => c.Path.Contains("Mono", StringComparison.OrdinalIgnoreCase) ? 1 : 0)
            .ThenBy(c => c.Path, StringComparer.Ordinal)
            .ThenBy(c => c.Face)
            .FirstOrDefault();
        // With no candidates, FirstOrDefault gives a default tuple whose Path is null, which
        // becomes the false result.
        path = best.Path;
        face = best.Face;
        return path != null;
    }

    /// <summary>
    /// Groups keep the order of their first pick, so fallback order survives. Picks (x, 0, en), (x,
    /// 2, zh-cn), (x, 0, ja) become x face 0 for en and ja, then x face 2 for zh-cn.
    /// </summary>
    private static List<FontFileEntry> Merge(List<(string Path, int Face, string Language)> picks)
    {
        var result = new List<FontFileEntry>();
        foreach (var group in picks.GroupBy(p => (p.Path, p.Face)))
        {
            result.Add(new FontFileEntry(group.Key.Path, group.Key.Face, group.Select(p => p.Language).ToList()));
        }
        return result;
    }

    /// <summary>Runs a tool and returns its standard output, or null when the tool cannot be started.</summary>
    private static string RunTool(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (string argument in arguments)
        {
            // ArgumentList passes each argument as a unit, so the tabs, newline and braces in the
            // format need no quoting.
            start.ArgumentList.Add(argument);
        }
        try
        {
            using var process = new Process { StartInfo = start };
            var output = new System.Text.StringBuilder();
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data != null)
                {
                    // The handler runs on another thread than the one that reads the result, hence
                    // the lock. Lines arrive without their terminator, so the newline the parsers
                    // split on is put back; null data marks the end of the stream.
                    lock (output)
                    {
                        output.Append(e.Data).Append('\n');
                    }
                }
            };
            // Error text is read and dropped; if nobody read the redirected pipe, a tool that
            // filled it would block.
            process.ErrorDataReceived += (_, _) => { };
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!process.WaitForExit(10_000))
            {
                process.Kill(true);
                // After 10 seconds the tool and its child processes are killed. Empty text, not
                // null, makes QueryFontconfig treat this as no answer for one language instead of
                // giving up on fontconfig.
                return "";
            }
            // The parameterless wait also drains the redirected streams.
            process.WaitForExit();
            lock (output)
            {
                return output.ToString();
            }
        }
        catch (Win32Exception)
        {
            // Process.Start throws this when the executable is not found or cannot be run; null
            // passes that on to the callers.
            return null;
        }
        catch (FileNotFoundException)
        {
            return null;
        }
    }
}
