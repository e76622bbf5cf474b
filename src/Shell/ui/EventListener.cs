using Engine.Events;
using Engine.Objects;

/// <summary>
/// Forwards the event system's pointer, selection and navigation events of its object to
/// single-slot callbacks that code assigns at run time; an empty slot makes the event a no-op.
/// </summary>
/// <remarks>Each slot holds one handler: assigning replaces the previous one. Main thread only.</remarks>
public class EventListener : Behaviour,
    IPointerClickHandler,
    IPointerDownHandler,
    IPointerEnterHandler,
    IPointerExitHandler,
    IPointerUpHandler,
    ISelectHandler,
    IUpdateSelectedHandler,
    IMoveHandler
{
    /// <summary>A handler of pointer events (click, down, enter, exit, up).</summary>
    public delegate void PointerDataDelegate(PointerEventData eventData);

    /// <summary>A handler of selection events (select, update-selected).</summary>
    public delegate void BaseDataDelegate(BaseEventData eventData);

    /// <summary>A handler of navigation moves.</summary>
    public delegate void AxisDataDelegate(AxisEventData eventData);

    /// <summary>Press and release on this object.</summary>
    public PointerDataDelegate onClick;

    public PointerDataDelegate onDown;

    public PointerDataDelegate onEnter;

    public PointerDataDelegate onExit;

    public PointerDataDelegate onUp;

    /// <summary>The object became the event system's selected object.</summary>
    public BaseDataDelegate onSelect;

    /// <summary>Every frame while the object is selected.</summary>
    public BaseDataDelegate onUpdateSelect;

    /// <summary>A navigation move (arrow keys, gamepad) while the object is selected.</summary>
    public AxisDataDelegate onMove;

    /// <summary>The object's listener, added when it has none.</summary>
    public static EventListener Get(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<EventListener>() ?? go.AddComponent<EventListener>();
    }

    /// <summary>The listener of the component's object, added when it has none.</summary>
    public static EventListener Get(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return Get(component.SceneObject);
    }

    /// <summary>Makes sure the host's event system runs, so the component hears events on a plain graphic too.</summary>
    protected override void OnEnable() => _ = EventSystem.Current;

    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke(eventData);

    public void OnPointerDown(PointerEventData eventData) => onDown?.Invoke(eventData);

    public void OnPointerEnter(PointerEventData eventData) => onEnter?.Invoke(eventData);

    public void OnPointerExit(PointerEventData eventData) => onExit?.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => onUp?.Invoke(eventData);

    public void OnSelect(BaseEventData eventData) => onSelect?.Invoke(eventData);

    public void OnUpdateSelected(BaseEventData eventData) => onUpdateSelect?.Invoke(eventData);

    public void OnMove(AxisEventData eventData) => onMove?.Invoke(eventData);
}
