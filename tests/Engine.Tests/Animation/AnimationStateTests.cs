/*
 * Checks how an AnimationState advances, mixes, queues and layers animations on a skeleton, and in
 * what order it reports events. Each test takes a fresh state and skeleton from Make, sets or
 * queues animations on a track and moves time with Update. Where the pose matters, it calls Pose
 * before reading the bones. Events come from setting, updating and clearing tracks, so tests of
 * events alone need no skeleton. Steps are chosen against the animation lengths so that the
 * expected values can be worked out by hand.
 */
using Engine.Animation;
using Engine.Logging;
using Engine.Loop;

namespace Engine.Tests.Animation;

/// <summary>The animation state on the test skeleton: "idle" loops over 2 s, "attack" lasts 0.5 s, "wave" 1 s.</summary>
public sealed class AnimationStateTests
{
    /// <summary>
    /// xunit builds a new instance of the class for each test, so the data is loaded anew each
    /// time; within a test the state and the skeleton share it.
    /// </summary>
    private readonly SkeletonData _data = TestSkeleton.Load();

    /// <summary>
    /// With a default mix of 0 a new animation replaces the old one at once; tests of mixing pass a
    /// default or call SetMix for one pair.
    /// </summary>
    private (AnimationState State, Skeleton Skeleton) Make(float defaultMix = 0f)
    {
        var state = new AnimationState(new AnimationStateData(_data) { DefaultMix = defaultMix });
        return (state, new Skeleton(_data));
    }

    /// <summary>
    /// Apply sets the bones' local values and the world transforms are worked out from those, so
    /// the order matters.
    /// </summary>
    private static void Pose(AnimationState state, Skeleton skeleton)
    {
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
    }

    [Fact]
    public void ALoopingEntryCompletesEveryLoopAndANonLoopingOneOnceThenHoldsItsLastPose()
    {
        (AnimationState state, Skeleton skeleton) = Make();
        TrackEntry idle = state.SetAnimation(0, "idle", true);
        int idleCompletes = 0;
        idle.Complete += _ => idleCompletes++;
        // Nine steps of 0.5 s make 4.5 s: two full loops of 2 s, and 0.5 s into the third.
        for (int i = 0; i < 9; i++)
        {
            state.Update(0.5f);
        }
        Assert.Equal(2, idleCompletes);
        Assert.Equal(0.5f, idle.AnimationTime, 4);

        TrackEntry attack = state.SetAnimation(0, "attack", false);
        int attackCompletes = 0;
        attack.Complete += _ => attackCompletes++;
        // 0.3 s is short of attack's 0.5 s, 0.6 s passes its end, and the further 5 s must not
        // raise Complete again.
        state.Update(0.3f);
        Assert.Equal(0, attackCompletes);
        state.Update(0.3f);
        state.Update(5f);
        Assert.Equal(1, attackCompletes);
        Assert.True(attack.IsComplete);
        Assert.Same(attack, state.GetCurrent(0));
        Pose(state, skeleton);
        Assert.Equal(180f, skeleton.FindBone("arm").Rotation, 3);
        Assert.Equal(2f, skeleton.FindBone("hand").ScaleX, 4);
    }

