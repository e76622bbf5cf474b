using CSF;
using Engine.Animation;
using Engine.Objects;

namespace MapEditor;

/// <summary>
/// The map editor's root component: owns the tables and the language texts, holds the selected map and the edit
/// mode, and offers the wave and model operations the screens call. The screens reach it through <see cref="I"/>.
/// </summary>
/// <remarks>
/// <para>It must be created before any of the editor's screens (they read <see cref="I"/> when they are created):
/// when it wakes it reads every table and the edited maps from <see cref="ProjectFolder"/>, creates the bundle
/// manager and starts its initialisation without waiting (<see cref="BundlesReady"/> completes when it is done,
/// also after a failure, which is logged).</para>
/// <para>The screens edit the maps in place; every edit the designer makes is also recorded in
/// <see cref="History"/>, so it can be undone and the unsaved state is known. Main thread only.</para>
/// </remarks>
public sealed class MapEditor : Behaviour
{
    /// <summary>The one editor root of the scene.</summary>
    public static MapEditor I;

    /// <summary>Every table and the edited maps.</summary>
    [NonSerialized]
    public ConfigMgr Config;

    /// <summary>The language texts (simplified Chinese).</summary>
    [NonSerialized]
    public LangMgr Lang;

    /// <summary>The type (<see cref="EMapType"/>) of the map list on show.</summary>
    public int MapType = (int)EMapType.FB;

    /// <summary>The id of the selected map; 0 for none.</summary>
    public int MapId;

    /// <summary>The battle record of the selected map.</summary>
    [NonSerialized]
    public IWarSceneConf SceneConfig;

    /// <summary>The edited data of the selected map; null while the map has no entry in the edited maps.</summary>
    [NonSerialized]
    public MapConfig EditMapConfig;

    /// <summary>The index of the wave on the grid.</summary>
    public int EditWaveIndex;

    /// <summary>The size (in cells) given to newly added monsters.</summary>
    public int MonsterGridSize = 2;

    /// <summary>The edit mode: true for waves and monsters, false for board symbols.</summary>
    public bool IsEditMonster = true;

    /// <summary>The designer project's working directory the tables and maps are read from; null for the process's working directory.</summary>
    public string ProjectFolder;

    /// <summary>The designer's edits since the maps were read, for undo, redo and the unsaved state.</summary>
    public MapEditHistory History { get; } = new();

    /// <summary>Completes when the bundle manager's initialisation has finished (a failure has then been logged).</summary>
    public Task BundlesReady { get; private set; } = Task.CompletedTask;

    /// <summary>Puts the registry back to its initial state (tests, restarts).</summary>
    public static void Reset() => I = null;

