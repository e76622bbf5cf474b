/*
 * Damages a fresh copy of the sample project in one spot and requires the checker to report that
 * spot and nothing else. Breaks holds the cases; the theory receives only a name, looks up its
 * Break, applies it with TablesProject.Replace and works out the expected line and column with
 * TablesProject.Locate. The test of the untouched sample is the baseline: if that had a finding,
 * the Assert.Single calls in the other tests would fail too. The remaining tests delete a whole
 * table and compare the text and JSON forms of one finding.
 */
using System.Text.Json;
using Brindlewick.Content;
using Brindlewick.Tools.Tables;
using MapEditor;

namespace Tools.Tests.Tables;

public sealed class TableCheckerTests
{
    /// <summary>One way to break the sample project, and the one finding it must give.</summary>
    /// <param name="File">The table (or "MapConfig") that is changed: its first <paramref name="Find"/> becomes <paramref name="Replace"/>; with no <paramref name="Find"/> the last map is written twice.</param>
    /// <param name="Needle">Text of the changed file where the finding points (its first occurrence; the last with <paramref name="Last"/>); null: the whole file.</param>
    public sealed record Break(string File, string Find, string Replace, string Code, string Needle, bool Last = false, string InFile = null, bool Warning = false);

    /// <summary>
    /// Find must match the generated text exactly, spacing included, and its first occurrence is
    /// the one changed. Needle is searched after the change. In the unknown map type case the "|"
    /// sits 11 characters into the needle, so the id picks the right map while the expected column
    /// is that of "type". InFile is for damage that shows up elsewhere: renaming battle 5103 to
    /// 5193 leaves the row 5103 of EventFBLevelConfig without its battle.
    /// </summary>
    private static readonly Dictionary<string, Break> Breaks = new()
    {
        ["a JSON syntax error"] = new("MonsterConfig", "\"level\":3,", "\"level\":3,,", ConfigIssue.JsonSyntax, ",\"type\""),
        ["a member of the wrong type"] = new("FBChapterConfig", "\"needLv\":1,", "\"needLv\":\"1\",", ConfigIssue.WrongType, "\"1\""),
        ["a duplicate key"] = new("FBLevelConfig", "{\"id\":102,", "{\"id\":101,", ConfigIssue.DuplicateKey, "{\"id\":101,", Last: true),
        ["an unknown member"] = new("WarSymbolConfig", "\"arg\":0}", "\"arg\":0,\"args\":1}", ConfigIssue.UnknownMember, "\"args\"", Warning: true),
        ["a level of no chapter"] = new("FBLevelConfig", "\"chId\":1,", "\"chId\":7,", CheckCodes.LevelChapter, "\"chId\":7"),
        ["an event level without its battle"] = new("EventFBWarConfig", "{\"id\":5103,", "{\"id\":5193,", CheckCodes.EventWarMissing, "\"id\":5103", InFile: "EventFBLevelConfig"),
        ["a battle scene without colours"] = new("FBLevelStageConfig", "\"mapScene\":\"BattleForest\"", "\"mapScene\":\"BattleSwamp\"", CheckCodes.MapColorMissing, "\"mapScene\":\"BattleSwamp\""),
        ["a language key without a row"] = new("FBChapterConfig", "\"FBChapter.1.Name\"", "\"FBChapter.1.Nmae\"", CheckCodes.LangMissing, "\"name\""),
        ["a name without a key"] = new("FBLevelConfig", "\"name\":{\"key\":\"FBLevel.101.Name\"}", "\"name\":null", CheckCodes.LangMissing, "\"name\":null"),
        ["a language row with an empty column"] = new("LanguageConfig", "\"ko\":\"던전 맵\"", "\"ko\":\"\"", CheckCodes.LangEmpty, "\"ko\":\"\""),
        ["a symbol kind without a sprite"] = new("WarSymbolConfig", "{\"type\":12,", "{\"type\":13,", CheckCodes.SymbolSprite, "\"type\":13"),
        ["a monster model without a skeleton"] = new("MonsterConfig", "\"model\":\"Bat\"", "\"model\":\"Bats\"", CheckCodes.MonsterSkeleton, "\"model\":\"Bats\""),
        ["a maps file that is not JSON"] = new("MapConfig", "\"place\":2,", "\"place\":2;", ConfigIssue.JsonSyntax, ";"),
        ["a map of unknown type"] = new("MapConfig", "{\"id\":5101,\"type\":2,", "{\"id\":5101,\"type\":4,", CheckCodes.MapType, "{\"id\":5101,|\"type\":4"),
        ["a map of unknown id"] = new("MapConfig", "{\"id\":10305,", "{\"id\":10306,", CheckCodes.MapId, "\"id\":10306"),
        ["a monster of unknown id"] = new("MapConfig", "{\"mId\":1010101,", "{\"mId\":1010199,", CheckCodes.MapMonsterId, "\"mId\":1010199"),
        ["a monster off the grid"] = new("MapConfig", "\"place\":7,", "\"place\":21,", CheckCodes.MapMonsterPlace, "\"place\":21"),
        ["a monster past the end of its row"] = new("MapConfig", "\"place\":15,\"size\":1", "\"place\":15,\"size\":7", CheckCodes.MapMonsterOverrun, "\"size\":7"),
        ["a symbol of unknown kind"] = new("MapConfig", "\"type\":4,\"state\"", "\"type\":40,\"state\"", CheckCodes.MapSymbolKind, "\"type\":40"),
        ["a symbol of unknown state"] = new("MapConfig", "\"state\":2,\"stack\"", "\"state\":5,\"stack\"", CheckCodes.MapSymbolState, "\"state\":5"),
        ["a map twice"] = new("MapConfig", null, null, ConfigIssue.DuplicateMap, "{\"id\":2,\"type\":11", Last: true),
    };