    [Fact]
    public void HalfWayThroughAMixThePoseIsHalfWayAndWhatOnlyTheOldAnimationMovedFadesToTheSetupPose()
    {
        (AnimationState state, Skeleton skeleton) = Make();
        state.Data.SetMix("idle", "attack", 1f);
        state.SetAnimation(0, "idle", true);
        state.Update(0f);
        TrackEntry attack = state.SetAnimation(0, "attack", true);
        Assert.Equal(1f, attack.MixDuration);
        Assert.NotNull(attack.MixingFrom);

        state.Update(0.5f);
        Pose(state, skeleton);

        // idle at 0.5 s turns the arm to 110 and lifts the hip to 12; attack turns it to 180 and doubles the hand.
        Assert.Equal(145f, skeleton.FindBone("arm").Rotation, 3);
        // Attack has no key for the hip, so it falls half-way from 12 to the setup height of 10.
        // The hand, which idle leaves alone, grows half-way from 1 to 2.
        Assert.Equal(11f, skeleton.FindBone("hip").Y, 3);
        Assert.Equal(1.5f, skeleton.FindBone("hand").ScaleX, 3);

        // The full 1 s of the mix has now passed, so idle is let go and the hip is back at its
        // setup height.
        state.Update(0.5f);
        Pose(state, skeleton);
        Assert.Null(attack.MixingFrom);
        Assert.Equal(180f, skeleton.FindBone("arm").Rotation, 3);
        Assert.Equal(10f, skeleton.FindBone("hip").Y, 3);
    }

    [Fact]
    public void AMixBetweenRotationsTurnsTheShorterWay()
    {
        (AnimationState state, Skeleton skeleton) = Make(defaultMix: 1f);
        // A time scale of 0 holds wave at its first key while the mix runs, which keeps the
        // starting angle fixed.
        state.SetAnimation(0, "wave", false).TimeScale = 0f;
        state.Update(0f);
        // wave at 0 turns the arm to 90 + 170 = 260; attack to 180: the short way is 80 degrees down, not 280 up.
        state.SetAnimation(0, "attack", false);
        state.Update(0.5f);
        Pose(state, skeleton);

        // Half of the 80 degrees down from 260 gives 220. The wrapped difference is compared, so
        // the same angle written as -140 passes too.
        Assert.Equal(0f, Timeline.WrapDegrees(skeleton.FindBone("arm").Rotation - 220f), 3);
    }

    [Fact]
    public void NotificationsArriveInOrderEntryBeforeState()
    {
        (AnimationState state, _) = Make();
        var journal = new List<string>();
        state.Start += e => journal.Add("state start " + e);
        state.Interrupt += e => journal.Add("state interrupt " + e);
        state.End += e => journal.Add("state end " + e);
        state.Complete += e => journal.Add("state complete " + e);
        void Watch(TrackEntry e)
        {
            e.Start += x => journal.Add("start " + x);
            e.Interrupt += x => journal.Add("interrupt " + x);
            e.End += x => journal.Add("end " + x);
            e.Complete += x => journal.Add("complete " + x);
        }

        TrackEntry attack = state.SetAnimation(0, "attack", false);
        Watch(attack);
        // SetAnimation raises Start before it returns, so Watch subscribes too late to hear
        // attack's own Start and only the state's handler has run.
        Assert.Equal(new[] { "state start attack" }, journal);
        journal.Clear();

        TrackEntry idle = state.AddAnimation(0, "idle", true, 0f);
        Watch(idle);
        // A delay of 0 is resolved to the length of the entry before it, here attack's 0.5 s.
        Assert.Equal(0.5f, idle.Delay);
        state.Update(0.25f);
        Assert.Empty(journal);

        // The total of 0.55 s takes attack past its end and idle 0.05 s in. With no mix, attack
        // also ends in this update, after idle's Start.
        state.Update(0.3f);
        Assert.Equal(new[]
        {
            "complete attack", "state complete attack",
            "interrupt attack", "state interrupt attack",
            "start idle", "state start idle",
            "end attack", "state end attack",
        }, journal);
        Assert.Equal(0.05f, idle.TrackTime, 4);
        journal.Clear();

        // This takes idle to 2.05 s, one loop completed. Clearing the track then ends it without
        // an Interrupt.
        state.Update(2f);
        state.ClearTrack(0);
        Assert.Equal(new[] { "complete idle", "state complete idle", "end idle", "state end idle" }, journal);
        Assert.Null(state.GetCurrent(0));
    }

