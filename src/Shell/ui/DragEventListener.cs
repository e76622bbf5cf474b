using Engine.Events;
using Engine.Objects;

/// <summary>
/// Forwards the drag events of its object (begin, drag, end, drop) and its clicks to single-slot
/// callbacks, and carries a value the caller attaches; a click that ends a drag is swallowed.
/// </summary>
public class DragEventListener : Behaviour,
    IBeginDragHandler,
    IDragHandler,
    IEndDragHandler,
    IDropHandler,
    IPointerClickHandler
{
    public EventListener.PointerDataDelegate onDrag;

    public EventListener.PointerDataDelegate onBeginDrag;

    public EventListener.PointerDataDelegate onEndDrag;

    /// <summary>A drag was released over this object.</summary>
    public EventListener.PointerDataDelegate onDrop;

    /// <summary>A click that is not the end of a drag.</summary>
    public EventListener.PointerDataDelegate onClick;

    /// <summary>A value the caller attaches to the listener (set by every <see cref="Get"/>).</summary>
    public object arg;

    /// <summary>True from begin-drag until end-drag or drop.</summary>
    public bool isDrangTriggered;

    /// <summary>The object's drag listener, added when it has none, with its <see cref="arg"/> set to <paramref name="arg"/> (also when null).</summary>
    public static DragEventListener Get(SceneObject go, object arg = null)
    {
        ArgumentNullException.ThrowIfNull(go);
        DragEventListener listener = go.GetComponent<DragEventListener>() ?? go.AddComponent<DragEventListener>();
        listener.arg = arg;
        return listener;
    }

    /// <summary>Makes sure the host's event system runs, so the component hears events on a plain graphic too.</summary>
    protected override void OnEnable() => _ = EventSystem.Current;

    public void OnBeginDrag(PointerEventData eventData)
    {
        onBeginDrag?.Invoke(eventData);
        isDrangTriggered = true;
    }

    public void OnDrag(PointerEventData eventData) => onDrag?.Invoke(eventData);

    public void OnEndDrag(PointerEventData eventData)
    {
        onEndDrag?.Invoke(eventData);
        isDrangTriggered = false;
    }

    public void OnDrop(PointerEventData eventData)
    {
        onDrop?.Invoke(eventData);
        isDrangTriggered = false;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (isDrangTriggered)
        {
            return;
        }
        onClick?.Invoke(eventData);
    }
}
