using System.Globalization;
using CSF;
using Engine.Assets;
using Engine.Loop;

namespace MapEditor;

/// <summary>
/// The game's configuration tables in memory, one table per record type keyed by each record's
/// <see cref="BaseConfig.UniqueID"/>, and the edited battle maps by type and id.
/// </summary>
/// <remarks>
/// <para><see cref="Initialize"/> reads every table synchronously from the project's source folder
/// ("Assets/GameRes/BundleRes/Data/Config/&lt;Table&gt;.txt" under <see cref="WorkingDirectory"/>), then the edited
/// maps; <see cref="ReloadConfig{T}"/> and <see cref="readConfigV{T}"/> read one table from the bundle of tables
/// "Data/Config" instead. Tables keep their records in file order; the first record of a key wins.</para>
/// <para>A table file that is missing, empty or not a JSON array of its records logs one error, leaves that table
/// empty and lets the next table load. Every finding is also kept in <see cref="Issues"/>, and with a
/// <see cref="Sources"/> map every record's place in its file is kept (the table checker uses both).</para>
/// <para>Main thread only: the asynchronous reads resume on the main thread at a later frame, and while
/// <see cref="ReloadConfig{T}"/> waits its table is empty.</para>
/// </remarks>
public sealed class ConfigMgr
{
    /// <summary>Logged, followed directly by the table name, for a table that does not exist or is empty.</summary>
    public const string MissingTableMessage = "配置文件不存在";

    /// <summary>Logged for each extra record of a key: {0} the table, {1} the key.</summary>
    public const string DuplicateKeyFormat = "表[{0}]中有相同键({1})";

    /// <summary>Logged, followed by the table name and the place, for a table whose text is not a JSON array of its records.</summary>
    public const string BadTableMessage = "配置文件格式错误";

    /// <summary>Logged, followed by the table name, for a table file that exists but cannot be read.</summary>
    public const string UnreadableTableMessage = "配置文件读取失败";

    /// <summary>Logged, followed by the place, for an edited-maps file that cannot be read.</summary>
    public const string BadMapsMessage = "地图配置文件读取失败: ";

    /// <summary>Logged for a second map of one type and id in the edited-maps file: {0} the type, {1} the id.</summary>
    public const string DuplicateMapFormat = "地图配置中有相同地图(type={0}, id={1})";

    /// <summary>Logged, followed by the file, when the maps are not saved because the file could not be read.</summary>
    public const string SaveRefusedMessage = "地图配置文件读取失败, 为免覆盖其中的地图, 未保存: ";

    /// <summary>Logged, followed by the file and the reason, when the maps cannot be written.</summary>
    public const string SaveFailedMessage = "地图配置保存失败: ";

    /// <summary>The table names in the order <see cref="Initialize"/> reads them.</summary>
    public static readonly IReadOnlyList<string> TableNames = new[]
    {
        nameof(MonsterConfig), nameof(LanguageConfig), nameof(FBChapterConfig), nameof(FBLevelConfig), nameof(FBLevelStageConfig),
        nameof(EventFBConfig), nameof(EventFBLevelConfig), nameof(EventFBWarConfig), nameof(WarSymbolConfig), nameof(GuideLevelConfig),
        nameof(TitanLevelConfig), nameof(MapColorConfig),
    };

    public OrderedDictionary<UniqueID, FBChapterConfig> dicFBChapter;
    public OrderedDictionary<UniqueID, FBLevelConfig> dicFBLevel;
    public OrderedDictionary<UniqueID, FBLevelStageConfig> dicFBLevelStage;
    public OrderedDictionary<UniqueID, MonsterConfig> dicMonster;
    public OrderedDictionary<UniqueID, LanguageConfig> dicLanguage;
    public OrderedDictionary<UniqueID, EventFBConfig> dicEventFB;
    public OrderedDictionary<UniqueID, EventFBLevelConfig> dicEventFBLevel;
    public OrderedDictionary<UniqueID, EventFBWarConfig> dicEventFBWar;
    public OrderedDictionary<UniqueID, GuideLevelConfig> dicGuideLevel;
    public OrderedDictionary<UniqueID, TitanLevelConfig> dicTitanLevel;
    public OrderedDictionary<UniqueID, WarSymbolConfig> dicWarSymbol;
    public OrderedDictionary<UniqueID, MapColorConfig> dicMapColor;

    /// <summary>The edited maps: map type, then map id; both levels keep the order in which they were first met.</summary>
    public OrderedDictionary<int, OrderedDictionary<int, MapConfig>> dicMapsList;

