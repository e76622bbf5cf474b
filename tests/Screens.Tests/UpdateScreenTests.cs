/*
 * Checks the built-in update screen by its pixels in a real window and, without a window, the
 * content behind it: the language table, the screen template and the packaged folder. In the
 * window test a ScreenDriver changes the screen at set times, stores rectangles and requests
 * screenshots; once the loop has ended, the probe methods read the PNG files at those rectangles.
 * Language and managers are static state, which that test resets before and after itself.
 * BuildFirstScene, Measure and ProbeDialog also serve UpdateFlowScreensTests, so a change to them
 * or to their colour limits affects both tests.
 */
using System.Numerics;
using Brindlewick.Content;
using CSF;
using Engine;
using Engine.Data;
using Engine.Desktop;
using Engine.Events;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.Services;
using Engine.Tweening;
using Engine.Typography;
using Engine.UI;
using Engine.UI.Controls;
using TestSupport;

namespace Screens.Tests;

/// <summary>
/// Shows the built-in update screen in a real 540 x 960 window: downloading (bar at 0.6 and an
/// information line), the download question in English and in Chinese, and a Chinese error alert;
/// screenshots each and probes the pixels.
/// </summary>
[Collection("Desktop")]
public sealed class UpdateScreenTests
{
    private const int ScreenHeight = 960;

