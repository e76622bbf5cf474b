/*
 * Drives the monster grid with simulated clicks, drags and keys, then compares the stored
 * MapMonster records with the views, colours and texts that show them. EmptyWave supplies many
 * tests with a map holding one empty wave and hands out its live list, so edits show up in it
 * without reading it again. Centre and CellPoint turn a cell number into grid and screen
 * coordinates, with seven cells to a row and 98 units to a cell. After adding a monster, tests
 * call ws.Settle() before they read its view or drag it.
 */
using System.Numerics;
using Engine.UserInput;

using TestSupport;

namespace MapEditor.Tests;

/// <summary>The monster grid driven with the pointer and the keyboard: adding, dragging, offsets, halos, removal and the details panel.</summary>
[Collection("Editor")]
public sealed class MonsterGridTests
{
    [Fact]
    public void NewMonstersGoToCellsTwoSevenTwelveFifteenZeroAndFiveAndTheSeventhIsRefused()
    {
        using EditorWorkspace ws = EmptyWave(out List<MapMonster> wave);
        MonsterListItem entry = ws.Ui.MonsterList.itemList[0];

        for (int i = 0; i < 6; i++)
        {
            ws.Input.Click(entry);
        }
        ws.Settle();

        Assert.Equal(new[] { 2, 7, 12, 15, 0, 5 }, wave.Select(m => m.place));
        Assert.All(wave, m => Assert.Equal((entry.Config.id, 2, 2, 0, 0), (m.mId, m.size, m.haloSize, m.offX, m.offY)));
        MonsterGridUI grid = ws.Ui.MonsterGrid;
        // Monsters here are two cells wide: the one placed in cell 2 also covers cell 3, while
        // cell 4 stays free.
        Assert.Equal(grid.GridColor[1], grid.GridList[3].Color);
        Assert.Equal(grid.GridColor[0], grid.GridList[4].Color);
        Assert.Equal("6怪", ws.Ui.WaveEdit.warItemList[0].txtNum.Value);
        // Drawn back to front in the grid's order: the bottom row's middle (cell 2's view here) last of them.
        Assert.Same(grid.MonsterItemList[2].Transform, grid.DragArea.Children.Last(c => c.SceneObject.ActiveSelf));

        // Cell 4 is still free, yet the seventh click adds nothing: the wave keeps its six and the
        // refusal appears in a red popup.
        ws.Input.Click(entry);

        Assert.Equal(6, wave.Count);
        Assert.Equal(MonsterGridUI.GridFullText, ws.Popup);
        Assert.Equal(Engine.Maths.Color.Red, ws.Ui.Tips.labContent.Color);
    }

    [Fact]
    public void AddingWithNoWaveOnTheGridIsRefused()
    {
        using var ws = new EditorWorkspace();
        ws.SelectMap(EMapType.FB, 10102);

        ws.Input.Click(ws.Ui.MonsterList.itemList[0]);

        Assert.Equal(MonsterGridUI.NoWaveText, ws.Popup);
        Assert.False(ws.Config.dicMapsList[1].ContainsKey(10102));
    }

    [Theory]
    [InlineData(true, 20, 10)]
    [InlineData(false, 0, 0)]
    public void ADropWithControlHeldKeepsThePointersOffsetWithinTheCell(bool control, int expectedX, int expectedY)
    {
        using EditorWorkspace ws = EmptyWave(out List<MapMonster> wave, size: 1);
        ws.Input.Click(ws.Ui.MonsterList.itemList[0]);
        ws.Settle();
        MapMonster monster = Assert.Single(wave);
        Assert.Equal(2, monster.place);

        if (control)
        {
            ws.Input.HoldKey(KeyCode.LeftControl);
            Assert.Equal(MonsterGridUI.FreeDropText, ws.Ui.MonsterGrid.txtGridAlign.Value);
        }
        // The drop point lies 20 right of and 10 above the centre of cell 10. With Control held
        // until the drop, those numbers become the offset; without it the monster snaps to the
        // centre and stores 0, 0.
        ws.Input.Drag(CellPoint(ws, 2), CellPoint(ws, 10, 20, 10), steps: 5);
        if (control)
        {
            ws.Input.ReleaseKey(KeyCode.LeftControl);
        }

        Assert.Equal((10, expectedX, expectedY), (monster.place, monster.offX, monster.offY));
        Assert.Equal(MonsterGridUI.AlignText, ws.Ui.MonsterGrid.txtGridAlign.Value);
        MonsterItem view = ws.Ui.MonsterGrid.MonsterItemList[10];
        Assert.True(view.IsHave);
        Assert.Equal(Centre(10) + new Vector2(expectedX, expectedY), view.rectTransform.AnchoredPosition);
    }

