namespace Engine.Events;

/// <summary>Told once when a drag of this object starts (the pointer moved past the drag threshold).</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
