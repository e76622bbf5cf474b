/*
 * Finds broken references and missing texts or art in a designer project. Run loads the project
 * into a new ConfigMgr, takes over the loader's findings, then calls the check methods one after
 * another; these read _config and add to _issues, mostly through Error. Checks that depend on
 * other tables first ask Read whether those were loaded. Since each Run replaces that shared
 * state, an instance can be run again but not by two threads at once.
 */
using System.Globalization;
using System.Reflection;
using MapEditor;

namespace Brindlewick.Tools.Tables;

/// <summary>
/// Checks a designer project: loads every table and the edited maps through the editor's own loader (so its
/// syntax, type, duplicate-key and unknown-member findings come first), then the references between them and
/// to the content's art, and the edited maps against the tables and the grid.
/// </summary>
public sealed class TableChecker
{
    /// <summary>
    /// CheckLanguageRows needs a switch arm for each name listed here. Its default arm reads ko, so
    /// a column added to this list alone would be tested against the Korean text.
    /// </summary>
    private static readonly string[] LanguageColumns = { nameof(LanguageConfig.zh_cn), nameof(LanguageConfig.zh_tw), nameof(LanguageConfig.en), nameof(LanguageConfig.ja), nameof(LanguageConfig.ko) };

    private readonly string _workingDirectory;
    private readonly ArtCatalog _art;
    private readonly List<ConfigIssue> _issues = new();
    /// <summary>
    /// Null until Run assigns it, so the check methods can be called only from there.
    /// </summary>
    private ConfigMgr _config;

    /// <summary>
    /// The path is made absolute at once, so a later change of the current directory does not move
    /// the project.
    /// </summary>
    public TableChecker(string workingDirectory, ArtCatalog art)
    {
        ArgumentException.ThrowIfNullOrEmpty(workingDirectory);
        _workingDirectory = Path.GetFullPath(workingDirectory);
        _art = art ?? throw new ArgumentNullException(nameof(art));
    }

    public CheckReport Run()
    {
        // Without this, a second Run would repeat the findings of the first.
        _issues.Clear();
        // Sources has to be in place before Initialize reads the tables, because Error later asks
        // it where a record stands.
        _config = new ConfigMgr(_workingDirectory) { LogErrors = false, Sources = new ConfigSourceMap() };
        _config.Initialize();
        // Tables that could not be read are reported by these findings, which is why the checks
        // below may skip them silently.
        _issues.AddRange(_config.Issues);
        CheckLevels();
        CheckEventLevels();
        CheckBattles(_config.dicFBLevelStage.Values);
        CheckBattles(_config.dicEventFBWar.Values);
        CheckBattles(_config.dicGuideLevel.Values);
        CheckBattles(_config.dicTitanLevel.Values);
        CheckLangKeys(_config.dicMonster.Values);
        CheckLangKeys(_config.dicFBChapter.Values);
        CheckLangKeys(_config.dicFBLevel.Values);
        CheckLangKeys(_config.dicFBLevelStage.Values);
        CheckLangKeys(_config.dicEventFB.Values);
        CheckLanguageRows();
        CheckSymbols();
        CheckMonsters();
        CheckMaps();
        // The copy keeps a report intact when a later Run clears _issues.
        return new CheckReport(_workingDirectory, _issues.ToList());
    }

    /// <summary>
    /// Whether every named table was read; a table that could not be read has been reported once, and the
    /// references from or to it are not checked (each would only repeat that it is empty).
    /// </summary>
    private bool Read(params string[] tables) => tables.All(_config.TableRead);

    private void CheckLevels()
    {
        if (!Read(nameof(FBLevelConfig), nameof(FBChapterConfig)))
        {
            return;
        }
        foreach (FBLevelConfig level in _config.dicFBLevel.Values)
        {
            // A level with chId 9 is reported when no chapter has the key 9; the finding points at
            // the level's chId, not at the chapter table.
            if (!_config.dicFBChapter.ContainsKey(level.chId))
            {
                Error(CheckCodes.LevelChapter, level, nameof(level.chId), nameof(FBLevelConfig),
                    $"level {N(level.id)} belongs to chapter {N(level.chId)}, which FBChapterConfig does not have");
            }
        }
    }

    private void CheckEventLevels()
    {
        if (!Read(nameof(EventFBLevelConfig), nameof(EventFBWarConfig)))
        {
            return;
        }
        foreach (EventFBLevelConfig level in _config.dicEventFBLevel.Values)
        {
            // Level and battle are linked by having the same id: event level 7 needs record 7 of
            // EventFBWarConfig. A battle without an event level is not reported.
            if (!_config.dicEventFBWar.ContainsKey(level.id))
            {
                Error(CheckCodes.EventWarMissing, level, nameof(level.id), nameof(EventFBLevelConfig),
                    $"event level {N(level.id)} has no battle: EventFBWarConfig has no record {N(level.id)}");
            }
        }
    }

