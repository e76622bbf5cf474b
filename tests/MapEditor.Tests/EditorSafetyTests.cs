/*
 * Exercises the paths on which a designer could lose work, by clicking through a real editor and
 * comparing the question shown, the popup, the dirty state and the bytes on disk. Each test opens
 * its own EditorWorkspace; a callback given to it changes the copied maps file before the editor
 * reads it. Questions are answered by button index, so the meaning of a number depends on the
 * question that is open. The editor, its UI root and the working directory are shared by the whole
 * process, which is why the class sits in the "Editor" collection, whose tests run one after
 * another.
 */
using System.Text;
using Engine.Maths;
using Engine.Services;

using TestSupport;

namespace MapEditor.Tests;

/// <summary>
/// What keeps a designer's work: the questions before unsaved edits are dropped, saves that fail, a maps file that
/// cannot be read, a file changed by someone else, maps listed twice, and the map check.
/// </summary>
[Collection("Editor")]
public sealed class EditorSafetyTests
{
    [Fact]
    public void ReloadingWithUnsavedEditsAsksAndCancelKeepsThemWhileSaveKeepsThemOnDisk()
    {
        using var ws = new EditorWorkspace();
        ws.SelectMap(EMapType.FB, 10102);
        ws.Input.Click(ws.Ui.WaveEdit.btnAdd);

        ws.Input.Click(ws.Ui.Operate.btnReLoad);
        Assert.Equal(OperateUI.UnsavedQuestion, ws.Question);
        Assert.Equal(new[] { OperateUI.SaveChoice, OperateUI.DiscardChoice, OperateUI.CancelChoice },
            ws.Ui.Confirm.btnChoices.Select(b => b.SceneObject.GetComponentInChildren<Engine.UI.Text>().Value));
        // Index 2 is cancel. Map 10102 has no entry in the sample file, so finding it under type 1
        // shows that the reload did not happen.
        ws.Answer(2);
        Assert.True(ws.Editor.History.IsDirty);
        Assert.True(ws.Config.dicMapsList[1].ContainsKey(10102));

        ws.Input.Click(ws.Ui.Operate.btnReLoad);
        // Index 0 saves first and reloads afterwards, so the new wave comes back from the file
        // instead of being dropped.
        ws.Answer(0);

        Assert.Null(ws.Question);
        Assert.False(ws.Editor.History.IsDirty);
        Assert.Contains("{\"id\":10102,\"type\":1,\"monster\":[[]],\"symbols\":null}", ws.FileText());
        Assert.Single(ws.Config.dicMapsList[1][10102].monster);
        // The reload builds new map objects. The editor must hold the one in the dictionary, or
        // later edits would go to an object that no save writes.
        Assert.Same(ws.Config.dicMapsList[1][10102], ws.Editor.EditMapConfig);
    }

    [Fact]
    public void ReloadingWithoutEditsDoesNotAsk()
    {
        using var ws = new EditorWorkspace();
        MapConfig before = ws.Editor.EditMapConfig;

        ws.Input.Click(ws.Ui.Operate.btnReLoad);
        ws.Settle();

        Assert.Null(ws.Question);
        // A different object with the same id shows that the file was read again and the selection
        // restored. No map is selected by the test, so it relies on the editor opening with one.
        Assert.NotSame(before, ws.Editor.EditMapConfig);
        Assert.Equal(before.id, ws.Editor.EditMapConfig.id);
    }