    [Fact]
    public void AStoredOffsetIsShownClampedToHalfACellButKeptUntilTheMonsterMoves()
    {
        using var ws = new EditorWorkspace(w => File.WriteAllText(w.MapsPath,
            "[{\"id\":10102,\"type\":1,\"monster\":[[{\"mId\":1010201,\"place\":8,\"size\":1,\"haloSize\":1,\"offX\":80,\"offY\":-70}]],\"symbols\":null}]"));
        ws.SelectMap(EMapType.FB, 10102);
        MapMonster monster = ws.Editor.EditMapConfig.monster[0][0];
        MonsterItem view = ws.Ui.MonsterGrid.MonsterItemList[8];

        // Half a cell is 98 / 2 = 49, so 80 and -70 are drawn as 49 and -49. Cell 8 has its centre
        // at (-196, 0), which puts the view at (-147, -49).
        Assert.Equal(Centre(8) + new Vector2(49, -49), view.rectTransform.AnchoredPosition);
        // Clamping is for display: showing the map leaves the stored numbers alone.
        Assert.Equal((80, -70), (monster.offX, monster.offY));

        // Without Control, the drop snaps and overwrites the stored offset with 0, 0.
        ws.Input.Drag(InputDriver.CentreOf(view.SceneObject), CellPoint(ws, 9), steps: 3);

        Assert.Equal((9, 0, 0), (monster.place, monster.offX, monster.offY));
    }

    [Fact]
    public void DroppingOnItsOwnCellOnlyChangesTheOffsetAndOnAnotherMonstersCellPutsItBack()
    {
        using EditorWorkspace ws = EmptyWave(out List<MapMonster> wave, size: 1);
        ws.Input.Click(ws.Ui.MonsterList.itemList[0]);
        ws.Input.Click(ws.Ui.MonsterList.itemList[0]);
        ws.Settle();
        (MapMonster first, MapMonster second) = (wave[0], wave[1]);
        Assert.Equal((2, 7), (first.place, second.place));

        ws.Input.HoldKey(KeyCode.LeftControl);
        ws.Input.Drag(CellPoint(ws, 2), CellPoint(ws, 2, -15, 5), steps: 2);
        ws.Input.ReleaseKey(KeyCode.LeftControl);
        Assert.Equal((2, -15, 5), (first.place, first.offX, first.offY));

        MonsterGridUI grid = ws.Ui.MonsterGrid;
        // Keeping the button down lets the colours be read in mid-drag; the drag starts at the
        // offset position where the monster now stands.
        ws.Input.Drag(CellPoint(ws, 2, -15, 5), CellPoint(ws, 7), steps: 3, release: false);
        Assert.Equal(grid.GridColor[(int)EMapGridState.DragHave], grid.GridList[7].Color);
        Assert.Equal(grid.GridColor[(int)EMapGridState.Have], grid.GridList[2].Color);
        ws.Input.Release();

        Assert.Equal((2, -15, 5), (first.place, first.offX, first.offY));
        Assert.Equal(Centre(2) + new Vector2(-15, 5), grid.MonsterItemList[2].rectTransform.AnchoredPosition);
        // The highlight stays until the next refresh.
        Assert.Equal(grid.GridColor[(int)EMapGridState.DragHave], grid.GridList[7].Color);
    }

    [Fact]
    public void DroppingOutsideTheGridRemovesTheMonster()
    {
        using EditorWorkspace ws = EmptyWave(out List<MapMonster> wave, size: 1);
        ws.Input.Click(ws.Ui.MonsterList.itemList[0]);
        ws.Settle();

        // Cell 2 has its centre at y = -98, so the pointer ends at 162, past the top row's upper
        // edge at 98 + 49 = 147.
        ws.Input.Drag(CellPoint(ws, 2), CellPoint(ws, 2, 0, 260), steps: 4);

        Assert.Empty(wave);
        Assert.Empty(ws.Views());
        Assert.Equal("0怪", ws.Ui.WaveEdit.warItemList[0].txtNum.Value);
    }

    [Fact]
    public void PlusAndMinusOverAMonsterWidenAndNarrowItsHaloBetweenTwoAndItsSize()
    {
        using EditorWorkspace ws = EmptyWave(out List<MapMonster> wave, size: 3);
        ws.Input.Click(ws.Ui.MonsterList.itemList[0]);
        ws.Settle();
        MapMonster monster = Assert.Single(wave);
        MonsterItem view = ws.Ui.MonsterGrid.MonsterItemList[2];
        Assert.Equal((3, 3), (monster.size, monster.haloSize));
        // The keys act on the monster whose details are shown, so the pointer has to rest on it
        // first.
        ws.Input.MoveTo(InputDriver.CentreOf(view.SceneObject));
        Assert.True(ws.Ui.MonsterTips.IsShown);
        Assert.Same(view, ws.Ui.MonsterTips.MonsterItem);
        Assert.Equal("格子: 2  偏移: 0,0", ws.Ui.MonsterTips.txtPos.Value);

        var halos = new List<int>();
        // Starting from 3: Minus gives 2, Equals gives 3, KeypadPlus is held at the size of 3,
        // KeypadMinus gives 2, and the last Minus stops at the lower limit of 2.
        foreach (KeyCode key in new[] { KeyCode.Minus, KeyCode.Equals, KeyCode.KeypadPlus, KeyCode.KeypadMinus, KeyCode.Minus })
        {
            ws.Input.Key(key);
            halos.Add(monster.haloSize);
        }

        Assert.Equal(new[] { 2, 3, 3, 2, 2 }, halos);
        // A halo of 2 is 2 * 98 = 196 wide and one cell high.
        Assert.Equal(new Vector2(196, 98), view.imgEffect.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(196, 98), view.imgShadow.RectTransform.SizeDelta);
    }

