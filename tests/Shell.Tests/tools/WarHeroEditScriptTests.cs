/*
 * Tests the hero offset screen against real files in a temporary project folder of its own.
 * Skeletons and Table write the input files first, then Screen builds the controls, activates them
 * and waits for the first model to be shown. The tests then move sliders, change the model or
 * press save, and compare the views, the status text and the table file. The order matters, as the
 * files have to be in place before Screen is called.
 */
using System.Numerics;
using System.Text;
using Engine.Animation;
using Engine.Objects;
using Engine.UI;
using Engine.UI.Controls;
using HeroModelEditor;

namespace Shell.Tests.Tools;

/// <summary>The hero model offset screen: the models offered, a new model's row, the sliders and the five views, the save and its refusals.</summary>
[Collection("Shell")]
public sealed class WarHeroEditScriptTests : IDisposable
{
    private readonly ShellTestHost _host = new();
    /// <summary>
    /// A new Guid for each test instance keeps one test's files from being seen by another.
    /// </summary>
    private readonly string _project = Path.Combine(Path.GetTempPath(), "bw-heroedit-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _host.Dispose();
        // Directory.Delete throws when the folder is missing, so a test that wrote nothing must
        // not reach it.
        if (Directory.Exists(_project))
        {
            Directory.Delete(_project, true);
        }
    }

    private string TablePath => Path.Combine(_project, HeroModelSettingFile.RelativePath);

    private void Skeletons(params string[] files)
    {
        foreach (string file in files)
        {
            string path = Path.Combine(_project, HeroModelTable.SkeletonFolder, file);
            // Made from the file's own path, so a name such as "old/Mage.json" gets its subfolder
            // too.
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            // An empty JSON object is enough here, as the tests depend on the file names and not
            // on skeleton content.
            File.WriteAllText(path, "{}");
        }
    }

