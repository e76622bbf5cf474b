namespace Engine.Events;

/// <summary>Told every frame while this object is selected, before pointer events are sent.</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
