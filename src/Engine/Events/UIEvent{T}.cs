using Engine.Logging;

namespace Engine.Events;

/// <summary>
/// A multicast control event with one argument (a toggle's new state, a slider's value): listeners
/// accumulate and are called in the order they were added.
/// </summary>
/// <remarks>
/// An invocation calls the listeners registered when it began: listeners added or removed by a
/// listener take effect from the next invocation. A listener that throws is logged and the others
/// still run. Main thread only.
/// </remarks>
public class UIEvent<T>
{
    private readonly ListenerList<Action<T>> _listeners = new();

    /// <summary>Number of listeners added and not removed.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener; adding the same one twice calls it twice.</summary>
    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    /// <summary>Removes every registration of the listener; unknown listeners are ignored.</summary>
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls the listeners in order with <paramref name="value"/>.</summary>
    public void Invoke(T value)
    {
        foreach (Action<T> listener in _listeners.Snapshot())
        {
            try
            {
                listener(value);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"a listener of UIEvent<{typeof(T).Name}> failed");
            }
        }
    }
}
