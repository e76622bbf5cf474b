/*
 * Tests the parser of the resource list, a text with a header line "version|data" and one line for
 * each file, its fields separated by "|". The constructor reads a whole text and setFileInfo adds
 * a single line under the same rules; both fill dicFileInfo, keyed by file path. A bad line throws
 * a FormatException that names its line, counted from 1 with the header, so no partly read list
 * reaches the caller. The tests go from accepted forms through limits and refused paths to order,
 * disposal and writing an entry back.
 */
using CSF;

namespace Shell.Tests.update;

[Collection("Shell")]
public sealed class ABResInfoTests
{
    /// <summary>
    /// Fields after the second one in the header are ignored, and a list without entries is valid.
    /// </summary>
    [Fact]
    public void AHeaderOnlyGivesAnEmptyListWithTheHeaderFields()
    {
        var list = new ABResInfo("12|build 2024-05-01|ignored\n", false);

        Assert.Equal(12, list.Version);
        Assert.Equal("build 2024-05-01", list.VersionData);
        Assert.Empty(list.dicFileInfo);
    }

    /// <summary>
    /// The mark would otherwise stick to "12" and spoil the number. The text also uses CRLF line
    /// ends, which must not end up in the size.
    /// </summary>
    [Fact]
    public void ALeadingByteOrderMarkIsNotPartOfTheHeader()
    {
        var list = new ABResInfo("\uFEFF12|d\r\na.bundle|m|1\r\n", false);

        Assert.Equal(12, list.Version);
        Assert.Equal(1ul, list.dicFileInfo["a.bundle"].Size);
    }

    /// <summary>
    /// Exactly five fields are the long form, with its own flag and version. Three, four or six
    /// fields take the list's default flag, and the version follows from it: the header's 7 when
    /// streaming, otherwise 0. So "a.bundle|m|10|True" with default false gives false and 0. The
    /// name "..hidden" is allowed because just a whole segment ".." is refused.
    /// </summary>
    public static TheoryData<string, bool, string, string, ulong, bool, int> EntryLines => new()
    {
        // line, list default, File, MD5, Size, isStreaming, Version (header version is 7)
        { "ui/main.bundle|0cc175b9c0f1b6a831c399e269772661|1024", true, "ui/main.bundle", "0cc175b9c0f1b6a831c399e269772661", 1024, true, 7 },
        { "ui/main.bundle|0cc175b9c0f1b6a831c399e269772661|1024", false, "ui/main.bundle", "0cc175b9c0f1b6a831c399e269772661", 1024, false, 0 },
        { "a.bundle|m|10|True", false, "a.bundle", "m", 10, false, 0 },
        { "a.bundle|m|10|False", true, "a.bundle", "m", 10, true, 7 },
        { "a.bundle|m|10|false|4", true, "a.bundle", "m", 10, false, 4 },
        { "a.bundle|m|10| True |4", false, "a.bundle", "m", 10, true, 4 },
        { "a.bundle|m|10|TRUE|-1", false, "a.bundle", "m", 10, true, -1 },
        { "a.bundle|m|10|True|4\r", false, "a.bundle", "m", 10, true, 4 },
        { "a.bundle|m|10\r", false, "a.bundle", "m", 10, false, 0 },
        { "a.bundle|m| 18446744073709551615 ", false, "a.bundle", "m", ulong.MaxValue, false, 0 },
        { "a.bundle|m|10|True|4|extra", false, "a.bundle", "m", 10, false, 0 },
        { "a.bundle|m|10|True|4|extra", true, "a.bundle", "m", 10, true, 7 },
        { "中文/图集.bundle|m|3", false, "中文/图集.bundle", "m", 3, false, 0 },
        { "..hidden|m|3", false, "..hidden", "m", 3, false, 0 },
    };

