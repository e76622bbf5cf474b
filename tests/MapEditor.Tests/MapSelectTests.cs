/*
 * Checks which map types, chapters and stages the selection lists offer, how entries are named and
 * which map ends up being edited. Each test builds an EditorWorkspace, moves through it with
 * SelectMap or Choose, and compares ws.Entries() and ws.Editor with the tables in ws.Config. Tests
 * that need unusual tables pass a callback that changes the table files as text, one record per
 * line, through AddStage or RemoveRecord.
 */
using Engine.Logging;

namespace MapEditor.Tests;

/// <summary>The map selection: option texts, the lists of stages, event levels and battles, and re-choosing a type.</summary>
[Collection("Editor")]
public sealed class MapSelectTests
{
    [Fact]
    public void TheListsStartOnTheFirstStageOfTheFirstLevelOfTheFirstChapterWithOptionTextsOfLabelAndId()
    {
        using var ws = new EditorWorkspace();
        MapSelectUI select = ws.Ui.MapSelect;

        // Position and id differ: option 3 carries type id 11, which is why choosing option 3 in a
        // later test ends in MapType 11.
        Assert.Equal(new[] { "副本地图_1", "活动地图_2", "泰坦地图_3", "指引地图_11" }, select.ddlMapType.Options.Select(o => o.Text));
        Assert.Equal(ws.Config.dicFBChapter.Values.Select(c => c.name.Value + "_" + c.id), select.ddlChapter.Options.Select(o => o.Text));
        Assert.Equal(new[] { "副本章节:", "副本关卡:" }, new[] { select.txtChapterTitle.Value, select.txtLevelTitle.Value });
        Assert.Equal((1, 10101), (ws.Editor.MapType, ws.Editor.MapId));
        Assert.Equal(new[] { 10101, 10102, 10103 }, ws.Entries().Select(e => e.Id));
        Assert.Equal(ws.Config.dicFBLevelStage[10101].name.Value, ws.Entries()[0].txtName.Value);
        Assert.True(ws.Entries()[0].toggSelect.IsOn);
    }

    [Fact]
    public void StageIdsThatSkipNumbersAreListedInIncreasingId()
    {
        using var ws = new EditorWorkspace();
        ws.SelectMap(EMapType.FB, 10301);

        // 10304 is absent, so a listing that stopped at the first gap would lose 10305.
        Assert.Equal(new[] { 10301, 10302, 10303, 10305 }, ws.Entries().Select(e => e.Id));
    }

    [Fact]
    public void AStageNumberedOneHundredOrMoreIsNeverListed()
    {
        // AddStage copies the record of 10405 and changes the id alone. Counted from level 104,
        // 10500 is 104 * 100 + 100, one past the two-digit stage numbers.
        using var ws = new EditorWorkspace(w => AddStage(w, 10500));
        // Proves the record was loaded, so its absence below comes from the listing and not from a
        // failed insert.
        Assert.True(ws.Config.dicFBLevelStage.ContainsKey(10500));

        ws.SelectMap(EMapType.FB, 10401);

        Assert.Equal(new[] { 10401, 10402, 10403, 10404, 10405 }, ws.Entries().Select(e => e.Id));
    }

    [Fact]
    public void ChoosingADungeonTypeAgainListsItsFirstLevelsStagesAndSelectsTheFirstEntry()
    {
        using var ws = new EditorWorkspace();
        // Starts away from 10101, so that the later return to it cannot be a remembered selection.
        ws.SelectMap(EMapType.FB, 10303);
        ws.Choose(ws.Ui.MapSelect.ddlMapType, 3);
        Assert.Equal((11, 1), (ws.Editor.MapType, ws.Editor.MapId));

        ws.Choose(ws.Ui.MapSelect.ddlMapType, 0);

        Assert.Equal((1, 10101), (ws.Editor.MapType, ws.Editor.MapId));
        Assert.Equal(new[] { 10101, 10102, 10103 }, ws.Entries().Select(e => e.Id));
        Assert.True(ws.Entries()[0].toggSelect.IsOn);
        Assert.Same(ws.Config.dicMapsList[1][10101], ws.Editor.EditMapConfig);
    }

