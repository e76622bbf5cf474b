/*
 * Checks how the event system tracks the selected object, turns keys into move, submit and cancel
 * events for it, and decides which event system is current. A test typically puts a Recorder on a
 * box, selects the box, and then drives keys, clicks or frames through the EventScene while the
 * recorder's list captures the order of events. The list is cleared after selecting where the
 * select line would disturb the expected result. The test of the current event system uses a bare
 * HeadlessHost, so the only components there are the ones it creates.
 */
using System.Numerics;
using Engine.Events;
using Engine.Objects;
using Engine.UI;
using Engine.UserInput;

namespace Engine.Tests.Events;

[Collection("Engine")]
public sealed class SelectionAndNavigationTests
{
    [Fact]
    public void SelectionSendsDeselectBeforeSelectAndUpdateSelectedEveryFrame()
    {
        using var scene = new EventScene();
        var lines = new List<string>();
        Recorder a = Recorder.On(scene.Box("a", 50, 50, -100).SceneObject, lines);
        Recorder.On(scene.Box("b", 50, 50, 100).SceneObject, lines);
        int updates = 0;
        // Recorder leaves updateSelected out of the lines by default, so it is counted through the
        // callback instead.
        a.OnEvent = (what, _) => updates += what == "updateSelected" ? 1 : 0;

        scene.Events.SetSelectedSceneObject(a.SceneObject);
        scene.Frame(3);
        Assert.Equal(3, updates);
        scene.Events.SetSelectedSceneObject(a.SceneObject); // no change, no events
        // The argument is evaluated while a is still selected and so yields b. Had the selection
        // been lost, null would be passed and the missing "b:select" would fail the test.
        scene.Events.SetSelectedSceneObject(scene.Events.CurrentSelectedSceneObject == a.SceneObject ? FindB() : null);
        scene.Frame();
        Assert.Equal(new[] { "a:select", "a:deselect", "b:select" }, lines);
        // The frame just run had b selected, so a's count stays at the three frames it was
        // selected for.
        Assert.Equal(3, updates);

        // A press on something that cannot be selected clears the selection.
        lines.Clear();
        scene.Box("plain", 50, 50, 0, 200);
        scene.Driver.Click(EventScene.At(0, 200));
        Assert.Equal(new[] { "b:deselect" }, lines);
        Assert.Null(scene.Events.CurrentSelectedSceneObject);

        SceneObject FindB() => SceneObject.Find("b");
    }

    [Fact]
    public void ASelectionChangeFromInsideASelectHandlerIsRefusedWithAnError()
    {
        using var scene = new EventScene();
        var lines = new List<string>();
        Recorder a = Recorder.On(scene.Box("a", 50, 50).SceneObject, lines);
        SceneObject other = scene.Box("other", 10, 10, 200).SceneObject;
        // Tries to select another object while the select event for a is still being sent.
        a.OnEvent = (what, data) =>
        {
            if (what == "select")
            {
                data.EventSystem.SetSelectedSceneObject(other);
            }
        };

        scene.Events.SetSelectedSceneObject(a.SceneObject);

        // The nested call is dropped, not queued: a stays selected and the attempt shows up only
        // in the log.
        Assert.Same(a.SceneObject, scene.Events.CurrentSelectedSceneObject);
        Assert.Contains(scene.Log, e => e.Level == Engine.Logging.LogLevel.Error && e.Message.Contains("being selected"));
    }

    [Fact]
    public void ArrowKeysSendMovesWithAxisDataAndRepeatWhileHeld()
    {
        using var scene = new EventScene();
        var lines = new List<string>();
        Recorder a = Recorder.On(scene.Box("a", 50, 50).SceneObject, lines);
        scene.Events.SetSelectedSceneObject(a.SceneObject);
        lines.Clear();

        EventScene.Feed.KeyDown(KeyCode.RightArrow);
        scene.Frame();
        Assert.Equal(new[] { "a:moveRight" }, lines);
        var axis = (AxisEventData)a.LastData;
        Assert.Equal(new Vector2(1, 0), axis.MoveVector);
        Assert.Equal(MoveDirection.Right, axis.MoveDir);

        // Held: nothing more for half a second, then ten moves a second.
        scene.Frame(28);
        // Counting 60 frames to a second, 28 frames are about 0.47 s, just short of the first
        // repeat. The next 8 bring it to 0.6 s, enough for the moves at 0.5 s and 0.6 s, so three
        // lines in all.
        Assert.Single(lines);
        scene.Frame(8);
        Assert.Equal(3, lines.Count);
        EventScene.Feed.KeyUp(KeyCode.RightArrow);
        // Half a second without the key would give several more moves if the release had not ended
        // the repeat.
        scene.Frame(30);
        Assert.Equal(3, lines.Count);

        lines.Clear();
        scene.Driver.Key(KeyCode.UpArrow);
        scene.Driver.Key(KeyCode.DownArrow);
        scene.Driver.Key(KeyCode.LeftArrow);
        scene.Driver.Key(KeyCode.Return);
        scene.Driver.Key(KeyCode.Escape);
        Assert.Equal(new[] { "a:moveUp", "a:moveDown", "a:moveLeft", "a:submit", "a:cancel" }, lines);
    }

