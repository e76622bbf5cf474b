/*
 * Drives the editor's wave panel and monster list with simulated clicks and typing, then compares
 * what the panels show with the data of the map being edited. A test creates its own
 * EditorWorkspace and selects a map before it touches a panel, since the selection decides the
 * waves and monsters on offer. The grid shows the very list objects held in EditMapConfig.monster,
 * so selection is checked by reference as well as by the items' flags. TypeId and Shown hold the
 * steps that tests share.
 */
using Engine.Maths;

namespace MapEditor.Tests;

/// <summary>The wave list and the monster list: numbering, adding and removing waves, the monsters each map offers, adding by id.</summary>
[Collection("Editor")]
public sealed class WaveAndMonsterListTests
{
    [Fact]
    public void AMapsWavesAreNumberedFromOneWithTheFirstSelectedAndAnAddedWaveIsSelectedEmpty()
    {
        using var ws = new EditorWorkspace();
        ws.SelectMap(EMapType.FB, 10103);
        WaveEditUI waves = ws.Ui.WaveEdit;
        // One inner list per wave. The reference is taken once and stays valid through the edit:
        // data[3] below is the wave that the click on btnAdd appends to this same outer list.
        List<List<MapMonster>> data = ws.Editor.EditMapConfig.monster;

        Assert.Equal(3, waves.WaveCount);
        Assert.Equal(new[] { "第1波", "第2波", "第3波" }, Shown(waves).Select(w => w.txtWaveNum.Value));
        Assert.Equal(data.Select(w => w.Count + "怪"), Shown(waves).Select(w => w.txtNum.Value));
        Assert.Equal(new[] { true, false, false }, Shown(waves).Select(w => w.IsSelect));
        Assert.Same(data[0], ws.Ui.MonsterGrid.Data);

        ws.Input.Click(waves.btnAdd);

        Assert.Equal(4, waves.WaveCount);
        WaveItem added = waves.warItemList[3];
        Assert.Equal(("第4波", "0怪", Color.Red), (added.txtWaveNum.Value, added.txtNum.Value, added.txtNum.Color));
        Assert.Equal(new[] { false, false, false, true }, Shown(waves).Select(w => w.IsSelect));
        Assert.Same(data[3], ws.Ui.MonsterGrid.Data);
        Assert.Empty(ws.Views());
        // The map's entry in the selection list must follow the edit at once, so its wave count is
        // now 4.
        Assert.Equal("4" + MapSelectItem.WavesSuffix, ws.Entries().Single(e => e.Id == 10103).txtState.Value);
    }

    [Fact]
    public void RemovingDropsTheLastWaveKeepingTheSelectionOrMovingItOffTheRemovedWave()
    {
        using var ws = new EditorWorkspace();
        ws.SelectMap(EMapType.FB, 10103);
        WaveEditUI waves = ws.Ui.WaveEdit;
        List<List<MapMonster>> data = ws.Editor.EditMapConfig.monster;
        ws.Input.Click(waves.btnAdd);
        // Kept before the removals so that the grid can be compared with this exact list
        // afterwards, not merely with one of equal content.
        List<MapMonster> second = data[1];
        ws.Input.Click(waves.warItemList[1]);

        ws.Input.Click(waves.btnDelete);

        Assert.Equal((3, 3), (waves.WaveCount, data.Count));
        Assert.True(waves.warItemList[1].IsSelect);
        Assert.Same(second, ws.Ui.MonsterGrid.Data);
        // The item of a removed wave stays in warItemList and is only deactivated, so the length
        // of that list is not the number of waves.
        Assert.False(waves.warItemList[3].SceneObject.ActiveSelf);

        // Now the selected wave is itself the last one. Removing it leaves two waves, and the
        // selection has to fall back from index 2 to index 1.
        ws.Input.Click(waves.warItemList[2]);
        ws.Input.Click(waves.btnDelete);

        Assert.Equal((2, 2), (waves.WaveCount, data.Count));
        Assert.True(waves.warItemList[1].IsSelect);
        Assert.Same(second, ws.Ui.MonsterGrid.Data);
        Assert.Equal("2" + MapSelectItem.WavesSuffix, ws.Entries().Single(e => e.Id == 10103).txtState.Value);
    }

    [Fact]
    public void TheOnlyWaveCannotBeRemoved()
    {
        using var ws = new EditorWorkspace();
        ws.SelectMap(EMapType.EventFB, 5101);
        Assert.Equal(1, ws.Ui.WaveEdit.WaveCount);

        ws.Input.Click(ws.Ui.WaveEdit.btnDelete);

        Assert.Equal(WaveEditUI.KeepOneWaveText, ws.Popup);
        Assert.Single(ws.Editor.EditMapConfig.monster);
        // A refused removal must leave no undo step behind, or undoing would appear to do nothing.
        Assert.False(ws.Editor.History.CanUndo);
    }

