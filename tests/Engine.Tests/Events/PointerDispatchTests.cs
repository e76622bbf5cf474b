/*
 * Drives simulated mouse and touch input through an EventScene and checks which objects hear which
 * pointer events, and in what order. Boxes are placed by offset from the screen centre, handlers
 * append "name:event" lines to one shared list, and each test compares that list after the driver
 * has run its frames. The small private behaviours implement only a few handler interfaces,
 * because which interfaces an object has decides where an event goes; Recorder serves where the
 * full sequence matters. Tests clear the list between steps so that hover events from moving the
 * mouse do not mix with the next expectation.
 */
using System.Numerics;
using Engine.Events;
using Engine.Objects;
using Engine.UI;
using Engine.UserInput;

namespace Engine.Tests.Events;

[Collection("Engine")]
public sealed class PointerDispatchTests
{
    /// <summary>
    /// Hears clicks and nothing else, so a press passes it by. Lines must be assigned before the
    /// first event, as it starts out null. The logged count tells single from repeated clicks.
    /// </summary>
    private sealed class ClickOnly : Behaviour, IPointerClickHandler
    {
        public List<string> Lines;

        public void OnPointerClick(PointerEventData eventData) => Lines.Add($"{Name}:click{eventData.ClickCount}");
    }

    /// <summary>
    /// Hears only the press, which makes its object the press target without being able to take the
    /// click.
    /// </summary>
    private sealed class DownOnly : Behaviour, IPointerDownHandler
    {
        public List<string> Lines;

        public void OnPointerDown(PointerEventData eventData) => Lines.Add($"{Name}:down");
    }

    [Fact]
    public void RaycastAllListsHitsTopmostFirstAndThePointerTracksTheTopmost()
    {
        using var scene = new EventScene();
        Image back = scene.Box("back", 200, 200);
        EventScene.Box(back, "front", 50, 50);
        var popupCanvas = new SceneObject("Popup", true);
        popupCanvas.AddComponent<Canvas>().SortingOrder = 5;
        popupCanvas.AddComponent<GraphicRaycaster>();
        // Box wants a component as its parent, and the CanvasGroup added here provides one.
        EventScene.Box(popupCanvas.AddComponent<CanvasGroup>(), "popup", 20, 20);
        scene.Frame();

        var data = new PointerEventData(scene.Events) { Position = EventScene.Centre };
        var hits = new List<RaycastResult>();
        scene.Events.RaycastAll(data, hits);
        // The popup wins through its canvas's sorting order of 5. Within the other canvas the
        // child "front" is drawn over its parent "back".
        Assert.Equal(new[] { "popup", "front", "back" }, hits.Select(h => h.SceneObject.Name));

        scene.Driver.MoveTo(EventScene.At(0, 0));
        Assert.True(scene.Events.IsPointerOverSceneObject());
        StandaloneInputModule module = (StandaloneInputModule)scene.Events.InputModule;
        Assert.Equal("popup", module.GetPointerEventData(PointerEventData.MouseLeftId).PointerEnter.Name);
        // The offset gives x = 570, beyond both the 540 pixel wide screen and the boxes, so
        // nothing is hit.
        scene.Driver.MoveTo(EventScene.At(300, 300));
        Assert.False(scene.Events.IsPointerOverSceneObject());
    }

    /// <summary>
    /// An event climbs from the object that was hit to the first ancestor with an enabled handler
    /// and stops there, so outer hears nothing as long as middle can respond.
    /// </summary>
    [Fact]
    public void EventsGoToTheNearestEnabledHandlerUpTheHierarchy()
    {
        using var scene = new EventScene();
        var lines = new List<string>();
        Image outer = scene.Box("outer", 200, 200);
        Image middle = EventScene.Box(outer, "middle", 100, 100);
        Image inner = EventScene.Box(middle, "inner", 50, 50);
        outer.AddComponent<ClickOnly>().Lines = lines;
        ClickOnly middleClick = middle.AddComponent<ClickOnly>();
        middleClick.Lines = lines;
        ClickOnly second = middle.AddComponent<ClickOnly>();
        second.Lines = lines;

        // Inner handles nothing: the click goes to middle, whose two handlers both hear it.
        scene.Driver.Click(EventScene.At(0, 0));
        Assert.Equal(new[] { "middle:click1", "middle:click1" }, lines);

        lines.Clear();
        // Both handlers have to be disabled, since one enabled handler would be enough to keep the
        // click at middle.
        middleClick.Enabled = false;
        second.Enabled = false;
        // Waits long enough for the next click to count as a new first click; otherwise the line
        // would not read click1.
        scene.Frame(20);
        scene.Driver.Click(EventScene.At(0, 0));
        Assert.Equal(new[] { "outer:click1" }, lines);
        Assert.Same(outer.SceneObject, ExecuteEvents.GetEventHandler<IPointerClickHandler>(inner.SceneObject));
        Assert.Null(ExecuteEvents.GetEventHandler<IDropHandler>(inner.SceneObject));

        // A down handler nearer than the click handler becomes the press target: the parent gets no click.
        lines.Clear();
        inner.AddComponent<DownOnly>().Lines = lines;
        scene.Frame(20);
        scene.Driver.Click(EventScene.At(0, 0));
        Assert.Equal(new[] { "inner:down" }, lines);
    }