    /// <summary>Synchronous table reads started.</summary>
    public int loadCount;

    /// <summary>Synchronous table reads finished.</summary>
    public int loadedCount;

    /// <summary>The bundle that holds the tables: "Data/Config".</summary>
    public string configAssetbundle;

    private bool _mapsUnreadable;
    private MapsFileStamp _mapsStamp = MapsFileStamp.Absent;

    /// <summary>Tables read relative to the process's working directory at the time of each read.</summary>
    public ConfigMgr() : this(null)
    {
    }

    /// <summary>Tables read relative to <paramref name="workingDirectory"/> (the project's client folder); null for the process's working directory.</summary>
    public ConfigMgr(string workingDirectory)
    {
        WorkingDirectory = workingDirectory;
        dicFBChapter = new();
        dicFBLevel = new();
        dicFBLevelStage = new();
        dicMonster = new();
        dicLanguage = new();
        dicEventFB = new();
        dicEventFBLevel = new();
        dicEventFBWar = new();
        dicGuideLevel = new();
        dicTitanLevel = new();
        dicWarSymbol = new();
        dicMapColor = new();
        dicMapsList = new();
        configAssetbundle = AppSetting.ConfigBundleDir.TrimEnd('/');
    }

    /// <summary>The folder the project's paths are relative to; null means the process's working directory.</summary>
    public string WorkingDirectory { get; }

    /// <summary>Every error and warning found while reading, in the order found.</summary>
    public List<ConfigIssue> Issues { get; } = new();

    /// <summary>Whether errors also go to the engine's error log (the editor); a tool that reports <see cref="Issues"/> itself turns it off.</summary>
    public bool LogErrors { get; set; } = true;

    /// <summary>When set before reading, receives the place of every record read.</summary>
    public ConfigSourceMap Sources { get; set; }

    /// <summary>Whether the last read of the edited-maps file failed (the file is there but is not a JSON array of maps, or cannot be read).</summary>
    public bool MapsUnreadable => _mapsUnreadable;

    /// <summary>Why the last read of the edited-maps file failed, with the file, line and column; null when it did not.</summary>
    public string MapsReadError { get; private set; }

    /// <summary>The (type, id) of every map the last read skipped because the file held it before.</summary>
    public List<(int Type, int Id)> DuplicateMaps { get; } = new();

    /// <summary>Why the last <see cref="SaveMapConfig()"/> wrote nothing; null after a save that succeeded.</summary>
    public string LastSaveError { get; private set; }

    /// <summary>
    /// Whether the edited-maps file on disk is no longer the one last read or written by this object (another
    /// tool or a version-control update replaced, changed or removed it).
    /// </summary>
    public bool MapsFileChanged() => !MapsFileStamp.Of(MapConfigPath).Equals(_mapsStamp);

    /// <summary>The absolute path of the edited-maps file.</summary>
    public string MapConfigPath => DesignerProject.MapsPath(Root);

    private string Root => WorkingDirectory ?? Directory.GetCurrentDirectory();

    /// <summary>
    /// Whether the table <paramref name="table"/> was read: false when its file was missing, empty, unreadable or
    /// not a JSON array of its records (that has been reported once; references into it are not worth checking).
    /// </summary>
    public bool TableRead(string table)
    {
        string path = TablePath(table);
        return !Issues.Any(i => i.Severity == ConfigIssueSeverity.Error && i.Location.File == path &&
            i.Code is ConfigIssue.JsonSyntax or ConfigIssue.WrongType or ConfigIssue.MissingFile or ConfigIssue.ReadFailed);
    }

    /// <summary>The file of a table.</summary>
    public string TablePath(string table) => DesignerProject.TablePath(Root, table);

    /// <summary>Reads every table in the fixed order, then the edited maps.</summary>
    public void Initialize()
    {
        readConfig(dicMonster);
        readConfig(dicLanguage);
        readConfig(dicFBChapter);
        readConfig(dicFBLevel);
        readConfig(dicFBLevelStage);
        readConfig(dicEventFB);
        readConfig(dicEventFBLevel);
        readConfig(dicEventFBWar);
        readConfig(dicWarSymbol);
        readConfig(dicGuideLevel);
        readConfig(dicTitanLevel);
        readConfig(dicMapColor);
        ReadMapsConfig();
    }

