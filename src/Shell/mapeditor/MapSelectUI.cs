using System.Globalization;
using CSF;
using Engine.Objects;
using Engine.UI;
using Engine.UI.Controls;

namespace MapEditor;

/// <summary>
/// The map selection: the map type, then (for the types that have them) a chapter and a level, and the list of
/// the maps they hold, each with whether it has waves; choosing an entry selects that map.
/// </summary>
/// <remarks>
/// Every option text is its label, "_" and the decimal id; the id is read back from the text. Entries are
/// created when first needed and reused. At start the list shows the first stage of the first level of the first
/// chapter of the dungeon maps.
/// </remarks>
public sealed class MapSelectUI : Behaviour
{
    public const string FBLabel = "副本地图";
    public const string EventFBLabel = "活动地图";
    public const string TitanLabel = "泰坦地图";
    public const string GuideLabel = "指引地图";
    public const string FBChapterTitle = "副本章节:";
    public const string FBLevelTitle = "副本关卡:";
    public const string EventLevelTitle = "活动关卡:";
    public const string TitanEntryLabel = "泰坦战斗";
    public const string GuideEntryLabel = "指引战斗";
    public const string MissingEventWarMessage = "未找到EventFBWar配置 Id:";

    /// <summary>The difficulty names of event levels, by <c>complexity</c>; their texts are the language texts "EDifficulty." + name.</summary>
    public static readonly string[] DifficultyNames = { "VeryEasy", "Easy", "Normal", "Challenging", "Hard", "VeryHard" };

    /// <summary>The type list's options in order: label and map type.</summary>
    public static readonly (string Label, EMapType Type)[] MapTypes =
    {
        (FBLabel, EMapType.FB), (EventFBLabel, EMapType.EventFB), (TitanLabel, EMapType.Titan), (GuideLabel, EMapType.Guide),
    };

    public Dropdown ddlMapType;
    public Text txtChapterTitle;
    public Dropdown ddlChapter;
    public Text txtLevelTitle;
    public Dropdown ddlLevel;

    /// <summary>The template entry; it is also entry 0.</summary>
    public MapSelectItem MapSelectItemTemplate;

    /// <summary>Every entry created so far, in display order.</summary>
    public List<MapSelectItem> mapItemList = new();

    /// <summary>The separator between label and id in option texts.</summary>
    public char ID_SPLIT = '_';

    private int _shown;
    private bool _locating;

    /// <summary>Whether <see cref="Show"/> is choosing the lists: entries selected on the way are not applied.</summary>
    public bool IsLocating => _locating;

    /// <summary>The number of entries on show.</summary>
    public int ShownCount => _shown;

    private static MapEditor Editor => MapEditor.I;

    private static ConfigMgr Tables => MapEditor.I.Config;

    protected override void Start()
    {
        ddlMapType.ClearOptions();
        ddlMapType.AddOptions(MapTypes.Select(t => Option(t.Label, (int)t.Type)));
        mapItemList.Clear();
        mapItemList.Add(MapSelectItemTemplate);
        ddlMapType.AddChange(OnMapTypeChanged);
        ddlChapter.AddChange(OnChapterChanged);
        ddlLevel.AddChange(OnLevelChanged);
        DefaultSelect(ddlMapType);
    }

    /// <summary>Recomputes the state text of every entry on show.</summary>
    public void Refresh()
    {
        foreach (MapSelectItem item in mapItemList)
        {
            if (item.SceneObject.ActiveSelf)
            {
                item.setState();
            }
        }
    }

    /// <summary>
    /// Chooses the lists and the entry of map <paramref name="id"/> of type <paramref name="type"/>, as the designer
    /// would, and selects it; a map the lists cannot show is selected without them.
    /// </summary>
    public void Show(int type, int id)
    {
        int typeIndex = Array.FindIndex(MapTypes, t => (int)t.Type == type);
        if (typeIndex >= 0)
        {
            _locating = true;
            try
            {
                Locate(type, id, typeIndex);
            }
            finally
            {
                _locating = false;
            }
            MapSelectItem entry = mapItemList.Take(_shown).FirstOrDefault(e => e.Id == id);
            if (entry != null)
            {
                entry.SetSelect(true);
                return;
            }
        }
        Editor.MapType = type;
        Editor.SetMapConfig(id, Editor.FindMap(type, id), BattleOf(type, id));
    }