    [Fact]
    public void TheDetailsOfAMonsterListEntryIgnoreThePlusAndMinusKeys()
    {
        using EditorWorkspace ws = EmptyWave(out List<MapMonster> wave, size: 3);
        ws.Input.Click(ws.Ui.MonsterList.itemList[0]);
        ws.Settle();
        MonsterListItem entry = ws.Ui.MonsterList.itemList[1];
        // Fills MonsterItem first, so that the null found over the list entry shows it was
        // cleared.
        ws.Input.MoveTo(InputDriver.CentreOf(ws.Ui.MonsterGrid.MonsterItemList[2].SceneObject));
        Assert.NotNull(ws.Ui.MonsterTips.MonsterItem);

        ws.Input.MoveTo(InputDriver.CentreOf(entry.SceneObject));
        Assert.True(ws.Ui.MonsterTips.IsShown);
        Assert.Null(ws.Ui.MonsterTips.MonsterItem);
        Assert.Same(entry.Config, ws.Ui.MonsterTips.Config);
        ws.Input.Key(KeyCode.Minus);

        Assert.Equal(3, wave[0].haloSize);
        ws.Input.MoveTo(new Vector2(5, 5));
        Assert.False(ws.Ui.MonsterTips.IsShown);
    }

    [Theory]
    [InlineData(EMapType.Titan, 9001, 500f, 25f)]
    [InlineData(EMapType.FB, 10102, 100f, 10f)]
    public void TheFootBarFollowsTheMonsterClass(EMapType type, int map, float footWidth, float hpHeight)
    {
        using var ws = new EditorWorkspace();
        ws.SelectMap(type, map);
        // On a map without an entry the first click creates it. The click after that adds a
        // further, empty wave, so the new monster lands in cell 2 even if the map already had
        // filled waves.
        if (ws.Editor.EditMapConfig == null)
        {
            ws.Input.Click(ws.Ui.WaveEdit.btnAdd);
        }
        ws.Input.Click(ws.Ui.WaveEdit.btnAdd);
        ws.Input.Click(ws.Ui.MonsterList.itemList[0]);
        ws.Settle();

        MonsterItem view = ws.Ui.MonsterGrid.MonsterItemList[2];
        Assert.Equal(new Vector2(footWidth, 0), view.FootParent.SizeDelta);
        Assert.Equal(hpHeight, view.imgHP.RectTransform.SizeDelta.Y);
        float scale = MonsterModel.DisplayScale(view.Config);
        Assert.Equal(new Vector3(scale, scale, scale), view.goModel.Transform.LocalScale);
        Assert.NotNull(view.goModel.SkeletonData);
        Assert.Equal(view.Config.attackInterval.ToString(), view.txtRound.Value);
        Assert.Equal("effect_" + view.Config.elemType, view.imgEffect.Sprite?.Name);
    }

    /// <summary>An unconfigured stage given one empty wave, with new monsters of <paramref name="size"/> cells.</summary>
    private static EditorWorkspace EmptyWave(out List<MapMonster> wave, int size = 2)
    {
        var ws = new EditorWorkspace();
        ws.SelectMap(EMapType.FB, 10102);
        ws.Input.Click(ws.Ui.WaveEdit.btnAdd);
        // The size buttons count from zero: size 2 is button 1.
        ws.Input.Click(ws.Ui.MonsterList.sizeGroups[size - 1]);
        ws.Settle();
        Assert.Equal(size, ws.Editor.MonsterGridSize);
        // This is the list inside the map, not a copy, and the caller has to dispose the returned
        // workspace.
        wave = ws.Editor.EditMapConfig.monster[0];
        return ws;
    }

    /// <summary>
    /// Integer division gives the row, the remainder the column, and cell 10 is the origin. Cell 2
    /// gives (98 * -1, 98 * -1) = (-98, -98); cell 16 gives (-98, 98), two rows higher.
    /// </summary>
    private static Vector2 Centre(int cell) => new(98 * (cell % 7 - 3), 98 * (cell / 7 - 1));

    /// <summary>
    /// dx and dy are in grid units, added before the conversion to screen coordinates.
    /// </summary>
    private static Vector2 CellPoint(EditorWorkspace ws, int cell, float dx = 0, float dy = 0) =>
        EditorPointer.ScreenPoint(ws.Ui.MonsterGrid.DragArea, Centre(cell) + new Vector2(dx, dy));
}