    /// <summary>
    /// Lets the driver run to its end and then checks in three layers: what the driver observed,
    /// probes at chosen points, and a comparison with reference screenshots. The assertions follow
    /// Run because rectangles and pictures are complete only then.
    /// </summary>
    [DisplayFact]
    public void TheUpdateScreenShowsProgressAndItsDialogInEnglishAndChinese()
    {
        string progress = Screenshots.Fresh("update-screen-progress.png");
        string dialogEn = Screenshots.Fresh("update-screen-dialog-en.png");
        string progressZh = Screenshots.Fresh("update-screen-progress-zh.png");
        string dialogZh = Screenshots.Fresh("update-screen-dialog-zh.png");
        string alertZh = Screenshots.Fresh("update-screen-alert-zh.png");
        string downloadError = Screenshots.Fresh("update-screen-download-error.png");
        string dataDir = Path.Combine(Path.GetTempPath(), "bw-update-screen-" + Guid.NewGuid().ToString("N"));

        ShellState.Reset();
        try
        {
            using var host = new EngineHost();
            host.Service<ApplicationConfig>().PersistentDataPath = dataDir;
            host.Scenes.Register("start", BuildFirstScene);
            host.Scenes.Load("start");
            using var window = new DesktopHost(host, new DesktopOptions { Title = "update screen test", VSync = false });
            ScreenDriver driver = new SceneObject("driver").AddComponent<ScreenDriver>();
            driver.Window = window;
            driver.Stop = window.Exit;
            // ScreenDriver addresses these paths by index, 0 to 5, so the order here must match
            // its steps.
            driver.Shots = new[] { progress, dialogEn, progressZh, dialogZh, alertZh, downloadError };
            window.Run();

            // Checked first: had the steps not all run, some rectangles below would be null and
            // the failure would say less about its cause.
            Assert.True(driver.Finished, "the driver ran its steps before the time limit");
            Assert.False(host.Service<FontLibrary>().CjkWarningLogged, "CJK fonts were found (install fonts-noto-cjk)");
            Assert.DoesNotContain(host.MemoryLog.Entries, e => e.Level >= Engine.Logging.LogLevel.Warning);

            ProbeProgress(Png.Load(progress), driver.Progress, "English");
            ProbeProgress(Png.Load(progressZh), driver.ProgressZh, "Chinese");
            Assert.False(driver.ChineseLogoShownAtStart, "the English logo shows at a fresh start");
            Assert.True(driver.ChineseLogoShownAfterPreference, "the Chinese logo shows once simplified Chinese is the stored language");
            ProbeDialog(Png.Load(dialogEn), driver.DialogEn, bothButtons: true, "English question");
            ProbeDialog(Png.Load(dialogZh), driver.DialogZh, bothButtons: true, "Chinese question");
            ProbeDialog(Png.Load(alertZh), driver.AlertZh, bothButtons: false, "Chinese alert");
            // The download slots' error has no title: its dialog shows no title bar, its band's lighter blue is gone.
            Png error = Png.Load(downloadError);
            // Samples the same spot, near the left end of the title's rectangle, with and without
            // a title. The limits are relative: if the titled bar reads blue 160 and red 70, the
            // untitled dialog must stay below 135 and 60.
            var band = error.ColourAt(driver.DownloadError.Title, 0.05f, 0.5f);
            var shownBand = Png.Load(alertZh).ColourAt(driver.AlertZh.Title, 0.05f, 0.5f);
            Assert.True(shownBand.B > 150 && shownBand.R > 55, $"a titled dialog's bar is light blue: {shownBand}");
            Assert.True(band.B < shownBand.B - 25 && band.R < shownBand.R - 10, $"no title bar without a title: {band} (with one {shownBand})");
            Assert.False(driver.TitleBarShownWithoutTitle);
            Assert.True(error.InkCount(driver.DownloadError.Content, 200) > 200, "the error's text is drawn");
            // Literals on purpose, not lookups: they prove that the same title came out in two
            // languages, before and after the preference was stored.
            Assert.Equal("Download Resources", driver.TitleEn);
            Assert.Equal("资源下载", driver.TitleZh);
            foreach (string shot in driver.Shots)
            {
                // The file name without its extension identifies the reference, so a renamed
                // screenshot needs its reference renamed too.
                ReferenceScreenshots.AssertMatches(shot, Path.GetFileNameWithoutExtension(shot), window.RendererName);
            }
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

    /// <summary>
    /// Guards the table against the texts in code: the simplified Chinese column must equal them,
    /// and the other columns must be translated with the same placeholders.
    /// </summary>
    [Fact]
    public void TheBuiltInTableHasEveryKeyInFiveLanguagesWithTheBuiltInPlaceholders()
    {
        using var host = new EngineHost();
        Engine.Assets.TextAsset asset = BuiltinResources.Load<Engine.Assets.TextAsset>(VerCheckLang.TablePath);
        Assert.NotNull(asset);
        // IncludeFields makes the serializer fill public fields, which it skips by default.
        // ToDictionary throws on a repeated id, so a duplicate row fails the test as well.
        var rows = System.Text.Json.JsonSerializer.Deserialize<List<VerLangConfig>>(asset.Text, new System.Text.Json.JsonSerializerOptions { IncludeFields = true })
            .ToDictionary(r => r.id);
        // Both sides are sorted: the rows may stand in any order, but a missing or surplus key
        // fails.
        Assert.Equal(VerCheckLang.BuiltinTexts.Select(p => p.Key).OrderBy(k => k), rows.Keys.OrderBy(k => k));
        foreach ((string key, string builtin) in VerCheckLang.BuiltinTexts)
        {
            VerLangConfig row = rows[key];
            // The table writes a line break as a backslash followed by n and may hold no real
            // newline. The built-in texts hold real ones, hence the replacement before comparing.
            Assert.DoesNotContain('\n', row.zh_cn + row.zh_tw + row.en + row.ja + row.ko);
            Assert.Equal(builtin, row.zh_cn.Replace("\\n", "\n"));
            string[] expected = Placeholders(builtin);
            foreach ((string language, string text) in new[] { ("zh_tw", row.zh_tw), ("en", row.en), ("ja", row.ja), ("ko", row.ko) })
            {
                Assert.False(string.IsNullOrWhiteSpace(text), $"{key} has no {language} text");
                // A text equal to the simplified Chinese one counts as untranslated. Traditional
                // Chinese is exempt, since a text can be written alike in both scripts.
                if (language != "zh_tw")
                {
                    Assert.NotEqual(builtin, text.Replace("\\n", "\n"));
                }
                Assert.Equal(expected, Placeholders(text));
                // Either both texts contain a line break or neither does; how many there are is
                // not compared.
                Assert.Equal(builtin.Contains('\n'), text.Contains("\\n"));
            }
        }
    }

    [Fact]
    public void TheBuiltInScreenLoadsWithEveryReferenceAndItsGeneratedArt()
    {
        using var host = new EngineHost();
        SceneObject template = BuiltinResources.Load<SceneObject>(UpdateScreenAuthoring.TemplatePath);
        Assert.NotNull(template);
        Assert.DoesNotContain(host.MemoryLog.Entries, e => e.Level >= Engine.Logging.LogLevel.Warning);
        VersionCheckUI screen = template.GetComponent<VersionCheckUI>();
        // Reflection walks the public fields that hold engine objects, so a reference added to the
        // screen later is covered without touching this test.
        foreach (System.Reflection.FieldInfo field in typeof(VersionCheckUI).GetFields().Where(f => typeof(EngineObject).IsAssignableFrom(f.FieldType)))
        {
            Assert.True(field.GetValue(screen) != null, $"{field.Name} is not set in the template");
        }
        Transform bg = template.Transform.Find("BG");
        // Measure and the driver find the logos by these names, so renaming a child breaks them
        // too.
        Assert.Equal(new[] { "Logo", "Logo_CN" }, bg.Children.Select(c => c.Name));
        Engine.Assets.Texture background = bg.SceneObject.GetComponent<RawImage>().Texture;
        Assert.Equal((UpdateScreenPainter.BackgroundWidth, UpdateScreenPainter.BackgroundHeight), (background.Width, background.Height));
        Assert.Equal(UpdateScreenAuthoring.Background, AssetReference.Of(background).BuiltinPath);
        Image fill = screen.sliderProg.FillRect.SceneObject.GetComponent<Image>();
        Assert.Equal((ImageType.Filled, UpdateScreenPainter.BarWidth), (fill.Type, fill.Sprite.Texture.Width));
        Assert.Equal(UpdateScreenPainter.LogoWidth, bg.Find("Logo_CN").SceneObject.GetComponent<Image>().Sprite.Texture.Width);
        // The confirm button must sit exactly three levels below the dialog's root, and under this
        // very object, not a copy.
        Assert.Same(screen.goConfirm.Transform, screen.btnConfirm.Transform.Parent.Parent.Parent);
    }

    /// <summary>
    /// Compares the shipped folder with a freshly written one, then damages the fresh one to see
    /// that Problems reports it and WriteFiles repairs it.
    /// </summary>
    [Fact]
    public void ThePackagedBuiltInFolderHoldsExactlyWhatThisBuildWrites()
    {
        string packaged = Path.Combine(AppContext.BaseDirectory, BuiltinResources.FolderName);
        string written = Path.Combine(Path.GetTempPath(), "bw-builtin-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Empty(BuiltinContent.Problems(packaged));
            // The returned number counts the entry files written: all of them into a new folder,
            // and none when the call is repeated on a complete one.
            Assert.Equal(BuiltinContent.Entries.Count, BuiltinContent.WriteFiles(written));
            Assert.Empty(BuiltinContent.Problems(written));
            foreach (BuiltinEntry entry in BuiltinContent.Entries)
            {
                string relative = entry.Path + entry.Extension;
                // Compares bytes, so content that has gone stale under an unchanged name is found.
                Assert.True(File.ReadAllBytes(Path.Combine(packaged, relative)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(written, relative))), $"{relative} differs");
            }
            Assert.Equal(0, BuiltinContent.WriteFiles(written));
            Assert.Empty(Directory.GetFiles(written, "*.tmp*", SearchOption.AllDirectories));

            // What the app's build checks before it ships the folder: a missing file, and files of another build.
            BuiltinEntry table = BuiltinContent.Entries.Single(e => e.Path == VerCheckLang.TablePath);
            File.Delete(Path.Combine(written, table.FileName));
            Assert.Equal(new[] { table.FileName + " is missing" }, BuiltinContent.Problems(written));
            // The table is still missing at this point, so the check searches the list for the
            // stamp's message instead of expecting a single one.
            File.WriteAllText(Path.Combine(written, BuiltinContent.StampFileName), "0123");
            Assert.Contains(BuiltinContent.Problems(written), p => p.Contains("another build of the content", StringComparison.Ordinal));
            // The 1 is the restored table: intact files are not written again, and the stamp is
            // not counted. The empty list that follows shows that the stamp was renewed as well.
            Assert.Equal(1, BuiltinContent.WriteFiles(written));
            Assert.Empty(BuiltinContent.Problems(written));
        }
        finally
        {
            Directory.Delete(written, true);
        }
    }

    /// <summary>
    /// Sorted, so translations may reorder placeholders, but repeats are kept and a lost or doubled
    /// one is noticed. Both "{0} of {1}" and "{1}: {0}" give {0}, {1}.
    /// </summary>
    private static string[] Placeholders(string text) =>
        System.Text.RegularExpressions.Regex.Matches(text, @"\{\d+\}").Select(m => m.Value).OrderBy(v => v).ToArray();

    /// <summary>
    /// Expects the state that SetDownloading leaves, with the bar at 0.6: the points at 30 %, 60 %
    /// and 85 % fall on fill, handle and track. Another value there needs other points here.
    /// </summary>
    private static void ProbeProgress(Png png, Probes p, string what)
    {
        Assert.Equal((540, 960), (png.Width, png.Height));
        // The fill is bright up to 60 % of the bar; past the handle the recessed track is dark.
        var fill = png.ColourAt(p.Bar, 0.3f, 0.5f);
        Assert.True(fill.G > 120 && fill.B > 150, $"bar fill at 30 %: {fill}");
        var track = png.ColourAt(p.Bar, 0.85f, 0.5f);
        Assert.True(Math.Max(track.R, Math.Max(track.G, track.B)) < 80, $"bar track at 85 %: {track}");
        var handle = png.ColourAt(p.Bar, 0.6f, 0.5f);
        Assert.True(handle.R > 230 && handle.G > 200, $"bar handle at 60 %: {handle}");
        Assert.True(png.InkCount(p.Info, 200) > 150, "information line drawn");
        Assert.True(png.InkCount(p.Version, 150) > 30, "version line drawn");
        Assert.True(png.InkCount(p.WordMark, 200) > 400, $"{what} word-mark drawn");
        // The landscape: a dark night sky at the top, the warm glow of the horizon in the middle.
        var sky = png.At(270, 20);
        // Blue above red rules out the warm horizon, and the upper limit on blue rules out a
        // daylight sky.
        Assert.True(sky.B > sky.R && sky.B < 120, $"night sky at the top: {sky}");
        var glow = png.At(270, (int)(960 * 0.55f));
        Assert.True(glow.R > 180, $"warm horizon glow: {glow}");
    }

    /// <summary>
    /// Needs a fully opened dialog, with rectangles measured in the same state as the picture. The
    /// text passed as what opens most messages, so that a failure names the dialog it came from.
    /// </summary>
    internal static void ProbeDialog(Png png, Probes p, bool bothButtons, string what, bool titled = true)
    {
        // The backdrop dims the screen around the panel.
        var corner = png.At(20, 470);
        // A point near the left edge, about halfway down and beside the panel. Its brightest
        // channel must be below 90, so a strong tint fails as well as a light grey.
        Assert.True(Math.Max(corner.R, Math.Max(corner.G, corner.B)) < 90, $"{what}: backdrop dims the screen: {corner}");
        var panel = png.ColourAt(p.Panel, 0.08f, 0.5f);
        Assert.True(panel.B > panel.R && panel.B > 40, $"{what}: panel body is deep blue: {panel}");
        // The comparison binds tighter than the equality: whether more than 80 pixels are inked
        // must equal titled. An untitled dialog therefore fails if a title is drawn.
        Assert.True(png.InkCount(p.Title, 200) > 80 == titled, titled ? $"{what}: title drawn" : $"{what}: no title");
        Assert.True(png.InkCount(p.Content, 200) > 200, $"{what}: content drawn");
        var confirm = png.ColourAt(p.Confirm, 0.12f, 0.5f);
        Assert.True(confirm.R > 200 && confirm.G > 120 && confirm.B < 120, $"{what}: golden confirm button: {confirm}");
        if (bothButtons)
        {
            var cancel = png.ColourAt(p.Cancel, 0.12f, 0.5f);
            Assert.True(cancel.B > cancel.R && cancel.B > 100, $"{what}: blue cancel button: {cancel}");
            Assert.True(p.Cancel.Center.X < p.Confirm.Center.X, $"{what}: cancel on the left, confirm on the right");
        }
        else
        {
            // Allows less than 2 pixels between the centres, which leaves room for rounding.
            Assert.True(Math.Abs(p.Confirm.Center.X - p.Panel.Center.X) < 2, $"{what}: a lone confirm button is centred ({p.Confirm} in {p.Panel})");
        }
    }

    /// <summary>The built-in update screen, stretched over the UI manager's canvas as the version check places it.</summary>
    internal static VersionCheckUI CreateUpdateScreen()
    {
        // Needs an initialised Mgr.UI, because its canvas becomes the parent.
        SceneObject template = BuiltinResources.Load<SceneObject>(UpdateScreenAuthoring.TemplatePath);
        SceneObject go = EngineObject.Instantiate(template);
        go.SetActive(true);
        RectTransform rect = go.RectTransform;
        rect.SetParent(Mgr.UI.canvas.Transform, false);
        // Anchors on the parent's opposite corners and zero offsets make the screen exactly as
        // large as the canvas, whatever the window's size.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        rect.LocalScale = Vector3.One;
        return go.GetComponent<VersionCheckUI>();
    }

    /// <summary>The first scene of the game: the UI canvas with its scaler and adaptation, the UI camera and the event system.</summary>
    internal static void BuildFirstScene(Scene scene)
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        new SceneObject("UICamera").AddComponent<Camera>();
        EngineObject.Instantiate((SceneObject)Build.ScreenCanvas("UICanvas").With<CanvasAdaptive>());
    }

