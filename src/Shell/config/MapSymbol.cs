namespace MapEditor;

/// <summary>One symbol on the board of an edited map: its cell, kind, state (0 none, 1 frozen, 2 sealed, 3 bomb) and stack count.</summary>
public sealed class MapSymbol
{
    public int index;

    public int type;

    public int state;

    public int stack;
}
