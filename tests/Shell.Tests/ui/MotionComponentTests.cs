/*
 * Checks the small components that turn, scroll or aim an object, by comparing the resulting
 * transform with one worked out by hand. Each test creates a PointerRig first, builds its objects,
 * then either runs a number of frames or sends drags and touches. Frame-driven components are
 * checked against the rig's fixed step, and input-driven ones against pixels moved times a speed.
 * Expected rotations are quaternion products in which the right-hand factor is applied first, so
 * the side a turn stands on tells whether it is about the object's own axes or its parent's.
 */
using System.Numerics;
using Engine.Events;
using Engine.Maths;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Engine.UserInput;

namespace Shell.Tests.ui;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because touches go
/// through the static Input.Feed.
/// </summary>
[Collection("Shell")]
public sealed class MotionComponentTests
{
    private const float ToRad = MathF.PI / 180f;

    /// <summary>
    /// The axis must have unit length, as CreateFromAxisAngle does not normalise it.
    /// </summary>
    private static Quaternion Turn(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * ToRad);

    private static void AssertRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(expected.Approximately(actual, 1e-5f), $"expected {expected}, got {actual}");

    /// <summary>
    /// Three frames at speed 5 give 15 degrees for either step, so the speed counts per frame and
    /// not per second. The turn stands to the right of the 30-degree tilt, which makes it a turn
    /// about the object's own Z axis.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.5f)]
    public void ImageRotTurnsSpeedDegreesPerFrameAboutItsOwnZWhateverTheFrameTime(float step)
    {
        using var rig = new PointerRig(step);
        var go = new SceneObject("Spinner", isRect: true);
        go.Transform.LocalRotation = Turn(Vector3.UnitX, 30);
        go.AddComponent<ImageRot>().speed = 5;

        rig.Frames(3);

        AssertRotation(Turn(Vector3.UnitX, 30) * Turn(Vector3.UnitZ, 15), go.Transform.LocalRotation);
    }

    [Theory]
    // horizontal, vertical, drag delta, speed -> the turn applied before the start rotation (about the parent's axes)
    [InlineData(true, false, 10f, 4f, 2f, 0f, -20f)]
    [InlineData(false, true, 10f, 4f, 2f, 8f, 0f)]
    [InlineData(true, true, -3f, 5f, 1f, 5f, 3f)]
    [InlineData(false, false, 10f, 4f, 2f, 0f, 0f)]
    public void ImageScrol_turns_the_target_about_the_parent_axes_by_the_drag(bool horizontal, bool vertical, float dx, float dy, float speed, float aboutX, float aboutY)
    {
        using var rig = new PointerRig();
        var target = new SceneObject("Globe");
        // Starting at 90 degrees about Z makes the parent's axes differ from the target's own, so
        // a turn multiplied on the wrong side would fail the test.
        Quaternion start = Turn(Vector3.UnitZ, 90);
        target.Transform.LocalRotation = start;
        var pad = new SceneObject("Pad", isRect: true);
        ImageScrol scrol = pad.AddComponent<ImageScrol>();
        scrol.Target = target.Transform;
        scrol.speed = speed;
        scrol.Horizontal = horizontal;
        scrol.Vertical = vertical;

        // The handler is called directly with only Delta filled in, so this case does not depend
        // on raycasts or on how the event system reports a drag.
        scrol.OnDrag(new PointerEventData(null) { Delta = new Vector2(dx, dy) });

        AssertRotation(Turn(Vector3.UnitX, aboutX) * Turn(Vector3.UnitY, aboutY) * start, target.Transform.LocalRotation);
    }

