namespace Engine.Events;

/// <summary>Calls one handler interface method with the event data; <see cref="ExecuteEvents"/> runs it on each handler.</summary>
public delegate void EventFunction<in T>(T handler, BaseEventData eventData) where T : IEventSystemHandler;