    [Theory]
    [MemberData(nameof(EntryLines))]
    public void EntryLinesAreReadInShortOrLongForm(string line, bool isStreaming, string file, string md5, ulong size, bool streaming, int version)
    {
        // The size limit is raised to the maximum so that the row with 18446744073709551615 tests
        // the number parsing and not the limit.
        var list = new ABResInfo("7|data\n" + line + "\n", isStreaming, ulong.MaxValue);

        ABResFile entry = Assert.Single(list.dicFileInfo.Values);
        Assert.Equal(file, entry.File);
        Assert.Equal(md5, entry.MD5);
        Assert.Equal(size, entry.Size);
        Assert.Equal(streaming, entry.isStreaming);
        Assert.Equal(version, entry.Version);
        Assert.Same(entry, list.dicFileInfo[file]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("\r")]
    [InlineData("  \t")]
    public void EmptyLinesAreSkipped(string line)
    {
        var list = new ABResInfo("1|d\n" + line + "\nb.bundle|m|1\n", false);

        Assert.Equal(["b.bundle"], list.dicFileInfo.Keys);
    }

    /// <summary>A list cut inside an entry line (one or two fields left) fails as a whole: nothing before the cut is used.</summary>
    [Theory]
    [InlineData("a.bundle", "1 field")]
    [InlineData("a.bundle|m", "2 fields")]
    [InlineData("|", "2 fields")]
    [InlineData("a.bundle|0cc175b9c0f1b6a8", "2 fields")]
    public void ALineCutToOneOrTwoFieldsFailsTheList(string line, string what)
    {
        var ex = Assert.Throws<FormatException>(() => new ABResInfo("1|d\nb.bundle|m|1\n" + line, false));

        Assert.Contains("line 3:", ex.Message);
        Assert.Contains(what, ex.Message);
        Assert.Contains("cut off", ex.Message);
    }

    /// <summary>
    /// The limit passed in is 4 x 1024 x 1024 x 1024 = 4294967296, so the first row is over it by a
    /// single byte.
    /// </summary>
    [Theory]
    [InlineData("5|d\na.bundle|m|4294967297", "is more than the 4294967296 bytes a file may have")]
    [InlineData("5|d\na.bundle|m|18446744073709551615", "is more than the 4294967296 bytes a file may have")]
    public void ASizeAboveTheLimitFailsTheList(string text, string what)
    {
        var ex = Assert.Throws<FormatException>(() => new ABResInfo(text, false, 4UL * 1024 * 1024 * 1024));

        Assert.Contains("line 2:", ex.Message);
        Assert.Contains(what, ex.Message);
    }

    /// <summary>
    /// The first size already fills 64 bits and one more byte overflows the total. The limit for a
    /// single file is lifted so that the sum is what fails; the first entry alone is accepted and
    /// gives TotalSize its largest value.
    /// </summary>
    [Fact]
    public void SizesThatAddUpPast64BitsFailTheList()
    {
        string text = "5|d\na.bundle|m|18446744073709551615\nb.bundle|m|1\n";

        var ex = Assert.Throws<FormatException>(() => new ABResInfo(text, false, ulong.MaxValue));

        Assert.Contains("line 3:", ex.Message);
        Assert.Contains("64 bits", ex.Message);
        Assert.Equal(ulong.MaxValue, new ABResInfo("5|d\na.bundle|m|18446744073709551615\n", false, ulong.MaxValue).TotalSize);
    }

    /// <summary>
    /// Without a third argument the limit comes from the settings, and it is inclusive: 100 passes
    /// and 101 fails.
    /// </summary>
    [Fact]
    public void TheSettingsLimitAppliesByDefault()
    {
        AppSetting.Settings.MaxResourceFileBytes = 100;
        try
        {
            Assert.Throws<FormatException>(() => new ABResInfo("5|d\na.bundle|m|101\n", false));
            Assert.Single(new ABResInfo("5|d\na.bundle|m|100\n", false).dicFileInfo);
        }
        finally
        {
            // The settings are static, so the default is put back even when an assertion fails;
            // later tests would otherwise run with a limit of 100 bytes.
            AppSetting.Settings.MaxResourceFileBytes = new ShellSettings().MaxResourceFileBytes;
        }
    }

    [Theory]
    [InlineData("", 1, "header")]
    [InlineData("5", 1, "header")]
    [InlineData("five|d", 1, "header version")]
    [InlineData("5|d\na.bundle|m|ten", 2, "size")]
    [InlineData("5|d\na.bundle|m|-1", 2, "size")]
    [InlineData("5|d\na.bundle|m|18446744073709551616", 2, "size")]
    [InlineData("5|d\na.bundle|m|10|True|v2", 2, "version")]
    [InlineData("5|d\na.bundle|m|10|True|2147483648", 2, "version")]
    [InlineData("5|d\na.bundle|m|10|yes|2", 2, "isStreaming")]
    [InlineData("5|d\na.bundle|m|1\nb.bundle|m|2\na.bundle|n|3", 4, "twice")]
    public void ABadListFailsAsAWholeNamingTheLine(string text, int line, string what)
    {
        var ex = Assert.Throws<FormatException>(() => new ABResInfo(text, false));

        Assert.Contains($"line {line}:", ex.Message);
        Assert.Contains(what, ex.Message);
    }

    /// <summary>
    /// Entry paths become file paths under the platform folder, so they are relative, use "/" and
    /// have no empty, "." or ".." segment. Backslashes and colons are refused whatever the system
    /// the test runs on. The list's own name and the "~bw-" prefix are reserved regardless of case,
    /// since an entry by such a name would collide with the updater's files.
    /// </summary>
    [Theory]
    [InlineData("/etc/passwd", "absolute")]
    [InlineData("../outside.bundle", "\"..\"")]
    [InlineData("ui/../../outside.bundle", "\"..\"")]
    [InlineData("ui/..", "\"..\"")]
    [InlineData("..", "\"..\"")]
    [InlineData("ui\\main.bundle", "backslash")]
    [InlineData("..\\outside.bundle", "backslash")]
    [InlineData("C:/Windows/win.ini", "drive letter")]
    [InlineData("c:outside.bundle", "drive letter")]
    [InlineData("ui/main.bundle:stream", "colon")]
    [InlineData("ui//main.bundle", "empty folder name")]
    [InlineData("ui/", "empty folder name")]
    [InlineData("./main.bundle", "\".\"")]
    [InlineData("ui/\tmain.bundle", "control character")]
    [InlineData("ABFiles.txt", "installed resource list")]
    [InlineData("abfiles.TXT", "installed resource list")]
    [InlineData("~bw-tmp-0123456789abcdef.tmp", "kept for the system")]
    [InlineData("ui/~BW-aside-x", "kept for the system")]
    public void AnEntryWhosePathWouldLeaveThePlatformFolderFailsTheList(string file, string reason)
    {
        // The bad entry stands between two good ones, which shows that neither the earlier nor the
        // later line rescues the list.
        string text = "5|d\nok.bundle|m|1\n" + file + "|m|1\nlater.bundle|m|1\n";

        var ex = Assert.Throws<FormatException>(() => new ABResInfo(text, false));

        Assert.Contains("line 3:", ex.Message);
        Assert.Contains(reason, ex.Message);
    }

    /// <summary>
    /// The names are out of alphabetical order on purpose. "0.bundle" would sort first but was
    /// added last, so it must come last.
    /// </summary>
    [Fact]
    public void EntriesEnumerateInLineOrderNotKeyOrder()
    {
        string[] names = ["z.bundle", "a.bundle", "m/b.bundle", "m/a.bundle", "b.bundle", "y.bundle", "c.bundle"];
        string text = "3|d\n" + string.Concat(names.Select((n, i) => $"{n}|m|{i}\n"));

        var list = new ABResInfo(text, false);
        list.setFileInfo("0.bundle|m|99", false);

        Assert.Equal(names.Append("0.bundle"), list.dicFileInfo.Keys);
        Assert.Equal(names.Append("0.bundle"), list.dicFileInfo.Values.Select(e => e.File));
    }

    /// <summary>
    /// The added line takes version 9 from the header because its flag is true. An empty line is
    /// ignored, while a short line, a repeated path and a path with ".." throw as they do in the
    /// constructor.
    /// </summary>
    [Fact]
    public void SetFileInfoAppliesTheSameRulesAsReadingAList()
    {
        var list = new ABResInfo("9|d", true);

        list.setFileInfo("a.bundle|m|5", true);
        list.setFileInfo("", true);

        Assert.Equal(9, list.dicFileInfo["a.bundle"].Version);
        Assert.Single(list.dicFileInfo);
        Assert.Throws<FormatException>(() => list.setFileInfo("a", true));
        Assert.Throws<FormatException>(() => list.setFileInfo("a.bundle|m|6", true));
        Assert.Throws<FormatException>(() => list.setFileInfo("../a.bundle|m|6", true));
    }

    /// <summary>
    /// The second entry has no line end, which is accepted. Disposing empties dicFileInfo, but the
    /// header values can still be read.
    /// </summary>
    [Fact]
    public void DisposeRemovesTheEntriesAndKeepsTheHeader()
    {
        var list = new ABResInfo("4|text\na.bundle|m|1\nb.bundle|m|2", false);

        list.Dispose();

        Assert.Empty(list.dicFileInfo);
        Assert.Equal(4, list.Version);
        Assert.Equal("text", list.VersionData);
    }

    /// <summary>
    /// Writing an entry gives the long form, which must read back unchanged even with an empty MD5
    /// and extreme numbers.
    /// </summary>
    [Theory]
    [InlineData("ui/main.bundle", "0cc175b9c0f1b6a831c399e269772661", 0ul, true, 0)]
    [InlineData("a.bundle", "m", 123456789012ul, false, 42)]
    [InlineData("a.bundle", "", ulong.MaxValue, false, int.MinValue)]
    public void GetFileStringReadsBackAsAnEqualEntry(string file, string md5, ulong size, bool streaming, int version)
    {
        var entry = new ABResFile { File = file, MD5 = md5, Size = size, isStreaming = streaming, Version = version };

        string line = entry.GetFileString();
        // The list default is the opposite of the entry's flag, so the flag read back can only
        // have come from the line itself.
        var back = new ABResInfo("1|d\n" + line, !streaming, ulong.MaxValue).dicFileInfo[file];

        Assert.Equal(streaming ? "True" : "False", line.Split('|')[3]);
        Assert.Equal((file, md5, size, streaming, version), (back.File, back.MD5, back.Size, back.isStreaming, back.Version));
    }
}
