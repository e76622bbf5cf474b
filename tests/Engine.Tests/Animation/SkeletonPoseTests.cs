/*
 * Checks the skeleton's geometry without any animation: world transforms along a chain of bones,
 * the bounds of the setup pose, and slot attachments. Bone changes only reach the world values
 * after UpdateWorldTransform, so tests call it before reading them.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Maths;

namespace Engine.Tests.Animation;

public sealed class SkeletonPoseTests
{
    [Fact]
    public void AChainOfBonesInheritsPositionRotationAndScaleParentFirst()
    {
        var skeleton = new Skeleton(TestSkeleton.Load());

        // The file lists the hand before its parents; the data holds parents first.
        Assert.Equal(new[] { "root", "hip", "arm", "hand" }, skeleton.Bones.Select(b => b.Name));
        Bone arm = skeleton.FindBone("arm");
        Bone hand = skeleton.FindBone("hand");
        Assert.Equal(new Vector2(20, 10), new Vector2(arm.WorldX, arm.WorldY));
        // The arm's x axis points up and is twice as long: the hand, 5 along it, is 10 above the arm.
        AssertNear(new Vector2(20, 20), new Vector2(hand.WorldX, hand.WorldY));
        Assert.Equal(90f, hand.WorldRotationX, 3);
        Assert.Equal(2f, hand.WorldScaleX, 4);

        // Unturned, the arm reaches along x: 20 + 5 * 2 = 30. The hip's ScaleY leaves that
        // position alone, as the arm's offset has no y part, but stretches the hand's own y axis
        // to 3.
        arm.Rotation = 0f;
        skeleton.FindBone("hip").ScaleY = 3f;
        skeleton.UpdateWorldTransform();
        AssertNear(new Vector2(30, 10), new Vector2(hand.WorldX, hand.WorldY));
        AssertNear(new Vector2(0, 3), hand.LocalToWorld(new Vector2(0, 1)) - new Vector2(hand.WorldX, hand.WorldY));
    }

    [Fact]
    public void TheSetupPoseBoundsGiveTheSkeletonItsSizeAndAMirroredSkeletonKeepsIt()
    {
        SkeletonData data = TestSkeleton.Load();

        // Body -20..20 x 0..20 on the hip; the fist, turned with the arm, x 17..23 and y 10..30.
        AssertNear(new Vector2(-20, 0), data.Bounds.Position);
        // From the body's left edge at -20 to the fist's right edge at 23.
        Assert.Equal(43f, data.Width, 3);
        Assert.Equal(30f, data.Height, 3);

        var skeleton = new Skeleton(data) { ScaleX = -1f };
        skeleton.UpdateWorldTransform();
        Rect mirrored = skeleton.GetBounds();
        // Mirroring turns -20..23 into -23..20, so the width is unchanged.
        Assert.Equal(-23f, mirrored.XMin, 3);
        Assert.Equal(43f, mirrored.Width, 3);
    }

    [Fact]
    public void SlotsStartFromTheirSetupColourAndAttachmentAndCanBeChangedByName()
    {
        var skeleton = new Skeleton(TestSkeleton.Load());
        Slot eye = skeleton.FindSlot("eye");
        Assert.Equal("eye_open", eye.Attachment.Name);
        Assert.Equal(new Color32(255, 128, 128, 255), (Color32)skeleton.FindSlot("hand").Color);

        skeleton.SetAttachment("eye", "eye_closed");
        Assert.Equal("eye_closed", eye.Attachment.Name);
        skeleton.SetAttachment("eye", null);
        Assert.Null(eye.Attachment);
        // The fist belongs to the hand's slot, and a slot takes only its own attachments.
        Assert.Throws<ArgumentException>(() => skeleton.SetAttachment("eye", "fist"));

        skeleton.SetToSetupPose();
        Assert.Equal("eye_open", eye.Attachment.Name);
    }

    /// <summary>
    /// Turning by 90 degrees leaves small rounding errors, so positions are compared by distance
    /// instead of exactly.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
