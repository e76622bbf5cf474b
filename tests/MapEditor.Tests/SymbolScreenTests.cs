/*
 * Places, restyles, removes and clears symbols on the board with simulated clicks and checks both
 * the stored MapSymbol list and the views that show it. Open selects a map with symbols and
 * switches to symbol mode; Pick chooses a kind from the palette, Toggle finds a state or stack
 * button, and FreeCell finds a cell to click. A new symbol is appended, so tests read it back as
 * the last item of listConfig and of mapSymbolItemList. Holding Control turns a click on a symbol
 * from restyling into removal.
 */
using Engine.Maths;
using Engine.UI.Controls;
using Engine.UserInput;

namespace MapEditor.Tests;

/// <summary>The symbol screen driven with the pointer and the Control key: placing, restyling, removing and clearing symbols.</summary>
[Collection("Editor")]
public sealed class SymbolScreenTests
{
    /// <summary>Opens map 10103 (waves and eight symbols) in symbol mode.</summary>
    private static EditorWorkspace Open()
    {
        var ws = new EditorWorkspace();
        ws.SelectMap(EMapType.FB, 10103);
        ws.Mode(monsters: false);
        // The two panels exclude each other: symbol mode shows this one and hides the wave panel.
        Assert.True(ws.Ui.MapInitSetting.SceneObject.ActiveSelf);
        Assert.False(ws.Ui.WarPanel.ActiveSelf);
        return ws;
    }

    [Fact]
    public void TheBoardShowsTheMapsSymbolsOnTheirCellsInTheSceneColoursAndThePaletteTheEditableKinds()
    {
        using EditorWorkspace ws = Open();
        MapInitSettingUI screen = ws.Ui.MapInitSetting;
        List<MapSymbol> symbols = ws.Editor.EditMapConfig.symbols;

        // The screen works on the map's own list, so changes made on the board are changes to the
        // map without a copy back.
        Assert.Same(symbols, screen.listConfig);
        Assert.Equal(symbols.Count, screen.mapSymbolItemList.Count);
        Assert.All(screen.mapSymbolItemList, v => Assert.Same(screen.SymbolGrid[v.MapSymbol.index].Transform, v.Transform.Parent));
        Assert.Equal(ws.Config.dicWarSymbol.Values.Where(k => k.isMapEdit).Select(k => k.type), screen.Palette.Select(v => v.Config.type));
        Assert.Equal(MapInitSettingUI.GetColor(ws.Config.dicMapColor["BattleForest"].bgColor), screen.GameZone.Color);
        Assert.Equal(MapInitSettingUI.GetColor(ws.Config.dicMapColor["BattleForest"].arrowsColor), screen.GameZoneArrow.Color);
        // Text that is no colour falls back to white instead of raising an error.
        Assert.Equal(Color.White, MapInitSettingUI.GetColor("not a colour"));
    }

    [Fact]
    public void AKindThatTakesNoStatePlacedSealedWithThreeStacksIsStoredWithNeither()
    {
        using EditorWorkspace ws = Open();
        MapInitSettingUI screen = ws.Ui.MapInitSetting;
        Pick(ws, kind: 9);
        ws.Input.Click(Toggle(screen.StateType, 2));
        ws.Input.Click(Toggle(screen.StackNum, 2));
        // Child 2 of the state group means state 2, but child 2 of the stack group means stack 3,
        // because stacks count from one.
        Assert.Equal((2, 3), (screen.SelectState, screen.SelectStack));

        int cell = FreeCell(ws);
        ws.Input.Click(screen.SymbolGrid[cell]);
        ws.Settle();

        MapSymbol placed = screen.listConfig[^1];
        // The selection of 2 and 3 is dropped for this kind: both are stored as 0 and the view
        // hides both marks.
        Assert.Equal((cell, 9, 0, 0), (placed.index, placed.type, placed.state, placed.stack));
        SymbolItem view = screen.mapSymbolItemList[^1];
        Assert.False(view.imgState.SceneObject.IsVisible());
        Assert.False(view.txtStack.SceneObject.IsVisible());
        Assert.Equal("9", view.imgIcon.Sprite?.Name);
    }

    /// <summary>
    /// With state 0 the chosen stack of 2 is stored as 0. With state 1 and no stack chosen, the
    /// preselected 5 is stored. With state 3 the chosen 2 is kept.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(1, false, 5)]
    [InlineData(3, true, 2)]
    public void ANewSymbolTakesTheStackOnlyWithAState(int state, bool chooseStackTwo, int expectedStack)
    {
        using EditorWorkspace ws = Open();
        MapInitSettingUI screen = ws.Ui.MapInitSetting;
        Pick(ws, kind: 1);
        if (state != 0)
        {
            ws.Input.Click(Toggle(screen.StateType, state));
        }
        if (chooseStackTwo)
        {
            ws.Input.Click(Toggle(screen.StackNum, 1));
        }

        ws.Input.Click(screen.SymbolGrid[FreeCell(ws)]);
        ws.Settle();

        MapSymbol placed = screen.listConfig[^1];
        Assert.Equal((1, state, expectedStack), (placed.type, placed.state, placed.stack));
        SymbolItem view = screen.mapSymbolItemList[^1];
        Assert.Equal(state != 0, view.imgState.SceneObject.IsVisible());
        Assert.Equal(expectedStack != 0, view.txtStack.SceneObject.IsVisible());
    }

