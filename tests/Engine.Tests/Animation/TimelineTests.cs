/*
 * Checks the values that animations write into a skeleton's bones, slots and draw order. Most
 * tests use PoseAt, which starts from a new skeleton in its setup pose each time, so no result
 * carries over from an earlier time. The last two call Apply themselves, because they need to
 * change the skeleton beforehand or pass an alpha.
 */
using Engine.Animation;
using Engine.Maths;

namespace Engine.Tests.Animation;

/// <summary>Timelines posing the test skeleton at chosen times (arm setup rotation 90, hip setup y 10).</summary>
public sealed class TimelineTests
{
    private static Skeleton PoseAt(SkeletonData data, string animation, float time, bool loop = false)
    {
        var skeleton = new Skeleton(data);
        data.FindAnimation(animation).Apply(skeleton, time, loop);
        skeleton.UpdateWorldTransform();
        return skeleton;
    }

    [Fact]
    public void LinearKeysInterpolateRotationAndPositionFromTheSetupPose()
    {
        Skeleton skeleton = PoseAt(TestSkeleton.Load(), "idle", 0.5f);

        // Halfway to the key at 1 s the angle is 20, added to the setup 90; the hip gets half of 4
        // on top of 10. No timeline moves the arm, so its X keeps the setup value 20.
        Assert.Equal(110f, skeleton.FindBone("arm").Rotation, 4);
        Assert.Equal(12f, skeleton.FindBone("hip").Y, 4);
        Assert.Equal(20f, skeleton.FindBone("arm").X, 4);
    }

    [Fact]
    public void ABezierKeyFollowsItsControlPoints()
    {
        // Control points (0, 1) and (0, 1): x = s^3 and y = 1 - (1 - s)^3, so at x = 0.125 (s = 0.5) y = 0.875.
        string json = TestSkeleton.With(root => TestSkeleton.Key(root, 0, 0, 0)["curve"] = System.Text.Json.Nodes.JsonNode.Parse("[0, 1, 0, 1]"));

        Skeleton skeleton = PoseAt(TestSkeleton.Load(json), "idle", 0.125f);

        Assert.Equal(90f + 40f * 0.875f, skeleton.FindBone("arm").Rotation, 3);
    }

    [Fact]
    public void SteppedKeysHoldUntilTheNextKey()
    {
        SkeletonData data = TestSkeleton.Load();

        Assert.Equal(Color.White, PoseAt(data, "wave", 0.99f).FindSlot("hand").Color);
        // A key takes effect exactly at its own time, so at 1 s the second colour already applies.
        Assert.Equal(Color.Clear, PoseAt(data, "wave", 1f).FindSlot("hand").Color);
    }

    [Fact]
    public void RotationBetweenKeysTakesTheShorterWay()
    {
        // From 170 to -170 degrees is 20 degrees through 180, not 340 through 0.
        Skeleton skeleton = PoseAt(TestSkeleton.Load(), "wave", 0.5f);

        // Removes the setup rotation and wraps the rest. Halfway from 170 to 190 is 180, which
        // WrapDegrees gives as -180.
        float relative = Timeline.WrapDegrees(skeleton.FindBone("arm").Rotation - 90f);
        Assert.Equal(-180f, relative, 3);
    }

    [Fact]
    public void AttachmentAndDrawOrderKeysSwitchAtTheirTimesAndNullHidesOrRestores()
    {
        SkeletonData data = TestSkeleton.Load();

        Assert.Equal("eye_open", PoseAt(data, "blink", 0.49f).FindSlot("eye").Attachment.Name);
        Skeleton closed = PoseAt(data, "blink", 0.6f);
        Assert.Equal("eye_closed", closed.FindSlot("eye").Attachment.Name);
        Assert.Equal(new[] { "eye", "hand", "body" }, closed.DrawOrder.Select(s => s.Name));
        // From 0.75 s the key's name is null, which empties the slot.
        Assert.Null(PoseAt(data, "blink", 0.8f).FindSlot("eye").Attachment);
        // The key at time 0 has a null order, which means the setup order of the slots.
        Assert.Equal(new[] { "body", "hand", "eye" }, PoseAt(data, "blink", 0.2f).DrawOrder.Select(s => s.Name));
    }

    [Fact]
    public void ALoopingAnimationWrapsAndANonLoopingOneHoldsItsLastPose()
    {
        SkeletonData data = TestSkeleton.Load();

        // "idle" states no duration, so it ends at its last key.
        Assert.Equal(2f, data.FindAnimation("idle").Duration);
        // Looping, 2.5 s wraps to 0.5 s and gives 110; without looping the time stops at 2 s,
        // where the angle is back to 0 and the arm at 90.
        Assert.Equal(110f, PoseAt(data, "idle", 2.5f, loop: true).FindBone("arm").Rotation, 3);
        Assert.Equal(90f, PoseAt(data, "idle", 2.5f, loop: false).FindBone("arm").Rotation, 3);
        // A duration given in the file counts even when the last key, here at 0.75 s, comes
        // earlier.
        Assert.Equal(1f, data.FindAnimation("blink").Duration);
    }

    [Fact]
    public void BeforeItsFirstKeyATimelineLeavesThePropertyAlone()
    {
        string json = TestSkeleton.With(root => TestSkeleton.Key(root, 0, 0, 0)["time"] = 0.5);
        var skeleton = new Skeleton(TestSkeleton.Load(json));
        // Differs from the setup value 90, so the test also notices a timeline that resets the
        // bone.
        skeleton.FindBone("arm").Rotation = 7f;

        skeleton.Data.FindAnimation("idle").Apply(skeleton, 0.25f, false);

        Assert.Equal(7f, skeleton.FindBone("arm").Rotation);
    }

    [Fact]
    public void AlphaMovesAPropertyPartOfTheWayFromItsCurrentValue()
    {
        var skeleton = new Skeleton(TestSkeleton.Load());

        skeleton.Data.FindAnimation("attack").Apply(skeleton, 0f, false, 0.25f);

        // Alpha 0.25 goes a quarter of the way from 90 to 180, giving 112.5; the hand's scale goes
        // a quarter of the way from 1 to 2.
        Assert.Equal(90f + 90f * 0.25f, skeleton.FindBone("arm").Rotation, 3);
        Assert.Equal(1.25f, skeleton.FindBone("hand").ScaleX, 4);
    }
}
