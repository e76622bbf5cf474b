/*
 * Checks a trigger that turns a press and a move into either one of four directions or a click.
 * Setup puts the trigger on a pad and collects both callbacks as text in one list, so a single
 * comparison covers which callback ran, how often and in what order. Most input goes through the
 * rig's pointer driver; the last test calls the handlers directly to reach states that a real
 * gesture would not give.
 */
using System.Numerics;
using Engine.Objects;

namespace Shell.Tests.ui;

[Collection("Shell")]
public sealed class DragDirEventTriggerTests
{
    /// <summary>
    /// The centre of the 400 x 400 pad that starts at (70, 280), so the moves in these tests, 150
    /// at most on an axis, stay on the pad.
    /// </summary>
    private const float X = 270, Y = 480;

    private static (PointerRig Rig, DragDirEventTrigger Trigger, List<string> Seen) Setup()
    {
        var rig = new PointerRig();
        SceneObject pad = rig.Target("pad", 70, 280, 400, 400);
        DragDirEventTrigger trigger = pad.AddComponent<DragDirEventTrigger>();
        var seen = new List<string>();
        trigger.onDrag = d => seen.Add($"drag {d.X},{d.Y}");
        trigger.onClick = () => seen.Add("click");
        rig.Frames(1);
        return (rig, trigger, seen);
    }

    /// <summary>
    /// A move of exactly 12 is still a click and 12.01 is a drag. The longer axis wins; on an exact
    /// diagonal a leftward move counts as horizontal, (-40, 40) giving -1,0, and a rightward one as
    /// vertical, (40, 40) giving 0,-1.
    /// </summary>
    [Theory]
    [InlineData(0, 12, "click")]
    [InlineData(12, 0, "click")]
    [InlineData(0, 12.01f, "drag 0,-1")]
    [InlineData(0, 80, "drag 0,-1")]
    [InlineData(0, -80, "drag 0,1")]
    [InlineData(-80, 0, "drag -1,0")]
    [InlineData(80, 0, "drag 1,0")]
    [InlineData(-40, 40, "drag -1,0")]
    [InlineData(40, 40, "drag 0,-1")]
    [InlineData(-40, -40, "drag -1,0")]
    [InlineData(40, -40, "drag 0,1")]
    [InlineData(30, 100, "drag 0,-1")]
    [InlineData(-100, -30, "drag -1,0")]
    public void ASwipeReportsOneDirectionWithYInvertedAndAShortMoveEndsInAClick(float dx, float dy, string expected)
    {
        var (rig, trigger, seen) = Setup();
        using (rig)
        {
            rig.Driver.PressAt(new Vector2(X, Y));
            Assert.Equal(new System.Numerics.Vector2(X, Y), trigger.startPostion);
            rig.Driver.MoveTo(new Vector2(X + dx, Y + dy));
            rig.Driver.Release();

            Assert.Equal(new[] { expected }, seen);
            Assert.Equal(expected != "click", trigger.isDragTriggered);
            Assert.False(trigger.isPointerDown);
        }
    }

    [Fact]
    public void APressReportsNoSecondDirectionAndTheNextPressStartsAfresh()
    {
        var (rig, trigger, seen) = Setup();
        using (rig)
        {
            rig.Driver.PressAt(new Vector2(X, Y));
            rig.Driver.MoveTo(new Vector2(X + 50, Y));
            rig.Driver.MoveTo(new Vector2(X + 50, Y + 150));
            rig.Driver.MoveTo(new Vector2(X - 100, Y + 150));
            rig.Driver.Release();
            rig.Driver.PressAt(new Vector2(X, Y));
            // The flag outlives the release and is cleared by the next press, which is what lets
            // that press report a direction again.
            Assert.False(trigger.isDragTriggered);
            rig.Driver.MoveTo(new Vector2(X, Y - 50));
            rig.Driver.Release();

            Assert.Equal(new[] { "drag 1,0", "drag 0,1" }, seen);
        }
    }

    [Fact]
    public void DragWithoutAPressOnTheTriggerReportsNothing()
    {
        var (rig, trigger, seen) = Setup();
        using (rig)
        {
            var data = new Engine.Events.PointerEventData(Engine.Events.EventSystem.Current) { Position = new(X + 100, Y) };
            // Both callbacks are still set here, so the empty list at the end proves that a drag
            // without a press is ignored. With the callbacks removed, the later press and 100-unit
            // move still set the flag.
            trigger.OnDrag(data);
            trigger.onDrag = null;
            trigger.onClick = null;
            trigger.OnPointerDown(data);
            data.Position = new(X + 200, Y);
            trigger.OnDrag(data);
            Assert.True(trigger.isDragTriggered);
            Assert.Empty(seen);
        }
    }
}
