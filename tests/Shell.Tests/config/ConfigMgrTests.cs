/*
 * Checks how ConfigMgr fills its tables from files in a project folder, and how it reports faults.
 * Tests write table files into a TablesWorkspace, or use the sample project, and then call
 * Initialize for all tables or readConfig for one. A fault in one table is logged and must not
 * stop the tables after it, and the load counters still come out equal. Tests that inspect the log
 * create a ShellTestHost before they load. The last test needs no files and checks the key that
 * each kind of record gives.
 */
using Brindlewick.Content;
using Engine.Logging;
using MapEditor;

namespace Shell.Tests.config;

[Collection("Shell")]
public sealed class ConfigMgrTests
{
    [Fact]
    public void ANewManagerHasThirteenEmptyTablesAndNamesTheBundleOfTables()
    {
        var config = new ConfigMgr();
        Assert.Equal("Data/Config", config.configAssetbundle);
        Assert.Equal((0, 0), (config.loadCount, config.loadedCount));
        // Counts cannot be negative, so a sum of zero proves that each of the thirteen tables is
        // empty.
        Assert.Equal(0, config.dicMonster.Count + config.dicLanguage.Count + config.dicFBChapter.Count + config.dicFBLevel.Count + config.dicFBLevelStage.Count +
            config.dicEventFB.Count + config.dicEventFBLevel.Count + config.dicEventFBWar.Count + config.dicGuideLevel.Count + config.dicTitanLevel.Count +
            config.dicWarSymbol.Count + config.dicMapColor.Count + config.dicMapsList.Count);
    }

    [Fact]
    public void TheSampleProjectLoadsEveryTableAndItsMapsWithNoMessage()
    {
        using var t = new ShellTestHost();
        var config = new ConfigMgr(DesignerProject.FindSample(AppContext.BaseDirectory));
        config.Initialize();

        Assert.Empty(t.Lines(LogLevel.Error));
        // Issues also has to be empty, so the sample may not even cause a finding that is missing
        // from the error log.
        Assert.Empty(config.Issues);
        SampleTables sample = SampleTables.Create();
        Assert.Equal(
            (sample.Monsters.Count, sample.Languages.Count, sample.Chapters.Count, sample.Levels.Count, sample.Stages.Count, sample.Events.Count, sample.EventLevels.Count,
                sample.EventWars.Count, sample.WarSymbols.Count, sample.GuideLevels.Count, sample.TitanLevels.Count, sample.MapColors.Count),
            (config.dicMonster.Count, config.dicLanguage.Count, config.dicFBChapter.Count, config.dicFBLevel.Count, config.dicFBLevelStage.Count, config.dicEventFB.Count,
                config.dicEventFBLevel.Count, config.dicEventFBWar.Count, config.dicWarSymbol.Count, config.dicGuideLevel.Count, config.dicTitanLevel.Count, config.dicMapColor.Count));
        Assert.Equal(new[] { 1, 2, 3, 11 }, config.dicMapsList.Keys);
        // Twelve and not thirteen: the maps in dicMapsList are not included in these counters.
        Assert.Equal((12, 12), (config.loadCount, config.loadedCount));
        // The engine is not run between this call and the check, so the task has to be complete
        // when it is returned.
        Task wait = config.waitLoadComplate();
        Assert.True(wait.IsCompletedSuccessfully, "the wait should complete at its first check");
    }

    [Fact]
    public void AnEmptyArrayGivesAnEmptyTableAndNoMessage()
    {
        using var t = new ShellTestHost();
        using var ws = new TablesWorkspace();
        // Gives the other tables a valid "[]", so that only the tables overwritten below can cause
        // messages.
        ws.WriteEmptyTables();
        ConfigMgr config = ws.NewConfig();
        config.Initialize();
        Assert.Empty(t.Lines(LogLevel.Error));
        Assert.Empty(config.dicMonster);
        Assert.Empty(config.dicMapsList);
    }

    [Fact]
    public void ADuplicateKeyKeepsTheFirstRecordNamesTableAndKeyOnceAndLoadsTheRest()
    {
        using var t = new ShellTestHost();
        using var ws = new TablesWorkspace();
        ws.WriteEmptyTables();
        ws.Write("MonsterConfig", "[{\"id\":5,\"level\":1},{\"id\":7},{\"id\":5,\"level\":2},{\"id\":9}]");
        ws.Write("LanguageConfig", "[{\"id\":\"a\",\"en\":\"A\"},{\"id\":\"a\",\"en\":\"B\"}]");
        ConfigMgr config = ws.NewConfig();
        config.Initialize();

        // The order is checked too: MonsterConfig is reported before LanguageConfig. Each message
        // names the table and the repeated key.
        Assert.Equal(new[] { "表[MonsterConfig]中有相同键(5)", "表[LanguageConfig]中有相同键(a)" }, t.Lines(LogLevel.Error));
        // Four records give three keys. The second record 5 is dropped, the first keeps its level
        // 1, and 9, which follows the duplicate, is still loaded.
        Assert.Equal(new UniqueID[] { 5, 7, 9 }, config.dicMonster.Keys);
        Assert.Equal(1, config.dicMonster[5].level);
        Assert.Equal("A", config.dicLanguage["a"].en);
        Assert.Equal(new[] { ConfigIssue.DuplicateKey, ConfigIssue.DuplicateKey }, config.Issues.Select(i => i.Code));
    }

