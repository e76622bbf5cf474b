using System.Numerics;
using Brindlewick.App.Scenes;
using CSF;
using Engine;
using Engine.Cameras;
using Engine.Desktop;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using TestSupport;

namespace Screens.Tests;

/// <summary>
/// Runs the race scene in a real 960 x 540 window: a shot at the gate with the start camera, a click on "天空视角"
/// through the window before the start (xdotool), a mid-race shot from the sky camera and one from the ground camera,
/// and a shot in the slow motion of the finish from the finish camera. Screenshots: race-start.png, race-mid-sky.png,
/// race-mid.png, race-slowmo.png.
/// </summary>
[Collection("Desktop")]
public sealed class RaceSceneTests
{
    private const string Title = "race test";

    [DisplayFact(RequiredTool = "xdotool")]
    public void TheRaceRunsFromTheGateThroughTheSkyAndGroundCamerasToTheSlowMotionFinish()
    {
        var shots = new Dictionary<string, string>
        {
            ["start"] = Screenshots.Fresh("race-start.png"),
            ["sky"] = Screenshots.Fresh("race-mid-sky.png"),
            ["ground"] = Screenshots.Fresh("race-mid.png"),
            ["slowmo"] = Screenshots.Fresh("race-slowmo.png"),
        };
        SceneTest.RandomSource = () => new Random(2024);
        try
        {
            using var host = new EngineHost();
            AnimationBundles.OpenSpriteCharacters(SpriteCharacterNames.Horse);
            host.Scenes.Register("race", scene => RaceScene.Create(scene, new Brindlewick.App.AppOptions()));
            host.Scenes.Load("race");
            using var window = new DesktopHost(host, new DesktopOptions { Title = Title, Width = 960, Height = 540, VSync = false });
            RaceDriver driver = new SceneObject("driver").AddComponent<RaceDriver>();
            driver.Window = window;
            driver.Shots = shots;
            window.Run();

            Assert.True(driver.Failure == null, driver.Failure);
            Assert.True(driver.Finished, $"the race finished before the time limit (step {driver.Step})");
            Assert.Equal(0, driver.ClickExitCode);
            Assert.Equal(1, driver.CameraTypeAfterClick);
            Assert.True(driver.StartShotBeforeTheStart, "the first shot is taken at the gate");
            Assert.Equal(new[] { "StartCamera", "SkylCamera", "GroundlCamera", "EndCamera" }, driver.LiveCameras);
            Assert.DoesNotContain(host.MemoryLog.Entries, e => e.Level >= Engine.Logging.LogLevel.Error);
        }
        finally
        {
            SceneTest.ResetRandomSource();
        }

        Png start = Png.Load(shots["start"]), sky = Png.Load(shots["sky"]), ground = Png.Load(shots["ground"]), slow = Png.Load(shots["slowmo"]);
        Assert.Equal((960, 540), (start.Width, start.Height));
        // At the gate: its green doors fill part of the picture.
        Assert.True(Count(start, c => c.G > 150 && c.G > c.R + 60 && c.B < 140) > 4000, "the starting gate's doors are in view");
        // From the sky the whole field shows: sky blue at the top, more dirt and horses smaller than from the ground.
        Assert.True(Count(sky, c => c.B > 200 && c.R < 170) > 10000, "the sky camera shows the sky");
        Assert.True(Count(ground, c => c.B > 200 && c.R < 170) < Count(sky, c => c.B > 200 && c.R < 170), "the ground camera is lower than the sky camera");
        // At the finish: the checkered line in view.
        Assert.True(Count(slow, c => c.R > 235 && c.G > 235 && c.B > 235) > 1500, "the finish line's white squares are in view");
        Assert.True(Count(slow, c => c.R < 40 && c.G < 40 && c.B < 40) > 1500, "the finish line's black squares are in view");
    }

    private static int Count(Png png, Func<(int R, int G, int B), bool> test) => png.Count(test);

    /// <summary>Takes the shots at their moments and speeds the middle of the race up four times (the brain ignores the time scale).</summary>
    private sealed class RaceDriver : ClickDriver
    {
        private SceneTest _race;
        private CameraBrain _brain;
        private float _at;

        public RaceDriver() => TimeLimit = 90f;

        public Dictionary<string, string> Shots;
        public int? ClickExitCode;
        public int CameraTypeAfterClick = -1;
        public bool StartShotBeforeTheStart;
        public readonly List<string> LiveCameras = new();

        protected override void Update()
        {
            _race ??= SceneObject.Find(RaceScene.RaceObjectName).GetComponent<SceneTest>();
            _brain ??= Camera.Main.SceneObject.GetComponent<CameraBrain>();
            string live = _brain.ActiveVirtualCamera == null ? null : RaceHud.CameraName(_brain.ActiveVirtualCamera);
            if (live != null && (LiveCameras.Count == 0 || LiveCameras[^1] != live))
            {
                LiveCameras.Add(live);
            }
            float t = Time.UnscaledTime;
            if (t > TimeLimit)
            {
                Failure ??= $"the race did not finish in {TimeLimit} s (step {Step}, phase {_race.runState})";
            }
            if (StoppedAt(t))
            {
                return;
            }
            switch (Step)
            {
                case 0 when t > 0.8f:
                    Send(WindowClick.At(Title, 160, 25));
                    Step++;
                    break;
                case 1 when Settled(t, 0.3f):
                    // The release reaches the engine in a frame after the tool ends.
                    ClickExitCode = Clicking.ExitCode;
                    CameraTypeAfterClick = _race.CameraType;
                    Step++;
                    break;
                case 2 when _race.StartCart.Position > _race.StartCart.Path.PathLength - 1.5f:
                    // The start camera near the end of its ride, the doors still shut.
                    Window.RequestScreenshot(Shots["start"]);
                    StartShotBeforeTheStart = !_race.isStart;
                    Step++;
                    break;
                case 3 when _race.isStart:
                    Time.TimeScale = 4f;
                    Step++;
                    break;
                case 4 when _race.time > 12f && _brain.ActiveVirtualCamera == _race.SkylCamera && !_brain.IsBlending:
                    Window.RequestScreenshot(Shots["sky"]);
                    _at = t;
                    Step++;
                    break;
                case 5 when t > _at + 0.3f:
                    // The ground camera at the race's own pace, so its follow damping is what a person sees.
                    Time.TimeScale = 1f;
                    _race.ChooseGround();
                    _at = t;
                    Step++;
                    break;
                case 6 when t > _at + 1.5f && _brain.ActiveVirtualCamera == _race.GroundlCamera && !_brain.IsBlending:
                    Window.RequestScreenshot(Shots["ground"]);
                    Time.TimeScale = 4f;
                    Step++;
                    break;
                case 7 when _race.runState >= 3:
                    // The sprint at its own pace: the race sets the slow motion of the finish itself.
                    Time.TimeScale = 1f;
                    Step++;
                    break;
                case 8 when _race.runState == 4 && _brain.ActiveVirtualCamera == _race.EndCamera && !_brain.IsBlending:
                    Window.RequestScreenshot(Shots["slowmo"]);
                    Step++;
                    break;
                case 9 when _race.Finished:
                    Finished = true;
                    Window.Exit();
                    break;
            }
            if (Step < 7 && _race.isStart && _race.runState >= 3)
            {
                Time.TimeScale = 1f;
            }
        }
    }
}