    [Fact]
    public void EntriesOfGuideAndTitanBattlesAndOfEventLevelsAreNamedAsTheirKindsAre()
    {
        using var ws = new EditorWorkspace();
        ws.SelectMap(EMapType.Guide, 6);
        Assert.Equal("指引战斗_6", ws.Entries().Single(e => e.Id == 6).txtName.Value);
        Assert.False(ws.Ui.MapSelect.txtChapterTitle.SceneObject.ActiveSelf);
        Assert.False(ws.Ui.MapSelect.txtLevelTitle.SceneObject.ActiveSelf);

        ws.SelectMap(EMapType.Titan, 9002);
        Assert.Equal("泰坦战斗_9002", ws.Entries().Single(e => e.Id == 9002).txtName.Value);
        Assert.Equal("BattleSnow", ws.Editor.SceneConfig.mapScene);

        ws.SelectMap(EMapType.EventFB, 5103);
        // The event level's key is the battle id without its last two digits: 5103 / 100 = 51.
        string expected = ws.Config.dicEventFB[51].name.Value + "(" + ws.Editor.Lang.Get("EDifficulty.Normal") + ")";
        Assert.Equal(expected, ws.Entries().Single(e => e.Id == 5103).txtName.Value);
        Assert.Equal("活动关卡:", ws.Ui.MapSelect.txtLevelTitle.Value);
        Assert.Same(ws.Config.dicEventFBWar[5103], ws.Editor.SceneConfig);
        // If Lang.Get gave back the key itself, the expected name above would contain it too and
        // still match; this rules that out.
        Assert.NotEqual("EDifficulty.Normal", ws.Editor.Lang.Get("EDifficulty.Normal"));
    }

    [Fact]
    public void AnEventLevelWithoutItsBattleIsListedAndNamedInTheLog()
    {
        // The comma in the marker keeps it from matching a longer id such as 51040.
        using var ws = new EditorWorkspace(w => RemoveRecord(w, "EventFBWarConfig", "\"id\":5104,"));

        ws.SelectMap(EMapType.EventFB, 5101);

        Assert.Contains(5104, ws.Entries().Select(e => e.Id));
        Assert.Null(ws.Entries().Single(e => e.Id == 5104).sceneConf);
        Assert.Contains(MapSelectUI.MissingEventWarMessage + "5104", ws.ErrorLines);
    }

    private static void AddStage(EditorProject ws, int id)
    {
        string path = DesignerProject.TablePath(ws.ClientDir, nameof(FBLevelStageConfig));
        string[] lines = File.ReadAllLines(path);
        string last = lines.Last(l => l.StartsWith("{\"id\":10405,", StringComparison.Ordinal)).TrimEnd(',');
        var list = lines.ToList();
        // Index Count - 1 is the closing bracket's line. The record before it has no trailing
        // comma, so the new line brings its own in front.
        list.Insert(list.Count - 1, "," + last.Replace("\"id\":10405,", $"\"id\":{id},", StringComparison.Ordinal));
        File.WriteAllLines(path, list);
    }

    private static void RemoveRecord(EditorProject ws, string table, string marker)
    {
        string path = DesignerProject.TablePath(ws.ClientDir, table);
        var lines = File.ReadAllLines(path).ToList();
        int at = lines.FindIndex(l => l.Contains(marker, StringComparison.Ordinal));
        // FindIndex gives -1 when nothing matches, and 0 would be the opening bracket's line, so
        // both fail here rather than damage the table.
        Assert.True(at > 0, $"{table} has {marker}");
        lines.RemoveAt(at);
        // The record before the closing bracket must not end with a comma.
        int last = lines.Count - 2;
        lines[last] = lines[last].TrimEnd(',');
        File.WriteAllLines(path, lines);
    }
}