    [Fact]
    public void AMissingTableIsNamedAndTheTablesAfterItStillLoad()
    {
        using var t = new ShellTestHost();
        using var ws = new TablesWorkspace();
        ws.WriteEmptyTables();
        File.Delete(ws.TablePath("MonsterConfig"));
        // An empty file is reported just like a missing one, unlike a file holding "[]", which is
        // a valid empty table.
        ws.Write("FBChapterConfig", "");
        ws.Write("MapColorConfig", "[{\"mapName\":\"BattleSnow\",\"bgColor\":\"FFFFFF\"}]");
        ConfigMgr config = ws.NewConfig();
        config.Initialize();

        Assert.Equal(new[] { "配置文件不存在MonsterConfig", "配置文件不存在FBChapterConfig" }, t.Lines(LogLevel.Error));
        Assert.Equal("FFFFFF", config.dicMapColor["BattleSnow"].bgColor);
        // The two tables that could not be read count as loaded as well; otherwise the two
        // counters would differ.
        Assert.Equal((12, 12), (config.loadCount, config.loadedCount));
    }

    [Fact]
    public void ATableThatIsNotAJsonArrayOfItsRecordsIsLeftEmptyWithOneErrorNamingItsPlace()
    {
        using var t = new ShellTestHost();
        using var ws = new TablesWorkspace();
        ws.WriteEmptyTables();
        ws.Write("FBLevelConfig", "[\n{\"id\":101,\"chId\":1},\n{\"id\":102,\"chId\":\"one\"}\n]");
        ws.Write("TitanLevelConfig", "[{\"id\":9001,\"mapScene\":\"BattleSnow\"}]");
        ConfigMgr config = ws.NewConfig();
        config.Initialize();

        string line = Assert.Single(t.Lines(LogLevel.Error));
        Assert.StartsWith("配置文件格式错误FBLevelConfig: " + ws.TablePath("FBLevelConfig") + ":3:18: ", line);
        Assert.Contains("member \"chId\" of FBLevelConfig is the string \"one\"", line);
        // The good record 101 is not kept either: a table is taken whole or left empty.
        Assert.Empty(config.dicFBLevel);
        Assert.Equal("BattleSnow", config.dicTitanLevel[9001].mapScene);
        Assert.Equal((12, 12), (config.loadCount, config.loadedCount));
    }

    [Fact]
    public void TablesKeepFileOrderAndIntegerKeysAreNotFoundByTheirDigits()
    {
        using var ws = new TablesWorkspace();
        ws.Write("FBLevelConfig", "[{\"id\":301},{\"id\":101},{\"id\":201}]");
        ConfigMgr config = ws.NewConfig();
        config.readConfig(config.dicFBLevel);
        Assert.Equal(new[] { 301, 101, 201 }, config.dicFBLevel.Values.Select(l => l.id));
        Assert.True(config.dicFBLevel.ContainsKey(101));
        // UniqueID can be made from a number or from text, and the two never match here: 101 is a
        // key, "101" is not.
        Assert.False(config.dicFBLevel.ContainsKey("101"));
    }

    [Fact]
    public void StagesAreFoundByTheLevelIdTimes100PlusNSkippingTheGaps()
    {
        using var ws = new TablesWorkspace();
        ws.Write("FBLevelStageConfig", "[{\"id\":10101},{\"id\":10103},{\"id\":10201},{\"id\":10199},{\"id\":10200}]");
        ConfigMgr config = ws.NewConfig();
        config.readConfig(config.dicFBLevelStage);
        // Level 101 covers the ids 10101 to 10199. The missing 10102 must not end the search,
        // while 10200 and 10201 lie outside the range. The result follows n, not the order in the
        // file.
        var found = Enumerable.Range(1, 99).Select(n => 101 * 100 + n).Where(id => config.dicFBLevelStage.ContainsKey(id)).ToArray();
        Assert.Equal(new[] { 10101, 10103, 10199 }, found);
    }

    [Fact]
    public void TheBattleRecordsAnswerAsWarScenes()
    {
        IWarSceneConf[] battles = { new FBLevelStageConfig(), new EventFBWarConfig(), new GuideLevelConfig(), new TitanLevelConfig() };
        foreach (IWarSceneConf battle in battles)
        {
            battle.id = 3;
            battle.mapScene = "BattleDesert";
            // The id is set through the interface after construction, so UniqueID has to reflect
            // the current id and not the one the record began with.
            Assert.Equal(new UniqueID(3), ((BaseConfig)battle).UniqueID);
        }
        // These records have other keys: the map name, the symbol type and a text id.
        Assert.Equal(new UniqueID("BattleDesert"), new MapColorConfig { mapName = "BattleDesert" }.UniqueID);
        Assert.Equal(new UniqueID(12), new WarSymbolConfig { type = 12 }.UniqueID);
        Assert.Equal(new UniqueID("k"), new LanguageConfig { id = "k" }.UniqueID);
    }
}