    [Fact]
    public void AHandlerThatSetsAnAnimationHasItsNotificationsDeliveredAfterThoseAlreadyQueued()
    {
        (AnimationState state, _) = Make();
        var journal = new List<string>();
        state.Start += e => journal.Add("start " + e);
        state.End += e => journal.Add("end " + e);
        state.Complete += e =>
        {
            journal.Add("complete " + e);
            if (e.AnimationName == "attack")
            {
                // This runs while Complete is being delivered. The new entry also discards the
                // queued idle, which therefore never starts.
                state.SetAnimation(0, "wave", false);
            }
        };
        state.SetAnimation(0, "attack", false);
        state.AddAnimation(0, "idle", true, 2f);

        state.Update(0.6f);
        state.Update(0.1f);

        Assert.Equal(new[] { "start attack", "complete attack", "start wave", "end attack" }, journal);
        Assert.Equal("wave", state.GetCurrent(0).AnimationName);
        Assert.Null(state.GetCurrent(0).Next);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndLaterNotificationsStillArrive()
    {
        // The host must exist before a handler throws, because the error is looked for in its
        // MemoryLog.
        using var host = new HeadlessHost();
        (AnimationState state, _) = Make();
        var seen = new List<string>();
        state.Start += e => throw new InvalidOperationException("boom in " + e);
        state.Interrupt += e => seen.Add("interrupt " + e);
        TrackEntry attack = state.SetAnimation(0, "attack", false);
        attack.Interrupt += e => seen.Add("entry interrupt " + e);

        state.SetAnimation(0, "idle", true);

        Assert.Equal(new[] { "entry interrupt attack", "interrupt attack" }, seen);
        Assert.Contains(host.Host.MemoryLog.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom in attack"));
    }

    [Fact]
    public void AQueuedEntryWithADelayStartsThatFarIntoThePreviousOneAndTimeScalesMultiply()
    {
        (AnimationState state, _) = Make();
        TrackEntry idle = state.SetAnimation(0, "idle", true);
        TrackEntry wave = state.AddAnimation(0, "wave", false, 0.2f);
        state.TimeScale = 2f;
        idle.TimeScale = 0.5f;

        // The combined scale is 2 * 0.5 = 1, so idle stands at 0.15 s, short of the 0.2 s delay;
        // the next step takes it to 0.25 s.
        state.Update(0.15f);
        Assert.Same(idle, state.GetCurrent(0));
        state.Update(0.1f);
        Assert.Same(wave, state.GetCurrent(0));
        // 0.25 s at a combined scale of 1 is 0.05 s past the start point, at the state's scale of 2 for wave.
        Assert.Equal(0.1f, wave.TrackTime, 4);
    }

    [Fact]
    public void AHigherTrackPosesOverTheLowerOne()
    {
        (AnimationState state, Skeleton skeleton) = Make();
        state.SetAnimation(0, "idle", true);
        state.SetAnimation(1, "attack", true);
        state.Update(0.5f);
        Pose(state, skeleton);

        Assert.Equal(180f, skeleton.FindBone("arm").Rotation, 3);
        Assert.Equal(12f, skeleton.FindBone("hip").Y, 3);

        // Pose runs again without an Update, so time stands still: track 0 gives the arm 110 and
        // track 1 takes it half-way to 180.
        state.GetCurrent(1).Alpha = 0.5f;
        Pose(state, skeleton);
        Assert.Equal(145f, skeleton.FindBone("arm").Rotation, 3);

        state.ClearTrack(1);
        Pose(state, skeleton);
        Assert.Equal(110f, skeleton.FindBone("arm").Rotation, 3);
    }

    [Fact]
    public void UnknownAnimationNamesAreRefusedByName()
    {
        (AnimationState state, _) = Make();

        var error = Assert.Throws<ArgumentException>(() => state.SetAnimation(0, "dance", true));
        Assert.Contains("\"dance\"", error.Message);
        Assert.Contains(TestSkeleton.Name, error.Message);
        Assert.Throws<ArgumentException>(() => state.Data.SetMix("idle", "dance", 1f));
    }
}
