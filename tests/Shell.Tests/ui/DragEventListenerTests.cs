/*
 * Checks a listener that passes drag, drop and click events to assignable callbacks and carries a
 * caller's argument. DragEventListener.Get finds or adds the listener on an object. A flag, set
 * when a drag begins and cleared when it ends or drops, keeps clicks from being reported
 * meanwhile. One test drives a whole gesture through the pointer rig, while another calls the
 * handlers directly to control their order.
 */
using System.Numerics;
using Engine.Events;
using Engine.Objects;

namespace Shell.Tests.ui;

[Collection("Shell")]
public sealed class DragEventListenerTests
{
    [Fact]
    public void GetTwiceReturnsTheSameListenerWithTheArgOfTheSecondCall()
    {
        using var rig = new PointerRig();
        SceneObject card = rig.Target("card", 0, 0, 10, 10);

        DragEventListener first = DragEventListener.Get(card, "hero-7");
        DragEventListener second = DragEventListener.Get(card, 42);

        Assert.Same(first, second);
        Assert.Equal(42, second.arg);
        // Each Get overwrites the argument, even when none is passed: this call turns 42 back into
        // null, so a later lookup can lose an earlier caller's value.
        Assert.Null(DragEventListener.Get(card).arg);
        Assert.Single(card.GetComponents<DragEventListener>());
    }

    [Fact]
    public void ADragOntoAnotherListenerBeginsDragsDropsAndEndsWithoutAClick()
    {
        using var rig = new PointerRig();
        SceneObject card = rig.Target("card", 50, 50, 100, 100);
        SceneObject slot = rig.Target("slot", 300, 50, 100, 100);
        rig.Frames(1);
        var seen = new List<string>();
        DragEventListener source = DragEventListener.Get(card, "card");
        source.onBeginDrag = _ => seen.Add("begin " + source.isDrangTriggered);
        source.onDrag = _ => seen.Add("drag");
        source.onEndDrag = _ => seen.Add("end");
        source.onClick = _ => seen.Add("click");
        DragEventListener target = DragEventListener.Get(slot, "slot");
        target.onDrop = e => seen.Add("drop " + e.PointerDrag.Name);

        rig.Driver.PressAt(new Vector2(100, 100));
        rig.Driver.MoveTo(new Vector2(200, 100));
        bool draggingMidway = source.isDrangTriggered;
        rig.Driver.MoveTo(new Vector2(350, 100));
        rig.Driver.Release();

        // "begin False" shows that the flag is set only after onBeginDrag has returned. The two
        // moves give one drag each, and on release the target's drop comes before the source's
        // end.
        Assert.Equal(new[] { "begin False", "drag", "drag", "drop card", "end" }, seen);
        Assert.True(draggingMidway);
        Assert.False(source.isDrangTriggered);
    }

    [Fact]
    public void AClickIsIgnoredWhileADragIsInProgress()
    {
        using var rig = new PointerRig();
        SceneObject card = rig.Target("card", 0, 0, 10, 10);
        int clicks = 0;
        DragEventListener listener = DragEventListener.Get(card);
        listener.onClick = _ => clicks++;
        var data = new PointerEventData(EventSystem.Current);

        listener.OnBeginDrag(data);
        listener.OnPointerClick(data);
        Assert.Equal(0, clicks);

        // The drop alone clears the flag, with no OnEndDrag before it, so the following click
        // counts.
        listener.OnDrop(data);
        listener.OnPointerClick(data);
        Assert.Equal(1, clicks);

        // Every slot left empty: events are skipped.
        var empty = DragEventListener.Get(rig.Target("empty", 0, 0, 1, 1));
        empty.OnBeginDrag(data);
        empty.OnDrag(data);
        empty.OnEndDrag(data);
        empty.OnDrop(data);
        empty.OnPointerClick(data);
        Assert.False(empty.isDrangTriggered);
    }
}
