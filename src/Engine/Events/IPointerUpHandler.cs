namespace Engine.Events;

/// <summary>Told when a pointer pressed on this object is released (wherever it is).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
