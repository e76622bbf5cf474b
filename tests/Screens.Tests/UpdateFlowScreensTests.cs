/*
 * Plays the whole version check, from a refused request to installed files, once per language, and
 * gathers what goes wrong in one list that must be empty at the end. Each run has its own server,
 * host and window; FlowDriver, a component in the scene, waits for each screen state, notes texts
 * and rectangles in a Seen and requests a screenshot. After the window closes, the probes compare
 * these notes and the PNG files with the texts of the language still loaded. That language is
 * static state shared between runs, so it is reset before each host is created and after the last
 * run.
 */
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Brindlewick.Content;
using CSF;
using Engine;
using Engine.Desktop;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Services;
using Engine.Tweening;
using TestSupport;
using TestSupport.Update;

namespace Screens.Tests;

/// <summary>
/// The real update flow in a real window, once per language: <see cref="VersionCheckMgr.Check"/> against an
/// in-process resource server whose first version request fails (the error dialog), then the download
/// question, the download itself (slowed down so that bar, sizes and speed show) and its completion.
/// Every state is written to artifacts/screenshots/update-&lt;state&gt;-&lt;language&gt;.png and probed.
/// </summary>
[Collection("Desktop")]
public sealed class UpdateFlowScreensTests
{
    private const int ScreenHeight = 960;
    private const string Platform = "Linux";
    private const string AppVersion = "1.0.0";

    /// <summary>Bytes per second each download is held to: the largest file takes about 2.4 s.</summary>
    private const int SlowRate = 250_000;

    /// <summary>
    /// Sizes are in bytes, 1,350,000 in total, and the expected texts are computed from that sum.
    /// The "downloading" shot also relies on them: 1.6 s at 250,000 bytes per second is 400,000
    /// bytes, so the largest file is still on its way.
    /// </summary>
    private static readonly (string File, int Size)[] Files =
    {
        ("ui/main.bundle", 600_000), ("maps/marrowfen.bundle", 450_000), ("audio/theme.bundle", 300_000),
    };

    /// <summary>
    /// The type goes into the preferences as an integer; the code names the screenshots and the
    /// directories of the run.
    /// </summary>
    private static readonly (VerCheckLang.EVLangType Type, string Code)[] Languages =
    {
        (VerCheckLang.EVLangType.ZH_CN, "zh_cn"), (VerCheckLang.EVLangType.ZH_TW, "zh_tw"), (VerCheckLang.EVLangType.EN, "en"),
        (VerCheckLang.EVLangType.JA, "ja"), (VerCheckLang.EVLangType.KO, "ko"),
    };

