namespace Engine.Events;

/// <summary>Told when cancel (Escape) is pressed while this object is selected.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}
