namespace Engine.Events;

/// <summary>Told when the scroll wheel turns while the pointer is over this object.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
