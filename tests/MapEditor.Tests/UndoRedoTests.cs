/*
 * Checks that edits can be undone and redone exactly, that the window title marks unsaved maps,
 * and that the shortcuts work. All tests but the last drive an EditorWorkspace; the last uses a
 * MapEditHistory by itself, with edits to a plain integer. The long first test keeps a byte
 * snapshot after each edit and walks the history back and forward against those snapshots. A
 * MapEdit carries an undo and a redo action and is recorded after its change has been made.
 */
using System.Numerics;
using Engine.UI.Controls;
using Engine.UserInput;

using TestSupport;

namespace MapEditor.Tests;

/// <summary>Undo and redo of every kind of edit, the unsaved marker in the window title and the keyboard shortcuts.</summary>
[Collection("Editor")]
public sealed class UndoRedoTests
{
    [Fact]
    public void UndoingAndRedoingAMixedRunOfEditsGivesBackTheExactBytesOfEveryStep()
    {
        using var ws = new EditorWorkspace();
        // Showing a map fills in halos never set; look at the maps first so the steps hold only the edits.
        ws.SelectMap(EMapType.FB, 10103);
        ws.SelectMap(EMapType.FB, 10102);
        // steps[0] holds the state before any edit, so steps[k] follows the edit named names[k -
        // 1].
        var steps = new List<byte[]> { ws.Formatted() };
        var names = new List<string>();
        void Step(string name)
        {
            ws.Settle();
            steps.Add(ws.Formatted());
            names.Add(name);
            // An edit that changed nothing would let the undo comparison below pass without
            // proving anything.
            Assert.NotEqual(steps[^2], steps[^1]);
        }
        MonsterListItem entry = ws.Ui.MonsterList.itemList[0];

        ws.Input.Click(ws.Ui.WaveEdit.btnAdd);
        Step("map created");
        ws.Input.Click(entry);
        Step("monster added");
        ws.Input.Click(ws.Ui.MonsterList.sizeGroups[2]);
        ws.Input.Click(entry);
        Step("wide monster added");
        ws.Input.MoveTo(InputDriver.CentreOf(ws.Ui.MonsterGrid.MonsterItemList[7].SceneObject));
        ws.Input.Key(KeyCode.Minus);
        Step("halo narrowed");
        ws.Input.HoldKey(KeyCode.LeftControl);
        // Start and end differ by (20, 188) grid units: 69 - 49 gives 20, and the two rows from
        // cell 2 up to cell 16 give 196, less 8.
        ws.Input.Drag(CellPoint(ws, 2, 49), CellPoint(ws, 16, 69, -8), steps: 4);
        ws.Input.ReleaseKey(KeyCode.LeftControl);
        Step("monster moved");
        ws.Input.Click(ws.Ui.WaveEdit.btnAdd);
        Step("wave added");
        // Adding a wave left the new one on the grid, so the first is chosen again before its
        // monster in cell 7 can be dragged out.
        ws.Input.Click(ws.Ui.WaveEdit.warItemList[0]);
        ws.Input.Drag(InputDriver.CentreOf(ws.Ui.MonsterGrid.MonsterItemList[7].SceneObject), CellPoint(ws, 3, 0, 300), steps: 4);
        Step("monster removed");
        ws.Input.Click(ws.Ui.WaveEdit.btnDelete);
        Step("wave removed");
        ws.SelectMap(EMapType.FB, 10103);
        ws.Mode(monsters: false);
        MapInitSettingUI board = ws.Ui.MapInitSetting;
        ws.Input.Click(board.Palette[0]);
        ws.Input.Click(board.StateType.Transform.GetChild(1).SceneObject.GetComponent<Toggle>());
        ws.Input.Click(board.SymbolGrid[0]);
        Step("symbol placed");
        // Symbols already in state 1 are passed over, because restyling one could leave the bytes
        // unchanged and fail Step.
        ws.Input.Click(board.mapSymbolItemList.First(v => v.Config.cleanType != -1 && v.MapSymbol.state != 1));
        Step("symbol restyled");
        ws.Input.HoldKey(KeyCode.LeftControl);
        ws.Input.Click(board.mapSymbolItemList[0]);
        ws.Input.ReleaseKey(KeyCode.LeftControl);
        Step("symbol removed");
        ws.Input.Click(board.btnCleanAll);
        Step("symbols cleared");
        // One history entry per step shows that choosing a size, wave, map, mode or palette kind
        // records nothing.
        Assert.Equal(names.Count, ws.Editor.History.Done.Count);

        // Back to the start, by button and by key, each step giving back the bytes before it.
        for (int k = names.Count; k > 0; k--)
        {
            // Button and shortcut alternate, so both lead through the same history. With twelve
            // steps, k = 12 uses the button and has to give back steps[11].
            if (k % 2 == 0)
            {
                ws.Input.Click(ws.Ui.Operate.btnUndo);
            }
            else
            {
                ws.Input.Chord(KeyCode.Z, KeyCode.LeftControl);
            }
            ws.Settle();
            Assert.True(steps[k - 1].SequenceEqual(ws.Formatted()), $"undoing \"{names[k - 1]}\" gives back the maps before it");
        }
        // Nothing has been saved in this test yet, so the starting state still counts as the saved
        // one.
        Assert.False(ws.Editor.History.IsDirty);
        Assert.Equal(OperateUI.NothingToUndoText, UndoOnce(ws));

        for (int k = 1; k <= names.Count; k++)
        {
            // Three ways to redo take turns: k = 1 uses Control+Y, k = 2 Control+Shift+Z, k = 3
            // the button.
            switch (k % 3)
            {
                case 0:
                    ws.Input.Click(ws.Ui.Operate.btnRedo);
                    break;
                case 1:
                    ws.Input.Chord(KeyCode.Y, KeyCode.LeftControl);
                    break;
                default:
                    ws.Input.Chord(KeyCode.Z, KeyCode.LeftControl, KeyCode.LeftShift);
                    break;
            }
            ws.Settle();
            Assert.True(steps[k].SequenceEqual(ws.Formatted()), $"redoing \"{names[k - 1]}\" makes it again");
        }

        ws.Input.Chord(KeyCode.S, KeyCode.LeftControl);
        ws.Settle();
        Assert.Equal(steps[^1], ws.FileBytes());
        Assert.False(ws.Editor.History.IsDirty);
    }

