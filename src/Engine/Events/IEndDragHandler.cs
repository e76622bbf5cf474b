namespace Engine.Events;

/// <summary>Told when the drag of this object ends (the pointer was released).</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