    protected override void Awake()
    {
        I = this;
        Lang = new LangMgr();
        LangMgr.I = Lang;
        Config = new ConfigMgr(ProjectFolder);
        Lang.Tables = Config;
        Config.Initialize();
        Mgr.Assetbundle = AssetbundleMgr.Create();
        BundlesReady = StartBundles(Mgr.Assetbundle);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(I, this))
        {
            I = null;
        }
        if (ReferenceEquals(LangMgr.I, Lang))
        {
            LangMgr.I = null;
        }
    }

    /// <summary>Selects a map: its edited data (null when it has none) and, when given, its battle record; then applies the edit mode again.</summary>
    public void SetMapConfig(int id, MapConfig config, IWarSceneConf sceneConf)
    {
        EditMapConfig = config;
        MapId = id;
        if (sceneConf != null)
        {
            SceneConfig = sceneConf;
        }
        SetMapEditModel(IsEditMonster);
    }

    /// <summary>Switches the edit mode and refreshes the screens of that mode.</summary>
    public void SetMapEditModel(bool isEditMonster)
    {
        IsEditMonster = isEditMonster;
        UIRoot root = UIRoot.I;
        if (root == null)
        {
            return;
        }
        if (!isEditMonster)
        {
            root.MapInitSetting?.Refresh();
            return;
        }
        root.WaveEdit?.Refresh();
        root.MonsterList?.Refresh();
        root.Map?.Refresh();
    }

    /// <summary>Puts wave <paramref name="index"/> of the selected map on the grid (no wave when the map has no such wave).</summary>
    public void SetWaveMonster(int index)
    {
        EditWaveIndex = index;
        MonsterGridUI grid = UIRoot.I?.MonsterGrid;
        if (grid == null)
        {
            return;
        }
        grid.Data = WaveOf(EditMapConfig, index);
        grid.Refresh();
    }

    /// <summary>Appends an empty wave to the selected map, creating the map's entry when it has none, and selects it.</summary>
    public void AddWave()
    {
        var wave = new List<MapMonster>();
        MapEditPlace place = Place(EditMapConfig?.monster?.Count ?? 0);
        if (EditMapConfig != null)
        {
            EditMapConfig.monster ??= new List<List<MapMonster>>();
            EditMapConfig.monster.Add(wave);
            History.Record(MapEdits.WaveAdded(place, EditMapConfig, wave));
        }
        else
        {
            var map = new MapConfig { id = MapId, type = MapType, monster = new List<List<MapMonster>> { wave } };
            bool newType = !Config.dicMapsList.ContainsKey(MapType);
            MapEdits.AddMap(Config, map);
            EditMapConfig = map;
            History.Record(MapEdits.MapCreated(place, Config, map, newType));
        }
        UIRoot.I?.MapSelect?.Refresh();
        UIRoot.I?.WaveEdit?.SelectLast();
    }

    /// <summary>Removes the last wave of the selected map.</summary>
    public void RemoveWave()
    {
        List<List<MapMonster>> waves = EditMapConfig?.monster;
        if (waves == null || waves.Count == 0)
        {
            return;
        }
        List<MapMonster> wave = waves[^1];
        waves.RemoveAt(waves.Count - 1);
        History.Record(MapEdits.WaveRemoved(Place(waves.Count - 1), EditMapConfig, wave));
        UIRoot.I?.MapSelect?.Refresh();
    }

    /// <summary>
    /// Loads a monster's skeleton data: the asset "&lt;last part of path&gt;_SkeletonData" of the bundle
    /// "SkeletonAnimation/&lt;path&gt;_SkeletonData.asset" (the screens pass "Enemy/" + the monster's model); null when it cannot be loaded.
    /// </summary>
    public async Task<SkeletonData> LoadMonsterModel(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        AssetbundleMgr bundles = Mgr.Assetbundle;
        if (bundles == null)
        {
            CLog.Error("加载怪物模型失败, 资源管理器未创建: " + path);
            return null;
        }
        string bundle = AppSetting.SkeletonDataAssetDir + path + AppSetting.SkeletonDataName + AppSetting.SkeletonDataExtName;
        string asset = BundleNaming.LastSegment(path) + AppSetting.SkeletonDataName;
        return await bundles.LoadAsset<SkeletonData>(bundle, asset);
    }

    /// <summary>The edited map of that type and id, or null.</summary>
    public MapConfig FindMap(int type, int id) =>
        Config.dicMapsList.TryGetValue(type, out OrderedDictionary<int, MapConfig> maps) && maps.TryGetValue(id, out MapConfig map) ? map : null;

    /// <summary>Where an edit of the selected map in the current mode is made, in wave <paramref name="wave"/>.</summary>
    public MapEditPlace Place(int wave = -1) => new(MapType, MapId, IsEditMonster, wave);

    /// <summary>Takes back the designer's last edit and shows the map, mode and wave it was made in; null when there was none.</summary>
    public MapEdit Undo()
    {
        MapEdit edit = History.Undo();
        if (edit != null)
        {
            Revisit(edit.Place);
        }
        return edit;
    }

    /// <summary>Makes the last undone edit again and shows where; null when there was none.</summary>
    public MapEdit Redo()
    {
        MapEdit edit = History.Redo();
        if (edit != null)
        {
            Revisit(edit.Place);
        }
        return edit;
    }

    /// <summary>
    /// Shows the screens for <paramref name="place"/> after its data changed under them: the mode, the map (chosen in
    /// the map list when it is another one) and the wave, with the map list's state texts recomputed.
    /// </summary>
    public void Revisit(MapEditPlace place)
    {
        UIRoot root = UIRoot.I;
        if (root == null)
        {
            EditMapConfig = FindMap(MapType, MapId);
            return;
        }
        // The mode is set before the map is chosen, and the lists choose it without applying the maps they pass
        // on the way: no other map is shown (which would fill in its halos or give it a symbol list) on the way there.
        bool modeChanged = place.IsEditMonster != IsEditMonster;
        if (modeChanged)
        {
            IsEditMonster = place.IsEditMonster;
            root.ShowModeTab(IsEditMonster);
            root.ApplyVisibility();
        }
        if ((place.MapType != MapType || place.MapId != MapId) && root.MapSelect != null)
        {
            root.MapSelect.Show(place.MapType, place.MapId);
        }
        else
        {
            EditMapConfig = FindMap(MapType, MapId);
            if (modeChanged)
            {
                SetMapEditModel(IsEditMonster);
            }
            else if (IsEditMonster)
            {
                root.WaveEdit?.Refresh();
            }
            else
            {
                root.MapInitSetting?.Refresh();
            }
        }
        int waves = EditMapConfig?.monster?.Count ?? 0;
        if (IsEditMonster && place.Wave > 0 && waves > 0)
        {
            root.WaveEdit?.Select(Math.Min(place.Wave, waves - 1));
        }
        root.MapSelect?.Refresh();
    }

    /// <summary>The records of <paramref name="table"/> numbered under <paramref name="parent"/>: keys parent × 100 + 1 to parent × 100 + 99, in that order.</summary>
    internal static List<T> Numbered<T>(OrderedDictionary<UniqueID, T> table, int parent)
    {
        var records = new List<T>();
        for (int n = 1; n <= 99; n++)
        {
            if (table.TryGetValue(parent * 100 + n, out T record))
            {
                records.Add(record);
            }
        }
        return records;
    }

    internal static List<MapMonster> WaveOf(MapConfig map, int index) =>
        map?.monster != null && index >= 0 && index < map.monster.Count ? map.monster[index] ??= new List<MapMonster>() : null;

    private static async Task StartBundles(AssetbundleMgr bundles)
    {
        try
        {
            await bundles.Initialize();
        }
        catch (Exception ex)
        {
            CLog.Error("资源管理器初始化失败: " + ex);
        }
    }
}
