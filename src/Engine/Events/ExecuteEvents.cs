using Engine.Logging;
using Engine.Objects;

namespace Engine.Events;

/// <summary>
/// Sends an event to the handlers of an object: every component of the object implementing the
/// handler interface gets it, in component order, when it is enabled (behaviours) and its object is
/// active. A handler that throws is logged and the others still run.
/// </summary>
public static class ExecuteEvents
{
    public static EventFunction<IPointerEnterHandler> PointerEnterHandler { get; } = (h, e) => h.OnPointerEnter((PointerEventData)e);

    public static EventFunction<IPointerExitHandler> PointerExitHandler { get; } = (h, e) => h.OnPointerExit((PointerEventData)e);

    public static EventFunction<IPointerDownHandler> PointerDownHandler { get; } = (h, e) => h.OnPointerDown((PointerEventData)e);

    public static EventFunction<IPointerUpHandler> PointerUpHandler { get; } = (h, e) => h.OnPointerUp((PointerEventData)e);

    public static EventFunction<IPointerClickHandler> PointerClickHandler { get; } = (h, e) => h.OnPointerClick((PointerEventData)e);

    public static EventFunction<IInitializePotentialDragHandler> InitializePotentialDragHandler { get; } =
        (h, e) => h.OnInitializePotentialDrag((PointerEventData)e);

    public static EventFunction<IBeginDragHandler> BeginDragHandler { get; } = (h, e) => h.OnBeginDrag((PointerEventData)e);

    public static EventFunction<IDragHandler> DragHandler { get; } = (h, e) => h.OnDrag((PointerEventData)e);

    public static EventFunction<IEndDragHandler> EndDragHandler { get; } = (h, e) => h.OnEndDrag((PointerEventData)e);

    public static EventFunction<IDropHandler> DropHandler { get; } = (h, e) => h.OnDrop((PointerEventData)e);

    public static EventFunction<IScrollHandler> ScrollHandler { get; } = (h, e) => h.OnScroll((PointerEventData)e);

    public static EventFunction<ISelectHandler> SelectHandler { get; } = (h, e) => h.OnSelect(e);

    public static EventFunction<IDeselectHandler> DeselectHandler { get; } = (h, e) => h.OnDeselect(e);

    public static EventFunction<IUpdateSelectedHandler> UpdateSelectedHandler { get; } = (h, e) => h.OnUpdateSelected(e);

    public static EventFunction<IMoveHandler> MoveHandler { get; } = (h, e) => h.OnMove((AxisEventData)e);

    public static EventFunction<ISubmitHandler> SubmitHandler { get; } = (h, e) => h.OnSubmit(e);

    public static EventFunction<ICancelHandler> CancelHandler { get; } = (h, e) => h.OnCancel(e);

    /// <summary>Sends the event to every handler of <typeparamref name="T"/> on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(SceneObject target, BaseEventData eventData, EventFunction<T> functor) where T : IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(functor);
        if (!target.IsAlive() || !target.ActiveInHierarchy)
        {
            return false;
        }
        T[] handlers = HandlersOn<T>(target);
        foreach (T handler in handlers)
        {
            if (handler is Component c && (c.IsDestroyed || c is Behaviour b && !b.IsActiveAndEnabled))
            {
                // Switched off by a handler that ran before it.
                continue;
            }
            try
            {
                functor(handler, eventData);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{handler.GetType().Name} failed handling {typeof(T).Name} on \"{target.Name}\"");
            }
        }
        return handlers.Length > 0;
    }

    /// <summary>
    /// Sends the event to the nearest object from <paramref name="root"/> up the hierarchy that handles
    /// <typeparamref name="T"/> and returns that object, or null when none does.
    /// </summary>
    public static SceneObject ExecuteHierarchy<T>(SceneObject root, BaseEventData eventData, EventFunction<T> functor) where T : IEventSystemHandler
    {
        SceneObject handler = GetEventHandler<T>(root);
        if (handler != null)
        {
            Execute(handler, eventData, functor);
        }
        return handler;
    }

    /// <summary>The nearest object from <paramref name="root"/> up the hierarchy with an enabled handler of <typeparamref name="T"/>, or null.</summary>
    public static SceneObject GetEventHandler<T>(SceneObject root) where T : IEventSystemHandler
    {
        if (!root.IsAlive())
        {
            return null;
        }
        for (Transform t = root.Transform; t != null; t = t.Parent)
        {
            if (CanHandleEvent<T>(t.SceneObject))
            {
                return t.SceneObject;
            }
        }
        return null;
    }

    /// <summary>Whether the object is active and has an enabled component implementing <typeparamref name="T"/>.</summary>
    public static bool CanHandleEvent<T>(SceneObject target) where T : IEventSystemHandler =>
        target.IsAlive() && target.ActiveInHierarchy && HandlersOn<T>(target).Length > 0;

    private static T[] HandlersOn<T>(SceneObject target) where T : IEventSystemHandler
    {
        IReadOnlyList<Component> components = target.Components;
        List<T> found = null;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && ShouldSendTo(components[i]))
            {
                (found ??= new List<T>()).Add(handler);
            }
        }
        return found?.ToArray() ?? Array.Empty<T>();
    }

    private static bool ShouldSendTo(Component component) =>
        !component.IsDestroyed && (component is not Behaviour behaviour || behaviour.IsActiveAndEnabled);
}