    /// <summary>
    /// Only the names are handed to xUnit: strings can be serialized, so each case is listed and
    /// can be run by itself.
    /// </summary>
    public static TheoryData<string> BreakNames => new(Breaks.Keys);

    private static CheckReport Check(TablesProject project) => new TableChecker(project.ClientDir, ArtCatalog.FromContent()).Run();

    [Fact]
    public void TheSampleProjectIsClean()
    {
        using var project = new TablesProject();
        CheckReport report = Check(project);
        Assert.Empty(report.Issues);
        Assert.Equal(0, report.ExitCode);
    }

    [Theory]
    [MemberData(nameof(BreakNames))]
    public void EveryBrokenFixtureGivesItsOneFindingAtItsPlace(string name)
    {
        Break b = Breaks[name];
        using var project = new TablesProject();
        // The duplicate map is made from data, not by text replacement: the last map is appended
        // again and the file is formatted anew. Last then makes Locate point at the second copy,
        // where the finding belongs.
        if (b.Find == null)
        {
            List<MapConfig> maps = SampleTables.Create().Maps;
            File.WriteAllBytes(project.MapsPath, MapConfigFile.Format(maps.Append(maps[^1])));
        }
        else
        {
            project.Replace(b.File, b.Find, b.Replace);
        }

        CheckReport report = Check(project);

        // Single also proves that one break sets off no follow-up findings in other checks.
        ConfigIssue issue = Assert.Single(report.Issues);
        string file = b.InFile ?? b.File;
        (int line, int column) = project.Locate(file, b.Needle, b.Last);
        // The expected place is computed from the damaged file, so no line numbers are written
        // into the cases and the sample can grow without changing them.
        Assert.Equal((b.Code, project.PathOf(file), line, column), (issue.Code, issue.Location.File, issue.Location.Line, issue.Location.Column));
        Assert.Equal(b.Warning ? ConfigIssueSeverity.Warning : ConfigIssueSeverity.Error, issue.Severity);
        // A warning alone leaves the exit code at 0; an error makes it 1.
        Assert.Equal(b.Warning ? 0 : 1, report.ExitCode);
    }

    [Fact]
    public void AMissingTableIsNamedWithoutALineAndTheChecksAgainstItAreSkipped()
    {
        using var project = new TablesProject();
        File.Delete(project.PathOf("TitanLevelConfig"));

        // A single finding is the proof that dependent checks were skipped: running them against
        // an absent table would add more.
        ConfigIssue issue = Assert.Single(Check(project).Issues);
        Assert.Equal((ConfigIssue.MissingFile, project.PathOf("TitanLevelConfig"), 0), (issue.Code, issue.Location.File, issue.Location.Line));
        Assert.Equal("the TitanLevelConfig table does not exist", issue.Message);
    }

    [Fact]
    public void FindingsPrintAsLinesWithTheirPlaceOrAsJson()
    {
        using var project = new TablesProject();
        project.Replace("MonsterConfig", "\"model\":\"Bat\"", "\"model\":\"Bats\"");
        var text = new StringWriter();
        var json = new StringWriter();

        // Both formats are produced from the same damaged project, so the two outputs can be held
        // against the same expected place.
        Assert.Equal(1, Program.RunCheck(project.ClientDir, Program.FormatText, text, TextWriter.Null));
        Assert.Equal(1, Program.RunCheck(project.ClientDir, Program.FormatJson, json, TextWriter.Null));

        (int line, int column) = project.Locate("MonsterConfig", "\"model\":\"Bats\"");
        // Paths are printed relative to the current directory with forward slashes. Building the
        // expected path the same way keeps the test independent of the folder it runs from and of
        // the platform's separator.
        string shown = Path.GetRelativePath(Directory.GetCurrentDirectory(), project.PathOf("MonsterConfig")).Replace('\\', '/');
        // Trimming the carriage return after splitting makes both kinds of line ending give the
        // same lines.
        string[] lines = text.ToString().TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        // One line for the finding and one for the summary.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith($"{shown}:{line}:{column}: error: monster 1010101 has the model \"Bats\"", lines[0]);
        Assert.EndsWith("[monster-skeleton]", lines[0]);
        // The summary goes on with the project folder, which has a new random name in each run, so
        // only its start is compared.
        Assert.StartsWith("tables: 1 error, 0 warnings in ", lines[1]);

        using JsonDocument doc = JsonDocument.Parse(json.ToString());
        Assert.Equal((1, 0), (doc.RootElement.GetProperty("errors").GetInt32(), doc.RootElement.GetProperty("warnings").GetInt32()));
        JsonElement issue = doc.RootElement.GetProperty("issues")[0];
        // The JSON must give the same path, line and column as the text line above.
        Assert.Equal(("error", "monster-skeleton", shown, line, column),
            (issue.GetProperty("severity").GetString(), issue.GetProperty("code").GetString(), issue.GetProperty("file").GetString(),
                issue.GetProperty("line").GetInt32(), issue.GetProperty("column").GetInt32()));
    }
}
