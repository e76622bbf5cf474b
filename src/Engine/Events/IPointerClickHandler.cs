namespace Engine.Events;

/// <summary>Told when a pointer is pressed and released over this same object.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