    private void Table(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(TablePath));
        // Written with a byte order mark, as the save test expects of the screen's own output.
        // File.ReadAllText drops the mark, so text comparisons are not affected by it.
        File.WriteAllText(TablePath, text, new UTF8Encoding(true));
    }

    /// <summary>The screen: a drop-down, six sliders (-600..600), five skeleton views, a save button, a status text and a confirmation with its two buttons.</summary>
    private WarHeroEditScript Screen()
    {
        var root = new SceneObject("WarHeroEdit", isRect: true);
        // Kept inactive while the parts are made and assigned, so that the screen does not start
        // up with its controls still unset.
        root.SetActive(false);
        root.AddComponent<Canvas>();
        SceneObject Part(string name)
        {
            var part = new SceneObject(name, isRect: true);
            part.Transform.SetParent(root.Transform, false);
            return part;
        }
        WarHeroEditScript screen = root.AddComponent<WarHeroEditScript>();
        screen.ProjectFolder = _project;
        screen.ddlModel = Part("Model").AddComponent<Dropdown>();
        screen.ddlModel.CaptionText = Part("Caption").AddComponent<Text>();
        // The sliders go in pairs, x then y, for each of three slots: slider i belongs to slot i /
        // 2, and slider 3 is the y of slot 1.
        screen.sliderList = Enumerable.Range(0, 6).Select(i =>
        {
            Slider slider = Part("Slider" + i).AddComponent<Slider>();
            slider.MinValue = -600;
            slider.MaxValue = 600;
            return slider;
        }).ToArray();
        for (int i = 0; i < 5; i++)
        {
            // The views are not assigned to the screen, which has to collect them itself; the
            // tests read them back through modelList.
            Part("View" + i).AddComponent<SkeletonGraphic>();
        }
        screen.btnSave = Part("Save").AddComponent<Button>();
        screen.txtStatus = Part("Status").AddComponent<Text>();
        screen.confirmPanel = Part("Confirm");
        screen.btnConfirm = Part("Overwrite").AddComponent<Button>();
        screen.btnCancel = Part("Cancel").AddComponent<Button>();
        root.SetActive(true);
        // A frame is run after activation before ModelChange is waited on, and that wait must end
        // before a test touches the sliders.
        _host.Headless.Frames(1);
        Assert.True(_host.Headless.RunUntilComplete(screen.ModelChange), "the first model is shown");
        return screen;
    }

    private Vector2[] Views(WarHeroEditScript screen) => screen.modelList.Select(v => v.RectTransform.AnchoredPosition).ToArray();

    [Fact]
    public void TheFirstModelIsShownWithANewRowThatASaveWritesInTheTablesFormat()
    {
        // Given in reverse alphabetical order to show that the drop-down sorts the names.
        Skeletons("Swordsman.json", "Mage.json");
        WarHeroEditScript screen = Screen();

        Assert.Equal(new[] { "Mage", "Swordsman" }, screen.ddlModel.Options.Select(o => o.Text));
        Assert.Equal("Mage", screen.ddlModel.CaptionText.Value);
        Assert.Equal("Mage", screen.mConfig.Model);
        // A model without a row starts with x = 0 in each slot and y = -330, -300 and -270.
        Assert.Equal(new[] { 0, -330, 0, -300, 0, -270 }, screen.sliderList.Select(s => (int)s.Value));
        Assert.Equal(5, screen.modelList.Length);
        // Swordsman is offered but has not been shown, so it has no row yet and the save below
        // writes only Mage.
        Assert.Null(screen.dirModelSetting["Swordsman"]);

        screen.btnSave.OnClick.Invoke();
        Assert.Equal(WarHeroEditScript.SavedText, screen.txtStatus.Value);
        byte[] bytes = File.ReadAllBytes(TablePath);
        // The three byte order mark bytes are checked by themselves, since decoding the whole
        // array would leave the mark in the string.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        Assert.Equal("[{\"Model\":\"Mage\",\"Pos\":[[0,-330],[0,-300],[0,-270]]}]\n", Encoding.UTF8.GetString(bytes[3..]));
    }

    /// <summary>
    /// The negative cases tell truncation from rounding and from rounding down: -12.9 must give
    /// -12, where either of those would give -13.
    /// </summary>
    [Theory]
    [InlineData(12.9f, 12)]
    [InlineData(-12.9f, -12)]
    [InlineData(0.5f, 0)]
    [InlineData(-599.99f, -599)]
    public void ASliderValueIsStoredTruncatedTowardZero(float value, int stored)
    {
        Skeletons("Mage.json");
        WarHeroEditScript screen = Screen();
        // Slider 2 is the x of slot 1 and slider 5 the y of slot 2, so both coordinates are
        // covered.
        screen.sliderList[2].Value = value;
        screen.sliderList[5].Value = value;
        Assert.Equal(stored, screen.mConfig.Pos[1][0]);
        Assert.Equal(stored, screen.mConfig.Pos[2][1]);
    }

    [Fact]
    public void FiveViewsFollowTheThreeSlots()
    {
        Skeletons("Mage.json");
        WarHeroEditScript screen = Screen();
        screen.sliderList[0].Value = 10;
        screen.sliderList[1].Value = -100;
        screen.sliderList[2].Value = 20;
        screen.sliderList[3].Value = -200;
        screen.sliderList[4].Value = 30;
        screen.sliderList[5].Value = -250;

        // The first three views take slots 0, 1 and 2, and the last two repeat slots 1 and 2.
        // Views 1 and 3 therefore both stand at (20, -200).
        Assert.Equal(new Vector2[] { new(10, -100), new(20, -200), new(30, -250), new(20, -200), new(30, -250) }, Views(screen));
    }

    [Fact]
    public void ChangingTheModelShowsItsOwnRowAndARowOfARemovedModelIsDropped()
    {
        Skeletons("Archer.json", "Mage.json");
        // "Gone" has a row but no skeleton file, so the save must leave it out.
        Table("[{\"Model\":\"Mage\",\"Pos\":[[5,-330],[6,-300],[7,-270]]},{\"Model\":\"Gone\",\"Pos\":[[1,1],[2,2],[3,3]]}]");
        WarHeroEditScript screen = Screen();
        // Archer comes first by name and is the model on show, so this edit goes to its row and
        // must survive the switch to Mage.
        screen.sliderList[0].Value = 44;

        // Index 1 is Mage. The change is finished only when ModelChange completes, so the sliders
        // are read after that wait.
        screen.ddlModel.Value = 1;
        Assert.True(_host.Headless.RunUntilComplete(screen.ModelChange));
        Assert.Equal("Mage", screen.mConfig.Model);
        Assert.Equal(new[] { 5, -330, 6, -300, 7, -270 }, screen.sliderList.Select(s => (int)s.Value));
        Assert.Equal(new Vector2(6, -300), Views(screen)[3]);

        screen.btnSave_Click();
        // Both models are written, Archer with the edited 44 and Mage with the values read from
        // the table.
        Assert.Equal("[{\"Model\":\"Archer\",\"Pos\":[[44,-330],[0,-300],[0,-270]]},{\"Model\":\"Mage\",\"Pos\":[[5,-330],[6,-300],[7,-270]]}]\n",
            File.ReadAllText(TablePath));
    }

    [Fact]
    public void AnUnreadableTableIsReportedAndOnlyWrittenOverAfterConfirmation()
    {
        Skeletons("Mage.json");
        // The text stops in the middle of the Pos array, so it cannot be parsed.
        const string broken = "[{\"Model\":\"Mage\",\"Pos\":[[0,-330],[0,-300]";
        Table(broken);
        WarHeroEditScript screen = Screen();
        Assert.Contains("HeroModelSetting.txt:1:", screen.txtStatus.Value);

        screen.btnSave.OnClick.Invoke();
        Assert.True(screen.confirmPanel.ActiveSelf);
        Assert.Contains(WarHeroEditScript.OverwriteQuestion, screen.txtStatus.Value);
        // The first press only asks; the file must keep its old content until the overwrite is
        // confirmed.
        Assert.Equal(broken, File.ReadAllText(TablePath));

        screen.btnCancel.OnClick.Invoke();
        Assert.False(screen.confirmPanel.ActiveSelf);
        Assert.Equal(broken, File.ReadAllText(TablePath));

        // Cancelling drops the request, so the question has to be raised again before the confirm
        // button is pressed.
        screen.btnSave.OnClick.Invoke();
        screen.btnConfirm.OnClick.Invoke();
        Assert.Equal(WarHeroEditScript.SavedText, screen.txtStatus.Value);
        Assert.StartsWith("[{\"Model\":\"Mage\"", File.ReadAllText(TablePath));
        // Once written, the table is the screen's own: the next save asks nothing.
        screen.btnSave.OnClick.Invoke();
        Assert.False(screen.confirmPanel.ActiveSelf);
    }

    [Fact]
    public void TwoSkeletonFilesOfOneNameAreNamedOnTheScreenWhichStillOpens()
    {
        // The two Mage files lie in different folders but give the same model name, so the status
        // names both paths and the list offers Mage once.
        Skeletons("Mage.json", "old/Mage.json", "Priest.json");
        WarHeroEditScript screen = Screen();
        Assert.Contains("Mage.json and old/Mage.json", screen.txtStatus.Value);
        Assert.Equal(new[] { "Mage", "Priest" }, screen.ddlModel.Options.Select(o => o.Text));
        Assert.NotNull(screen.mConfig);
    }

    [Fact]
    public void AFailedSaveSaysWhyAndKeepsTheRows()
    {
        Skeletons("Mage.json");
        WarHeroEditScript screen = Screen();
        // The table's folder cannot be made: a file stands where it should be.
        string data = Path.GetDirectoryName(TablePath);
        // Only the parent is created, which leaves the table folder's own path free for the file
        // written next.
        Directory.CreateDirectory(Path.GetDirectoryName(data));
        File.WriteAllText(data, "not a folder");

        screen.btnSave_Click();
        Assert.StartsWith("not saved: ", screen.txtStatus.Value);
        // The row stays in memory after the failure, so the edits are not lost with the save.
        Assert.NotNull(screen.dirModelSetting["Mage"]);
    }
}