    /// <summary>
    /// Failed probes are collected instead of thrown, so a wrong colour in one language does not
    /// hide the results of the others. Exceptions of other kinds still end the loop, and the
    /// finally block then cleans up.
    /// </summary>
    [DisplayFact]
    public void TheUpdateFlowShowsItsErrorQuestionDownloadAndCompletionInFiveLanguages()
    {
        string root = Path.Combine(Path.GetTempPath(), "bw-update-flow-" + Guid.NewGuid().ToString("N"));
        var problems = new List<string>();
        try
        {
            Dictionary<string, byte[]> files = ServerFiles();
            foreach ((VerCheckLang.EVLangType type, string code) in Languages)
            {
                RunLanguage(root, type, code, files, problems);
            }
        }
        finally
        {
            ResetStatics();
            try
            {
                // A directory that is missing or still in use raises an IOException. It is
                // swallowed so that leftovers in the temp folder neither fail the test nor replace
                // its real result.
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The files serve twice: as the server's content and, at the end, as the bytes expected on
    /// disk. The data directory is separate for each language, so no run finds the downloads of the
    /// one before already installed.
    /// </summary>
    private static void RunLanguage(string root, VerCheckLang.EVLangType language, string code, Dictionary<string, byte[]> files, List<string> problems)
    {
        var shots = new Dictionary<string, string>();
        // FlowDriver passes the same four names to Shoot, and the probes use them as keys into
        // Seen. A name changed in one place alone makes a lookup fail.
        foreach (string state in new[] { "error", "asking", "downloading", "completed" })
        {
            shots[state] = Screenshots.Fresh($"update-{state}-{code}.png");
        }
        string dataDir = Path.Combine(root, "data-" + code);
        string packaged = Path.Combine(root, "packaged");
        Directory.CreateDirectory(Path.Combine(packaged, Platform));
        // The first version request of each run fails, so the flow opens with the request error dialog.
        var faults = new[] { "/v1.0.0/Version.txt:status:503@1", "**/*.bundle:slow:" + SlowRate };
        var server = new UpdateServer(Path.Combine(root, "server-" + code), Platform, AppVersion, faults);
        server.VersionRecord(resVersion: 2);
        server.List(2, files.Select(f => (f.Key, f.Value)).ToArray());
        FlowDriver driver;
        try
        {
            ResetStatics();
            using var host = new EngineHost();
            server.Serve(host, dataDir, packaged);
            // Stored before the loop runs, so that the screen's texts are looked up in this
            // language; driver.Language is compared with it afterwards.
            Preferences.SetInt(VerCheckLang.LangPreference, (int)language);
            host.Scenes.Register("start", UpdateScreenTests.BuildFirstScene);
            host.Scenes.Load("start");
            using var window = new DesktopHost(host, new DesktopOptions { Title = "update flow " + code, VSync = false });
            driver = new SceneObject("driver").AddComponent<FlowDriver>();
            driver.Window = window;
            driver.Shots = shots;
            // Returns after the driver has called Window.Exit, at its last step or at its time
            // limit. Fonts and log are read next, while the host is not yet disposed.
            window.Run();

            if (host.Service<Engine.Typography.FontLibrary>().CjkWarningLogged)
            {
                problems.Add($"{code}: no CJK font was found (install fonts-noto-cjk)");
            }
            // Looks just for messages containing "unhandled", in any letter case. Other warnings
            // and errors do not count, since the flow includes a refused request.
            foreach (Engine.Logging.LogEntry entry in host.MemoryLog.Entries.Where(e => e.Message.Contains("unhandled", StringComparison.OrdinalIgnoreCase)))
            {
                problems.Add($"{code}: {entry.Message}");
            }
        }
        finally
        {
            server.Dispose();
        }

        string Where(string state) => $"{code} {state} ({shots[state]})";
        // Failure is set when a step timed out or the check ended wrongly. Later states may then
        // be missing from Seen, so probing is skipped; problems noted above are kept.
        if (driver.Failure != null)
        {
            problems.Add($"{code}: {driver.Failure}");
            return;
        }
        if (driver.Language != language)
        {
            problems.Add($"{code}: the texts were in {driver.Language}");
        }
        // Seen is indexed inside the lambda, not before the call, so a state that was not recorded
        // throws within Check and becomes a problem line.
        Check(problems, Where("error"), () => ProbeDialog(shots["error"], driver.Seen["error"], bothButtons: false));
        Check(problems, Where("asking"), () => ProbeDialog(shots["asking"], driver.Seen["asking"], bothButtons: true));
        Check(problems, Where("downloading"), () => ProbeDownloading(shots["downloading"], driver.Seen["downloading"]));
        Check(problems, Where("completed"), () => ProbeCompleted(shots["completed"], driver.Seen["completed"]));
        foreach ((string file, byte[] data) in files)
        {
            string installed = Path.Combine(dataDir, Platform, file);
            if (!File.Exists(installed) || !File.ReadAllBytes(installed).AsSpan().SequenceEqual(data))
            {
                problems.Add($"{code}: {file} was not installed whole");
            }
        }
    }

    /// <summary>
    /// Turns a failed assertion or a missing state into a problem line and lets the next probe run.
    /// Anything else, such as an IOException, passes through and ends the test.
    /// </summary>
    private static void Check(List<string> problems, string what, Action probe)
    {
        try
        {
            probe();
        }
        catch (Exception ex) when (ex is Xunit.Sdk.XunitException or KeyNotFoundException)
        {
            problems.Add($"{what}: {ex.Message}");
        }
    }

    /// <summary>
    /// The expected texts are looked up now, after the window has closed, so the statics must still
    /// hold this run's language. The request error has a lone button; the question has two and
    /// names the total size.
    /// </summary>
    private static void ProbeDialog(string shot, Seen seen, bool bothButtons)
    {
        Png png = Png.Load(shot);
        UpdateScreenTests.ProbeDialog(png, seen.Probes, bothButtons, seen.Content);
        Assert.Equal(bothButtons ? VerCheckLang.Version_Update_Confirm_Title : VerCheckLang.ErrorTitle, seen.Title);
        if (!bothButtons)
        {
            Assert.Equal(VerCheckLang.Request_Version_Error, seen.Content);
        }
        else
        {
            string size = VersionCheckMgr.getSizeString((ulong)Files.Sum(f => f.Size));
            Assert.Equal(VerCheckLang.Format(VerCheckLang.Version_Update_Confirm_Content, size), seen.Content);
        }
    }

    private static void ProbeDownloading(string shot, Seen seen)
    {
        Png png = Png.Load(shot);
        Assert.InRange(seen.Value, 0.2f, 0.9f);
        // "{0}/{1} ... {2}": bytes done and in total and the speed, each a size text; the speed is no longer the first pass's "0K".
        Match sizes = Regex.Match(seen.Info, SizePattern(VerCheckLang.Version_Update));
        Assert.True(sizes.Success, $"information line \"{seen.Info}\" shows sizes and speed");
        Assert.Equal(VersionCheckMgr.getSizeString((ulong)Files.Sum(f => f.Size)), sizes.Groups[2].Value);
        Assert.NotEqual("0K", sizes.Groups[3].Value);
        ProbeBar(png, seen.Probes.Bar, seen.Value);
        Assert.True(png.InkCount(seen.Probes.Info, 200) > 150, "information line drawn");
        Assert.True(png.InkCount(seen.Probes.Version, 150) > 20, "version line drawn");
        AssertNoDialog(png);
    }

    private static void ProbeCompleted(string shot, Seen seen)
    {
        Png png = Png.Load(shot);
        Assert.Equal(VerCheckLang.Version_Update_Complate, seen.Info);
        // Accepts a slider a hair below 1, yet probes the bar as full: with 1 the fill is sampled
        // at 10 % and 60 %, and no track is looked for.
        Assert.True(seen.Value >= 0.999f, $"bar full, was {seen.Value}");
        ProbeBar(png, seen.Probes.Bar, 1f);
        Assert.True(png.InkCount(seen.Probes.Info, 200) > 60, "information line drawn");
        AssertNoDialog(png);
    }

    /// <summary>The fill is bright up to the value, the recessed track dark beyond it (when enough of it shows).</summary>
    private static void ProbeBar(Png png, Rect bar, float value)
    {
        // Both points stay left of the value, clear of the handle. For a value of 0.5 they lie at
        // 10 % and 30 %, and the track is sampled at 75 %, halfway between the value and the end.
        foreach (float u in new[] { 0.1f, value * 0.6f })
        {
            (int x, int y) = png.At(bar, u, 0.5f);
            var fill = png.At(x, y);
            Assert.True(fill.G > 120 && fill.B > 100, $"bar fill at {u:P0}: {fill}");
        }
        if (value < 0.8f)
        {
            (int x, int y) = png.At(bar, (value + 1f) / 2f, 0.5f);
            var track = png.At(x, y);
            Assert.True(Math.Max(track.R, Math.Max(track.G, track.B)) < 80, $"bar track beyond {value:P0}: {track}");
        }
    }

    /// <summary>Without the dialog the landscape's warm horizon shows in the middle of the screen, undimmed.</summary>
    private static void AssertNoDialog(Png png)
    {
        // Rows count from the top, so this is the pixel at column 270, row 528.
        var glow = png.At(270, (int)(ScreenHeight * 0.55f));
        Assert.True(glow.R > 180, $"horizon undimmed (no dialog): {glow}");
    }

    /// <summary>
    /// Regex.Escape turns {0} into \{0} and leaves the closing brace alone, which is the form
    /// replaced here by a capturing group. Groups are numbered by their position, so reading group
    /// 2 as the total and group 3 as the speed needs translations that keep the order {0}, {1},
    /// {2}.
    /// </summary>
    private static string SizePattern(string template)
    {
        const string size = @"([0-9][0-9.,]*[KM])";
        return "^" + Regex.Escape(template).Replace(@"\{0}", size).Replace(@"\{1}", size).Replace(@"\{2}", size) + "$";
    }

    /// <summary>The files of the remote list: seeded bytes of the sizes above.</summary>
    private static Dictionary<string, byte[]> ServerFiles()
    {
        // The fixed seed makes the content repeatable. One generator fills the files in turn, so
        // changing a size or the order also changes the bytes of the files that follow.
        var random = new Random(20261223);
        var files = new Dictionary<string, byte[]>();
        foreach ((string file, int size) in Files)
        {
            byte[] data = new byte[size];
            random.NextBytes(data);
            files[file] = data;
        }
        return files;
    }

    private static void ResetStatics() => ShellState.Reset();

    /// <summary>What the screen showed when a screenshot was taken.</summary>
    private sealed class Seen
    {
        public UpdateScreenTests.Probes Probes;
        public string Title, Content, Info;
        public float Value;
    }

    /// <summary>
    /// Starts the managers and the check as the start-up sequence does, then plays the player: it waits for each
    /// state, screenshots it and answers the dialogs with confirm once their opening animation has ended.
    /// </summary>
    private sealed class FlowDriver : Behaviour
    {
        /// <summary>
        /// Seconds for all steps together, counted from the first Update, not for each step.
        /// </summary>
        private const float TimeLimit = 25f;

        /// <summary>
        /// Worked off in order, at most one step per Update: Ready is polled until it holds, then
        /// Act runs once. Name appears in the time-out message.
        /// </summary>
        private readonly List<(string Name, Func<bool> Ready, Action Act)> _steps = new();
        private int _next;
        private float _start = -1;
        private float _confirmedAt;
        private Task _check;

        public DesktopHost Window;
        public Dictionary<string, string> Shots;
        public readonly Dictionary<string, Seen> Seen = new();
        public VerCheckLang.EVLangType Language;
        public string Failure;

        /// <summary>
        /// Looked up at each use because it may not exist yet while the check starts; Update tests
        /// IsAlive before it polls a step.
        /// </summary>
        private VersionCheckUI Screen => Mgr.VersionCheck.checkUI;

        protected override void Start()
        {
            AppSetting.SetHttpServer();
            Mgr.Initialize();
            Mgr.UI.Initialize();
            // The task is kept and not waited for: the check needs answers to its dialogs, and
            // these come from the steps below in later frames. Blocking here would stop the loop
            // that delivers them.
            _check = Mgr.VersionCheck.Check();

            _steps.Add(("the request error dialog", () => Settled() && Screen.txtConfirmContent.Value == VerCheckLang.Request_Version_Error, () => Shoot("error")));
            // Ready at once, yet the press comes an Update after the screenshot request, because a
            // single step runs per Update.
            _steps.Add(("pressing its confirm (retry)", () => true, () => Screen.btnConfirm.OnClick.Invoke()));
            // The active cancel button tells the question from the error dialog, which has none
            // and may still be on screen just after the retry.
            _steps.Add(("the download question", () => Settled() && Screen.btnCancel.SceneObject.ActiveSelf, () => Shoot("asking")));
            _steps.Add(("pressing its confirm (download)", () => true, () =>
            {
                Screen.btnConfirm.OnClick.Invoke();
                _confirmedAt = Time.UnscaledTime;
            }));
            // Past the first one-second window the speed is a real rate; the bar is then about half full.
            _steps.Add(("the download under way", () => Time.UnscaledTime - _confirmedAt > 1.6f && Screen.sliderProg.Value > 0.2f, () => Shoot("downloading")));
            _steps.Add(("the download completed", () => Screen.txtInfo.Value == VerCheckLang.Version_Update_Complate && Screen.sliderProg.Value >= 0.999f, () => Shoot("completed")));
            // Success alone is not enough: the screen must also have moved on to the initialising
            // text. Exit is called in each case, or Run would not return.
            _steps.Add(("the check completed", () => _check.IsCompleted, () =>
            {
                if (!_check.IsCompletedSuccessfully)
                {
                    Failure = "the check failed: " + _check.Exception?.GetBaseException().Message;
                }
                else if (Screen.txtInfo.Value != VerCheckLang.InitRes)
                {
                    Failure = $"the completed check shows \"{Screen.txtInfo.Value}\", not the initialising text";
                }
                Language = VerCheckLang.LangType;
                Window.Exit();
            }));
        }

        protected override void Update()
        {
            if (_start < 0)
            {
                _start = Time.UnscaledTime;
            }
            // A ready step wins over the time limit, even if that has just passed. The index moves
            // on before Act runs, so an Act that throws is not repeated.
            if (_next < _steps.Count && Screen.IsAlive() && _steps[_next].Ready())
            {
                _steps[_next++].Act();
            }
            else if (_next < _steps.Count && Time.UnscaledTime - _start > TimeLimit)
            {
                Failure = $"waited {TimeLimit} s for {_steps[_next].Name}; the screen shows \"{(Screen.IsAlive() ? Screen.txtInfo.Value : "(no screen)")}\"";
                Window.Exit();
            }
        }

        /// <summary>The dialog is fully open: its opening animation has ended.</summary>
        private bool Settled() => Screen.IsConfirmOpen && !DOTween.IsTweening(Screen.goConfirm.Transform) && Screen.goConfirm.Transform.LocalScale == Vector3.One;

        /// <summary>
        /// Measures in the same call that requests the screenshot, so that rectangles and texts
        /// belong to the pictured state. The probes run when the screen is gone and have just this
        /// record.
        /// </summary>
        private void Shoot(string state)
        {
            Seen[state] = new Seen
            {
                Probes = UpdateScreenTests.Measure(Screen),
                Title = Screen.txtConfirmTitle.Value,
                Content = Screen.txtConfirmContent.Value,
                Info = Screen.txtInfo.Value,
                Value = Screen.sliderProg.Value,
            };
            Window.RequestScreenshot(Shots[state]);
        }
    }
}
