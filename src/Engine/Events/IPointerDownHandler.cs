namespace Engine.Events;

/// <summary>Told when a pointer is pressed over this object; implementing it makes the object the press target.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
