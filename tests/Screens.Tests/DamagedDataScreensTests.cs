/*
 * Opens three update-screen dialogs in one window run and checks them after the window has closed.
 * The test method sets up host, scene and window, then hands control to the nested Driver, whose
 * timed steps run inside window.Run. Each step sequence stores its dialog's measured layout, text
 * and screenshot under one index (0 English, 1 Chinese, 2 Japanese), and the assertions read them
 * back by that index. The steps share the static Mgr objects and the stored language preference,
 * so they must run in time order.
 */
using CSF;
using Engine;
using Engine.Desktop;
using Engine.Loop;
using Engine.Objects;
using Engine.Services;
using Engine.Tweening;
using Engine.Typography;
using TestSupport;

namespace Screens.Tests;

/// <summary>
/// What the player sees when the game data on the device is damaged or cannot be saved, in a real window: the
/// question that the game data is damaged (retry or quit) in English and in Chinese, and the dialog of a save
/// that failed for lack of space in Japanese. Written to artifacts/screenshots/damaged-*.png and probed.
/// </summary>
[Collection("Desktop")]
public sealed class DamagedDataScreensTests
{
    [DisplayFact]
    public void TheDamagedDataQuestionAndTheSaveFailureDialogShowOnTheUpdateScreen()
    {
        string questionEn = Screenshots.Fresh("damaged-question-en.png");
        string questionZh = Screenshots.Fresh("damaged-question-zh_cn.png");
        string noSpaceJa = Screenshots.Fresh("damaged-save-no-space-ja.png");
        string dataDir = Path.Combine(Path.GetTempPath(), "bw-damaged-screen-" + Guid.NewGuid().ToString("N"));
        ShellState.Reset();
        try
        {
            // Both using declarations belong to the try block, so the window and then the host are
            // disposed before the finally block resets the state and deletes the folder.
            using var host = new EngineHost();
            host.Service<ApplicationConfig>().PersistentDataPath = dataDir;
            host.Scenes.Register("start", UpdateScreenTests.BuildFirstScene);
            host.Scenes.Load("start");
            using var window = new DesktopHost(host, new DesktopOptions { Title = "damaged data", VSync = false });
            Driver driver = new SceneObject("driver").AddComponent<Driver>();
            // Shoot reads these fields while the window runs, so they must be set before
            // window.Run.
            driver.Window = window;
            driver.Stop = window.Exit;
            driver.Shots = new[] { questionEn, questionZh, noSpaceJa };
            window.Run();

            // Checked first: if the steps stopped early, the arrays below would hold empty entries
            // and their failures would mislead.
            Assert.True(driver.Finished, "the driver ran its steps before the time limit");
            // The text assertions compare strings and would pass even if no font had the glyphs,
            // so the fonts are checked separately.
            Assert.False(host.Service<FontLibrary>().CjkWarningLogged, "CJK fonts were found (install fonts-noto-cjk)");
            UpdateScreenTests.ProbeDialog(Png.Load(questionEn), driver.Probes[0], bothButtons: true, "English damaged-data question");
            UpdateScreenTests.ProbeDialog(Png.Load(questionZh), driver.Probes[1], bothButtons: true, "Chinese damaged-data question");
            UpdateScreenTests.ProbeDialog(Png.Load(noSpaceJa), driver.Probes[2], bothButtons: false, "Japanese no-space alert", titled: false);
            Assert.Equal("The game data is damaged. Tap OK to download it again, or Cancel to quit.", driver.Texts[0]);
            Assert.Equal("游戏数据已损坏，点击确定重新下载，点击取消退出游戏。", driver.Texts[1]);
            Assert.StartsWith("ストレージの空き容量が不足しているため", driver.Texts[2]);
            // The path is the value put in for {0}, so this ending also shows that the placeholder
            // was replaced.
            Assert.EndsWith("ui/main.bundle", driver.Texts[2]);
            Assert.True(driver.Quit, "cancel of the damaged-data question quits");
        }
        finally
        {
            ShellState.Reset();
            try
            {
                Directory.Delete(dataDir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Opens each dialog through the version check's own calls, waits for its animation, shoots it and answers it.</summary>
    private sealed class Driver : TimedSteps
    {
        public DesktopHost Window;
        public string[] Shots;
        public bool Quit;
        public UpdateScreenTests.Probes[] Probes = new UpdateScreenTests.Probes[3];
        public string[] Texts = new string[3];

        protected override void Start()
        {
            Mgr.UI = UIMgr.Create();
            Mgr.UI.Initialize();
            Mgr.VersionCheck = VersionCheckMgr.Create();
            Application.QuitRequested += () => Quit = true;
            // The rounds start 2.5 s apart: English reports at 0.1, is shot from 1.2 and cancelled
            // at 1.5; Chinese does so at 2.6, 3.7 and 4.0, before the Japanese alert at 5.1.
            foreach ((VerCheckLang.EVLangType language, int index) in new[] { (VerCheckLang.EVLangType.EN, 0), (VerCheckLang.EVLangType.ZH_CN, 1) })
            {
                float t = index * 2.5f;
                At(t + 0.1f, () =>
                {
                    Language(language);
                    Mgr.VersionCheck.ReportDamaged(null, "HotFix_Marrowfen.dll: its signature does not verify against the trusted key", DamageKind.Script);
                    // Not awaited, because the answer comes from a later step, the cancel click at
                    // t + 1.5.
                    Mgr.VersionCheck.Repair().Forget();
                });
                AtWhen(t + 1.2f, DialogSettled, () => Shoot(index));
                At(t + 1.5f, () => Mgr.VersionCheck.checkUI.btnCancel_Click());
            }
            At(5.1f, () =>
            {
                Language(VerCheckLang.EVLangType.JA);
                // 28 is the Linux error number for a full disk, passed as the exception's HResult
                // for Classify to work on.
                Mgr.VersionCheck.ShowError(SaveFailures.Text(SaveFailures.Classify(new IOException("No space left on device", 28))).Replace("{0}", "ui/main.bundle"));
            });
            AtWhen(6.2f, DialogSettled, () => Shoot(2));
            FinishAt(6.5f);
        }

        /// <summary>A fresh update screen in <paramref name="language"/>, as at a start with that stored preference.</summary>
        private static void Language(VerCheckLang.EVLangType language)
        {
            if (Mgr.VersionCheck.checkUI.IsAlive())
            {
                EngineObject.Destroy(Mgr.VersionCheck.checkUI.SceneObject);
            }
            // The order matters: the old table is dropped, the preference written, and only then
            // is dicVerLang read, for its effect alone, before the new screen is created.
            VerCheckLang.Reset();
            Preferences.SetInt(VerCheckLang.LangPreference, (int)language);
            _ = VerCheckLang.dicVerLang;
            Mgr.VersionCheck.checkUI = UpdateScreenTests.CreateUpdateScreen();
            Mgr.VersionCheck.SetVersion(3);
            Mgr.VersionCheck.SetTitle(VerCheckLang.InitRes);
        }

        private static bool DialogSettled() =>
            Mgr.VersionCheck.checkUI.IsAlive() && !DOTween.IsTweening(Mgr.VersionCheck.checkUI.goConfirm.Transform);

        private void Shoot(int index)
        {
            // Layout and text are taken in the same step as the screenshot request, while the
            // dialog is still open, so the probes fit the picture.
            Probes[index] = UpdateScreenTests.Measure(Mgr.VersionCheck.checkUI);
            Texts[index] = Mgr.VersionCheck.checkUI.txtConfirmContent.Value;
            Window.RequestScreenshot(Shots[index]);
        }
    }
}
