namespace MapEditor;

/// <summary>
/// One edited map: its id and <see cref="EMapType"/> (a new map, and an entry without a type, is a dungeon
/// map), its monster waves in order and its board symbols (absent until the map is first opened in symbol mode).
/// </summary>
public sealed class MapConfig
{
    public int id { get; set; }

    public int type { get; set; } = (int)EMapType.FB;

    public List<List<MapMonster>> monster { get; set; }

    public List<MapSymbol> symbols { get; set; }
}