    [Fact]
    public void ImageScrolFollowsARealDragOverItsObject()
    {
        using var rig = new PointerRig();
        var target = new SceneObject("Globe");
        SceneObject pad = rig.Target("Pad", 0, 0, 540, 960);
        ImageScrol scrol = pad.AddComponent<ImageScrol>();
        scrol.Target = target.Transform;
        scrol.Horizontal = true;
        rig.Frames(1);

        rig.Driver.PressAt(new Vector2(100, 300));
        rig.Driver.MoveTo(new Vector2(140, 300));
        rig.Driver.MoveTo(new Vector2(170, 300));
        rig.Driver.Release();

        // The pointer travels 40 and then 30 pixels, and the whole 70 arrive as -70 degrees. That
        // means a speed of one degree per pixel when none is set, with no distance lost at the
        // start of the drag.
        AssertRotation(Turn(Vector3.UnitY, -70), target.Transform.LocalRotation);
    }

    [Fact]
    public void ImageScrollMovesTheTextureRectangleBySpeedPerSecond()
    {
        using var rig = new PointerRig();
        var go = new SceneObject("Clouds", isRect: true);
        go.Transform.SetParent(rig.Canvas.Transform, false);
        RawImage raw = go.AddComponent<RawImage>();
        raw.UvRect = new Rect(0.25f, 0f, 1f, 1f);
        ImageScroll scroll = go.AddComponent<ImageScroll>();
        scroll.speed = 0.5f;

        // Sixty frames of 1/60 second make one second, so speed 0.5 moves X from 0.25 to 0.75
        // while Y and the width stay as they were.
        rig.Frames(60);

        // The component finds the RawImage on its own object; the test never assigns it.
        Assert.Same(raw, scroll.img);
        Assert.Equal(0.75f, raw.UvRect.X, 4);
        Assert.Equal(0f, raw.UvRect.Y);
        Assert.Equal(1f, raw.UvRect.Width);
    }

    /// <summary>
    /// Thirty frames are half a second, so 100 degrees per second add 50 to the starting 20 and
    /// give 70. The X angle of 10 must survive, which shows that only the vertical angle is
    /// advanced.
    /// </summary>
    [Fact]
    public void RotateTurnsAboutTheVerticalAtAHundredDegreesPerSecondFromTheFirstFrameAngles()
    {
        using var rig = new PointerRig();
        var go = new SceneObject("Coin");
        go.Transform.EulerAngles = new Vector3(10, 20, 0);
        Rotate rotate = go.AddComponent<Rotate>();

        rig.Frames(30);

        Assert.Equal(70f, rotate.angle.Y, 3);
        AssertRotation(VectorMath.Euler(10, 70, 0), go.Transform.Rotation);
    }

    /// <summary>
    /// The values are offsets from the billboard to its target, so (-3, -4, 0) expects a forward
    /// axis of (-0.6, -0.8, 0). Each offset has a horizontal part; straight up or down would leave
    /// no upright pose for the Up check to confirm.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f)]
    [InlineData(0f, 5f, 5f)]
    [InlineData(-3f, -4f, 0f)]
    [InlineData(0f, 0f, -8f)]
    public void LookAtCameraPointsTheForwardAxisAtTheTarget(float x, float y, float z)
    {
        using var rig = new PointerRig();
        var target = new SceneObject("Target");
        // Both objects are shifted by the same (1, 2, 3), so a component that aimed along the
        // target's position instead of the difference would fail.
        target.Transform.Position = new Vector3(x, y, z) + new Vector3(1, 2, 3);
        var go = new SceneObject("Billboard");
        go.Transform.Position = new Vector3(1, 2, 3);
        go.AddComponent<LookAtCamera>().target = target.Transform;

        rig.Frames(1);

        Assert.True(Vector3.Normalize(new Vector3(x, y, z)).Approximately(go.Transform.Forward, 1e-4f), go.Transform.Forward.ToString());
        Assert.True(go.Transform.Up.Y > 0, "the billboard is upside down: " + go.Transform.Up);
    }