    [Theory]
    [InlineData(EMapType.FB, 10103, 1010300)]
    [InlineData(EMapType.EventFB, 5103, 510300)]
    [InlineData(EMapType.Guide, 2, 0)]
    [InlineData(EMapType.Titan, 9002, -1)]
    public void TheMonsterListOffersTheMonstersOfTheMap(EMapType type, int map, int baseId)
    {
        using var ws = new EditorWorkspace();
        ws.SelectMap(type, map);
        MonsterListUI list = ws.Ui.MonsterList;

        // A negative baseId means that the map offers a single monster whose id is the map's own,
        // as 9002 does. Otherwise the candidates are baseId + 1 to baseId + 99, kept when the
        // table has them: 1010300 gives 1010301 to 1010399, and 0 gives 1 to 99.
        int[] expected = baseId < 0
            ? new[] { map }
            : Enumerable.Range(1, 99).Select(n => baseId + n).Where(id => ws.Config.dicMonster.ContainsKey(id)).ToArray();
        Assert.NotEmpty(expected);
        Assert.Equal(expected, list.itemList.Take(list.ShownCount).Select(i => i.Config.id));
        Assert.Equal(expected.Select(id => id.ToString()), list.itemList.Take(list.ShownCount).Select(i => i.txtId.Value));
        // Items past ShownCount remain in the list but must be inactive.
        Assert.All(list.itemList.Skip(list.ShownCount), i => Assert.False(i.SceneObject.ActiveSelf));
        MonsterListItem first = list.itemList[0];
        Assert.NotNull(first.goModel.SkeletonData);
        // The model is scaled so that its skeleton's height times the scale comes to ModelHeight,
        // compared to two decimals. The rect's width stays in unscaled skeleton units.
        Assert.Equal(MonsterListItem.ModelHeight, first.goModel.SkeletonData.Height * first.goModel.Transform.LocalScale.Y, 2);
        Assert.Equal(first.goModel.SkeletonData.Width, first.goModel.RectTransform.SizeDelta.X);
    }

    /// <summary>
    /// Text that is not a number is reported as id 0, which is why "abc" expects the unknown-id
    /// message ending in "0".
    /// </summary>
    [Theory]
    [InlineData("", MonsterListUI.EmptyIdText)]
    [InlineData("abc", MonsterListUI.UnknownIdText + "0")]
    [InlineData("424242", MonsterListUI.UnknownIdText + "424242")]
    public void AddingByIdReportsAnEmptyFieldOrAnIdTheTableDoesNotHave(string typed, string error)
    {
        using var ws = new EditorWorkspace();
        ws.SelectMap(EMapType.FB, 10103);
        int before = ws.Ui.MonsterGrid.Data.Count;

        TypeId(ws, typed);
        ws.Input.Click(ws.Ui.MonsterList.btnAdd);

        Assert.Equal(error, ws.Popup);
        Assert.Equal(before, ws.Ui.MonsterGrid.Data.Count);
    }

    [Fact]
    public void AddingAKnownIdPutsItOnTheGridAtTheChosenSize()
    {
        using var ws = new EditorWorkspace();
        ws.SelectMap(EMapType.FB, 10102);
        // The added wave is empty and selected, so the monster added by id must be the single
        // entry in the grid.
        ws.Input.Click(ws.Ui.WaveEdit.btnAdd);
        ws.Input.Click(ws.Ui.MonsterList.sizeGroups[0]);

        TypeId(ws, "7");
        ws.Input.Click(ws.Ui.MonsterList.btnAdd);
        ws.Settle();

        MapMonster added = Assert.Single(ws.Ui.MonsterGrid.Data);
        // With the first size group chosen, the typed id 7 must arrive with place 2 and size 1.
        Assert.Equal((7, 2, 1), (added.mId, added.place, added.size));
        Assert.Equal("1怪", ws.Ui.WaveEdit.warItemList[0].txtNum.Value);
        Assert.Equal(Color.Green, ws.Ui.WaveEdit.warItemList[0].txtNum.Color);
    }

    /// <summary>
    /// Clicks the field to focus it before typing, and skips the typing for empty text. The closing
    /// check makes a lost keystroke fail here instead of later as a misleading popup.
    /// </summary>
    private static void TypeId(EditorWorkspace ws, string text)
    {
        ws.Input.Click(ws.Ui.MonsterList.inputMosId);
        if (text.Length > 0)
        {
            ws.Input.Type(text);
        }
        Assert.Equal(text, ws.Ui.MonsterList.inputMosId.Text);
    }

    /// <summary>
    /// Cuts the list at WaveCount because items of removed waves linger behind it.
    /// </summary>
    private static IEnumerable<WaveItem> Shown(WaveEditUI waves) => waves.warItemList.Take(waves.WaveCount);
}
