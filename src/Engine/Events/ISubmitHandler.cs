namespace Engine.Events;

/// <summary>Told when submit (Return) is pressed while this object is selected.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}
