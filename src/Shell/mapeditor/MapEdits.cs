namespace MapEditor;

/// <summary>
/// The edits a designer makes, as <see cref="MapEdit"/>s recorded after the change: each takes the change back on
/// the same objects (a removed monster is put back at its index, a created map taken out of the maps again) and
/// makes it again, so that undoing every edit gives back the maps' exact content.
/// </summary>
public static class MapEdits
{
    public const string AddWaveText = "添加波次";
    public const string RemoveWaveText = "删除波次";
    public const string AddMonsterText = "添加怪物";
    public const string MoveMonsterText = "移动怪物";
    public const string RemoveMonsterText = "移除怪物";
    public const string HaloText = "调整光环";
    public const string AddSymbolText = "放置元素";
    public const string RestyleSymbolText = "修改元素";
    public const string RemoveSymbolText = "移除元素";
    public const string ClearSymbolsText = "清空元素";

    /// <summary>Adds <paramref name="map"/> to the edited maps under its type (a new type goes last) and id.</summary>
    public static void AddMap(ConfigMgr config, MapConfig map) => config.MapsOfType(map.type).Add(map.id, map);

    /// <summary>A map entry created with its first wave; undoing takes it (and its type, when the type came with it) out of the maps.</summary>
    public static MapEdit MapCreated(MapEditPlace place, ConfigMgr config, MapConfig map, bool newType) => new(AddWaveText, place,
        () =>
        {
            OrderedDictionary<int, MapConfig> maps = config.dicMapsList[map.type];
            maps.Remove(map.id);
            if (newType && maps.Count == 0)
            {
                config.dicMapsList.Remove(map.type);
            }
        },
        () => AddMap(config, map));

    /// <summary>A wave appended to a map.</summary>
    public static MapEdit WaveAdded(MapEditPlace place, MapConfig map, List<MapMonster> wave) => Inserted(AddWaveText, place, map.monster, wave, map.monster.Count - 1);

    /// <summary>The last wave of a map removed.</summary>
    public static MapEdit WaveRemoved(MapEditPlace place, MapConfig map, List<MapMonster> wave) => Removed(RemoveWaveText, place, map.monster, wave, map.monster.Count);

    /// <summary>A monster appended to a wave.</summary>
    public static MapEdit MonsterAdded(MapEditPlace place, List<MapMonster> wave, MapMonster monster) => Inserted(AddMonsterText, place, wave, monster, wave.Count - 1);

    /// <summary>A monster taken out of a wave from <paramref name="index"/>.</summary>
    public static MapEdit MonsterRemoved(MapEditPlace place, List<MapMonster> wave, MapMonster monster, int index) => Removed(RemoveMonsterText, place, wave, monster, index);

    /// <summary>A monster moved to another cell or offset.</summary>
    public static MapEdit MonsterMoved(MapEditPlace place, MapMonster monster, (int Place, int OffX, int OffY) from, (int Place, int OffX, int OffY) to) =>
        Changed(MoveMonsterText, place, from, to, v => (monster.place, monster.offX, monster.offY) = v);

    /// <summary>A monster's halo widened or narrowed.</summary>
    public static MapEdit HaloChanged(MapEditPlace place, MapMonster monster, int from, int to) =>
        Changed(HaloText, place, from, to, v => monster.haloSize = v);

    /// <summary>A symbol appended to the board.</summary>
    public static MapEdit SymbolAdded(MapEditPlace place, List<MapSymbol> symbols, MapSymbol symbol) => Inserted(AddSymbolText, place, symbols, symbol, symbols.Count - 1);

    /// <summary>A symbol taken off the board from <paramref name="index"/>.</summary>
    public static MapEdit SymbolRemoved(MapEditPlace place, List<MapSymbol> symbols, MapSymbol symbol, int index) => Removed(RemoveSymbolText, place, symbols, symbol, index);

    /// <summary>A symbol given another state and stack.</summary>
    public static MapEdit SymbolRestyled(MapEditPlace place, MapSymbol symbol, (int State, int Stack) from, (int State, int Stack) to) =>
        Changed(RestyleSymbolText, place, from, to, v => (symbol.state, symbol.stack) = v);

    /// <summary>Every symbol taken off the board; <paramref name="removed"/> are the symbols it held, in order.</summary>
    public static MapEdit SymbolsCleared(MapEditPlace place, List<MapSymbol> symbols, IReadOnlyList<MapSymbol> removed) => new(ClearSymbolsText, place,
        () =>
        {
            symbols.Clear();
            symbols.AddRange(removed);
        },
        () => symbols.Clear());

    private static MapEdit Changed<T>(string text, MapEditPlace place, T from, T to, Action<T> set) => new(text, place,
        () => set(from),
        () => set(to));

    private static MapEdit Inserted<T>(string text, MapEditPlace place, List<T> list, T item, int index) => new(text, place,
        () => list.Remove(item),
        () => list.Insert(Math.Min(index, list.Count), item));

    private static MapEdit Removed<T>(string text, MapEditPlace place, List<T> list, T item, int index) => new(text, place,
        () => list.Insert(Math.Min(index, list.Count), item),
        () => list.Remove(item));
}