    /// <summary>
    /// Hovering an object also counts as hovering its parents. Moving between two children
    /// therefore tells only the children, because the pointer never left the panel.
    /// </summary>
    [Fact]
    public void EnterAndExitFollowTheHoveredObjectAndItsParentsLeavingCommonParentsAlone()
    {
        using var scene = new EventScene();
        var lines = new List<string>();
        Image panel = scene.Box("panel", 300, 200);
        Image a = EventScene.Box(panel, "a", 50, 50, -60);
        Image b = EventScene.Box(panel, "b", 50, 50, 60);
        Image other = scene.Box("other", 50, 50, 0, 300);
        foreach (Component c in new Component[] { panel, a, b, other })
        {
            Recorder.On(c.SceneObject, lines);
        }

        scene.Driver.MoveTo(EventScene.At(-60, 0));
        Assert.Equal(new[] { "a:enter", "panel:enter" }, lines);
        lines.Clear();
        scene.Driver.MoveTo(EventScene.At(60, 0));
        Assert.Equal(new[] { "a:exit", "b:enter" }, lines);
        lines.Clear();
        // Box a ends at x = -35 and b starts at 35, so the centre lies on bare panel: b is left,
        // and the panel was already entered.
        scene.Driver.MoveTo(EventScene.At(0, 0));
        Assert.Equal(new[] { "b:exit" }, lines);
        lines.Clear();
        scene.Driver.MoveTo(EventScene.At(0, 300));
        // The panel reaches up to y = 100 and "other" starts at 275, so this move leaves one tree
        // and enters another, exits first.
        Assert.Equal(new[] { "panel:exit", "other:enter" }, lines);
        lines.Clear();
        scene.Driver.MoveTo(EventScene.At(0, 400));
        Assert.Equal(new[] { "other:exit" }, lines);
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOnTheSameObjectAndCountsQuickRepeats()
    {
        using var scene = new EventScene();
        var lines = new List<string>();
        Recorder left = Recorder.On(scene.Box("left", 50, 50, -100).SceneObject, lines);
        Recorder right = Recorder.On(scene.Box("right", 50, 50, 100).SceneObject, lines);
        // Leaves the press, release and click lines, which are the ones compared exactly below.
        left.Ignore.UnionWith(new[] { "enter", "exit", "initDrag", "beginDrag", "drag", "endDrag", "drop" });
        right.Ignore.UnionWith(left.Ignore);

        scene.Driver.MoveTo(EventScene.At(-100, 0));
        scene.Driver.Press();
        // Moves onto the right box with the button still held, so press and release fall on
        // different objects. Neither gets a click, but the pressed one still hears the release.
        Feed(new Vector2(100, 0));
        scene.Driver.Release();
        Assert.DoesNotContain("left:click", lines);
        Assert.DoesNotContain("right:click", lines);
        Assert.Contains("left:up", lines);

        scene.Frame(30);
        lines.Clear();
        scene.Driver.Click(EventScene.At(-100, 0));
        Assert.Equal(new[] { "left:down", "left:up", "left:click" }, lines);
        Assert.Equal(1, left.LastPointer.ClickCount);
        // Follows directly on the previous click at the same place, so it counts as the second of
        // a series. The 30 frames after it end the series and the next click is 1 again.
        scene.Driver.Click(EventScene.At(-100, 0));
        Assert.Equal(2, left.LastPointer.ClickCount);
        scene.Frame(30);
        scene.Driver.Click(EventScene.At(-100, 0));
        Assert.Equal(1, left.LastPointer.ClickCount);
        Assert.Equal(PointerButton.Left, left.LastPointer.Button);

        // The right button is a pointer of its own.
        lines.Clear();
        scene.Driver.Click(EventScene.At(-100, 0), button: 1);
        Assert.Equal(new[] { "left:down", "left:up", "left:click" }, lines);
        Assert.Equal(PointerButton.Right, left.LastPointer.Button);
        // Each mouse button has its own pointer id, so its press state is kept apart from that of
        // the left button.
        Assert.Equal(PointerEventData.MouseRightId, left.LastPointer.PointerId);

        void Feed(Vector2 offset) => scene.Driver.MoveTo(EventScene.Centre + offset);
    }

    [Fact]
    public void DragStartsPastTheThresholdAndEndsWithDropOnTheTargetThenEndDrag()
    {
        using var scene = new EventScene();
        var lines = new List<string>();
        Recorder source = Recorder.On(scene.Box("source", 60, 60, -100).SceneObject, lines);
        Recorder.On(scene.Box("target", 60, 60, 100).SceneObject, lines);
        source.Ignore.UnionWith(new[] { "enter", "exit" });
        var drags = new List<Vector2>();
        // Collects the movement reported with each drag event, to show that the distance covered
        // before the drag began is not added in.
        source.OnEvent = (what, data) =>
        {
            if (what == "drag")
            {
                drags.Add(((PointerEventData)data).Delta);
            }
        };

        scene.Driver.MoveTo(EventScene.At(-100, 0));
        scene.Driver.Press();
        Assert.Equal(new[] { "source:down", "source:initDrag" }, lines);
        scene.Driver.MoveTo(EventScene.At(-95, 0)); // 5 px: under the threshold of 10
        Assert.DoesNotContain("source:beginDrag", lines);
        Assert.False(source.LastPointer.Dragging);
        scene.Driver.MoveTo(EventScene.At(-89, 0)); // 11 px
        Assert.Contains("source:beginDrag", lines);
        Assert.True(source.LastPointer.Dragging);
        scene.Driver.MoveTo(EventScene.At(100, 0));
        // Clearing here leaves only what the release causes, which is compared in order below.
        lines.Clear();
        scene.Driver.Release();

        // The order matters to handlers: the source is released first, then the target receives
        // the drop, and only then does the source learn that the drag is over.
        Assert.Equal(new[] { "source:up", "target:drop", "source:endDrag" }, lines.Where(l => !l.EndsWith("enter") && !l.EndsWith("exit")));
        // The first drag reports only its own step, from -95 to -89, which is 6; the 5 pixels
        // before it are left out. The second runs from -89 to 100, which is 189.
        Assert.Equal(new[] { new Vector2(6, 0), new Vector2(189, 0) }, drags);
        Assert.Equal(EventScene.At(-100, 0), source.LastPointer.PressPosition);
    }

    /// <summary>
    /// The usual case of a button in a scrolling list: the press starts on the button, but only the
    /// list can drag. Once the drag begins the button gets its release early, so it does not stay
    /// pressed and does not click at the end.
    /// </summary>
    [Fact]
    public void ADragTakenOverByAParentEndsThePressOfTheChildWithoutAClick()
    {
        using var scene = new EventScene();
        var lines = new List<string>();
        Image list = scene.Box("list", 300, 300);
        Image button = EventScene.Box(list, "button", 100, 50);
        list.AddComponent<DragOnly>().Lines = lines;
        button.AddComponent<ClickOnly>().Lines = lines;
        button.AddComponent<DownUp>().Lines = lines;

        scene.Driver.Drag(EventScene.At(0, 0), EventScene.At(0, 40));
        Assert.Equal(new[] { "button:down", "list:beginDrag", "button:up", "list:drag", "list:drag", "list:drag", "list:drag", "list:endDrag" },
            lines.Where(l => !l.EndsWith("initDrag")));
    }

    /// <summary>
    /// Handles dragging but no presses, so the press stays with the child under the pointer.
    /// </summary>
    private sealed class DragOnly : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Lines;

        public void OnBeginDrag(PointerEventData eventData) => Lines.Add($"{Name}:beginDrag");

        public void OnDrag(PointerEventData eventData) => Lines.Add($"{Name}:drag");

        public void OnEndDrag(PointerEventData eventData) => Lines.Add($"{Name}:endDrag");
    }

