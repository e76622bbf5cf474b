using Engine.Objects;

namespace Engine.Events;

/// <summary>
/// What every event carries: the event system and input module that sent it, the selected object,
/// and a "used" flag a handler sets to tell the sender the event was consumed.
/// </summary>
public class BaseEventData
{
    public BaseEventData(EventSystem eventSystem)
    {
        EventSystem = eventSystem;
    }

    /// <summary>The event system that sends the event.</summary>
    public EventSystem EventSystem { get; }

    /// <summary>The input module that produced the event, or null when it came from code.</summary>
    public BaseInputModule CurrentInputModule => EventSystem?.InputModule;

    /// <summary>The event system's selected object (setting it changes the selection).</summary>
    public SceneObject SelectedObject
    {
        get => EventSystem?.CurrentSelectedSceneObject;
        set => EventSystem?.SetSelectedSceneObject(value, this);
    }

    /// <summary>True once a handler called <see cref="Use"/>.</summary>
    public bool Used { get; private set; }

    /// <summary>Marks the event consumed; the input module then skips what depends on it (navigation after a used update-selected).</summary>
    public void Use() => Used = true;

    /// <summary>Clears the used flag; the input module calls it before it sends the data again.</summary>
    public void Reset() => Used = false;
}
