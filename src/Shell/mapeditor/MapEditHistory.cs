namespace MapEditor;

/// <summary>
/// The designer's edits in order, for undo and redo, and whether the maps differ from the ones last saved or
/// read: they do unless the history stands where it stood at that moment.
/// </summary>
/// <remarks>
/// Recording an edit after an undo drops the edits that were undone. <see cref="Clear"/> (a reload) forgets
/// everything and counts as saved. Main thread only.
/// </remarks>
public sealed class MapEditHistory
{
    private readonly List<MapEdit> _done = new();
    private readonly List<MapEdit> _undone = new();

    // The number of done edits when the maps were last saved; -1 once that state can no longer be reached.
    private int _savedAt;

    /// <summary>Raised after every change of the history or of the saved point.</summary>
    public event Action Changed;

    public bool CanUndo => _done.Count > 0;

    public bool CanRedo => _undone.Count > 0;

    /// <summary>Whether the maps hold edits that were not saved.</summary>
    public bool IsDirty => _done.Count != _savedAt;

    /// <summary>The edits that can be undone, oldest first.</summary>
    public IReadOnlyList<MapEdit> Done => _done;

    /// <summary>Records an edit that has just been made.</summary>
    public void Record(MapEdit edit)
    {
        ArgumentNullException.ThrowIfNull(edit);
        if (_savedAt > _done.Count)
        {
            // The saved state lay among the undone edits, which are dropped now.
            _savedAt = -1;
        }
        _undone.Clear();
        _done.Add(edit);
        Changed?.Invoke();
    }

    /// <summary>Takes the last edit back and returns it; null when there is none.</summary>
    public MapEdit Undo()
    {
        if (_done.Count == 0)
        {
            return null;
        }
        MapEdit edit = _done[^1];
        _done.RemoveAt(_done.Count - 1);
        edit.Undo();
        _undone.Add(edit);
        Changed?.Invoke();
        return edit;
    }

    /// <summary>Makes the last undone edit again and returns it; null when there is none.</summary>
    public MapEdit Redo()
    {
        if (_undone.Count == 0)
        {
            return null;
        }
        MapEdit edit = _undone[^1];
        _undone.RemoveAt(_undone.Count - 1);
        edit.Redo();
        _done.Add(edit);
        Changed?.Invoke();
        return edit;
    }

    /// <summary>The maps as they stand now were saved.</summary>
    public void MarkSaved()
    {
        _savedAt = _done.Count;
        Changed?.Invoke();
    }

    /// <summary>Forgets every edit; the maps as they stand count as saved (they were just read).</summary>
    public void Clear()
    {
        _done.Clear();
        _undone.Clear();
        _savedAt = 0;
        Changed?.Invoke();
    }
}