    [Fact]
    public void LookAtCameraCanTakeTheMainCameraAtCreation()
    {
        using var rig = new PointerRig();
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var go = new SceneObject("Billboard");
        // The object is inactive while the flag is set, so the component first becomes active with
        // the flag already true and can pick up the camera then.
        go.SetActive(false);
        LookAtCamera look = go.AddComponent<LookAtCamera>();
        look.IsLootAtMain = true;
        go.SetActive(true);

        rig.Frames(1);

        Assert.Same(cameraObject.Transform, look.target);
        // The camera is at z = -10 and the billboard at the origin, so forward must point along
        // -z.
        Assert.True(new Vector3(0, 0, -1).Approximately(go.Transform.Forward, 1e-4f), go.Transform.Forward.ToString());
    }

    /// <summary>A main camera at the origin looking along +z and a 2-unit box model 10 units in front of it (the screen's centre).</summary>
    private static ModelScrol Model(PointerRig rig, bool horizontal = true, bool vertical = true)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>().Orthographic = false;
        var model = new SceneObject("Hero");
        model.Transform.Position = new Vector3(0, 0, 10);
        // The collider gives a touch something to hit; its press position decides whether the
        // model reacts.
        model.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        ModelScrol scrol = model.AddComponent<ModelScrol>();
        scrol.Horizontal = horizontal;
        scrol.Vertical = vertical;
        rig.Frames(1);
        return scrol;
    }

    [Fact]
    public void ModelScrolTurnsWithOneFingerThatPressedOnTheModel()
    {
        using var rig = new PointerRig();
        ModelScrol scrol = Model(rig);

        Input.Feed.TouchBegin(0, new Vector2(270, 480));
        rig.Frames(1);
        Assert.True(scrol.inmod);
        Input.Feed.TouchMove(0, new Vector2(290, 490));
        rig.Frames(1);

        // The finger moves 20 pixels right and 10 up at 0.15 degrees per pixel: 3 degrees about
        // world down, then 1.5 about world X.
        Quaternion expected = Turn(Vector3.UnitX, 10 * 0.15f) * Turn(-Vector3.UnitY, 20 * 0.15f);
        AssertRotation(expected, scrol.Transform.Rotation);

        Input.Feed.TouchEnd(0, new Vector2(290, 490));
        rig.Frames(2);
        Assert.False(scrol.inmod);
    }

    /// <summary>
    /// Two separate refusals are checked: a finger that starts off the model, and movement while
    /// two fingers are down.
    /// </summary>
    [Fact]
    public void ModelScrolIgnoresAFingerThatPressedBesideTheModelAndASecondFinger()
    {
        using var rig = new PointerRig();
        ModelScrol scrol = Model(rig);

        Input.Feed.TouchBegin(0, new Vector2(20, 20));
        rig.Frames(1);
        // The finger drags 40 pixels but began in the corner, so neither the flag nor the rotation
        // may change.
        Input.Feed.TouchMove(0, new Vector2(60, 20));
        rig.Frames(1);
        Assert.False(scrol.inmod);
        AssertRotation(Quaternion.Identity, scrol.Transform.Rotation);

        // Finger 0 is still held. The second finger does hit the model and sets the flag, yet its
        // 30-pixel move must not turn anything.
        Input.Feed.TouchBegin(1, new Vector2(270, 480));
        rig.Frames(1);
        Assert.True(scrol.inmod);
        Input.Feed.TouchMove(1, new Vector2(300, 480));
        rig.Frames(1);
        AssertRotation(Quaternion.Identity, scrol.Transform.Rotation);
    }

    [Fact]
    public void ModelScrolWithOnlyHorizontalTurnsAboutWorldDownOnly()
    {
        using var rig = new PointerRig();
        ModelScrol scrol = Model(rig, vertical: false);

        Input.Feed.TouchBegin(0, new Vector2(270, 480));
        rig.Frames(1);
        Input.Feed.TouchMove(0, new Vector2(250, 520));
        rig.Frames(1);

        // The 40 pixels of upward movement are ignored. The 20 to the left give -3 degrees about
        // world down, which equals 3 degrees about world up.
        AssertRotation(Turn(-Vector3.UnitY, -20 * 0.15f), scrol.Transform.Rotation);
    }
}