    /// <summary>Reads one table from the source folder into <paramref name="dic"/> (which is not cleared first).</summary>
    public void readConfig<T>(OrderedDictionary<UniqueID, T> dic) where T : BaseConfig, new()
    {
        ArgumentNullException.ThrowIfNull(dic);
        loadCount++;
        string table = typeof(T).Name;
        string path = TablePath(table);
        byte[] bytes = null;
        try
        {
            bytes = File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Report(new ConfigIssue(ConfigIssueSeverity.Error, ConfigIssue.ReadFailed, ConfigLocation.InFile(path), $"the {table} table cannot be read: {ex.Message}"),
                UnreadableTableMessage + table + ": " + path + ": " + ex.Message);
            loadedCount++;
            return;
        }
        var source = bytes == null ? null : new ConfigSource(path, bytes);
        if (source == null || source.IsEmpty)
        {
            Report(new ConfigIssue(ConfigIssueSeverity.Error, ConfigIssue.MissingFile, ConfigLocation.InFile(path),
                $"the {table} table {(source == null ? "does not exist" : "is empty")}"), MissingTableMessage + table);
        }
        else
        {
            AddRecords(dic, table, source);
        }
        loadedCount++;
    }

    /// <summary>Clears <paramref name="dic"/>, then reads its table from the bundle of tables.</summary>
    /// <exception cref="InvalidOperationException">No bundle manager has been created.</exception>
    public async Task ReloadConfig<T>(OrderedDictionary<UniqueID, T> dic) where T : BaseConfig, new()
    {
        ArgumentNullException.ThrowIfNull(dic);
        dic.Clear();
        ConfigSource source = await LoadFromBundle<T>();
        if (source != null)
        {
            AddRecords(dic, typeof(T).Name, source);
        }
    }

    /// <summary>Reads one table from the bundle of tables and yields its first record; null when the array is empty or the table is missing.</summary>
    /// <exception cref="InvalidOperationException">No bundle manager has been created.</exception>
    public async Task<T> readConfigV<T>() where T : BaseConfig, new()
    {
        ConfigSource source = await LoadFromBundle<T>();
        if (source == null)
        {
            return null;
        }
        List<T> records = Parse<T>(typeof(T).Name, source);
        return records is { Count: > 0 } ? records[0] : null;
    }

    /// <summary>Completes once every synchronous table read that was started has finished, checking once per frame.</summary>
    public async Task waitLoadComplate()
    {
        while (loadCount != loadedCount)
        {
            await Wait.NextFrame();
        }
    }