    [Fact]
    public void UndoShowsTheMapModeAndWaveTheEditWasMadeIn()
    {
        using var ws = new EditorWorkspace();
        ws.SelectMap(EMapType.FB, 10103);
        ws.Input.Click(ws.Ui.WaveEdit.warItemList[2]);
        List<MapMonster> third = ws.Editor.EditMapConfig.monster[2];
        int count = third.Count;
        ws.Input.Click(ws.Ui.MonsterList.itemList[0]);
        Assert.Equal(count + 1, third.Count);
        // Leaves the map, wave and mode of the edit, so that undo has to bring back all of them.
        ws.SelectMap(EMapType.Guide, 2);
        ws.Mode(monsters: false);

        ws.Input.Click(ws.Ui.Operate.btnUndo);
        ws.Settle();

        Assert.Equal((1, 10103, true, 2), (ws.Editor.MapType, ws.Editor.MapId, ws.Editor.IsEditMonster, ws.Editor.EditWaveIndex));
        Assert.Equal(count, third.Count);
        // Undo changes the list in place; the reference taken before the edit is still the one on
        // the grid.
        Assert.Same(third, ws.Ui.MonsterGrid.Data);
        Assert.True(ws.Ui.WaveEdit.warItemList[2].IsSelect);
        Assert.True(ws.Ui.Tabs[0].IsOn);
        Assert.True(ws.Entries().Single(e => e.Id == 10103).toggSelect.IsOn);
        Assert.Equal(string.Format(OperateUI.UndoneFormat, MapEdits.AddMonsterText), ws.Popup);
    }

