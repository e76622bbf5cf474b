namespace MapEditor;

/// <summary>The state of one cell of the monster grid; also the index of its colour in the grid's colour list.</summary>
public enum EMapGridState
{
    /// <summary>Free.</summary>
    None = 0,

    /// <summary>Covered by a placed monster.</summary>
    Have = 1,

    /// <summary>Under the monster being dragged.</summary>
    Drag = 2,

    /// <summary>Under the dragged monster and already holding another monster.</summary>
    DragHave = 3,
}
