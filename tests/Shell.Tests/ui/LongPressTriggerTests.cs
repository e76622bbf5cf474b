/*
 * Checks two press triggers: one that tells a click from a long press and also reports down and
 * up, and a simpler one that reports a long press alone. SetupOrClick builds the first on a button
 * and records its events in one list; the tests for the second count callbacks. Time moves in the
 * rig's fixed steps, so the number of frames run between press and release decides how long a
 * press lasts.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;

namespace Shell.Tests.ui;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because
/// Time.CurrentTime is static and two tests running together would disturb each other's clock.
/// </summary>
[Collection("Shell")]
public sealed class LongPressTriggerTests
{
    private const float X = 200, Y = 300;

    private static (PointerRig Rig, LongPressOrClickEventTrigger Trigger, List<string> Seen) SetupOrClick(float step = 1f / 60f)
    {
        var rig = new PointerRig(step);
        SceneObject button = rig.Target("button", 100, 200, 200, 200);
        LongPressOrClickEventTrigger trigger = button.AddComponent<LongPressOrClickEventTrigger>();
        var seen = new List<string>();
        trigger.onDown.AddListener(() => seen.Add("down"));
        trigger.onLongPress.AddListener(() => seen.Add("long"));
        trigger.onClick.AddListener(() => seen.Add("click"));
        trigger.onUp.AddListener(() => seen.Add("up"));
        rig.Frames(1);
        return (rig, trigger, seen);
    }

    [Theory]
    [InlineData(0.1f, new[] { "click" })]
    [InlineData(0.3f, new[] { "down", "click" })]
    [InlineData(1.0f, new[] { "down", "long" })]
    public void TapShortPressAndLongPressAtSixtyFramesASecond(float seconds, string[] expected)
    {
        var (rig, trigger, seen) = SetupOrClick();
        using (rig)
        {
            rig.Driver.PressAt(new Vector2(X, Y));
            Assert.Empty(seen);
            // Rounded before the cast, because the cast cuts off the fraction and a float product
            // just under 18 would become 17. For 0.3 s this gives 18, so 17 frames run before the
            // release.
            int frames = (int)MathF.Round(seconds * 60f);
            rig.Frames(frames - 1);
            rig.Driver.Release();
            // Half a second more, so that an event raised late by a press that has already ended
            // would show up in the list.
            rig.Frames(30);

            Assert.Equal(expected, seen);
            Assert.Equal(seconds > 0.7f, trigger.longPressTriggered);
        }
    }

    [Fact]
    public void DownWaitsForTheMinimumHoldAndAFrameCrossingBothThresholdsRaisesTheLongPressFirst()
    {
        var (rig, trigger, seen) = SetupOrClick(step: 0.25f);
        using (rig)
        {
            // This is the hold needed for down. After two frames the press has lasted 0.5 s, below
            // 0.6; the third makes it 0.75 s, past this and the long-press threshold together, and
            // the long press is raised first.
            trigger.longPressMinTime = 0.6f;
            rig.Driver.PressAt(new Vector2(X, Y));
            rig.Frames(2);
            Assert.Empty(seen);
            rig.Frames(1);
            Assert.Equal(new[] { "long", "down" }, seen);
            rig.Frames(8);
            rig.Driver.Release();
            Assert.Equal(new[] { "long", "down" }, seen);
        }
    }

    [Fact]
    public void DraggingOffTheControlRaisesUpAndEndsThePress()
    {
        var (rig, trigger, seen) = SetupOrClick();
        using (rig)
        {
            rig.Driver.PressAt(new Vector2(X, Y));
            rig.Frames(15);
            // The button spans 100..300 by 200..400, so this leaves it. Up is raised at once, and
            // neither the next 90 frames nor the release adds a long press or a click.
            rig.Driver.MoveTo(new Vector2(450, 700));
            Assert.False(trigger.isPointerDown);
            rig.Frames(90);
            rig.Driver.Release();

            Assert.Equal(new[] { "down", "up" }, seen);
        }
    }

    [Fact]
    public void AReleaseMovingMoreThanTheCancelDistanceRaisesUp()
    {
        var (rig, trigger, seen) = SetupOrClick();
        using (rig)
        {
            rig.Driver.PressAt(new Vector2(X, Y));
            rig.Frames(2);
            // Eleven units is over the cancel distance but still on the button, so up is followed
            // by a click; exactly ten, below, raises no up. Down is missing because two frames are
            // too short a hold.
            rig.Driver.ReleaseAt(new Vector2(X + 11, Y));
            Assert.Equal(new[] { "up", "click" }, seen);

            seen.Clear();
            rig.Driver.PressAt(new Vector2(X, Y));
            rig.Driver.ReleaseAt(new Vector2(X + 10, Y));
            Assert.Equal(new[] { "click" }, seen);
        }
    }

    [Fact]
    public void LongPressFiresOnTheFirstFrameAfterTheThresholdAndOnlyOnce()
    {
        // Steps of 0.05 s: a press at the second frame is held exactly 0.7 s fourteen frames later.
        using var rig = new PointerRig(fixedStep: 0.05f);
        SceneObject button = rig.Target("button", 100, 200, 200, 200);
        LongPressEventTrigger trigger = button.AddComponent<LongPressEventTrigger>();
        int fired = 0;
        trigger.onLongPress.AddListener(() => fired++);
        rig.Frames(1);

        rig.Driver.PressAt(new Vector2(X, Y));
        float pressed = trigger.timePressStarted;
        Assert.Equal(Time.CurrentTime, pressed);
        rig.Frames(14);
        Assert.Equal(0.7f, Time.CurrentTime - pressed);
        // Held for exactly 0.7 s and not yet fired: the comparison is strict, so the event comes
        // one frame later.
        Assert.Equal(0, fired);
        rig.Frames(1);
        Assert.Equal(1, fired);
        rig.Frames(60);
        rig.Driver.Release();
        Assert.Equal(1, fired);
        Assert.True(trigger.longPressTriggered);
    }

    [Fact]
    public void LeavingTheObjectEndsALongPressBeforeItFires()
    {
        using var rig = new PointerRig();
        SceneObject button = rig.Target("button", 100, 200, 200, 200);
        LongPressEventTrigger trigger = button.AddComponent<LongPressEventTrigger>();
        int fired = 0;
        trigger.onLongPress.AddListener(() => fired++);
        rig.Frames(1);

        rig.Driver.PressAt(new Vector2(X, Y));
        rig.Frames(20);
        rig.Driver.MoveTo(new Vector2(450, 700));
        rig.Frames(60);
        Assert.Equal(0, fired);

        // The second press ends by release after ten frames instead of by leaving; the 60 frames
        // after it show that its timer has stopped too.
        rig.Driver.Release();
        rig.Driver.PressAt(new Vector2(X, Y));
        rig.Frames(10);
        rig.Driver.Release();
        Assert.False(trigger.isPointerDown);
        rig.Frames(60);
        Assert.Equal(0, fired);
    }
}
