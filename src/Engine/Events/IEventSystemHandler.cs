namespace Engine.Events;

/// <summary>Marker of every interface the event system sends events through.</summary>
public interface IEventSystemHandler
{
}
