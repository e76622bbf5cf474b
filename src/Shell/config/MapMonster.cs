namespace MapEditor;

/// <summary>
/// One monster placed in a wave of an edited map: the monster id, the grid cell of its left-most cell
/// (column + 7 × row, 0 to 20), the cells it covers rightwards, its halo width (0: not set yet) and its
/// offset from the centre of its cells in grid units.
/// </summary>
public sealed class MapMonster
{
    public int mId { get; set; }

    public int place { get; set; }

    public int size { get; set; }

    public int haloSize { get; set; }

    public int offX { get; set; }

    public int offY { get; set; }
}
