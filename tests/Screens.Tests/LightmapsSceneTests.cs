/*
 * Checks that captured lighting can be stored and restored, by lightmap counts and by comparing
 * three screenshots. LightmapsDriver advances one step each time the previous click has settled:
 * it shoots the lit square, reloads without a capture, bakes, saves, reloads again and shoots the
 * result. The test hands it the screenshot paths and reads its counts and status once the window's
 * loop has ended. The pictures are compared last, after the host is disposed and the data folder
 * deleted.
 */
using Brindlewick.App.Scenes;
using Engine;
using Engine.Desktop;
using Engine.Lighting;
using Engine.Loop;
using Engine.Objects;
using Engine.Services;
using TestSupport;

namespace Screens.Tests;

/// <summary>
/// Runs the lightmap scene in a real 960 x 540 window and presses its buttons through the window (xdotool): "Reload"
/// before any capture gives the square unlit, "Bake", "SaveSettings" and "Reload" give it back lit by its own
/// components. Screenshots: lightmaps-baked.png (before), lightmaps-unlit.png, lightmaps-restored.png (after restore).
/// </summary>
[Collection("Desktop")]
public sealed class LightmapsSceneTests
{
    private const string Title = "lightmaps test";

    [DisplayFact(RequiredTool = "xdotool")]
    public void TheLightingComesBackWhenTheCapturedSquareIsLoadedFresh()
    {
        var shots = new[] { "baked", "unlit", "restored" }.ToDictionary(s => s, s => Screenshots.Fresh($"lightmaps-{s}.png"));
        string data = Path.Combine(Path.GetTempPath(), "bw-lightmaps-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new EngineHost();
            // A new folder for each run means no capture exists at the first "Reload"; a leftover
            // one would restore the lighting and spoil the expected count of 0.
            host.Service<ApplicationConfig>().PersistentDataPath = data;
            host.Scenes.Register("lightmaps", scene => LightmapsScene.Create(scene, new Brindlewick.App.AppOptions()));
            host.Scenes.Load("lightmaps");
            using var window = new DesktopHost(host, new DesktopOptions { Title = Title, Width = 960, Height = 540, VSync = false });
            LightmapsDriver driver = new SceneObject("driver").AddComponent<LightmapsDriver>();
            driver.Window = window;
            driver.Shots = shots;
            window.Run();

            Assert.True(driver.Failure == null, driver.Failure);
            Assert.True(driver.Finished, $"the driver ran its steps (step {driver.Step})");
            // In order: after the reload without a capture, after the bake, and after the reload
            // from the stored capture.
            Assert.Equal(new[] { 0, 2, 2 }, driver.LightmapCounts);
            // Has to be checked inside the try, because the finally block deletes the folder.
            // Replace leaves the path as it is if it already lies under the test's folder.
            Assert.True(File.Exists(LightmapsScene.CaptureFile.Replace(Application.PersistentDataPath, data)), "the capture was stored");
            Assert.StartsWith("Reloaded: 2 lightmaps restored", driver.LastStatus);
            Assert.DoesNotContain(host.MemoryLog.Entries, e => e.Level >= Engine.Logging.LogLevel.Error);
        }
        finally
        {
            // Directory.Delete throws on a missing folder, which would hide the real error if the
            // run failed before anything was stored.
            if (Directory.Exists(data))
            {
                Directory.Delete(data, true);
            }
        }

        Png baked = Png.Load(shots["baked"]), unlit = Png.Load(shots["unlit"]), restored = Png.Load(shots["restored"]);
        // Below the panel: the restored square looks as baked; the unlit one is plainly brighter.
        double restoredDifference = MeanDifference(baked, restored);
        double unlitDifference = MeanDifference(baked, unlit);
        Assert.True(restoredDifference < 2.0, $"the restored square looks as baked (mean difference {restoredDifference:0.00})");
        Assert.True(unlitDifference > 25.0, $"the unlit square differs from the baked one (mean difference {unlitDifference:0.00})");
        // MeanDifference is absolute and cannot tell brighter from darker, so the direction is
        // checked separately.
        Assert.True(Brightness(unlit) > Brightness(baked) + 40, "without its lightmaps the square is in daylight");
    }

    /// <summary>
    /// Averages the channel differences over every second pixel in both directions, from row 130
    /// down: 205 rows of 480 samples at 960 x 540. Channel differences of 6, 3 and 0 count as 3 for
    /// that pixel. The second picture must be at least as large as the first. A picture of 130 rows
    /// or fewer gives 0 / 0, which is NaN and fails the threshold checks.
    /// </summary>
    private static double MeanDifference(Png a, Png b)
    {
        double sum = 0;
        int n = 0;
        for (int y = 130; y < a.Height; y += 2)
        {
            for (int x = 0; x < a.Width; x += 2)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                sum += (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B)) / 3.0;
                n++;
            }
        }
        return sum / n;
    }

    /// <summary>
    /// Uses the same sampling grid as MeanDifference, so both figures describe the same part of the
    /// picture.
    /// </summary>
    private static double Brightness(Png png)
    {
        double sum = 0;
        int n = 0;
        for (int y = 130; y < png.Height; y += 2)
        {
            for (int x = 0; x < png.Width; x += 2)
            {
                var p = png.At(x, y);
                sum += (p.R + p.G + p.B) / 3.0;
                n++;
            }
        }
        return sum / n;
    }

    private sealed class LightmapsDriver : ClickDriver
    {
        public Dictionary<string, string> Shots;
        public readonly List<int> LightmapCounts = new();
        public string LastStatus;

        private LightmapsPanel Panel => SceneObject.Find("LightmapsPanel").GetComponent<LightmapsPanel>();

        /// <summary>Clicks a panel button: its centre in window pixels.</summary>
        private void Press(int x) => Send(WindowClick.At(Title, x, 38));

        protected override void Update()
        {
            float t = Time.UnscaledTime;
            if (StoppedAt(t))
            {
                return;
            }
            // The 0.8 seconds matter for the first step, which has no earlier click to wait for.
            if (!Settled(t) || t < 0.8f)
            {
                return;
            }
            // The switch sees the old value while Step already holds the next. That works because
            // the waiting is done above, so no case needs a guard that could skip its step.
            switch (Step++)
            {
                case 0:
                    // The reference picture: the scene starts out lit, and the click below takes
                    // that lighting away.
                    Window.RequestScreenshot(Shots["baked"]);
                    Press(191);
                    break;
                case 1:
                    LightmapCounts.Add(LightmapSettings.Count);
                    Window.RequestScreenshot(Shots["unlit"]);
                    Press(306);
                    break;
                case 2:
                    LightmapCounts.Add(LightmapSettings.Count);
                    Press(75);
                    break;
                case 3:
                    Press(191);
                    break;
                case 4:
                    LightmapCounts.Add(LightmapSettings.Count);
                    LastStatus = Panel.Status;
                    Window.RequestScreenshot(Shots["restored"]);
                    // No click follows this step. Leaving the exit to a later Update gives the
                    // requested screenshot a frame to be taken in.
                    Clicking = null;
                    break;
                case 5:
                    Finished = true;
                    Window.Exit();
                    break;
            }
        }
    }
}