    /// <summary>
    /// Serves the four battle tables through IWarSceneConf. The name of T is also passed to Error
    /// as the table name, so a record class must be called what TablePath expects.
    /// </summary>
    private void CheckBattles<T>(IEnumerable<T> battles) where T : BaseConfig, IWarSceneConf
    {
        if (!Read(nameof(MapColorConfig)))
        {
            return;
        }
        foreach (T battle in battles)
        {
            // Tested first because a dictionary lookup with a null key throws.
            if (string.IsNullOrEmpty(battle.mapScene))
            {
                Error(CheckCodes.MapColorMissing, battle, nameof(battle.mapScene), typeof(T).Name, $"battle {N(battle.id)} of {typeof(T).Name} names no mapScene");
            }
            else if (!_config.dicMapColor.ContainsKey(battle.mapScene))
            {
                Error(CheckCodes.MapColorMissing, battle, nameof(battle.mapScene), typeof(T).Name,
                    $"battle {N(battle.id)} of {typeof(T).Name} is in the scene \"{battle.mapScene}\", which MapColorConfig has no colours for");
            }
        }
    }

    private void CheckLangKeys<T>(IEnumerable<T> records) where T : BaseConfig
    {
        if (!Read(nameof(LanguageConfig)))
        {
            return;
        }
        // Finds the texts by property type, so a new Lang property on a record class is checked
        // without a change here. The lookup is done once for the table, not for each record.
        PropertyInfo[] langs = typeof(T).GetProperties().Where(p => p.PropertyType == typeof(Lang)).ToArray();
        foreach (T record in records)
        {
            foreach (PropertyInfo property in langs)
            {
                var lang = (Lang)property.GetValue(record);
                // Covers both a missing Lang and one without a key. An empty key is not null and
                // goes to the lookup below.
                if (lang?.key == null)
                {
                    Error(CheckCodes.LangMissing, record, property.Name, typeof(T).Name, $"{typeof(T).Name} {record.UniqueID} has no {property.Name} key");
                }
                else if (!_config.dicLanguage.ContainsKey(lang.key))
                {
                    Error(CheckCodes.LangMissing, record, property.Name, typeof(T).Name,
                        $"{property.Name} of {typeof(T).Name} {record.UniqueID} is the key \"{lang.key}\", which LanguageConfig has no row for");
                }
            }
        }
    }

    private void CheckLanguageRows()
    {
        // Works within a single table and follows no references, so it does not ask Read first. A
        // row that lacks two languages gives two findings.
        foreach (LanguageConfig row in _config.dicLanguage.Values)
        {
            foreach (string column in LanguageColumns)
            {
                string text = column switch
                {
                    nameof(LanguageConfig.zh_cn) => row.zh_cn,
                    nameof(LanguageConfig.zh_tw) => row.zh_tw,
                    nameof(LanguageConfig.en) => row.en,
                    nameof(LanguageConfig.ja) => row.ja,
                    _ => row.ko,
                };
                if (string.IsNullOrEmpty(text))
                {
                    Error(CheckCodes.LangEmpty, row, column, nameof(LanguageConfig), $"the text \"{row.id}\" has no {column} text; the editor would show nothing");
                }
            }
        }
    }

    private void CheckSymbols()
    {
        foreach (WarSymbolConfig symbol in _config.dicWarSymbol.Values)
        {
            // The icon is found by number: a symbol of type 12 needs a sprite named "12".
            string sprite = N(symbol.type);
            if (!_art.WarUISprites.Contains(sprite))
            {
                Error(CheckCodes.SymbolSprite, symbol, nameof(symbol.type), nameof(WarSymbolConfig),
                    $"symbol kind {sprite} has no icon: the atlas \"WarUI\" has no sprite \"{sprite}\"");
            }
        }
    }

    private void CheckMonsters()
    {
        foreach (MonsterConfig monster in _config.dicMonster.Values)
        {
            // ArtCatalog compares names ordinally, so the model "wolf" does not match a skeleton
            // "Wolf".
            if (string.IsNullOrEmpty(monster.model) || !_art.Skeletons.Contains(monster.model))
            {
                Error(CheckCodes.MonsterSkeleton, monster, nameof(monster.model), nameof(MonsterConfig),
                    $"monster {N(monster.id)} has the model \"{monster.model}\", for which the content builds no skeleton (SkeletonAnimation/Enemy/{monster.model}_SkeletonData.asset)");
            }
        }
    }

    /// <summary>
    /// MapChecks returns finished findings with their own severity and place, so they bypass Error.
    /// They come last in the report.
    /// </summary>
    private void CheckMaps() => _issues.AddRange(MapChecks.Check(_config));

    /// <param name="fallback">The table name (or the file) to name when the record's place is unknown.</param>
    private void Error(string code, object record, string member, string fallback, string message)
    {
        // A fallback with a slash or backslash is taken as a path; a plain name such as
        // "MonsterConfig" is turned into the path of its table.
        string file = fallback.Contains('/') || fallback.Contains('\\') ? fallback : _config.TablePath(fallback);
        // Each finding added here has the severity Error, so a single one makes the report's exit
        // code 1.
        _issues.Add(new ConfigIssue(ConfigIssueSeverity.Error, code, _config.Sources.Locate(record, member, file), message));
    }

    /// <summary>
    /// Invariant formatting keeps messages the same under every system language, and CheckSymbols
    /// relies on it to match sprite names.
    /// </summary>
    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