    /// <summary>
    /// The rows are cancel (no quit, nothing written), discard (quit, file unchanged, history still
    /// dirty) and save (quit, file changed, history clean).
    /// </summary>
    [Theory]
    [InlineData(2, false, false)]
    [InlineData(1, true, false)]
    [InlineData(0, true, true)]
    public void ClosingWithUnsavedEditsAsksToSaveDiscardOrCancel(int answer, bool quits, bool saved)
    {
        using var ws = new EditorWorkspace();
        byte[] before = ws.FileBytes();
        bool quitRequested = false;
        Application.QuitRequested += () => quitRequested = true;
        ApplicationConfig app = ws.Host.Service<ApplicationConfig>();
        Assert.True(app.AllowsQuit());
        ws.SelectMap(EMapType.FB, 10102);
        ws.Input.Click(ws.Ui.WaveEdit.btnAdd);

        // Asking is not a plain query here: with unsaved edits AllowsQuit refuses and also brings
        // up the question that is checked after settling.
        Assert.False(app.AllowsQuit());
        ws.Settle();
        Assert.Equal(OperateUI.UnsavedQuestion, ws.Question);
        // Asking again while the question is open must not let the application through.
        Assert.False(app.AllowsQuit());
        ws.Answer(answer);

        Assert.Equal(quits, quitRequested);
        Assert.Equal(saved, !before.SequenceEqual(ws.FileBytes()));
        Assert.Equal(!saved, ws.Editor.History.IsDirty);
        // Discard leaves the history dirty, yet quitting is allowed from then on. After cancel
        // both sides are false and the next attempt is refused again.
        Assert.Equal(quits || !ws.Editor.History.IsDirty, app.AllowsQuit());
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void ASaveIntoAFolderThatCannotBeWrittenShowsWhyAndLeavesTheFileAsItWas()
    {
        string blocked = null;
        using var ws = new EditorWorkspace(w =>
        {
            string folder = Path.GetDirectoryName(w.MapsPath);
            // Without the write bit, existing files can still be read but no entry can be created,
            // renamed or deleted in the folder.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            if (CanCreateIn(folder))
            {
                // The superuser writes into a read-only folder anyway: block the old file's way to its backup instead.
                blocked = MapConfigFile.BackupPath(w.MapsPath);
                // Write permission has to return first, or the obstacle below could not be created
                // by a user bound by the mode.
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                // This makes a directory at the backup path with another inside it. Being
                // non-empty, it cannot simply be replaced by a file.
                Directory.CreateDirectory(Path.Combine(blocked, "in-the-way"));
            }
        });
        byte[] before = ws.FileBytes();
        // Listed after the workspace has opened, so the obstacle is included. The comparison after
        // the save then shows that no temporary or partial file stays behind.
        string[] files = Directory.GetFileSystemEntries(Path.GetDirectoryName(ws.MapsPath));
        ws.SelectMap(EMapType.FB, 10102);
        ws.Input.Click(ws.Ui.WaveEdit.btnAdd);

        ws.Save();

        Assert.StartsWith(ConfigMgr.SaveFailedMessage + ws.MapsPath, ws.Popup);
        Assert.Equal(Color.Red, ws.Ui.Tips.labContent.Color);
        Assert.Contains(ws.ErrorLines, l => l.StartsWith(ConfigMgr.SaveFailedMessage, StringComparison.Ordinal));
        Assert.Equal(before, ws.FileBytes());
        Assert.Equal(files, Directory.GetFileSystemEntries(Path.GetDirectoryName(ws.MapsPath)));
        // A failed save must leave the edit marked as unsaved, so the designer is still asked
        // before it is dropped.
        Assert.True(ws.Editor.History.IsDirty);
        // Runs past the normal display time: this error has to stay on screen, unlike the short
        // messages.
        ws.RunSeconds(TipsUI.ShowSeconds + 0.2f);
        Assert.NotNull(ws.Popup);
    }

    [Fact]
    public void AMapsFileThatCannotBeReadIsReportedWithItsPlaceAndOverwrittenOnlyWhenTheDesignerConfirms()
    {
        // The line break puts the stray comma after "mId":1 on the second line, which is the ":2:"
        // expected in the notice.
        byte[] broken = Encoding.UTF8.GetBytes("[{\"id\":10101,\"type\":1,\n\"monster\":[[{\"mId\":1,}]]}]");
        using var ws = new EditorWorkspace(w => File.WriteAllBytes(w.MapsPath, broken));

        Assert.StartsWith(string.Format(OperateUI.UnreadableNoticeFormat, "").Split('\n')[0], ws.Question);
        Assert.Contains(ws.MapsPath + ":2:", ws.Question);
        ws.Answer(0);
        // Nothing is salvaged from a broken file: the editor goes on with no maps, and each entry
        // reads as not configured.
        Assert.Empty(ws.Config.dicMapsList);
        Assert.All(ws.Entries(), e => Assert.Equal(MapSelectItem.NotConfiguredText, e.txtState.Value));

        ws.SelectMap(EMapType.FB, 10102);
        ws.Input.Click(ws.Ui.WaveEdit.btnAdd);
        ws.Save();
        Assert.StartsWith("地图配置文件无法读取:", ws.Question);
        // In this question 1 declines and 0 overwrites, unlike the three-way question about
        // unsaved edits.
        ws.Answer(1);
        Assert.Equal(OperateUI.NotSavedText, ws.Popup);
        Assert.Equal(broken, ws.FileBytes());

        ws.Save();
        ws.Answer(0);

        Assert.Equal(OperateUI.SavedText, ws.Popup);
        // A byte order mark is stripped before comparing, so the check holds whether or not the
        // save wrote one.
        Assert.Equal("[{\"id\":10102,\"type\":1,\"monster\":[[]],\"symbols\":null}]" + Environment.NewLine, ws.FileText().TrimStart('\uFEFF'));
        Assert.Equal(broken, File.ReadAllBytes(MapConfigFile.BackupPath(ws.MapsPath)));
        // The file on disk is now the editor's own, so a further save has nothing to ask.
        ws.Save();
        Assert.Null(ws.Question);
    }

    [Fact]
    public void AFileChangedOnDiskSinceItWasReadIsOverwrittenOnlyAfterAsking()
    {
        using var ws = new EditorWorkspace();
        ws.SelectMap(EMapType.FB, 10102);
        ws.Input.Click(ws.Ui.WaveEdit.btnAdd);
        byte[] theirs = Encoding.UTF8.GetBytes("[{\"id\":10103,\"type\":1,\"monster\":[[]],\"symbols\":null}]\n");
        // Written after the editor has read the file, as another program would do it, so the
        // content no longer matches what was loaded.
        File.WriteAllBytes(ws.MapsPath, theirs);

        ws.Save();
        Assert.Equal(OperateUI.ChangedQuestion, ws.Question);
        ws.Answer(1);
        Assert.Equal(theirs, ws.FileBytes());
        Assert.True(ws.Editor.History.IsDirty);

        ws.Save();
        ws.Answer(0);

        Assert.Equal(OperateUI.SavedText, ws.Popup);
        Assert.Contains("{\"id\":10102,\"type\":1,\"monster\":[[]],\"symbols\":null}", ws.FileText());
        // Overwriting still keeps the other person's version, as the backup.
        Assert.Equal(theirs, File.ReadAllBytes(MapConfigFile.BackupPath(ws.MapsPath)));
        // A save must also renew what the editor remembers of the file, or it would take its own
        // output for a foreign change.
        ws.Save();
        Assert.Null(ws.Question);
    }

    [Fact]
    public void AMapListedTwiceKeepsTheFirstAndTheEditorSaysSo()
    {
        using var ws = new EditorWorkspace(w => File.WriteAllText(w.MapsPath,
            "[{\"id\":10102,\"type\":1,\"monster\":[[],[]]},{\"id\":10102,\"type\":1,\"monster\":[[]]}]"));

        Assert.Contains(OperateUI.DuplicateNotice, ws.Question);
        Assert.Contains(string.Format(ConfigMgr.DuplicateMapFormat, 1, 10102), ws.Question);
        ws.Answer(0);
        MapSelectItem entry = ws.SelectMap(EMapType.FB, 10102);
        // The first entry has two waves and the second has one, so a count of 2 proves that the
        // first was kept.
        Assert.Equal("2" + MapSelectItem.WavesSuffix, entry.txtState.Value);
    }

    [Fact]
    public void TheCheckButtonListsWhatTheTableCheckerFindsInTheMapsBeingEdited()
    {
        // Holds one problem of each expected kind: monster id 424242, a monster of size 3 at place
        // 5 that overruns, and a symbol of type 77.
        using var ws = new EditorWorkspace(w => File.WriteAllText(w.MapsPath,
            "[{\"id\":10102,\"type\":1,\"monster\":[[{\"mId\":424242,\"place\":3,\"size\":1},{\"mId\":1010201,\"place\":5,\"size\":3}]]," +
            "\"symbols\":[{\"index\":4,\"type\":77,\"state\":0,\"stack\":0}]}]"));
        ws.SelectMap(EMapType.FB, 10102);

        ws.Input.Click(ws.Ui.Operate.btnCheck);

        MapCheckUI panel = ws.Ui.CheckPanel;
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(new[] { MapChecks.MapMonsterId, MapChecks.MapMonsterOverrun, MapChecks.MapSymbolKind }, panel.Issues.Select(i => i.Code));
        Assert.Equal(string.Format(MapCheckUI.FoundFormat, 3), panel.labTitle.Value);
        Assert.Contains("424242", panel.labContent.Value);
        ws.Input.Click(panel.btnClose);
        Assert.False(panel.SceneObject.ActiveSelf);

        // Mend the problems in the editor: the check then finds none.
        System.Numerics.Vector2 aboveTheGrid = EditorPointer.ScreenPoint(ws.Ui.MonsterGrid.DragArea, new System.Numerics.Vector2(0, 220));
        // Dropping a monster outside the grid removes it from the wave. The list is indexed by
        // place, so 3 and 5 are the two monsters set up above.
        ws.Input.Drag(InputDriver.CentreOf(ws.Ui.MonsterGrid.MonsterItemList[3].SceneObject), aboveTheGrid, steps: 3);
        ws.Input.Drag(InputDriver.CentreOf(ws.Ui.MonsterGrid.MonsterItemList[5].SceneObject), aboveTheGrid, steps: 3);
        Assert.Empty(ws.Editor.EditMapConfig.monster[0]);
        // The symbol panel is shown only in symbol mode, so the tab must change before its clean
        // button can be clicked.
        ws.Mode(monsters: false);
        ws.Input.Click(ws.Ui.MapInitSetting.btnCleanAll);
        ws.Input.Click(ws.Ui.Operate.btnCheck);
        Assert.Equal(MapCheckUI.CleanText, panel.labTitle.Value);
        Assert.Empty(panel.Issues);
    }

    /// <summary>
    /// Finds out by creating and deleting a file, because mode bits do not bind the superuser. The
    /// probe is removed so that it does not appear in later folder listings. Both exceptions are
    /// caught since UnauthorizedAccessException does not derive from IOException.
    /// </summary>
    private static bool CanCreateIn(string folder)
    {
        string probe = Path.Combine(folder, ".probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        catch (IOException)
        {
            return false;
        }
    }
}