    private void Locate(int type, int id, int typeIndex)
    {
        if (ddlMapType.Value != typeIndex)
        {
            ddlMapType.Value = typeIndex;
        }
        else
        {
            OnMapTypeChanged(typeIndex);
        }
        switch ((EMapType)type)
        {
            case EMapType.FB when Tables.dicFBLevel.TryGetValue(id / 100, out FBLevelConfig level):
                Choose(ddlChapter, level.chId);
                Choose(ddlLevel, level.id);
                break;
            case EMapType.EventFB:
                Choose(ddlLevel, id / 100);
                break;
        }
    }

    /// <summary>The id an option text carries: the piece after the first "_", or 0 when it is not a number.</summary>
    public int ParseId(Dropdown list, int index)
    {
        if (index < 0 || index >= list.Options.Count)
        {
            return 0;
        }
        string[] pieces = (list.Options[index].Text ?? "").Split(ID_SPLIT);
        return pieces.Length > 1 && int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? id : 0;
    }

    private string Option(string label, int id) => label + ID_SPLIT + id.ToString(CultureInfo.InvariantCulture);

    // The list's handler runs once for option 0: through the change when the list stood elsewhere, directly otherwise.
    private static void DefaultSelect(Dropdown list)
    {
        if (list.Value != 0)
        {
            list.Value = 0;
        }
        else
        {
            list.RefreshShownValue();
            list.OnValueChanged.Invoke(0);
        }
    }

    private void Choose(Dropdown list, int id)
    {
        for (int i = 0; i < list.Options.Count; i++)
        {
            if (ParseId(list, i) == id)
            {
                if (list.Value != i)
                {
                    list.Value = i;
                }
                return;
            }
        }
    }

    private void OnMapTypeChanged(int index)
    {
        int type = ParseId(ddlMapType, index);
        Editor.MapType = type;
        switch ((EMapType)type)
        {
            case EMapType.FB:
                ShowTitle(txtChapterTitle, FBChapterTitle);
                ShowTitle(txtLevelTitle, FBLevelTitle);
                FillChapters();
                break;
            case EMapType.EventFB:
                HideTitle(txtChapterTitle);
                ShowTitle(txtLevelTitle, EventLevelTitle);
                FillEvents();
                break;
            case EMapType.Titan:
                HideTitle(txtChapterTitle);
                HideTitle(txtLevelTitle);
                ListBattles(Tables.dicTitanLevel.Values, TitanEntryLabel);
                break;
            case EMapType.Guide:
                HideTitle(txtChapterTitle);
                HideTitle(txtLevelTitle);
                ListBattles(Tables.dicGuideLevel.Values, GuideEntryLabel);
                break;
            default:
                HideTitle(txtChapterTitle);
                HideTitle(txtLevelTitle);
                ShowEntries(0);
                break;
        }
    }

    private void FillChapters()
    {
        ddlChapter.ClearOptions();
        ddlChapter.AddOptions(Tables.dicFBChapter.Values.Select(c => Option(c.name?.Value, c.id)));
        DefaultSelect(ddlChapter);
    }

    private void OnChapterChanged(int index)
    {
        int chapter = ParseId(ddlChapter, index);
        if (Editor.MapType != (int)EMapType.FB)
        {
            return;
        }
        ddlLevel.ClearOptions();
        ddlLevel.AddOptions(Tables.dicFBLevel.Values.Where(l => l.chId == chapter).Select(l => Option(l.name?.Value, l.id)));
        DefaultSelect(ddlLevel);
    }

    private void FillEvents()
    {
        ddlLevel.ClearOptions();
        ddlLevel.AddOptions(Tables.dicEventFB.Values.Select(e => Option(e.name?.Value, e.id)));
        DefaultSelect(ddlLevel);
    }

