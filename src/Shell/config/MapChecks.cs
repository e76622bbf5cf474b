using System.Globalization;

namespace MapEditor;

/// <summary>
/// The checks of the edited maps against the tables and the monster grid: the map's type and battle record,
/// unknown monsters, cells outside the grid, monsters running past the end of their row, unknown symbol kinds
/// and states. The table checker runs them on the file it read; the editor on the maps in memory.
/// </summary>
public static class MapChecks
{
    public const string MapType = "map-type";
    public const string MapId = "map-id";
    public const string MapMonsterId = "map-monster-id";
    public const string MapMonsterPlace = "map-monster-place";
    public const string MapMonsterOverrun = "map-monster-overrun";
    public const string MapSymbolKind = "map-symbol-kind";
    public const string MapSymbolState = "map-symbol-state";

    /// <summary>The map types the editor offers.</summary>
    public static readonly IReadOnlyList<int> EditorMapTypes = new[] { (int)EMapType.FB, (int)EMapType.EventFB, (int)EMapType.Titan, (int)EMapType.Guide };

    /// <summary>
    /// Every finding about the maps of <paramref name="config"/>, in map order. References into a table that could
    /// not be read (<see cref="ConfigMgr.TableRead"/>) are not checked, since each would only repeat that it is
    /// empty. Places come from the config's source map when it has one.
    /// </summary>
    public static List<ConfigIssue> Check(ConfigMgr config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var issues = new List<ConfigIssue>();
        bool monsters = config.TableRead(nameof(MonsterConfig));
        bool symbols = config.TableRead(nameof(WarSymbolConfig));
        Dictionary<int, bool> battlesRead = EditorMapTypes.ToDictionary(t => t, t => config.TableRead(BattleTable(t)));
        foreach ((int type, OrderedDictionary<int, MapConfig> maps) in config.dicMapsList)
        {
            foreach (MapConfig map in maps.Values)
            {
                string name = $"map {N(map.id)} of type {N(type)}";
                if (!EditorMapTypes.Contains(type))
                {
                    Add(issues, config, MapType, map, nameof(map.type), $"{name}: the type is none of 1 (dungeon), 2 (event), 3 (titan), 11 (guide)");
                }
                else if (battlesRead[type] && !MapExists(config, type, map.id))
                {
                    Add(issues, config, MapId, map, nameof(map.id), $"{name}: {BattleTable(type)} has no record {N(map.id)}");
                }
                CheckWaves(issues, config, map, name, monsters);
                CheckBoard(issues, config, map, name, symbols);
            }
        }
        return issues;
    }

    /// <summary>The table whose records are the maps of <paramref name="type"/>.</summary>
    public static string BattleTable(int type) => (EMapType)type switch
    {
        EMapType.FB => nameof(FBLevelStageConfig),
        EMapType.EventFB => nameof(EventFBLevelConfig),
        EMapType.Titan => nameof(TitanLevelConfig),
        _ => nameof(GuideLevelConfig),
    };

    private static void CheckWaves(List<ConfigIssue> issues, ConfigMgr config, MapConfig map, string name, bool checkIds)
    {
        if (map.monster == null)
        {
            return;
        }
        for (int wave = 0; wave < map.monster.Count; wave++)
        {
            foreach (MapMonster monster in map.monster[wave] ?? new List<MapMonster>())
            {
                string where = $"{name}, wave {N(wave + 1)}";
                if (checkIds && !config.dicMonster.ContainsKey(monster.mId))
                {
                    Add(issues, config, MapMonsterId, monster, nameof(monster.mId), $"{where}: MonsterConfig has no monster {N(monster.mId)}");
                }
                if (monster.place < 0 || monster.place > 20)
                {
                    Add(issues, config, MapMonsterPlace, monster, nameof(monster.place), $"{where}: monster {N(monster.mId)} stands on cell {N(monster.place)}, outside the grid's cells 0 to 20");
                }
                else if (monster.size < 1 || monster.place % 7 + monster.size > 7)
                {
                    Add(issues, config, MapMonsterOverrun, monster, nameof(monster.size),
                        $"{where}: monster {N(monster.mId)} of size {N(monster.size)} on cell {N(monster.place)} " +
                        (monster.size < 1 ? "covers no cell" : $"runs past the end of its row (cells {N(monster.place - monster.place % 7)} to {N(monster.place - monster.place % 7 + 6)})"));
                }
            }
        }
    }

    private static void CheckBoard(List<ConfigIssue> issues, ConfigMgr config, MapConfig map, string name, bool checkKinds)
    {
        foreach (MapSymbol symbol in map.symbols ?? new List<MapSymbol>())
        {
            if (checkKinds && !config.dicWarSymbol.ContainsKey(symbol.type))
            {
                Add(issues, config, MapSymbolKind, symbol, nameof(symbol.type), $"{name}: the symbol on cell {N(symbol.index)} is of kind {N(symbol.type)}, which WarSymbolConfig does not have");
            }
            if (symbol.state < 0 || symbol.state > 3)
            {
                Add(issues, config, MapSymbolState, symbol, nameof(symbol.state),
                    $"{name}: the symbol on cell {N(symbol.index)} has the state {N(symbol.state)}, none of 0 (none), 1 (frozen), 2 (sealed), 3 (bomb)");
            }
        }
    }

    private static bool MapExists(ConfigMgr config, int type, int id) => (EMapType)type switch
    {
        EMapType.FB => config.dicFBLevelStage.ContainsKey(id),
        EMapType.EventFB => config.dicEventFBLevel.ContainsKey(id),
        EMapType.Titan => config.dicTitanLevel.ContainsKey(id),
        _ => config.dicGuideLevel.ContainsKey(id),
    };

    private static void Add(List<ConfigIssue> issues, ConfigMgr config, string code, object record, string member, string message)
    {
        string file = config.MapConfigPath;
        ConfigLocation at = config.Sources?.Locate(record, member, file) ?? ConfigLocation.InFile(file);
        issues.Add(new ConfigIssue(ConfigIssueSeverity.Error, code, at, message));
    }

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
