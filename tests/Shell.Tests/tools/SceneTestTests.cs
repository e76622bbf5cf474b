/*
 * Runs the whole race headlessly and checks what the race component and the camera brain show at
 * each stage. Each test builds the rig, adds the component, then advances frames through the host
 * until a condition holds or a time limit ends the wait. The random source is replaced for the
 * length of a test and restored on disposal, because it is static and would otherwise carry over
 * into later tests.
 */
using Engine.Animation;
using Engine.Cameras;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using TestAnim;

namespace Shell.Tests.Tools;

/// <summary>The race: its plan, its phases with the cameras, the target group and the time scale, the camera buttons and the horse panel.</summary>
[Collection("Shell")]
public sealed class SceneTestTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the random
    /// source is replaced.
    /// </summary>
    private readonly ShellTestHost _host = new();

    public SceneTestTests()
    {
        // The factory gives a new Random with the same seed on each call, so every race draws the
        // same sequence and a failure can be repeated.
        SceneTest.RandomSource = () => new Random(12);
    }

    public void Dispose()
    {
        SceneTest.ResetRandomSource();
        _host.Dispose();
    }

    /// <summary>
    /// The rig has to come first: the tests read the cards, track lengths and animators straight
    /// after this returns, without running a frame, so the component needs the scene to be there
    /// already.
    /// </summary>
    private static SceneTest Race(float startSpeed = 20f)
    {
        RaceRig.Build(startSpeed);
        return new SceneObject("SceneTest").AddComponent<SceneTest>();
    }

    /// <summary>
    /// Looked up on each use through the main camera, since each test builds its own. The rig
    /// itself adds only a Camera to that object.
    /// </summary>
    private static CameraBrain Brain => Camera.Main.SceneObject.GetComponent<CameraBrain>();

    [Fact]
    public void EveryPlannedTimeLiesWithin30To36SecondsAndTheFastestIsTheFirstSmallest()
    {
        SceneTest race = Race();
        // Forty seeds repeat the checks over different plans, each made on the same component, so
        // a new Plan must fully replace the previous one.
        for (int seed = 0; seed < 40; seed++)
        {
            race.Plan(new Random(seed));
            Assert.All(race.runTime, t => Assert.InRange(t, 30f, 36f));
            float best = race.runTime.Min();
            // IndexOf returns the first match, so when two horses share the smallest time the
            // lower index has to win.
            Assert.Equal(Array.IndexOf(race.runTime, best), race.fastestIndex);
            foreach (AnimationCurve curve in race.animList)
            {
                // 10 to 19 keys of value 1 spread over 0..0.9 (flat at both ends), then one at 0.9.
                Assert.InRange(curve.Length, 11, 20);
                // The lower bound is 10 + 1 keys and the upper 19 + 1, the extra one being the key
                // at 0.9.
                Keyframe[] keys = curve.Keys;
                Assert.All(keys, k => Assert.Equal(1f, k.Value));
                Assert.Equal((0f, 0f), (keys[0].InTangent, keys[0].OutTangent));
                Assert.Equal(0.9f, keys[^1].Time, 5);
                Assert.Equal(0f, keys[^2].OutTangent);
                // 0.95 lies past the last key, so this checks that the curve holds its value of 1
                // there.
                Assert.Equal(1f, curve.Evaluate(0.95f));
            }
        }
    }

    [Fact]
    public void TheRaceGoesThroughItsPhasesWithTheCamerasTheTargetGroupAndTheTimeScale()
    {
        SceneTest race = Race();
        Assert.True(Brain.IgnoreTimeScale);
        Assert.Equal(8, race.HorseCardList.Length);
        Assert.All(race.trackLength, l => Assert.Equal(170f, l, 2));
        Assert.False(race.Horse.ActiveSelf);
        Assert.Equal(8, race.horseAnimators.Length);
        Assert.False(race.StartDoor.Enabled);

        // The start camera rides its cart (10 units at 20 a second) before the race starts.
        _host.Headless.Frames(2);
        Assert.Same(race.StartCamera, Brain.ActiveVirtualCamera);
        Assert.False(race.isStart);
        Assert.True(_host.Headless.RunUntil(() => race.isStart, 5f));
        Assert.True(race.StartDoor.Enabled);
        // The player's own horse gets weight 100 against the 0 given by the rig, so the group
        // follows it until the sprint.
        Assert.Equal(100f, race.HorseTarget.Targets[race.selfIndex].Weight);
        _host.Headless.Frames(2);
        Assert.Same(race.GroundlCamera, Brain.ActiveVirtualCamera);
        Assert.All(race.runShadow, s => Assert.True(s.ActiveSelf));
        Assert.All(race.idleShadows, s => Assert.False(s.ActiveSelf));
        Assert.All(race.horseAnimators, a => Assert.Equal(1, a.GetInteger(AnimParam.State)));

        // Starts with the current phase, so the list always has a last entry to compare with and
        // phase 0 is recorded without a change.
        var phases = new List<int> { race.runState };
        var scales = new Dictionary<int, float>();
        bool weightsSwapped = false;
        // The callback notes each phase once, on the check where it first differs from the last
        // one noted, together with the time scale at that moment. The result of RunUntil is not
        // used: a race that ran out of time would show up as a short phase list below.
        _host.Headless.RunUntil(() =>
        {
            if (race.runState != phases[^1])
            {
                phases.Add(race.runState);
                scales[race.runState] = Time.TimeScale;
                if (race.runState == 3)
                {
                    // The own horse must drop to 0 unless it is also the fastest. With selfIndex 2
                    // and fastestIndex 5 the weights are 0 and 100; with both at 2 the one weight
                    // stays 100 and both halves hold.
                    weightsSwapped = race.HorseTarget.Targets[race.selfIndex].Weight == (race.selfIndex == race.fastestIndex ? 100f : 0f)
                        && race.HorseTarget.Targets[race.fastestIndex].Weight == 100f;
                }
            }
            return race.Finished;
        }, 60f);

        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, phases);
        Assert.True(weightsSwapped, "the sprint follows the fastest horse");
        Assert.Contains(_host.Log, e => e.Message == SceneTest.SprintLog);
        Assert.Equal(0.2f, scales[4]);
        Assert.Equal(0.001f, scales[5]);
        // The slow motion of phases 4 and 5 must be undone by the end, since the time scale is
        // global.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(15, race.EndCamera.Priority);
        Assert.Same(race.EndCamera, Brain.ActiveVirtualCamera);
        Assert.False(Brain.IsBlending);
        Assert.Equal(race.EndCamera.Transform.Position, Camera.Main.Transform.Position);
        Assert.False(race.isStart);
        // The leader crossed the line close to its planned time.
        Assert.InRange(race.time, race.runTime.Min() - 3f, race.runTime.Min() + 3f);
    }

    [Fact]
    public void TheSkyButtonBeforeTheStartMakesTheSkyCameraTheRaceCamera()
    {
        // At 5 units a second the start ride lasts about two seconds, which leaves time to press
        // the button before the race begins.
        SceneTest race = Race(startSpeed: 5f);
        _host.Headless.Frames(2);
        race.ChooseSky();
        Assert.Equal(1, race.CameraType);
        _host.Headless.Frames(1);
        // The choice is only remembered at this point; the start camera stays active until isStart
        // turns true.
        Assert.Same(race.StartCamera, Brain.ActiveVirtualCamera);

        Assert.True(_host.Headless.RunUntil(() => race.isStart, 5f));
        _host.Headless.Frames(1);
        Assert.Same(race.SkylCamera, Brain.ActiveVirtualCamera);
        Assert.Equal((0, 10), (race.GroundlCamera.Priority, race.SkylCamera.Priority));

        // Once the race is running, a choice takes effect by the next frame.
        race.ChooseGround();
        _host.Headless.Frames(1);
        Assert.Same(race.GroundlCamera, Brain.ActiveVirtualCamera);
        Assert.Equal(0, race.CameraType);
    }

    [Fact]
    public void ThePanelsButtonsDriveEveryHorsesController()
    {
        SceneTest race = Race();
        TestAnim.TestAnim panel = race.SceneObject.AddComponent<TestAnim.TestAnim>();
        // The trailing null checks that the panel passes over an empty slot in its list.
        panel.m_Animators = race.horseAnimators.Append(null).ToArray();
        SpriteAnimator first = race.horseAnimators[0];

        panel.Press(2);
        Assert.All(race.horseAnimators, a => Assert.Equal((1, 1), (a.GetInteger(AnimParam.State), a.GetInteger(AnimParam.Param))));
        panel.Press(3);
        Assert.All(race.horseAnimators, a => Assert.True(a.GetBool(AnimParam.IsTumble)));
        // Running after a tumble must clear both Param and IsTumble, or the horse would keep
        // values from the earlier buttons.
        panel.Press(1);
        Assert.Equal((1, 0, false), (first.GetInteger(AnimParam.State), first.GetInteger(AnimParam.Param), first.GetBool(AnimParam.IsTumble)));
        panel.Press(0);
        Assert.Equal((0, 0), (first.GetInteger(AnimParam.State), first.GetInteger(AnimParam.Param)));

        // An idle action is one-shot: "Param" goes back to 0 at the end of the frame.
        _ = TestAnim.TestAnim.PlayIdle(first, EAnimIdleParam.ActLook);
        Assert.Equal(3, first.GetInteger(AnimParam.Param));
        _host.Headless.Frames(1);
        Assert.Equal(0, first.GetInteger(AnimParam.Param));
        Assert.Equal(new[] { "Idel", "Run", "FastRun", "Tumble" }, TestAnim.TestAnim.ButtonTexts);
    }
}
