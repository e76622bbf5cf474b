/*
 * Drives path tweens through a headless host and checks the waypoint callbacks, positions and
 * lengths they produce. A test starts DOPath or DOLocalPath on the transform of a new scene
 * object, steps frames with Run.Frames and compares the lists its callbacks filled. UseStep has to
 * come before the object and the tween are made, since it disposes the host they would belong to.
 * Positions along the way are checked with a linear ease, so that distance grows evenly with time.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

[Collection("Engine")]
public sealed class PathTweenTests : TweenFixture
{
    /// <summary>
    /// The legs are 1, 1 and 2 long, 4 in all, so a one-second linear walk reaches the waypoints at
    /// 0, 0.25, 0.5 and 1 second.
    /// </summary>
    private static readonly Vector3[] Corner = { new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(3, 1, 0) };

    [Fact]
    public void WaypointsAreReportedInOrderAsTheyAreReached()
    {
        // A frame of 0.125 s covers 0.5 units, which puts waypoints 1, 2 and 3 exactly on frames
        // 2, 4 and 8.
        UseStep(0.125f);
        Transform walker = new SceneObject("walker").Transform;
        var reached = new List<string>();
        walker.DOPath(Corner, 1f).SetEase(Ease.Linear)
            .OnWaypointChange(i => reached.Add($"{Run.Host.Clock.FrameCount}:{i}@{walker.Position.X},{walker.Position.Y}"))
            .OnComplete(() => reached.Add("complete"));
        Run.Frames(8);
        // Index 0 is reported as the tween starts, after the first frame's move.
        Assert.Equal(new[] { "1:0@0.5,0", "2:1@1,0", "4:2@1,1", "8:3@3,1", "complete" }, reached);
        Assert.Equal(new Vector3(3, 1, 0), walker.Position);
    }

    [Fact]
    public void APathThatStartsElsewhereBeginsAtTheCurrentPosition()
    {
        Transform walker = new SceneObject("walker").Transform;
        walker.LocalPosition = new Vector3(5, 0, 0);
        var reached = new List<int>();
        PathTweener tween = walker.DOLocalPath(new[] { new Vector3(0, 0, 0), new Vector3(0, 2, 0) }, Run.Step).OnWaypointChange(reached.Add);
        Run.Frames(1);
        // One frame covers the whole path: every waypoint is still reported, in order.
        Assert.Equal(new[] { 0, 1, 2 }, reached);
        // The current position goes in front as index 0 and the given points move to 1 and 2. That
        // adds a leg of 5 to the leg of 2, hence the length of 7.
        Assert.Equal(new[] { new Vector3(5, 0, 0), Vector3.Zero, new Vector3(0, 2, 0) }, tween.PathPoints);
        Assert.Equal(7f, tween.PathLength);
        Assert.Equal(new Vector3(0, 2, 0), walker.LocalPosition);
    }

    [Fact]
    public void AnEndlessYoyoWalksBackAndForthReportingEachWaypointAndEachLeg()
    {
        UseStep(0.125f);
        Transform soldier = new SceneObject("soldier").Transform;
        var log = new List<string>();
        // Declared on its own because the leg callback below uses the variable; it is assigned by
        // the time frames run.
        PathTweener tween = null;
        tween = soldier.DOLocalPath(Corner, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnWaypointChange(i => log.Add($"wp{i}"))
            .OnStepComplete(() =>
            {
                log.Add("leg");
                if (log.Count(e => e == "leg") == 2)
                {
                    tween.Pause();
                }
            });
        Run.Frames(8);
        Assert.Equal(new[] { "wp0", "wp1", "wp2", "wp3", "leg" }, log);
        Run.Frames(8);
        // The way back reports 2, 1 and 0; waypoint 3, where the walker turns, is not reported a
        // second time.
        Assert.Equal(new[] { "wp0", "wp1", "wp2", "wp3", "leg", "wp2", "wp1", "wp0", "leg" }, log);
        Assert.Equal(Vector3.Zero, soldier.LocalPosition);

        // Paused from the leg callback: it stays at the first waypoint until played again.
        Run.Frames(5);
        Assert.Equal(Vector3.Zero, soldier.LocalPosition);
        tween.Play();
        Run.Frames(2);
        Assert.Equal(new Vector3(1, 0, 0), soldier.LocalPosition);
        Assert.Equal("wp1", log[^1]);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void ARestartingLoopReportsTheStartAgain()
    {
        UseStep(0.25f);
        Transform walker = new SceneObject("walker").Transform;
        var reached = new List<int>();
        walker.DOPath(new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0) }, 1f).SetEase(Ease.Linear)
            .SetLoops(2).OnWaypointChange(reached.Add);
        Run.Frames(8);
        // A restart jumps back to the first point, so index 0 is reported again at the start of
        // the second loop.
        Assert.Equal(new[] { 0, 1, 2, 0, 1, 2 }, reached);
    }

    [Fact]
    public void ACatmullRomPathCurvesThroughEveryWaypoint()
    {
        // The curve passes through all four points, so it is at least 4 units long and a frame
        // covers 0.04 or a little more. The limit of 0.06 below leaves room for that.
        UseStep(0.01f);
        Transform walker = new SceneObject("walker").Transform;
        var atWaypoints = new List<Vector3>();
        var positions = new List<Vector3>();
        walker.DOPath(Corner, 1f, PathType.CatmullRom).SetEase(Ease.Linear)
            .OnWaypointChange(_ => atWaypoints.Add(walker.Position))
            .OnUpdate(() => positions.Add(walker.Position));
        Run.Frames(100);
        Assert.Equal(4, atWaypoints.Count);
        for (int i = 0; i < Corner.Length; i++)
        {
            // Reached within one frame's travel of the waypoint.
            Assert.True(Vector3.Distance(Corner[i], atWaypoints[i]) < 0.06f, $"waypoint {i}: {atWaypoints[i]}");
        }
        Assert.Equal(Corner[^1], walker.Position);
        // Unlike the straight corner, the curve leaves the segments between waypoints.
        Assert.Contains(positions, p => p.X > 0.05f && p.X < 0.95f && MathF.Abs(p.Y) > 0.01f);
        // Constant speed: consecutive frames cover about the same distance.
        float[] steps = positions.Zip(positions.Skip(1), Vector3.Distance).ToArray();
        // The waypoints are unevenly spaced, so stepping the raw curve parameter evenly would make
        // the walker faster on the long leg and widen this spread.
        Assert.True(steps.Max() - steps.Min() < 0.02f, $"{steps.Min()}..{steps.Max()}");
    }

    [Fact]
    public void BadPathsAreRejected()
    {
        Transform walker = new SceneObject("walker").Transform;
        Assert.Throws<ArgumentNullException>(() => walker.DOPath(null, 1f));
        Assert.Throws<ArgumentException>(() => walker.DOPath(Array.Empty<Vector3>(), 1f));
        Assert.Throws<ArgumentException>(() => walker.DOPath(new[] { new Vector3(float.NaN, 0, 0) }, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => walker.DOPath(Corner, 1f, PathType.CatmullRom, 0));
        // A refused path must leave nothing registered, or a half-built tween would be advanced in
        // later frames.
        Assert.Equal(0, TweenManager.Current.Count);
    }
}
