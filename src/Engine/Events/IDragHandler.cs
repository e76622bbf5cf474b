namespace Engine.Events;

/// <summary>Told every frame the pointer moves while this object is dragged; implementing it makes the object draggable.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