    [Fact]
    public void AnUpdateSelectedHandlerThatUsesTheEventStopsNavigation()
    {
        using var scene = new EventScene();
        var lines = new List<string>();
        Recorder a = Recorder.On(scene.Box("a", 50, 50).SceneObject, lines);
        // The update event reaches the object before the keys are turned into navigation, so using
        // it up there holds back both the move and the submit below.
        a.OnEvent = (what, data) =>
        {
            if (what == "updateSelected")
            {
                data.Use();
            }
        };
        scene.Events.SetSelectedSceneObject(a.SceneObject);
        lines.Clear();

        scene.Driver.Key(KeyCode.RightArrow);
        scene.Driver.Key(KeyCode.Return);

        Assert.Empty(lines);
    }

    [Fact]
    public void NoNavigationWithoutASelectionOrWhenSwitchedOff()
    {
        using var scene = new EventScene();
        var lines = new List<string>();
        Recorder a = Recorder.On(scene.Box("a", 50, 50).SceneObject, lines);
        // Nothing is selected yet, so the move has no receiver.
        scene.Driver.Key(KeyCode.RightArrow);
        Assert.Empty(lines);

        scene.Events.SetSelectedSceneObject(a.SceneObject);
        scene.Events.SendNavigationEvents = false;
        lines.Clear();
        scene.Driver.Key(KeyCode.RightArrow);
        Assert.Empty(lines);
    }

    [Fact]
    public void TheLastEnabledComponentIsCurrentAndTheDefaultTakesOverWithoutOne()
    {
        using var host = new Engine.Loop.HeadlessHost();
        // With no component in any scene, Current hands out a default whose object belongs to no
        // scene.
        EventSystem fallback = EventSystem.Current;
        Assert.Null(fallback.SceneObject.Scene);

        var lines = new List<string>();
        var target = new SceneObject("target");
        Recorder.On(target, lines);
        var first = new SceneObject("ES1").AddComponent<EventSystem>();
        // Set before any frame has run; the selection is made from it during the frame below.
        first.FirstSelectedSceneObject = target;
        Assert.Same(first, EventSystem.Current);
        var second = new SceneObject("ES2").AddComponent<EventSystem>();
        Assert.Same(second, EventSystem.Current);

        // Disabling the newer one before that frame makes first current again, so it is first that
        // processes the frame and selects its target.
        second.Enabled = false;
        Assert.Same(first, EventSystem.Current);
        host.Frames(1);
        Assert.Same(target, first.CurrentSelectedSceneObject);
        Assert.Equal(new[] { "target:select" }, lines);

        // Deactivating the object counts like disabling the component, and the same default
        // instance as at the start comes back.
        first.SceneObject.SetActive(false);
        Assert.Same(fallback, EventSystem.Current);
        Assert.Equal(10, fallback.PixelDragThreshold);
    }

    [Fact]
    public void TheDefaultEventSystemDispatchesWhenTheSceneHasNone()
    {
        using var scene = new EventScene(eventSystemComponent: false);
        var lines = new List<string>();
        Recorder.On(scene.Box("a", 50, 50).SceneObject, lines);

        scene.Driver.Click(EventScene.Centre);

        // A click also sends enter, down and up lines, so only the presence of the click is
        // checked.
        Assert.Contains("a:click", lines);
    }

    [Fact]
    public void DestroyingTheSelectedObjectClearsTheSelection()
    {
        using var scene = new EventScene();
        SceneObject a = scene.Box("a", 50, 50).SceneObject;
        scene.Events.SetSelectedSceneObject(a);
        EngineObject.Destroy(a);
        scene.Frame();
        Assert.Null(scene.Events.CurrentSelectedSceneObject);
        // One more frame proves that updating after the selected object is gone does not throw.
        scene.Frame();
    }
}