    /// <summary>
    /// Shows when the button's press begins and ends; a ClickOnly on the same object would show an
    /// unwanted click.
    /// </summary>
    private sealed class DownUp : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public List<string> Lines;

        public void OnPointerDown(PointerEventData eventData) => Lines.Add($"{Name}:down");

        public void OnPointerUp(PointerEventData eventData) => Lines.Add($"{Name}:up");
    }

    [Fact]
    public void ScrollGoesToTheNearestScrollHandlerWithTheWheelDelta()
    {
        using var scene = new EventScene();
        var lines = new List<string>();
        Image view = scene.Box("view", 200, 200);
        // The row lies under the pointer but has no scroll handler, so the event has to climb to
        // the view.
        EventScene.Box(view, "row", 100, 20);
        Recorder recorder = Recorder.On(view.SceneObject, lines);
        scene.Driver.MoveTo(EventScene.At(0, 0));
        lines.Clear();

        EventScene.Feed.Scroll(new Vector2(0, -2));
        scene.Frame();

        Assert.Equal(new[] { "view:scroll" }, lines);
        Assert.Equal(new Vector2(0, -2), recorder.LastPointer.ScrollDelta);
        // The wheel delta holds for one frame only. A second frame without new input must not
        // repeat the event.
        scene.Frame();
        Assert.Single(lines);
    }

    [Fact]
    public void MouseGivesNoTouchesAndEachTouchIsAPointerWithItsFingerId()
    {
        using var scene = new EventScene();
        var lines = new List<string>();
        Recorder a = Recorder.On(scene.Box("a", 50, 50, -100).SceneObject, lines);
        Recorder b = Recorder.On(scene.Box("b", 50, 50, 100).SceneObject, lines);

        scene.Driver.Click(EventScene.At(-100, 0));
        Assert.Equal(0, Input.TouchCount);
        Assert.Equal(PointerEventData.MouseLeftId, a.LastPointer.PointerId);
        // Takes the mouse off box a, whose exit line is then cleared, so that the lines below come
        // from the touches alone.
        scene.Driver.MoveTo(new Vector2(1, 1));
        lines.Clear();

        // The feed only takes in the touches; the events are sent when the next frame runs. Ids 3
        // and 7 show that the finger id, not the order of arrival, becomes the pointer id.
        EventScene.Feed.TouchBegin(3, EventScene.At(-100, 0));
        EventScene.Feed.TouchBegin(7, EventScene.At(100, 0));
        scene.Frame();
        Assert.Equal(2, Input.TouchCount);
        Assert.Equal(new[] { "a:enter", "a:down", "a:initDrag", "b:enter", "b:down", "b:initDrag" }, lines);
        Assert.Equal(3, a.LastPointer.PointerId);
        Assert.Equal(7, b.LastPointer.PointerId);
        Assert.True(scene.Events.IsPointerOverSceneObject(7));

        lines.Clear();
        EventScene.Feed.TouchEnd(3, EventScene.At(-100, 0));
        EventScene.Feed.TouchEnd(7, EventScene.At(100, 0));
        scene.Frame();
        // A lifted finger no longer hovers over anything, so an exit follows the click, unlike
        // with the mouse. The fingers are handled one after the other, not event by event.
        Assert.Equal(new[] { "a:up", "a:click", "a:exit", "b:up", "b:click", "b:exit" }, lines);
        scene.Frame();
        Assert.False(scene.Events.IsPointerOverSceneObject(7));
    }

    /// <summary>
    /// The system can take a touch away. The object still needs its release and exit to drop the
    /// pressed look, but no click, since the user did not finish the tap.
    /// </summary>
    [Fact]
    public void ACancelledTouchEndsThePressWithoutAClick()
    {
        using var scene = new EventScene();
        var lines = new List<string>();
        Recorder.On(scene.Box("a", 50, 50).SceneObject, lines);
        EventScene.Feed.TouchBegin(1, EventScene.Centre);
        scene.Frame();
        lines.Clear();

        EventScene.Feed.TouchCancel(1);
        scene.Frame();

        Assert.Equal(new[] { "a:up", "a:exit" }, lines);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheDispatchGoesOn()
    {
        using var scene = new EventScene();
        var lines = new List<string>();
        Image box = scene.Box("box", 50, 50);
        // Added ahead of ClickOnly on the same object, so the test shows that one handler's
        // exception does not keep the next from hearing the click.
        box.AddComponent<Thrower>();
        box.AddComponent<ClickOnly>().Lines = lines;

        scene.Driver.Click(EventScene.Centre);

        Assert.Equal(new[] { "box:click1" }, lines);
        // The exception text is only "boom", so the name of the failing handler has to be supplied
        // by the log entry.
        Assert.Contains(scene.Log, e => e.Level == Engine.Logging.LogLevel.Error && e.Message.Contains("Thrower"));
    }

    private sealed class Thrower : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => throw new InvalidOperationException("boom");
    }
}
