/*
 * Tests how CameraBrain picks a virtual camera and carries its position, lens and aim over to the
 * main camera. Each test starts a headless host, builds cameras through CameraRig, then changes
 * priorities or targets and runs frames, since the brain acts only when a frame runs. Blend tests
 * run one frame first so that a camera is already live and there is something to blend from. With
 * a fixed step of 0.1 s, ten frames make one second of real time.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Cameras;

/// <summary>The brain shows the virtual camera of the highest priority, blends to a new one, and can ignore the time scale.</summary>
[Collection("Engine")]
public sealed class CameraBrainTests
{
    [Fact]
    public void PriorityChangesSwitchTheLiveCameraAtTheNextFrame()
    {
        using var run = new HeadlessHost();
        CameraBrain brain = CameraRig.MainCamera();
        VirtualCamera start = CameraRig.Virtual("start", 100, new Vector3(1, 0, -10), 3f);
        VirtualCamera ground = CameraRig.Virtual("ground", 10, new Vector3(2, 0, -10), 4f);
        VirtualCamera finish = CameraRig.Virtual("finish", 0, new Vector3(3, 0, -10), 6f);
        var seen = new List<string>();
        // Writes each switch as "previous>live", with "-" for no camera, so the final assertion
        // can check the whole sequence.
        brain.CameraActivated += (live, previous) => seen.Add($"{previous?.Name ?? "-"}>{live?.Name ?? "-"}");

        run.Frames(1);
        Assert.Same(start, brain.ActiveVirtualCamera);
        Assert.True(start.IsLive);
        // CameraRig blends by a cut unless told otherwise, so position and lens arrive in full
        // within the one frame.
        Assert.Equal(new Vector3(1, 0, -10), Camera.Main.Transform.Position);
        Assert.Equal(3f, Camera.Main.OrthographicSize);

        start.Priority = 0;
        // The new priority has no effect until a frame runs.
        Assert.Same(start, brain.ActiveVirtualCamera);
        run.Frames(1);
        Assert.Same(ground, brain.ActiveVirtualCamera);
        Assert.False(start.IsLive);
        Assert.Equal(new Vector3(2, 0, -10), Camera.Main.Transform.Position);

        // 15 beats the 10 of ground, and start is down at 0 by now.
        finish.Priority = 15;
        run.Frames(1);
        Assert.Same(finish, brain.ActiveVirtualCamera);
        Assert.Equal(6f, Camera.Main.OrthographicSize);

        // Disabling the live camera hands over to the best one left; with none left the camera stays put.
        finish.Enabled = false;
        run.Frames(1);
        Assert.Same(ground, brain.ActiveVirtualCamera);
        // Deactivating the object takes its camera out of the choice just as disabling the
        // component does.
        ground.SceneObject.SetActive(false);
        start.SceneObject.SetActive(false);
        run.Frames(1);
        Assert.Null(brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(2, 0, -10), Camera.Main.Transform.Position);
        Assert.Equal(new[] { "->start", "start>ground", "ground>finish", "finish>ground", "ground>-" }, seen);
    }

    [Fact]
    public void AmongEqualPrioritiesTheLatestEnabledOrReprioritisedWins()
    {
        using var run = new HeadlessHost();
        CameraBrain brain = CameraRig.MainCamera();
        VirtualCamera a = CameraRig.Virtual("a", 10, Vector3.Zero);
        VirtualCamera b = CameraRig.Virtual("b", 10, Vector3.One);
        run.Frames(1);
        // Both have priority 10, and b wins because it was enabled later.
        Assert.Same(b, brain.ActiveVirtualCamera);

        // Switching off and on again makes a the latest enabled, although its priority is
        // unchanged.
        a.Enabled = false;
        a.Enabled = true;
        run.Frames(1);
        Assert.Same(a, brain.ActiveVirtualCamera);

        // The value ends where it began, but the change on the way counts as a new claim and puts
        // b ahead of a.
        b.Priority = 9;
        b.Priority = 10;
        run.Frames(1);
        Assert.Same(b, brain.ActiveVirtualCamera);
    }

    /// <summary>
    /// Ten frames of 0.1 s at a time scale of 0.05 give 0.05 s of game time, a weight of 0.05 in a
    /// one second blend; on real time the weight reaches 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0.05f)]
    [InlineData(true, 1f)]
    public void TheBlendRunsOnGameTimeOrOnRealTimeWhenTheBrainIgnoresTheTimeScale(bool ignoreTimeScale, float expectedWeight)
    {
        using var run = new HeadlessHost(new EngineHostOptions { FixedStep = 0.1f });
        CameraBrain brain = CameraRig.MainCamera(ignoreTimeScale, new CameraBlendDefinition(CameraBlendStyle.Linear, 1f));
        VirtualCamera from = CameraRig.Virtual("from", 10, new Vector3(0, 0, -10));
        VirtualCamera to = CameraRig.Virtual("to", 0, new Vector3(100, 0, -10));
        // Makes from the live camera before to outranks it; otherwise there would be no switch to
        // blend.
        run.Frames(1);

        Time.TimeScale = 0.05f;
        to.Priority = 20;
        run.Frames(10);

        // Ten frames of 0.1 s: a whole second of real time, a twentieth of it in game time.
        Assert.Same(to, brain.ActiveVirtualCamera);
        // At full weight the blend is over, so only the game time case is still blending.
        Assert.Equal(expectedWeight < 1f, brain.IsBlending);
        // A linear blend from 0 to 100 puts X at 100 times the weight: 5 or 100.
        Assert.Equal(100f * expectedWeight, Camera.Main.Transform.Position.X, 2);
    }

    [Fact]
    public void ABlendEasesBetweenTheTwoCamerasAndACutShortBlendGoesOnFromTheScreen()
    {
        using var run = new HeadlessHost(new EngineHostOptions { FixedStep = 0.1f });
        CameraBrain brain = CameraRig.MainCamera(blend: new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 1f));
        VirtualCamera a = CameraRig.Virtual("a", 10, new Vector3(0, 0, -10), 2f);
        VirtualCamera b = CameraRig.Virtual("b", 0, new Vector3(10, 0, -10), 6f);
        VirtualCamera c = CameraRig.Virtual("c", 0, new Vector3(0, 20, -10), 2f);
        run.Frames(1);

        b.Priority = 20;
        // Five frames are 0.5 s of a one second blend, so X is half of 10 and the lens is half way
        // from 2 to 6.
        run.Frames(5);
        // Half way in time is half way in an ease-in-out; the lens blends with the position.
        Assert.Equal(5f, Camera.Main.Transform.Position.X, 3);
        Assert.Equal(4f, Camera.Main.OrthographicSize, 3);
        Assert.True(brain.ActiveBlend.From == a && brain.ActiveBlend.To == b);

        // Interrupts the blend from a to b while it is half done.
        c.Priority = 30;
        run.Frames(1);
        CameraBlend blend = brain.ActiveBlend;
        // The new blend starts from a frozen view and not from a camera, so it has no From.
        Assert.Null(blend.From);
        Assert.Same(c, blend.To);
        // One tenth into the new blend from the frozen screen (5, 0): the ease weight of 0.1 is 0.028.
        Assert.Equal(5f * (1f - 0.028f), Camera.Main.Transform.Position.X, 2);
        // The weight is 3 · 0.1² − 2 · 0.1³ = 0.028, which gives X = 4.86 and Y = 0.56. Starting
        // from b's own position would give X = 9.72, a visible jump.
        Assert.Equal(20f * 0.028f, Camera.Main.Transform.Position.Y, 2);
        // Together with the frame above this makes the full second, so the blend must be finished.
        run.Frames(9);
        Assert.False(brain.IsBlending);
        Assert.True(Camera.Main.Transform.Position.Approximately(new Vector3(0, 20, -10)));
    }

    [Fact]
    public void FollowAddsTheOffsetWithDampingAndLookAtAimsTheForwardAxis()
    {
        using var run = new HeadlessHost(new EngineHostOptions { FixedStep = 0.1f });
        CameraRig.MainCamera();
        var target = new SceneObject("target");
        VirtualCamera follow = CameraRig.Virtual("follow", 10, Vector3.Zero);
        follow.Follow = target.Transform;
        follow.FollowOffset = new Vector3(0, 2, -10);
        follow.FollowDamping = 1f;
        var mark = new SceneObject("mark");
        // The mark is level with the camera's first place at (0, 2, -10), so the view runs
        // straight along Z.
        mark.Transform.Position = new Vector3(0, 2, 10);
        follow.LookAt = mark.Transform;

        run.Frames(1);
        // The first frame of a camera snaps to its target.
        Assert.True(Camera.Main.Transform.Position.Approximately(new Vector3(0, 2, -10)));
        Assert.True(Camera.Main.Transform.Forward.Approximately(Vector3.UnitZ));

        target.Transform.Position = new Vector3(10, 0, 0);
        // The gap is 10 units and one second passes, so 1 % of it, 0.1, is left and X is 9.9.
        run.Frames(10);
        // A damping of one second leaves 1 % of the gap after one second.
        Assert.Equal(9.9f, Camera.Main.Transform.Position.X, 3);
        Vector3 forward = Camera.Main.Transform.Forward;
        // The aim is worked out from the damped position the camera has now, not from the one it
        // is heading for.
        Vector3 expected = Vector3.Normalize(mark.Transform.Position - Camera.Main.Transform.Position);
        Assert.True(forward.Approximately(expected, 1e-3f), $"{forward} looks at the mark ({expected})");
    }
}
