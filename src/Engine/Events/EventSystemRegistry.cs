using Engine.Loop;
using Engine.Objects;

namespace Engine.Events;

/// <summary>
/// The event systems of one host and the frame system that runs the current one at
/// <see cref="FramePhase.Events"/>: the most recently enabled <see cref="EventSystem"/> component,
/// or, while none is enabled, a default one that belongs to no scene.
/// </summary>
/// <remarks>
/// Dispatch starts once an event system was enabled or the current one was asked for (every control
/// asks when it is enabled); a host without UI dispatches nothing and makes no default event system.
/// </remarks>
internal sealed class EventSystemRegistry : IFrameSystem
{
    private readonly List<EventSystem> _enabled = new();
    private EventSystem _default;
    private EventSystem _running;
    private bool _dispatching;

    public EventSystem Current
    {
        get
        {
            _dispatching = true;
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
        _dispatching = true;
        _enabled.Remove(system);
        _enabled.Add(system);
    }

    public void Remove(EventSystem system) => _enabled.Remove(system);

    public void Tick(FramePhase phase)
    {
        if (!_dispatching)
        {
            return;
        }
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
