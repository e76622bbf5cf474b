using Engine.Objects;
using Engine.UI.Controls;

namespace MapEditor;

/// <summary>
/// The root of the editor's screens: how they reach each other (<see cref="I"/>) and the mode tabs, which switch
/// between the monster panel (waves, grid, monster list, battle scene) and the symbol screen.
/// </summary>
/// <remarks>Created after <see cref="MapEditor"/>, whose mode it reads when it wakes.</remarks>
public sealed class UIRoot : Behaviour
{
    /// <summary>The editor's screen, a template of the bundle manager ("UI/MapEditor/MapEditorUI").</summary>
    public const string TemplatePath = "UI/MapEditor/MapEditorUI";

    /// <summary>The one UI root of the editor scene.</summary>
    public static UIRoot I;

    /// <summary>The monster-mode panel.</summary>
    public SceneObject WarPanel;

    /// <summary>Holds the mode tabs, one toggle per mode in child order: monster mode, then symbol mode.</summary>
    public SceneObject EditTypeTab;

    public MapUI Map;
    public MonsterGridUI MonsterGrid;
    public WaveEditUI WaveEdit;
    public MonsterListUI MonsterList;
    public MapSelectUI MapSelect;
    public MonsterTipsUI MonsterTips;
    public TipsUI Tips;
    public MapInitSettingUI MapInitSetting;

    /// <summary>The file operations: reload, save, undo, redo, check.</summary>
    public OperateUI Operate;

    /// <summary>The question box (unsaved edits, overwriting a file).</summary>
    public ConfirmUI Confirm;

    /// <summary>The list of problems the map check found.</summary>
    public MapCheckUI CheckPanel;

    private readonly List<Toggle> _tabs = new();

    /// <summary>The mode tabs, in child order.</summary>
    public IReadOnlyList<Toggle> Tabs => _tabs;

    /// <summary>Puts the registry back to its initial state (tests, restarts).</summary>
    public static void Reset() => I = null;

    protected override void Awake()
    {
        I = this;
        _tabs.Clear();
        if (EditTypeTab != null)
        {
            foreach (Transform child in EditTypeTab.Transform.Children)
            {
                Toggle tab = child.SceneObject.GetComponent<Toggle>();
                if (tab != null && child.SceneObject.ActiveSelf)
                {
                    _tabs.Add(tab);
                }
            }
        }
        for (int k = 0; k < _tabs.Count; k++)
        {
            _tabs[k].AddChange<int>(OnTab, k);
        }
        ApplyVisibility();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(I, this))
        {
            I = null;
        }
    }

    /// <summary>Switches to monster mode (true) or symbol mode by turning its tab on, as a click on the tab would.</summary>
    public void SelectMode(bool editMonster)
    {
        int k = editMonster ? 0 : 1;
        if (k < _tabs.Count)
        {
            _tabs[k].IsOn = true;
        }
        else
        {
            OnTab(null, k);
        }
    }

    /// <summary>Turns the tab of a mode on (and the other off) without running the mode handler: the mode is already set.</summary>
    public void ShowModeTab(bool editMonster)
    {
        int k = editMonster ? 0 : 1;
        if (k < _tabs.Count)
        {
            _tabs[k].SetIsOnWithoutNotify(true);
            for (int i = 0; i < _tabs.Count; i++)
            {
                if (i != k)
                {
                    _tabs[i].SetIsOnWithoutNotify(false);
                }
            }
        }
    }

    /// <summary>Shows the panel of the editor's mode: the monster panel in monster mode, the symbol screen otherwise.</summary>
    public void ApplyVisibility()
    {
        bool monster = MapEditor.I == null || MapEditor.I.IsEditMonster;
        WarPanel?.SetActive(monster);
        MapInitSetting?.SceneObject.SetActive(!monster);
    }

    // Every change of a tab runs it, on or off; the tab switching off reports first, so the mode ends at the tab that is on.
    private void OnTab(Toggle tab, int k)
    {
        MapEditor.I?.SetMapEditModel(k == 0);
        ApplyVisibility();
    }
}