    private void OnLevelChanged(int index)
    {
        int id = ParseId(ddlLevel, index);
        switch ((EMapType)Editor.MapType)
        {
            case EMapType.EventFB:
                ListEventLevels(id);
                break;
            case EMapType.FB:
                ListStages(id);
                break;
        }
    }

    private void ListStages(int level)
    {
        List<FBLevelStageConfig> stages = MapEditor.Numbered(Tables.dicFBLevelStage, level);
        ShowEntries(stages.Count);
        for (int k = 0; k < stages.Count; k++)
        {
            Entry(k).SetFBData(stages[k]);
        }
        SelectFirst();
    }

    private void ListEventLevels(int eventId)
    {
        List<EventFBLevelConfig> levels = MapEditor.Numbered(Tables.dicEventFBLevel, eventId);
        string eventName = Tables.dicEventFB.TryGetValue(eventId, out EventFBConfig dungeon) ? dungeon.name?.Value : "";
        ShowEntries(levels.Count);
        for (int k = 0; k < levels.Count; k++)
        {
            EventFBLevelConfig level = levels[k];
            if (!Tables.dicEventFBWar.TryGetValue(level.id, out EventFBWarConfig war))
            {
                CLog.Error(MissingEventWarMessage + level.id.ToString(CultureInfo.InvariantCulture));
                war = null;
            }
            Entry(k).SetEventFBData(level, eventName, DifficultyText(level.complexity), war);
        }
        SelectFirst();
    }

    private void ListBattles<T>(IEnumerable<T> battles, string label) where T : IWarSceneConf
    {
        List<T> list = battles.ToList();
        ShowEntries(list.Count);
        for (int k = 0; k < list.Count; k++)
        {
            Entry(k).SetWarData(list[k], label);
        }
        SelectFirst();
    }

    /// <summary>The shown text of a difficulty: the language text of "EDifficulty." + its name; the number itself outside 0 to 5.</summary>
    private static string DifficultyText(int complexity) =>
        complexity >= 0 && complexity < DifficultyNames.Length
            ? Editor.Lang.Get("EDifficulty." + DifficultyNames[complexity])
            : complexity.ToString(CultureInfo.InvariantCulture);

    // An empty list selects no map (rather than the hidden entry 0, which still holds the map it showed before).
    private void SelectFirst()
    {
        if (_shown > 0)
        {
            mapItemList[0].SetSelect(true);
        }
        else if (!_locating)
        {
            Editor.SetMapConfig(0, null, null);
        }
    }

    private void ShowEntries(int count)
    {
        for (int i = count; i < mapItemList.Count; i++)
        {
            mapItemList[i].SceneObject.SetActive(false);
        }
        _shown = count;
    }

    private MapSelectItem Entry(int k)
    {
        if (k == mapItemList.Count)
        {
            MapSelectItem template = MapSelectItemTemplate;
            MapSelectItem clone = EngineObject.Instantiate(template, template.Transform.Parent, false);
            clone.SceneObject.SetActive(true);
            clone.SetSelect(false);
            mapItemList.Add(clone);
            return clone;
        }
        MapSelectItem entry = mapItemList[k];
        entry.SceneObject.SetActive(true);
        return entry;
    }

    private static void ShowTitle(Text title, string text)
    {
        if (title == null)
        {
            return;
        }
        title.Value = text;
        title.SceneObject.SetActive(true);
    }

    private static void HideTitle(Text title) => title?.SceneObject.SetActive(false);

    private static IWarSceneConf BattleOf(int type, int id)
    {
        ConfigMgr t = Tables;
        return (EMapType)type switch
        {
            EMapType.FB => t.dicFBLevelStage.TryGetValue(id, out FBLevelStageConfig s) ? s : null,
            EMapType.EventFB => t.dicEventFBWar.TryGetValue(id, out EventFBWarConfig e) ? e : null,
            EMapType.Titan => t.dicTitanLevel.TryGetValue(id, out TitanLevelConfig ti) ? ti : null,
            EMapType.Guide => t.dicGuideLevel.TryGetValue(id, out GuideLevelConfig g) ? g : null,
            _ => null,
        };
    }
}
