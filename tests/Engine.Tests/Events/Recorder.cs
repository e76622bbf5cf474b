/*
 * Lets a test see which handlers ran on an object, in what order and with what data. Each handler
 * passes a short name and its event data to Write, which keeps the data, adds a line unless the
 * name is ignored, and then calls OnEvent. Recorders attached through On with one list write into
 * it together, so the order of events across several objects can be asserted.
 */
using Engine.Events;
using Engine.Objects;

namespace Engine.Tests.Events;

/// <summary>A handler of every event that writes "object:event" lines to a shared list.</summary>
internal sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler,
    IScrollHandler, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    public List<string> Lines = new();

    /// <summary>Events not to write (update-selected would flood most tests).</summary>
    public HashSet<string> Ignore = new() { "updateSelected" };

    /// <summary>
    /// Changes only when pointer data arrives, so it survives later events of other kinds.
    /// </summary>
    public PointerEventData LastPointer;

    /// <summary>
    /// The very object the handler received, not a copy.
    /// </summary>
    public BaseEventData LastData;

    /// <summary>
    /// Runs inside the dispatch, so a test can use up the event or call back into the event system
    /// from here.
    /// </summary>
    public Action<string, BaseEventData> OnEvent;

    public static Recorder On(SceneObject target, List<string> lines)
    {
        // The component starts with a list of its own; the next line swaps in the caller's.
        Recorder recorder = target.AddComponent<Recorder>();
        recorder.Lines = lines;
        return recorder;
    }

    private void Write(string what, BaseEventData data)
    {
        LastData = data;
        if (data is PointerEventData pointer)
        {
            LastPointer = pointer;
        }
        // Ignoring suppresses only the line. The data is still stored and OnEvent still called,
        // which is how a test can count updateSelected events.
        if (!Ignore.Contains(what))
        {
            Lines.Add($"{Name}:{what}");
        }
        OnEvent?.Invoke(what, data);
    }

    public void OnPointerEnter(PointerEventData eventData) => Write("enter", eventData);

    public void OnPointerExit(PointerEventData eventData) => Write("exit", eventData);

    public void OnPointerDown(PointerEventData eventData) => Write("down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Write("up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Write("click", eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => Write("initDrag", eventData);

    public void OnBeginDrag(PointerEventData eventData) => Write("beginDrag", eventData);

    public void OnDrag(PointerEventData eventData) => Write("drag", eventData);

    public void OnEndDrag(PointerEventData eventData) => Write("endDrag", eventData);

    public void OnDrop(PointerEventData eventData) => Write("drop", eventData);

    public void OnScroll(PointerEventData eventData) => Write("scroll", eventData);

    public void OnSelect(BaseEventData eventData) => Write("select", eventData);

    public void OnDeselect(BaseEventData eventData) => Write("deselect", eventData);

    public void OnUpdateSelected(BaseEventData eventData) => Write("updateSelected", eventData);

    /// <summary>
    /// The direction becomes part of the name, so MoveDirection.Right is written as "moveRight".
    /// </summary>
    public void OnMove(AxisEventData eventData) => Write($"move{eventData.MoveDir}", eventData);

    public void OnSubmit(BaseEventData eventData) => Write("submit", eventData);

    public void OnCancel(BaseEventData eventData) => Write("cancel", eventData);
}