    /// <summary>
    /// Reads the edited-maps file; null when it does not exist, or when it cannot be read or is not a JSON array of
    /// maps (one error with the file, line and column is logged, and <see cref="SaveMapConfig"/> then refuses to
    /// replace the file until it has been read successfully).
    /// </summary>
    public List<MapConfig> LoadMapConfig()
    {
        string path = MapConfigPath;
        _mapsUnreadable = false;
        MapsReadError = null;
        _mapsStamp = MapsFileStamp.Absent;
        if (!File.Exists(path))
        {
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
            _mapsStamp = MapsFileStamp.OfBytes(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _mapsUnreadable = true;
            _mapsStamp = MapsFileStamp.Unreadable;
            MapsReadError = path + ": " + ex.Message;
            Report(new ConfigIssue(ConfigIssueSeverity.Error, ConfigIssue.ReadFailed, ConfigLocation.InFile(path), "the edited-maps file cannot be read: " + ex.Message),
                BadMapsMessage + path + ": " + ex.Message);
            return null;
        }
        var found = new List<ConfigIssue>();
        List<MapConfig> maps = ConfigJson.ReadArray<MapConfig>(new ConfigSource(path, bytes), found, Sources);
        Issues.AddRange(found);
        if (maps == null)
        {
            _mapsUnreadable = true;
            ConfigIssue error = found.Last(i => i.Severity == ConfigIssueSeverity.Error);
            MapsReadError = error.Location + ": " + error.Message;
            LogError(BadMapsMessage + MapsReadError);
        }
        return maps;
    }

    /// <summary>Clears the edited maps and refills them from the file, grouped by type in file order; a second map of one type and id is reported and skipped.</summary>
    public void ReadMapsConfig()
    {
        dicMapsList.Clear();
        DuplicateMaps.Clear();
        List<MapConfig> maps = LoadMapConfig();
        if (maps == null)
        {
            return;
        }
        foreach (MapConfig map in maps)
        {
            if (!MapsOfType(map.type).TryAdd(map.id, map))
            {
                DuplicateMaps.Add((map.type, map.id));
                string text = string.Format(CultureInfo.InvariantCulture, DuplicateMapFormat, map.type, map.id);
                Report(new ConfigIssue(ConfigIssueSeverity.Error, ConfigIssue.DuplicateMap, Sources?.Locate(map, null, MapConfigPath) ?? ConfigLocation.InFile(MapConfigPath),
                    $"a second map of type {map.type} and id {map.id}; the first one is kept"), text);
            }
        }
    }

    /// <summary>The edited maps of <paramref name="type"/>; a type that has none yet gets an empty group, after the others.</summary>
    internal OrderedDictionary<int, MapConfig> MapsOfType(int type)
    {
        if (!dicMapsList.TryGetValue(type, out OrderedDictionary<int, MapConfig> maps))
        {
            maps = new OrderedDictionary<int, MapConfig>();
            dicMapsList.Add(type, maps);
        }
        return maps;
    }

    /// <summary>
    /// Writes every edited map, by type and then id in the order first met, replacing the file: the text goes to a
    /// temporary file in the same folder that is moved over the old file, and the old file stays as
    /// "MapConfig.txt.bak". Returns false, with an error logged, when nothing was written.
    /// </summary>
    public bool SaveMapConfig() => SaveMapConfig(replaceUnreadable: false);

    /// <summary>
    /// <see cref="SaveMapConfig()"/>; with <paramref name="replaceUnreadable"/> also over a file that could not be read
    /// (the designer confirmed it; the unreadable file becomes the backup copy).
    /// </summary>
    public bool SaveMapConfig(bool replaceUnreadable)
    {
        string path = MapConfigPath;
        if (_mapsUnreadable && !replaceUnreadable)
        {
            LastSaveError = SaveRefusedMessage + path;
            LogError(LastSaveError);
            return false;
        }
        var maps = new List<MapConfig>();
        foreach (OrderedDictionary<int, MapConfig> ofType in dicMapsList.Values)
        {
            maps.AddRange(ofType.Values);
        }
        try
        {
            byte[] bytes = MapConfigFile.Format(maps);
            MapConfigFile.Write(path, bytes);
            _mapsStamp = MapsFileStamp.OfBytes(bytes);
            _mapsUnreadable = false;
            LastSaveError = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LastSaveError = SaveFailedMessage + path + ": " + ex.Message;
            LogError(LastSaveError);
            return false;
        }
    }

    private async Task<ConfigSource> LoadFromBundle<T>()
    {
        AssetbundleMgr bundles = Mgr.Assetbundle ?? throw new InvalidOperationException("the bundle manager is not created; the tables cannot be read from their bundle");
        string table = typeof(T).Name;
        TextAsset asset = await bundles.LoadAsset<TextAsset>(configAssetbundle, table);
        var source = asset == null ? null : new ConfigSource(configAssetbundle + "/" + table, asset.Bytes);
        if (source == null || source.IsEmpty)
        {
            Report(new ConfigIssue(ConfigIssueSeverity.Error, ConfigIssue.MissingFile, ConfigLocation.InFile(configAssetbundle + "/" + table),
                $"the bundle {configAssetbundle} has no {table} table"), MissingTableMessage + table);
            return null;
        }
        return source;
    }

    private void AddRecords<T>(OrderedDictionary<UniqueID, T> dic, string table, ConfigSource source) where T : BaseConfig, new()
    {
        List<T> records = Parse<T>(table, source);
        if (records == null)
        {
            return;
        }
        foreach (T record in records)
        {
            UniqueID key = record.UniqueID;
            if (!dic.TryAdd(key, record))
            {
                string text = string.Format(CultureInfo.InvariantCulture, DuplicateKeyFormat, table, key);
                Report(new ConfigIssue(ConfigIssueSeverity.Error, ConfigIssue.DuplicateKey, Sources?.Locate(record, null, source.File) ?? ConfigLocation.InFile(source.File),
                    $"a second {table} record with the key {key}; the first one is kept"), text);
            }
        }
    }

    private List<T> Parse<T>(string table, ConfigSource source) where T : BaseConfig, new()
    {
        var found = new List<ConfigIssue>();
        List<T> records = ConfigJson.ReadArray<T>(source, found, Sources);
        Issues.AddRange(found);
        if (records == null)
        {
            ConfigIssue error = found.Last(i => i.Severity == ConfigIssueSeverity.Error);
            LogError(BadTableMessage + table + ": " + error.Location + ": " + error.Message);
        }
        return records;
    }

    private void Report(ConfigIssue issue, string logLine)
    {
        Issues.Add(issue);
        LogError(logLine);
    }

    private void LogError(string line)
    {
        if (LogErrors)
        {
            CLog.Error(line);
        }
    }
}
