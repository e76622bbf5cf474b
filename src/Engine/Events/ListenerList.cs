namespace Engine.Events;

/// <summary>
/// The listeners of a <see cref="UIEvent"/> or <see cref="UIEvent{T}"/>: added in order, the same
/// listener may be added more than once, and an invocation works on the list as it was when it began.
/// </summary>
internal sealed class ListenerList<TListener> where TListener : Delegate
{
    private readonly List<TListener> _listeners = new();
    private TListener[] _snapshot = Array.Empty<TListener>();
    private bool _dirty;

    public int Count => _listeners.Count;

    public void Add(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    public void Remove(TListener listener)
    {
        if (listener != null && _listeners.RemoveAll(l => l.Equals(listener)) > 0)
        {
            _dirty = true;
        }
    }

    public void Clear()
    {
        if (_listeners.Count > 0)
        {
            _listeners.Clear();
            _dirty = true;
        }
    }

    /// <summary>The listeners to call now; changes made while they run apply to the next call.</summary>
    public TListener[] Snapshot()
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }
        return _snapshot;
    }
}
