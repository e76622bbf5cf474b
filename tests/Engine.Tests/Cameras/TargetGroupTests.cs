/*
 * Tests that TargetGroup moves its own object to the weighted centre of its members when a frame
 * runs. Members are added with a weight and a radius, and both the weights and the member objects
 * can change between frames. The last test adds a virtual camera following the group, which
 * depends on the group being updated first within a frame.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Loop;
using Engine.Objects;

namespace Engine.Tests.Cameras;

/// <summary>A target group stands at the weighted centre of the members that count.</summary>
[Collection("Engine")]
public sealed class TargetGroupTests
{
    /// <summary>
    /// Only the ratio of the weights matters: for 1 and 3 the centre is (0 · 1 + 8 · 3) / 4 = 6,
    /// and 50 with 50 gives the midpoint 4.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 0f)]
    [InlineData(0f, 100f, 8f)]
    [InlineData(1f, 3f, 6f)]
    [InlineData(50f, 50f, 4f)]
    public void TheCentreIsTheWeightedMeanOfTheMembers(float weightA, float weightB, float expectedX)
    {
        using var run = new HeadlessHost();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(8, 4, 0);
        TargetGroup group = new SceneObject("group").AddComponent<TargetGroup>();
        group.AddMember(a.Transform, weightA, 1f);
        group.AddMember(b.Transform, weightB, 1f);

        run.Frames(1);
        Assert.Equal(expectedX, group.Transform.Position.X, 4);
        // Member b lies at (8, 4) and a at the origin, so the centre is on the line between them
        // and Y is half of X.
        Assert.Equal(expectedX / 2f, group.Transform.Position.Y, 4);
    }

    [Fact]
    public void AGroupWithNoMemberThatCountsKeepsItsPlaceAndAChangedWeightMovesIt()
    {
        using var run = new HeadlessHost();
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(3, 0, 0);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(9, 0, 0);
        TargetGroup group = new SceneObject("group").AddComponent<TargetGroup>();
        group.Transform.Position = new Vector3(-1, -1, 0);
        // Zero weights leave nothing to divide by, so the group must report itself empty and stay
        // put although it holds two entries.
        group.AddMember(a.Transform, 0f, 0f);
        group.AddMember(b.Transform, 0f, 0f);
        run.Frames(1);
        Assert.True(group.IsEmpty);
        Assert.Equal(new Vector3(-1, -1, 0), group.Transform.Position);

        // The weight is set directly on the entry, and the next frame picks it up without another
        // call.
        group.Targets[1].Weight = 100f;
        run.Frames(1);
        Assert.Equal(new Vector3(9, 0, 0), group.Transform.Position);

        // A destroyed member no longer counts; adding a member again only changes its weight.
        group.Targets[0].Weight = 100f;
        EngineObject.DestroyImmediate(b);
        // Adding a again returns its existing entry, now with weight 5 and radius 2; the bounding
        // radius below shows that the radius is taken over too.
        Assert.Same(group.Targets[0], group.AddMember(a.Transform, 5f, 2f));
        run.Frames(1);
        // The entry of the destroyed b stays in the list and is only left out of the sum, so its
        // weight of 100 no longer pulls the centre towards 9.
        Assert.Equal(2, group.Targets.Count);
        Assert.Equal(new Vector3(3, 0, 0), group.Transform.Position);
        Assert.Equal(2f, group.BoundingRadius);
    }

    [Fact]
    public void AVirtualCameraFollowingTheGroupSeesItsCentreInTheSameFrame()
    {
        using var run = new HeadlessHost();
        CameraRig.MainCamera();
        var a = new SceneObject("a");
        TargetGroup group = new SceneObject("group").AddComponent<TargetGroup>();
        group.AddMember(a.Transform, 1f, 0f);
        VirtualCamera camera = CameraRig.Virtual("vcam", 10, Vector3.Zero);
        camera.Follow = group.Transform;
        camera.FollowOffset = new Vector3(0, 0, -10);

        // Moved just before the only frame, so the group has not yet stood at this point when the
        // frame begins.
        a.Transform.Position = new Vector3(7, 1, 0);
        run.Frames(1);
        // Passes only if the group moves before the camera reads it; the other way round the
        // camera would still see the group at its starting place, the origin.
        Assert.Equal(new Vector3(7, 1, -10), Engine.Rendering.Camera.Main.Transform.Position);
    }
}
