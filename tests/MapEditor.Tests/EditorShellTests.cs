/*
 * Covers what surrounds the grid: popup timing, reload, mode tabs and the battle scene in the
 * background. Time passes only as the headless host runs frames, so the timing tests step it with
 * RunSeconds, which rounds up to whole frames, and do not wait in real time. Most tests use an
 * EditorWorkspace; the one for missing bundles starts the host itself, because the workspace's
 * constructor waits for a screen that never opens there.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Objects;

namespace MapEditor.Tests;

/// <summary>The editor's frame: the message popup, reload and save, the mode tabs and the battle scene behind the grid.</summary>
[Collection("Editor")]
public sealed class EditorShellTests
{
    [Fact]
    public void SavingShowsTheConfirmationInGreenPoppingInAndGoneAfterOneAndAHalfSeconds()
    {
        using var ws = new EditorWorkspace();

        ws.Input.Click(ws.Ui.Operate.btnSave);

        TipsUI tips = ws.Ui.Tips;
        Assert.Equal((OperateUI.SavedText, Color.Green), (tips.labContent.Value, tips.labContent.Color));
        // Read straight after the click, while the scale is still growing to one.
        Assert.True(tips.Transform.LocalScale.X < 1f, "the popup is still popping in");
        ws.RunSeconds(0.35f);
        Assert.Equal(Vector3.One, tips.Transform.LocalScale);
        // Together with the 0.35 seconds above this makes about 1.40, when the popup must still
        // show. The next 0.15 leads to about 1.55, past its end.
        ws.RunSeconds(1.05f);
        Assert.True(tips.SceneObject.ActiveSelf);
        ws.RunSeconds(0.15f);
        Assert.False(tips.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ASecondErrorReplacesTheFirstAndStaysItsFullTime()
    {
        using var ws = new EditorWorkspace();
        ws.SelectMap(EMapType.EventFB, 5101);
        // The event map has a single wave, so deleting it is refused with the first error.
        ws.Input.Click(ws.Ui.WaveEdit.btnDelete);
        Assert.Equal(WaveEditUI.KeepOneWaveText, ws.Popup);
        ws.RunSeconds(1.0f);

        ws.Input.Click(ws.Ui.MonsterList.btnAdd);

        Assert.Equal((MonsterListUI.EmptyIdText, Color.Red), (ws.Popup, ws.Ui.Tips.labContent.Color));
        // By now the first error is about 2.3 seconds old and would have gone. The second is 1.3
        // seconds old, so its own time must have started afresh.
        ws.RunSeconds(1.3f);
        Assert.Equal(MonsterListUI.EmptyIdText, ws.Popup);
        ws.RunSeconds(0.3f);
        Assert.Null(ws.Popup);
    }

    [Fact]
    public void ReloadingAfterAddingAWaveWithoutSavingDropsItAndTheMapShowsNotConfiguredAgain()
    {
        using var ws = new EditorWorkspace();
        MapSelectItem entry = ws.SelectMap(EMapType.FB, 10102);
        ws.Input.Click(ws.Ui.WaveEdit.btnAdd);
        Assert.Equal("1" + MapSelectItem.WavesSuffix, entry.txtState.Value);

        ws.Input.Click(ws.Ui.Operate.btnReLoad);
        Assert.Equal(OperateUI.UnsavedQuestion, ws.Question);
        // Index 1 discards. The map had no entry on disk, so the reload leaves it unconfigured and
        // no map is being edited.
        ws.Answer(1);

        Assert.False(ws.Config.dicMapsList[1].ContainsKey(10102));
        Assert.Null(ws.Editor.EditMapConfig);
        Assert.Equal((MapSelectItem.NotConfiguredText, Color.Red), (entry.txtState.Value, entry.txtState.Color));
        Assert.Equal(0, ws.Ui.WaveEdit.WaveCount);
        // The undo steps must go as well, since they belong to map objects that the reload has
        // thrown away.
        Assert.False(ws.Editor.History.CanUndo);
        Assert.False(ws.Editor.History.IsDirty);
    }

    [Fact]
    public void SymbolModeHidesTheMonsterPanelAndMonsterModeLoadsTheBattleSceneAgain()
    {
        using var ws = new EditorWorkspace();
        ws.SelectMap(EMapType.FB, 30404);
        MapUI map = ws.Ui.Map;
        Assert.Equal("BattleVolcano", map.SceneName);
        SceneObject volcano = map.sceneObject;
        Assert.True(volcano.IsAlive());
        Assert.Same(map.Transform, volcano.Transform.Parent);

        ws.Mode(monsters: false);
        Assert.False(ws.Ui.WarPanel.ActiveSelf);
        Assert.True(ws.Ui.MapInitSetting.SceneObject.ActiveSelf);
        Assert.False(ws.Editor.IsEditMonster);
        // The panel works on the map's own list, not a copy, so its edits reach the map directly.
        Assert.Same(ws.Editor.EditMapConfig.symbols, ws.Ui.MapInitSetting.listConfig);

        ws.Mode(monsters: true);

        Assert.True(ws.Ui.WarPanel.ActiveSelf);
        Assert.False(ws.Ui.MapInitSetting.SceneObject.ActiveSelf);
        Assert.True(ws.Editor.IsEditMonster);
        // Returning to monster mode loads the scene anew. The old object must be destroyed and a
        // single image remain, or backgrounds would pile up with each switch.
        Assert.NotSame(volcano, map.sceneObject);
        Assert.False(volcano.IsAlive());
        Assert.Equal("BattleVolcano", map.SceneName);
        Assert.Single(map.Transform.Children, c => c.SceneObject.GetComponent<Engine.UI.RawImage>() != null);
    }

    [Fact]
    public void WithoutItsBundlesTheEditorSaysHowToBuildThemRatherThanShowingABlankWindow()
    {
        // Done by hand here because no EditorWorkspace is created to reset the shared shell state.
        CSF.ShellState.Reset();
        // The copy's link to the built bundles goes (the link only, not what it points to).
        using var project = new EditorProject(p => Directory.Delete(Path.Combine(p.Root, "game", "Product", "AssetBundles", EditorContent.Platform)));
        // Declared after the project so that it is disposed first: the host is gone before the
        // folder is deleted.
        using var headless = new Engine.Loop.HeadlessHost();
        try
        {
            EditorWorkspace.Start(headless.Host, project);
            var loader = SceneObject.Find("MapEditor").GetComponent<Brindlewick.App.Scenes.MapEditorScreenLoader>();

            // Waits for the load to complete in any way, success or failure, since the editor's
            // screen is not going to appear.
            Assert.True(headless.RunUntil(() => loader.Loaded is { IsCompleted: true }, 10f));

            Assert.Null(UIRoot.I);
            Assert.NotNull(SceneObject.Find("MapEditorFailure"));
            Assert.Contains(headless.Host.MemoryLog.Entries, e => e.Message.StartsWith(Brindlewick.App.Scenes.MapEditorScreenLoader.FailedText, StringComparison.Ordinal));
            // The maps come from plain files rather than bundles, so they are loaded even though
            // the screen fails.
            Assert.NotEmpty(MapEditor.I.Config.dicMapsList);
        }
        finally
        {
            // Runs after a failed assertion too, so the next test does not inherit this one's
            // shell state.
            CSF.ShellState.Reset();
        }
    }

    [Theory]
    [InlineData(EMapType.FB, 10101, "BattleForest")]
    [InlineData(EMapType.FB, 30101, "BattleSnow")]
    [InlineData(EMapType.Guide, 4, "BattleVolcano")]
    [InlineData(EMapType.Titan, 9004, "BattleDesert")]
    public void TheBattleSceneBehindTheGridIsTheMapsScene(EMapType type, int id, string scene)
    {
        using var ws = new EditorWorkspace();
        ws.SelectMap(type, id);

        Assert.Equal(scene, ws.Ui.Map.SceneName);
        // The scene name alone would not show that the picture arrived, so the texture and the
        // error log are checked too.
        Assert.NotNull(ws.Ui.Map.sceneObject.GetComponent<Engine.UI.RawImage>().Texture);
        Assert.Empty(ws.ErrorLines);
    }
}
