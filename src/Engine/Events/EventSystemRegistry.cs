using Engine.Loop;
using Engine.Objects;

namespace Engine.Events;

/// <summary>
/// The event systems of one host and the frame system that runs the current one at
/// <see cref="FramePhase.Events"/>: the most recently enabled <see cref="EventSystem"/> component,
/// or, while none is enabled, a default one that belongs to no scene.
/// </summary>
internal sealed class EventSystemRegistry : IFrameSystem
{
    private readonly List<EventSystem> _enabled = new();
    private EventSystem _default;
    private EventSystem _running;
    private bool _attached;

    /// <summary>The registry of the current host, attached to its loop on first use.</summary>
    public static EventSystemRegistry Attached
    {
        get
        {
            EngineHost host = EngineHost.Current ?? throw new InvalidOperationException("no engine host");
            EventSystemRegistry registry = host.Service<EventSystemRegistry>();
            if (!registry._attached)
            {
                registry._attached = true;
                host.Loop.AddSystem(FramePhase.Events, registry);
            }
            return registry;
        }
    }

    public EventSystem Current
    {
        get
        {
            for (int i = _enabled.Count - 1; i >= 0; i--)
            {
                if (_enabled[i].IsAlive() && _enabled[i].IsActiveAndEnabled)
                {
                    return _enabled[i];
                }
            }
            if (_default == null)
            {
                _default = SceneObject.CreateDetached("EventSystem").AddComponent<EventSystem>();
            }
            return _default;
        }
    }

    public void Add(EventSystem system)
    {
        _enabled.Remove(system);
        _enabled.Add(system);
    }

    public void Remove(EventSystem system) => _enabled.Remove(system);

    public void Tick(FramePhase phase)
    {
        EventSystem current = Current;
        if (!ReferenceEquals(current, _running))
        {
            if (_running != null && !_running.IsDestroyed)
            {
                _running.StopRunning();
            }
            _running = current;
        }
        current.RunFrame();
    }
}