    [Fact]
    public void HoldingControlAClickRemovesASymbolAndWithoutItAClickRestylesAnother()
    {
        using EditorWorkspace ws = Open();
        MapInitSettingUI screen = ws.Ui.MapInitSetting;
        List<MapSymbol> symbols = screen.listConfig;
        int count = symbols.Count;
        SymbolItem first = screen.mapSymbolItemList.First(v => v.Config.cleanType != -1);
        // Kept before the click, so the check after removal does not depend on what the view still
        // refers to.
        MapSymbol removed = first.MapSymbol;

        ws.Input.HoldKey(KeyCode.LeftControl);
        Assert.Equal(MapInitSettingUI.DeleteStateText, screen.txtEditState.Value);
        ws.Input.Click(first);
        ws.Input.ReleaseKey(KeyCode.LeftControl);

        Assert.Equal(count - 1, symbols.Count);
        Assert.DoesNotContain(removed, symbols);
        Assert.False(first.SceneObject.IsVisible());
        Assert.Equal(MapInitSettingUI.PlaceStateText, screen.txtEditState.Value);

        ws.Input.Click(Toggle(screen.StateType, 1));
        ws.Input.Click(Toggle(screen.StackNum, 3));
        SymbolItem other = screen.mapSymbolItemList.First(v => v.Config.cleanType != -1);
        (int index, int type) = (other.MapSymbol.index, other.MapSymbol.type);
        // Cell and kind stay as they are; the click replaces state and stack with the selected 1
        // and 4, and adds no symbol.
        ws.Input.Click(other);
        ws.Settle();

        Assert.Equal(count - 1, symbols.Count);
        Assert.Equal((index, type, 1, 4), (other.MapSymbol.index, other.MapSymbol.type, other.MapSymbol.state, other.MapSymbol.stack));
        Assert.True(other.imgState.SceneObject.IsVisible());
        Assert.Equal("4", other.txtStack.Value);
    }

    [Fact]
    public void ClearingAllLeavesAnEmptyListThatIsSavedAsAnEmptyArray()
    {
        using EditorWorkspace ws = Open();
        MapInitSettingUI screen = ws.Ui.MapInitSetting;
        Assert.NotEmpty(screen.listConfig);

        ws.Input.Click(screen.btnCleanAll);
        ws.Save();

        Assert.Empty(ws.Editor.EditMapConfig.symbols);
        Assert.Empty(screen.mapSymbolItemList);
        Assert.Contains("{\"id\":10103,", ws.FileText());
        // Cuts the text at this map's record, so the "symbols" key found next is not one of an
        // earlier map.
        string map = ws.FileText()[ws.FileText().IndexOf("{\"id\":10103,", StringComparison.Ordinal)..];
        // The closing brace right after [] shows that the array is the record's last field, and
        // that an emptied list is written as [] rather than null.
        Assert.StartsWith("[]}", map[(map.IndexOf("\"symbols\":", StringComparison.Ordinal) + "\"symbols\":".Length)..]);
    }

    [Fact]
    public void AMapWithoutAnEntryShowsAnEmptyBoardThatTakesNoSymbols()
    {
        using var ws = new EditorWorkspace();
        ws.SelectMap(EMapType.FB, 10102);
        ws.Mode(monsters: false);
        MapInitSettingUI screen = ws.Ui.MapInitSetting;
        Pick(ws, kind: 1);

        // FreeCell cannot be used here: it reads listConfig, which is null for a map without an
        // entry.
        ws.Input.Click(screen.SymbolGrid[24]);

        Assert.Null(screen.listConfig);
        Assert.Empty(screen.mapSymbolItemList);
        Assert.False(ws.Config.dicMapsList[1].ContainsKey(10102));
    }

    private static void Pick(EditorWorkspace ws, int kind)
    {
        SymbolItem view = ws.Ui.MapInitSetting.Palette.Single(v => v.Config.type == kind);
        ws.Input.Click(view);
        Assert.Equal(kind, ws.Ui.MapInitSetting.SelectSymbolType);
    }

    private static Toggle Toggle(ToggleGroup group, int k) => group.Transform.GetChild(k).SceneObject.GetComponent<Toggle>();

    /// <summary>
    /// Gives the lowest unoccupied cell number; First throws when the board is full.
    /// </summary>
    private static int FreeCell(EditorWorkspace ws)
    {
        var used = ws.Ui.MapInitSetting.listConfig.Select(s => s.index).ToHashSet();
        return Enumerable.Range(0, ws.Ui.MapInitSetting.SymbolGrid.Length).First(i => !used.Contains(i));
    }
}