    [Fact]
    public void TheWindowTitleMarksUnsavedEditsUntilTheyAreSavedOrUndone()
    {
        using var ws = new EditorWorkspace();
        string clean = Engine.Services.Application.WindowTitle;
        Assert.StartsWith(OperateUI.TitleText + " - MapConfig.txt", clean);

        ws.SelectMap(EMapType.FB, 10102);
        ws.Input.Click(ws.Ui.WaveEdit.btnAdd);
        Assert.Equal("* " + clean, Engine.Services.Application.WindowTitle);

        ws.Input.Click(ws.Ui.Operate.btnUndo);
        Assert.Equal(clean, Engine.Services.Application.WindowTitle);
        ws.Input.Click(ws.Ui.Operate.btnRedo);
        ws.Save();
        Assert.Equal(clean, Engine.Services.Application.WindowTitle);
        // Saving moved the clean point, so going back to the state the file had at first now
        // counts as unsaved.
        ws.Input.Click(ws.Ui.Operate.btnUndo);
        Assert.Equal("* " + clean, Engine.Services.Application.WindowTitle);
    }

    [Fact]
    public void AQuickChordWhoseControlIsReleasedInTheKeysFrameStillUndoes()
    {
        using var ws = new EditorWorkspace();
        ws.SelectMap(EMapType.FB, 10102);
        ws.Input.Click(ws.Ui.WaveEdit.btnAdd);
        Assert.True(ws.Editor.History.CanUndo);

        // Control goes down one frame; Z goes down and Control up together in the next, Z up in the one after.
        Engine.UserInput.Input.Feed.KeyDown(KeyCode.LeftControl);
        ws.Input.Frames();
        // Control is already up by the end of this frame, so a check of held keys alone would miss
        // the chord.
        Engine.UserInput.Input.Feed.KeyDown(KeyCode.Z);
        Engine.UserInput.Input.Feed.KeyUp(KeyCode.LeftControl);
        Engine.UserInput.Input.Feed.KeyUp(KeyCode.Z);
        ws.Input.Frames(3);

        Assert.False(ws.Editor.History.CanUndo);
        Assert.False(ws.Config.dicMapsList[1].ContainsKey(10102));
    }

    [Fact]
    public void AnEditMadeAfterUndoingPastTheSavedPointLeavesTheMapsUnsavedWhateverIsUndoneLater()
    {
        var history = new MapEditHistory();
        int value = 0;
        // Makes the change at once and returns the finished edit for Record. from is captured per
        // call, so undoing Set(1) gives 0 again.
        MapEdit Set(int to)
        {
            int from = value;
            value = to;
            return new MapEdit("set " + to, default, () => value = from, () => value = to);
        }

        history.Record(Set(1));
        // value is 1 when saved; the undo brings back 0, one step short of the saved state, hence
        // unsaved.
        history.MarkSaved();
        history.Undo();
        Assert.True(history.IsDirty);

        // As many edits done as when saved, but another one: the saved maps can no longer be reached.
        history.Record(Set(2));
        Assert.Equal((2, false), (value, history.CanRedo));
        Assert.True(history.IsDirty);
        // Back to no edits with value 0, but the saved value was 1 and its edit is gone, so the
        // history stays unsaved.
        history.Undo();
        Assert.True(history.IsDirty);

        history.Clear();
        Assert.Equal((false, false, false), (history.IsDirty, history.CanUndo, history.CanRedo));
    }

    private static string UndoOnce(EditorWorkspace ws)
    {
        ws.Input.Click(ws.Ui.Operate.btnUndo);
        return ws.Popup;
    }

    /// <summary>
    /// Cell 16 has its centre at (-98, 98), so adding 69 and -8 gives (-29, 90) before the
    /// conversion to screen coordinates.
    /// </summary>
    private static Vector2 CellPoint(EditorWorkspace ws, int cell, float dx = 0, float dy = 0) =>
        EditorPointer.ScreenPoint(ws.Ui.MonsterGrid.DragArea, new Vector2(98 * (cell % 7 - 3) + dx, 98 * (cell / 7 - 1) + dy));
}
