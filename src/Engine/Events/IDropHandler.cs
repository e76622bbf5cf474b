namespace Engine.Events;

/// <summary>Told when a drag is released over this object.</summary>
public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}