    /// <summary>Where the screen's parts are on the screen now.</summary>
    internal static Probes Measure(VersionCheckUI s)
    {
        // The word-mark is taken from the logo that is showing, since the language decides between
        // the two.
        string logo = s.Transform.Find("BG/Logo").SceneObject.ActiveSelf ? "BG/Logo/WordMark" : "BG/Logo_CN/WordMark";
        // The rectangles are a snapshot: they stay usable after the screen is destroyed, but go
        // out of date as soon as it moves or animates.
        return new Probes
        {
            Bar = ScreenRect(s.sliderProg.SceneObject),
            Info = ScreenRect(s.txtInfo.SceneObject),
            Version = ScreenRect(s.txtVersion.SceneObject),
            WordMark = ScreenRect(s.Transform.Find(logo).SceneObject),
            Panel = ScreenRect(s.goConfirm.Transform.Find("Panel").SceneObject),
            Title = ScreenRect(s.txtConfirmTitle.SceneObject),
            Content = ScreenRect(s.txtConfirmContent.SceneObject),
            Confirm = ScreenRect(s.btnConfirm.SceneObject),
            Cancel = ScreenRect(s.btnCancel.SceneObject),
        };
    }

    internal static Rect ScreenRect(SceneObject go) => Screenshots.ScreenRect(go);

