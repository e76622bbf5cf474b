namespace Engine.Events;

/// <summary>Told when a navigation move (arrow keys) happens while this object is selected.</summary>
public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData eventData);
}
