namespace MapEditor;

/// <summary>
/// One edit of the maps, already made: what it was (for the messages), where it was made, and how to take it
/// back and make it again. Both work on the same objects the edit changed, so the screens' references into
/// the maps stay valid.
/// </summary>
public sealed class MapEdit
{
    private readonly Action _undo;
    private readonly Action _redo;

    public MapEdit(string description, MapEditPlace place, Action undo, Action redo)
    {
        Description = description ?? throw new ArgumentNullException(nameof(description));
        Place = place;
        _undo = undo ?? throw new ArgumentNullException(nameof(undo));
        _redo = redo ?? throw new ArgumentNullException(nameof(redo));
    }

    /// <summary>What the edit did, as the designer would say it ("添加怪物").</summary>
    public string Description { get; }

    public MapEditPlace Place { get; }

    internal void Undo() => _undo();

    internal void Redo() => _redo();
}
