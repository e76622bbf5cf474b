/*
 * Drives the version check screen's confirm dialog inside a headless engine host, where time
 * passes only when a test steps frames. The constructor sets up the host, an empty scene and the
 * UI manager; a test then calls Create, which builds a screen, and sends it requests and button
 * presses. Opening takes about 30 frames and closing about 18, so what a test sees depends on how
 * many frames it runs between calls. Language settings and VersionCheckUI.Unattended are static,
 * so they have to be put back after use or they would reach the next test.
 */
using System.Numerics;
using CSF;
using Engine.Data;
using Engine.Objects;
using Engine.UI;
using Engine.UI.Controls;

namespace Shell.Tests.update;

[Collection("Shell")]
public sealed class VersionCheckUITests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so every case, including each InlineData
    /// row, gets its own host.
    /// </summary>
    private readonly ShellTestHost _t = new();

    public VersionCheckUITests()
    {
        // Static language state outlives the test instance; it is cleared here as well as in
        // Dispose, so a case does not depend on what ran before it.
        VerCheckLang.Reset();
        _t.Host.Scenes.Register("first", _ => { });
        _t.Host.Scenes.Load("first");
        Mgr.UI = UIMgr.Create();
    }

    public void Dispose()
    {
        VerCheckLang.Reset();
        _t.Dispose();
    }

    /// <summary>A minimal screen template: the "BG" with both logos and a stray child, a bar, the labels and the dialog.</summary>
    private static SceneObject Template()
    {
        ObjectBuilder root = Build.UI("VersionCheckUI").With(out VersionCheckUI screen);
        root.Child(Build.UI("BG").Children(Build.UI("Logo"), Build.UI("Logo_CN"), Build.UI("Glow")));
        // The bar starts at 0.4 rather than 0, so a later reading of 0 proves that creating the
        // screen emptied it.
        root.Child(Build.UI("Bar").With(out Slider slider, s => s.Value = 0.4f));
        ObjectBuilder dialog = Build.UI("Confirm");
        root.Child(dialog);
        Text Label(ObjectBuilder parent, string name)
        {
            // The placeholder is the name in brackets, such as "(Title)", so a text the screen
            // failed to set cannot pass for a real one.
            ObjectBuilder node = Build.UI(name).With(out Text text, t => t.Value = "(" + name + ")");
            parent.Child(node);
            return text;
        }
        Button MakeButton(string name, out Text label)
        {
            ObjectBuilder node = Build.UI(name).With<Image>().With(out Button button);
            dialog.Child(node);
            label = Label(node, "Label");
            return button;
        }
        // The references are wired by hand before the template is written out, because Create
        // hands tests the copy read back from it, not these objects.
        screen.sliderProg = slider;
        screen.txtInfo = Label(root, "Info");
        screen.txtVersion = Label(root, "Version");
        screen.goConfirm = dialog.Object;
        ObjectBuilder titleBar = Build.UI("TitleBar");
        dialog.Child(titleBar);
        screen.goConfirmTitleBar = titleBar.Object;
        screen.txtConfirmTitle = Label(titleBar, "Title");
        screen.txtConfirmContent = Label(dialog, "Content");
        screen.btnConfirm = MakeButton("Ok", out Text okLabel);
        screen.btnCancel = MakeButton("Cancel", out Text cancelLabel);
        screen.btnConfirmText = okLabel;
        screen.btnCancelText = cancelLabel;
        return root;
    }

    private static VersionCheckUI Create()
    {
        // Through the template format, as the built-in screen is loaded.
        SceneObject template = TemplateReader.Read(TemplateWriter.Write(Template()));
        SceneObject go = EngineObject.Instantiate(template);
        go.SetActive(true);
        return go.GetComponent<VersionCheckUI>();
    }

    /// <summary>
    /// Forty frames are about 0.67 s at 60 frames a second: enough for one opening (30 frames) or
    /// one closing (18), but not for a close followed by a reopening (48). Tests that reopen from
    /// an action therefore call this twice.
    /// </summary>
    private void Settle() => _t.Headless.Frames(40);

    private static bool Active(VersionCheckUI ui, string path) => ui.Transform.Find(path).SceneObject.ActiveSelf;

    [Theory]
    [InlineData(VerCheckLang.EVLangType.EN, "Logo")]
    [InlineData(VerCheckLang.EVLangType.ZH_CN, "Logo_CN")]
    [InlineData(VerCheckLang.EVLangType.ZH_TW, "Logo")]
    [InlineData((VerCheckLang.EVLangType)7, "Logo")]
    public void CreationEmptiesTheBarHidesTheDialogAndShowsTheLogoOfTheLanguage(VerCheckLang.EVLangType language, string logo)
    {
        // Has to be set before Create, since the logo is chosen while the screen is being created.
        VerCheckLang.defaultLangType = language;
        VersionCheckUI ui = Create();

        Assert.Equal(0f, ui.sliderProg.Value);
        // A closed dialog stays active and is hidden by its zero scale, so ActiveSelf says nothing
        // about whether it is open; IsConfirmOpen does.
        Assert.True(ui.goConfirm.ActiveSelf);
        Assert.Equal(Vector3.Zero, ui.goConfirm.Transform.LocalScale);
        Assert.False(ui.IsConfirmOpen);
        foreach (string child in new[] { "Logo", "Logo_CN", "Glow" })
        {
            // Exactly one child may be active. "Glow" never equals the expected logo, so it must
            // be switched off too; ZH_TW and the undefined value 7 both fall back to "Logo".
            Assert.Equal(child == logo, Active(ui, "BG/" + child));
        }
    }

    [Fact]
    public void AFreshStartShowsTheEnglishLogoEvenWhenChineseIsStored()
    {
        // Stored 0 reads back as ZH_CN. The texts and LangType follow it, while the logo picked at
        // creation stays the English one.
        Engine.Services.Preferences.SetInt("ELangType", 0);
        VersionCheckUI ui = Create();
        Assert.True(Active(ui, "BG/Logo"));
        Assert.Equal("确定", VerCheckLang.Confirm);
        Assert.Equal(VerCheckLang.EVLangType.ZH_CN, VerCheckLang.LangType);
    }

    [Fact]
    public void AnAlertShowsOnlyConfirmAndAQuestionShowsBothWithTheTexts()
    {
        VersionCheckUI ui = Create();

        // Null actions and a null title are valid input: the title becomes an empty text, and the
        // fifth argument, true, leaves only the confirm button.
        ui.Confirm(null, null, "content A", null, true);
        Assert.True(ui.IsConfirmOpen, "open from the moment it was asked for");
        Settle();
        Assert.Equal(Vector3.One, ui.goConfirm.Transform.LocalScale);
        Assert.Equal("", ui.txtConfirmTitle.Value);
        Assert.Equal("content A", ui.txtConfirmContent.Value);
        Assert.Equal(("确定", "取消"), (ui.btnConfirmText.Value, ui.btnCancelText.Value));
        Assert.False(ui.btnCancel.SceneObject.ActiveSelf);

        // The alert has to be closed completely before the next request, which would otherwise be
        // dropped.
        ui.btnConfirm.OnClick.Invoke();
        Settle();
        Assert.False(ui.IsConfirmOpen);

        ui.Confirm(() => { }, () => { }, "question", "title", false);
        Settle();
        Assert.True(ui.btnCancel.SceneObject.ActiveSelf);
        Assert.Equal("title", ui.txtConfirmTitle.Value);
    }

    [Fact]
    public void ARequestWhileTheDialogIsOpenIsDroppedEvenInTheFrameItOpened()
    {
        VersionCheckUI ui = Create();
        var ran = new List<string>();

        ui.Confirm(() => ran.Add("first"), null, "first", "t", true);
        // No frame has run since the first request, so the dialog must count as open from the call
        // itself and not from the progress of its animation. The third request covers the fully
        // open case.
        ui.Confirm(() => ran.Add("second"), null, "second", "t", true);
        Settle();
        ui.Confirm(() => ran.Add("third"), null, "third", "t", true);
        Assert.Equal("first", ui.txtConfirmContent.Value);

        ui.btnConfirm.OnClick.Invoke();
        Settle();
        Assert.Equal(new[] { "first" }, ran);
    }

    [Fact]
    public void AButtonClosesTheDialogFirstThenRunsItsOwnActionOfTheDialogNowOpen()
    {
        VersionCheckUI ui = Create();
        var ran = new List<string>();

        ui.Confirm(() => ran.Add("A ok"), () => ran.Add("A cancel"), "A", "t", false);
        Settle();
        ui.btnConfirm.OnClick.Invoke();
        // Ten frames are a little over half of the 18-frame closing, so the action must not have
        // run yet and the dialog still counts as open.
        _t.Headless.Frames(10);
        Assert.Empty(ran);
        Assert.True(ui.IsConfirmOpen, "still closing");
        Settle();
        Assert.Equal(new[] { "A ok" }, ran);
        Assert.Equal(Vector3.Zero, ui.goConfirm.Transform.LocalScale);

        ui.Confirm(null, () => ran.Add("B cancel"), "B", "t", false);
        Settle();
        ui.btnCancel.OnClick.Invoke();
        Settle();
        Assert.Equal(new[] { "A ok", "B cancel" }, ran);
        // B was opened with a null confirm action, so anything found here would be a leftover from
        // A.
        Assert.Null(ui.confirmCB);
    }

    /// <summary>The opening animation takes 0.5 s (30 frames); the press comes at its start, middle and near its end.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(15)]
    public void APressDuringTheOpeningAnimationClosesForGoodAndTheNextRequestOpens(int framesBeforePress)
    {
        VersionCheckUI ui = Create();
        var ran = new List<string>();

        ui.Confirm(() => ran.Add("first"), null, "first", "t", true);
        _t.Headless.Frames(framesBeforePress);
        ui.btnConfirm.OnClick.Invoke();
        // Steps one frame at a time so that even a brief return of the panel is caught. Sixty
        // frames outlast both the closing and whatever remained of the opening.
        for (int frame = 0; frame < 60; frame++)
        {
            _t.Headless.Frames(1);
            // Once hidden, the unfinished opening must not scale the panel up again.
            if (ran.Count == 1)
            {
                Assert.Equal(Vector3.Zero, ui.goConfirm.Transform.LocalScale);
            }
        }
        Assert.Equal(new[] { "first" }, ran);
        Assert.False(ui.IsConfirmOpen);

        ui.Confirm(() => ran.Add("second"), null, "second", "t", true);
        Settle();
        Assert.Equal(Vector3.One, ui.goConfirm.Transform.LocalScale);
        Assert.Equal("second", ui.txtConfirmContent.Value);
        ui.btnConfirm.OnClick.Invoke();
        Settle();
        Assert.Equal(new[] { "first", "second" }, ran);
    }

    /// <summary>
    /// The press must come early enough for the closing to finish inside the first opening's 30
    /// frames: pressed at frame 2 it ends near frame 20, at frame 10 near frame 28. The retry thus
    /// opens while the first opening would still be running.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(10)]
    public void ARetryOpenedByAPressDuringTheOpeningAnimationIsNotDropped(int framesBeforePress)
    {
        VersionCheckUI ui = Create();
        int retries = 0;
        void Retry()
        {
            retries++;
            // Runs as the action of the dialog that has just closed, so the request is accepted
            // only if the dialog already counts as closed when its action is called.
            ui.Confirm(Retry, null, "retry " + retries, "t", true);
        }

        ui.Confirm(Retry, null, "retry 0", "t", true);
        _t.Headless.Frames(framesBeforePress);
        ui.btnConfirm.OnClick.Invoke();
        // The close (0.3 s) ends before the first opening's 0.5 s would have: the retry opens meanwhile.
        Settle();
        Settle();

        Assert.Equal(1, retries);
        Assert.True(ui.IsConfirmOpen);
        Assert.Equal("retry 1", ui.txtConfirmContent.Value);
        Assert.Equal(Vector3.One, ui.goConfirm.Transform.LocalScale);
    }

    [Fact]
    public void AnActionMayOpenTheDialogAgainAndASecondPressWhileClosingIsIgnored()
    {
        VersionCheckUI ui = Create();
        int retries = 0;
        void Retry()
        {
            retries++;
            ui.Confirm(Retry, null, "retry " + retries, "t", true);
        }

        ui.Confirm(Retry, null, "retry 0", "t", true);
        Settle();
        ui.btnConfirm.OnClick.Invoke();
        _t.Headless.Frames(2);
        // Two frames into the closing the button can still be invoked. If this press counted, the
        // action would run twice and retries would be 2.
        ui.btnConfirm.OnClick.Invoke();
        Settle();
        Settle();

        Assert.Equal(1, retries);
        Assert.True(ui.IsConfirmOpen);
        Assert.Equal("retry 1", ui.txtConfirmContent.Value);
        Assert.Equal(Vector3.One, ui.goConfirm.Transform.LocalScale);
    }

    [Fact]
    public void ADialogWithoutATitleHidesItsTitleBar()
    {
        VersionCheckUI ui = Create();
        ui.Confirm(null, null, "a file could not be fetched", null, true);
        Settle();
        Assert.False(ui.goConfirmTitleBar.ActiveSelf);
        ui.btnConfirm.OnClick.Invoke();
        Settle();

        // Asks again on the same screen, to show that a title bar hidden by an untitled dialog
        // comes back.
        ui.Confirm(null, null, "content", "Error", true);
        Settle();
        Assert.True(ui.goConfirmTitleBar.ActiveSelf);
        Assert.Equal("Error", ui.txtConfirmTitle.Value);
    }

    [Fact]
    public void UnattendedDialogsArePressedAfterAMomentUpToTheLimitThenTheRunEnds()
    {
        var ended = new List<string>();
        // The last constructor argument receives the closing message; here it only collects it in
        // a list, so the test can go on after the run has "ended".
        VersionCheckUI.Unattended = new UnattendedDialogs(confirmAnswers: true, maxAnswers: 2, ended.Add) { AnswerDelay = 0.5f };
        try
        {
            VersionCheckUI ui = Create();
            int retries = 0;
            void Retry()
            {
                retries++;
                ui.Confirm(Retry, null, "try again\nplease", "Error", true);
            }

            ui.Confirm(Retry, null, "try again\nplease", "Error", true);
            // Twenty frames are about 0.33 s, still short of the 0.5 s answer delay.
            _t.Headless.Frames(20);
            Assert.Equal(0, retries);
            Assert.True(ui.IsConfirmOpen, "the dialog stays a moment, as for a person");
            // Brings the total to 140 frames, about 2.3 s, which leaves room for two rounds of 0.5
            // s delay and 0.3 s closing.
            _t.Headless.Frames(120);
            // Two answers; the third dialog ends the run and stays unanswered.
            Assert.Equal(2, retries);
            Assert.Equal(2, VersionCheckUI.Unattended.Answered);
            // The message is one line: title and content are joined by a colon, and the line break
            // in "try again\nplease" becomes a space.
            Assert.Equal(new[] { "the update still shows a dialog after 2 answers with confirm (HeadlessRetries in the settings): Error: try again please" }, ended);
            _t.Headless.Frames(120);
            Assert.Equal(2, retries);
            Assert.True(ui.IsConfirmOpen);
        }
        finally
        {
            // In a finally block because the setting is static: after a failed assertion, later
            // tests would otherwise have their dialogs pressed for them.
            VersionCheckUI.Unattended = null;
        }
    }

    /// <summary>
    /// A final dialog gives the "stopped" message whether or not answers are allowed; the hint
    /// about --yes appears only for an ordinary question with answers off.
    /// </summary>
    [Theory]
    [InlineData(false, false, "the update asks a question nobody can answer in a headless run (--yes answers it with confirm): Update: 2 MB?")]
    [InlineData(true, true, "the update stopped at a dialog nobody can answer in a headless run: Update: 2 MB?")]
    [InlineData(false, true, "the update stopped at a dialog nobody can answer in a headless run: Update: 2 MB?")]
    public void WithoutAnswersOrAtAFinalDialogTheRunEndsAtOnce(bool confirmAnswers, bool final, string line)
    {
        var ended = new List<string>();
        VersionCheckUI.Unattended = new UnattendedDialogs(confirmAnswers, 5, ended.Add);
        try
        {
            VersionCheckUI ui = Create();
            bool confirmed = false;
            ui.Confirm(() => confirmed = true, () => { }, "2 MB?", "Update", false, final);
            // Checked before any frame runs, so the end must be reported from within Confirm
            // itself. The 150 frames that follow show that no late press comes.
            Assert.Equal(new[] { line }, ended);
            _t.Headless.Frames(150);
            Assert.False(confirmed);
            Assert.Equal(0, VersionCheckUI.Unattended.Answered);
        }
        finally
        {
            VersionCheckUI.Unattended = null;
        }
    }
}
