using Engine.Logging;

namespace Engine.Events;

/// <summary>
/// A multicast control event without arguments (a button's click): listeners accumulate and are
/// called in the order they were added.
/// </summary>
/// <remarks>
/// An invocation calls the listeners registered when it began: listeners added or removed by a
/// listener take effect from the next invocation. A listener that throws is logged and the others
/// still run. Main thread only.
/// </remarks>
public class UIEvent
{
    private readonly ListenerList<Action> _listeners = new();

    /// <summary>Number of listeners added and not removed.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener; adding the same one twice calls it twice.</summary>
    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>Removes every registration of the listener; unknown listeners are ignored.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls the listeners in order.</summary>
    public void Invoke()
    {
        foreach (Action listener in _listeners.Snapshot())
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"a listener of {GetType().Name} failed");
            }
        }
    }
}