    /// <summary>Screen rectangles (origin bottom-left) of the parts a screenshot is probed at.</summary>
    internal sealed class Probes
    {
        /// <summary>
        /// Title and Cancel are filled in even if the dialog hides them; the caller of the probe
        /// says whether they should be visible.
        /// </summary>
        public Rect Bar, Info, Version, WordMark, Panel, Title, Content, Confirm, Cancel;
    }

    /// <summary>
    /// Sets the screen up as the version check does (from the built-in template, stretched over the canvas),
    /// then steps on real time: progress, English question, Chinese question, Chinese alert.
    /// </summary>
    private sealed class ScreenDriver : TimedSteps
    {
        /// <summary>
        /// Replaced halfway, when the language changes. The steps read the field when they run, so
        /// the later ones reach the new screen.
        /// </summary>
        private VersionCheckUI _screen;

        public DesktopHost Window;
        public string[] Shots;
        public bool ChineseLogoShownAtStart;
        public bool ChineseLogoShownAfterPreference;
        public Probes Progress, DialogEn, ProgressZh, DialogZh, AlertZh, DownloadError;
        public bool TitleBarShownWithoutTitle;
        public string TitleEn, TitleZh;

        protected override void Start()
        {
            // Sets up the UI manager alone, as this test drives the screen directly and starts no
            // version check.
            Mgr.UI = UIMgr.Create();
            Mgr.UI.Initialize();
            At(0.1f, () =>
            {
                _screen = CreateScreen();
                ChineseLogoShownAtStart = _screen.Transform.Find("BG/Logo_CN").SceneObject.ActiveSelf;
                SetDownloading(_screen);
            });
            // Each screenshot step is planned at least 0.2 s before the next change to the screen,
            // so that the picture still shows what was measured. Keep such a gap when moving
            // times.
            At(1.0f, () =>
            {
                Progress = Measure(_screen);
                Window.RequestScreenshot(Shots[0]);
            });
            // False as the last argument gives the question with both buttons. The callbacks do
            // nothing, because just the look is tested.
            At(1.3f, () =>
            {
                _screen.Confirm(() => { }, () => { }, VerCheckLang.Format(VerCheckLang.Version_Update_Confirm_Content, "8.26M"), VerCheckLang.Version_Update_Confirm_Title, false);
                TitleEn = VerCheckLang.Version_Update_Confirm_Title;
            });
            // Waits for the opening animation, since a dialog that is still scaling would be
            // measured and pictured at different sizes.
            AtWhen(2.2f, DialogSettled, () =>
            {
                DialogEn = Measure(_screen);
                Window.RequestScreenshot(Shots[1]);
            });
            At(2.5f, () =>
            {
                // A player who chose simplified Chinese: the stored language applies from the first lookup.
                EngineObject.Destroy(_screen.SceneObject);
                VerCheckLang.Reset();
                Preferences.SetInt(VerCheckLang.LangPreference, (int)VerCheckLang.EVLangType.ZH_CN);
                _ = VerCheckLang.dicVerLang;
                _screen = CreateScreen();
                ChineseLogoShownAfterPreference = _screen.Transform.Find("BG/Logo_CN").SceneObject.ActiveSelf;
                SetDownloading(_screen);
            });
            At(3.0f, () =>
            {
                ProgressZh = Measure(_screen);
                Window.RequestScreenshot(Shots[2]);
            });
            At(3.2f, () =>
            {
                _screen.Confirm(() => { }, () => { }, VerCheckLang.Format(VerCheckLang.Version_Update_Confirm_Content, "8.26M"), VerCheckLang.Version_Update_Confirm_Title, false);
                TitleZh = VerCheckLang.Version_Update_Confirm_Title;
            });
            AtWhen(4.1f, DialogSettled, () =>
            {
                DialogZh = Measure(_screen);
                Window.RequestScreenshot(Shots[3]);
            });
            // Confirms the question 0.6 s before the alert opens on the same screen, which gives
            // the first dialog time to close.
            At(4.4f, () => _screen.btnConfirm_Click());
            // A null cancel callback and true as the last argument give the alert its lone confirm
            // button, which the probe expects in the centre.
            At(5.0f, () => _screen.Confirm(() => { }, null, VerCheckLang.Request_Version_Error, VerCheckLang.ErrorTitle, true));
            AtWhen(5.9f, DialogSettled, () =>
            {
                AlertZh = Measure(_screen);
                Window.RequestScreenshot(Shots[4]);
            });
            At(6.2f, () => _screen.btnConfirm_Click());
            // What a download slot shows after repeated failures of a file: no title, the file's path on the second line.
            At(6.8f, () => _screen.Confirm(null, null, VerCheckLang.Version_Update_Error.Replace("{0}", "ui/atlas/monsters/dragon_atlas.spriteatlas.bundle"), null, true));
            At(7.7f, () =>
            {
                DownloadError = Measure(_screen);
                TitleBarShownWithoutTitle = _screen.goConfirmTitleBar.ActiveInHierarchy;
                Window.RequestScreenshot(Shots[5]);
            });
            // Leaves 0.3 s after the last screenshot request before the run finishes.
            FinishAt(8.0f);
        }

        private static VersionCheckUI CreateScreen() => CreateUpdateScreen();

        /// <summary>
        /// Also true when no dialog has been opened, as nothing is animating then. The steps using
        /// it are therefore timed 0.9 s after their Confirm call, for example 1.3 and 2.2.
        /// </summary>
        private bool DialogSettled() => _screen.IsAlive() && !DOTween.IsTweening(_screen.goConfirm.Transform);

        private static void SetDownloading(VersionCheckUI screen)
        {
            // The numbers fit together: 12.40 of 20.66 is about 0.60, the bar's value below, which
            // ProbeProgress relies on.
            screen.txtInfo.Value = VerCheckLang.Format(VerCheckLang.Version_Update, "12.40M", "20.66M", "1.52M");
            screen.sliderProg.Value = 0.6f;
            screen.txtVersion.Value = "1.0.0.3";
        }
    }
}
