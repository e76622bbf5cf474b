using System.Globalization;
using Engine.Objects;
using Engine.UI.Controls;

namespace MapEditor;

/// <summary>
/// The monsters the selected map may use, each with its model and id (a click adds it to the wave on the grid),
/// a field to add a monster by id and the size toggles for new monsters.
/// </summary>
/// <remarks>
/// A dungeon or event map with id s offers the monsters s × 100 + 1 to s × 100 + 99 that exist, a guide battle
/// the monsters 1 to 99, a titan battle only the monster of its own id.
/// </remarks>
public sealed class MonsterListUI : Behaviour
{
    public const string EmptyIdText = "请输入怪物Id";
    public const string UnknownIdText = "怪物Id不存在:";

    /// <summary>The template entry; it is also entry 0.</summary>
    public MonsterListItem MonsterListItemTemplate;

    /// <summary>Every entry created so far.</summary>
    public List<MonsterListItem> itemList = new();

    /// <summary>Holds the size toggles.</summary>
    public SceneObject SizeGroup;

    /// <summary>The toggles under <see cref="SizeGroup"/>, in child order; toggle k means size k + 1.</summary>
    public Toggle[] sizeGroups = Array.Empty<Toggle>();

    public InputField inputMosId;
    public Button btnAdd;

    private int _shown;

    /// <summary>The number of entries on show.</summary>
    public int ShownCount => _shown;

    protected override void Awake()
    {
        itemList.Clear();
        itemList.Add(MonsterListItemTemplate);
        MonsterListItemTemplate.SceneObject.SetActive(false);
        var toggles = new List<Toggle>();
        if (SizeGroup != null)
        {
            foreach (Transform child in SizeGroup.Transform.Children)
            {
                Toggle toggle = child.SceneObject.GetComponent<Toggle>();
                if (toggle != null)
                {
                    toggles.Add(toggle);
                }
            }
        }
        sizeGroups = toggles.ToArray();
        for (int k = 0; k < sizeGroups.Length; k++)
        {
            sizeGroups[k].AddChange<int>(OnSizeChanged, k);
        }
        btnAdd?.AddClick(OnAddById);
    }

    /// <summary>Lists the monsters of the selected map.</summary>
    public void Refresh()
    {
        MapEditor editor = MapEditor.I;
        if (editor == null || editor.MapId == 0)
        {
            HideFrom(0);
            return;
        }
        List<MonsterConfig> monsters;
        if (editor.MapType == (int)EMapType.Titan)
        {
            monsters = new List<MonsterConfig>();
            if (editor.Config.dicMonster.TryGetValue(editor.MapId, out MonsterConfig titan))
            {
                monsters.Add(titan);
            }
        }
        else
        {
            monsters = MapEditor.Numbered(editor.Config.dicMonster, editor.MapType == (int)EMapType.Guide ? 0 : editor.MapId);
        }
        HideFrom(monsters.Count);
        for (int i = 0; i < monsters.Count; i++)
        {
            Entry(i).SetData(monsters[i]);
        }
    }

    private void OnSizeChanged(Toggle toggle, int k)
    {
        if (toggle.IsOn && MapEditor.I != null)
        {
            MapEditor.I.MonsterGridSize = k + 1;
        }
    }

    private void OnAddById()
    {
        string text = inputMosId?.Text ?? "";
        int id = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) ? parsed : 0;
        if (text.Length == 0)
        {
            TipsUI.ShowError(EmptyIdText);
            return;
        }
        if (MapEditor.I.Config.dicMonster.ContainsKey(id))
        {
            UIRoot.I?.MonsterGrid?.AddMonster(id);
        }
        else
        {
            TipsUI.ShowError(UnknownIdText + id.ToString(CultureInfo.InvariantCulture));
        }
    }

    private MonsterListItem Entry(int k)
    {
        if (k == itemList.Count)
        {
            MonsterListItem clone = EngineObject.Instantiate(MonsterListItemTemplate, MonsterListItemTemplate.Transform.Parent, false);
            clone.SceneObject.SetActive(true);
            itemList.Add(clone);
            return clone;
        }
        MonsterListItem entry = itemList[k];
        entry.SceneObject.SetActive(true);
        return entry;
    }

    private void HideFrom(int n)
    {
        for (int i = n; i < itemList.Count; i++)
        {
            itemList[i].SceneObject.SetActive(false);
        }
        _shown = n;
    }
}
