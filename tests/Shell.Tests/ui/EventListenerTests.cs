/*
 * Checks a listener that forwards pointer, selection and navigation events of a scene object to
 * one assignable callback per event. The tests place an object through PointerRig, fetch its
 * listener with EventListener.Get, fill some slots and then drive the pointer, the keys or the
 * event system's selection. Callbacks record what they receive, and the assertions compare order
 * and content afterwards.
 */
using System.Numerics;
using Engine.Events;
using Engine.Logging;
using Engine.Objects;
using Engine.UserInput;

namespace Shell.Tests.ui;

[Collection("Shell")]
public sealed class EventListenerTests
{
    [Fact]
    public void PointerEventsReachTheirSlotsInOrderWithTheEventData()
    {
        using var rig = new PointerRig();
        SceneObject button = rig.Target("button", 100, 100, 200, 80);
        rig.Frames(1);
        var seen = new List<string>();
        var data = new List<PointerEventData>();
        EventListener listener = EventListener.Get(button);
        listener.onEnter = e => { seen.Add("enter"); data.Add(e); };
        listener.onDown = e => { seen.Add("down"); data.Add(e); };
        listener.onUp = e => { seen.Add("up"); data.Add(e); };
        // The position is turned into text inside the callback, so the later move to (400, 500)
        // can't change what was recorded for the click.
        listener.onClick = e => { seen.Add("click " + e.Position); data.Add(e); };
        listener.onExit = e => { seen.Add("exit"); data.Add(e); };

        rig.Driver.MoveTo(new Vector2(150, 120));
        rig.Driver.PressAt(new Vector2(150, 120));
        rig.Driver.Release();
        rig.Driver.MoveTo(new Vector2(400, 500));

        Assert.Equal(new[] { "enter", "down", "up", "click <150, 120>", "exit" }, seen);
        Assert.All(data, e => Assert.Equal(PointerEventData.MouseLeftId, e.PointerId));
        // Index 1 is the object that onDown received. It is read after the whole gesture, so the
        // press position must survive the pointer's move off the button.
        Assert.Equal(new Vector2(150, 120), data[1].PressPosition);
    }

    [Fact]
    public void AssigningASlotReplacesItsHandlerAndEmptySlotsDoNothing()
    {
        using var rig = new PointerRig();
        SceneObject button = rig.Target("button", 100, 100, 200, 80);
        rig.Frames(1);
        var seen = new List<string>();
        EventListener listener = EventListener.Get(button);
        listener.onClick = _ => seen.Add("first");
        // Slots are plain assignments, not subscriptions: the second handler displaces the first,
        // so one click adds one entry. A caller that needs both must combine them.
        listener.onClick = _ => seen.Add("second");

        rig.Driver.PressAt(new Vector2(150, 120));
        rig.Driver.Release();
        listener.onClick = null;
        rig.Driver.PressAt(new Vector2(150, 120));
        rig.Driver.Release();

        Assert.Equal(new[] { "second" }, seen);
        // After the slot is set to null a second click runs; the log check makes sure that the
        // empty slot is passed over without a warning or error.
        Assert.DoesNotContain(rig.Test.Log, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void GetAddsOneListenerAndFindsItFromTheObjectOrAnyOfItsComponents()
    {
        using var rig = new PointerRig();
        SceneObject button = rig.Target("button", 0, 0, 10, 10);

        EventListener first = EventListener.Get(button);
        EventListener again = EventListener.Get(button);
        // This needs the Image that the rig's target carries; Get goes from the component to its
        // object and finds the listener there instead of adding a second one.
        EventListener viaComponent = EventListener.Get(button.GetComponent<Engine.UI.Image>());

        Assert.Same(first, again);
        Assert.Same(first, viaComponent);
        Assert.Single(button.GetComponents<EventListener>());
    }

    [Fact]
    public void SelectionUpdateSelectedAndNavigationMovesReachTheirSlots()
    {
        using var rig = new PointerRig();
        SceneObject field = rig.Target("field", 0, 0, 10, 10);
        rig.Frames(1);
        int selects = 0, updates = 0;
        var moves = new List<MoveDirection>();
        EventListener listener = EventListener.Get(field);
        listener.onSelect = _ => selects++;
        listener.onUpdateSelect = _ => updates++;
        listener.onMove = e => moves.Add(e.MoveDir);

        // Update-selected and move events go to the selected object, so the selection has to come
        // before the frames and keys. The key presses must not select again, hence exactly one
        // select.
        EventSystem.Current.SetSelectedSceneObject(field);
        rig.Frames(3);
        rig.Driver.Key(KeyCode.LeftArrow);
        rig.Driver.Key(KeyCode.UpArrow);

        Assert.Equal(1, selects);
        // Only a lower bound, because the count is read after the two key presses as well as the
        // three frames.
        Assert.True(updates >= 3, $"update-selected every frame while selected, saw {updates}");
        Assert.Equal(new[] { MoveDirection.Left, MoveDirection.Up }, moves);
    }
}
