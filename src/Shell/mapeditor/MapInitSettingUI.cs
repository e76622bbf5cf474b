using Engine.Maths;
using Engine.Objects;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UserInput;

namespace MapEditor;

/// <summary>
/// The symbol screen: the selected map's board with its colours and symbols, the palette of symbol kinds and the
/// state and stack choices. A click on a cell places a symbol of the chosen kind; a click on a placed symbol gives
/// it the chosen state and stack, or removes it while the left Control key is held.
/// </summary>
/// <remarks>
/// The symbols are the map's own list, edited in place (every edit is also recorded for undo). Board views are
/// pooled: moved between the board and a cache, never destroyed. A map without an entry (no waves yet) shows an
/// empty board that takes no symbols.
/// </remarks>
public sealed class MapInitSettingUI : Behaviour
{
    public const string DeleteStateText = "点击元素移除";
    public const string PlaceStateText = "刷图状态(按住Ctrl删除)";
    public const string NoKindText = "请先在右侧选择一个元素";

    public SceneObject SymbolList;
    public Button btnCleanAll;
    public Text txtEditState;
    public ToggleGroup StateType;
    public ToggleGroup StackNum;
    public SceneObject AllSymbolList;
    public SceneObject goSelectSymbol;
    public SymbolItem SymbolItemTemplate;
    public RawImage GameZone;
    public RawImage GameZoneArrow;

    /// <summary>Board views not in use, reused first in, first out.</summary>
    [NonSerialized]
    public Queue<SymbolItem> symbolItemCache = new();

    /// <summary>Board views on show.</summary>
    public List<SymbolItem> mapSymbolItemList = new();

    /// <summary>The board's cells: the active buttons under <see cref="SymbolList"/>, in child order.</summary>
    public Button[] SymbolGrid = Array.Empty<Button>();

    /// <summary>The selected map's symbols, or null.</summary>
    [NonSerialized]
    public List<MapSymbol> listConfig;

    public int SelectState;
    public int SelectStack = 5;
    public int SelectSymbolType;

    /// <summary>Whether the left Control key is held (a click removes a symbol).</summary>
    public bool IsDeleteState;

    private readonly List<SymbolItem> _palette = new();
    private bool _created;

    /// <summary>The palette's views, in table order.</summary>
    public IReadOnlyList<SymbolItem> Palette => _palette;

    protected override void Awake() => Create();

    protected override void OnEnable()
    {
        Create();
        if (_palette.Count == 0)
        {
            BuildPalette();
        }
    }

    protected override void Update()
    {
        IsDeleteState = Input.GetKey(KeyCode.LeftControl);
        if (txtEditState != null)
        {
            txtEditState.Value = IsDeleteState ? DeleteStateText : PlaceStateText;
        }
    }

    /// <summary>Rebuilds the board from the selected map: its symbols (an empty list is given to a map that has none) and its scene's colours.</summary>
    public void Refresh()
    {
        Create();
        MapEditor editor = MapEditor.I;
        if (editor?.EditMapConfig == null)
        {
            listConfig = null;
            HideAll();
            return;
        }
        listConfig = editor.EditMapConfig.symbols ??= new List<MapSymbol>();
        string scene = editor.SceneConfig?.mapScene;
        if (scene != null && editor.Config.dicMapColor.TryGetValue(scene, out MapColorConfig colors))
        {
            if (GameZone != null)
            {
                GameZone.Color = GetColor(colors.bgColor);
            }
            if (GameZoneArrow != null)
            {
                GameZoneArrow.Color = GetColor(colors.arrowsColor);
            }
        }
        HideAll();
        foreach (MapSymbol symbol in listConfig)
        {
            ShowSymbol(symbol);
        }
    }

    /// <summary>The colour of a table's colour text (written without the "#"); white when it does not parse.</summary>
    public static Color GetColor(string text) =>
        text != null && Color.TryParseHtml("#" + text, out Color color) ? color : Color.White;

    /// <summary>A click on cell <paramref name="index"/>: one more symbol of the chosen kind, state and stack there.</summary>
    public void OnCellClicked(int index)
    {
        if (listConfig == null)
        {
            return;
        }
        if (!MapEditor.I.Config.dicWarSymbol.ContainsKey(SelectSymbolType))
        {
            TipsUI.ShowError(NoKindText);
            return;
        }
        var symbol = new MapSymbol { index = index, type = SelectSymbolType, state = SelectState, stack = SelectState != 0 ? SelectStack : 0 };
        listConfig.Add(symbol);
        ShowSymbol(symbol);
        MapEditor.I.History.Record(MapEdits.SymbolAdded(MapEditor.I.Place(), listConfig, symbol));
    }

    /// <summary>Empties the map's symbols and shows the empty board.</summary>
    public void OnCleanAll()
    {
        if (listConfig != null && listConfig.Count > 0)
        {
            MapSymbol[] removed = listConfig.ToArray();
            listConfig.Clear();
            MapEditor.I.History.Record(MapEdits.SymbolsCleared(MapEditor.I.Place(), listConfig, removed));
        }
        Refresh();
    }

    private void Create()
    {
        if (_created)
        {
            return;
        }
        _created = true;
        SymbolItemTemplate.SceneObject.SetActive(false);
        var cells = new List<Button>();
        if (SymbolList != null)
        {
            foreach (Transform child in SymbolList.Transform.Children)
            {
                Button cell = child.SceneObject.GetComponent<Button>();
                if (cell != null && child.SceneObject.ActiveSelf)
                {
                    cells.Add(cell);
                }
            }
        }
        SymbolGrid = cells.ToArray();
        for (int i = 0; i < SymbolGrid.Length; i++)
        {
            SymbolGrid[i].AddClick<Button, int>(OnCellClicked, i);
        }
        WireGroup(StateType, k => SelectState = k);
        WireGroup(StackNum, k => SelectStack = k + 1);
        btnCleanAll?.AddClick(OnCleanAll);
    }

    // Each toggle k of the group sets the choice on every change; the toggle switching on reports last, so the choice ends at it.
    private static void WireGroup(ToggleGroup group, Action<int> choose)
    {
        if (group == null)
        {
            return;
        }
        int k = 0;
        foreach (Transform child in group.Transform.Children)
        {
            Toggle toggle = child.SceneObject.GetComponent<Toggle>();
            if (toggle != null)
            {
                toggle.AddChange<int>((_, position) => choose(position), k++);
            }
        }
    }

    private void BuildPalette()
    {
        MapEditor editor = MapEditor.I;
        if (editor == null || AllSymbolList == null)
        {
            return;
        }
        foreach (WarSymbolConfig kind in editor.Config.dicWarSymbol.Values)
        {
            if (!kind.isMapEdit)
            {
                continue;
            }
            SymbolItem view = EngineObject.Instantiate(SymbolItemTemplate, AllSymbolList.Transform, false);
            view.Config = kind;
            view.State = 0;
            view.StackNum = 0;
            view.Refresh();
            view.SceneObject.SetActive(true);
            view.onClick = OnPaletteClicked;
            _palette.Add(view);
        }
    }

    private void OnPaletteClicked(SymbolItem view)
    {
        if (goSelectSymbol != null)
        {
            goSelectSymbol.Transform.Position = view.PostionCenter();
        }
        SelectSymbolType = view.Config.type;
    }

    private void OnBoardSymbolClicked(SymbolItem view)
    {
        MapSymbol symbol = view.MapSymbol;
        if (listConfig == null || symbol == null)
        {
            return;
        }
        MapEditPlace place = MapEditor.I.Place();
        if (IsDeleteState)
        {
            int index = listConfig.IndexOf(symbol);
            listConfig.Remove(symbol);
            view.SceneObject.SetVisible(false);
            mapSymbolItemList.Remove(view);
            symbolItemCache.Enqueue(view);
            if (index >= 0)
            {
                MapEditor.I.History.Record(MapEdits.SymbolRemoved(place, listConfig, symbol, index));
            }
            return;
        }
        (int, int) before = (symbol.state, symbol.stack);
        symbol.state = SelectState;
        symbol.stack = SelectState != 0 ? SelectStack : 0;
        view.SetData(symbol);
        (int, int) after = (symbol.state, symbol.stack);
        if (after != before)
        {
            MapEditor.I.History.Record(MapEdits.SymbolRestyled(place, symbol, before, after));
        }
    }

    private void ShowSymbol(MapSymbol symbol)
    {
        if (!symbolItemCache.TryDequeue(out SymbolItem view))
        {
            view = EngineObject.Instantiate(SymbolItemTemplate, SymbolItemTemplate.Transform.Parent, false);
            view.onClick = OnBoardSymbolClicked;
        }
        mapSymbolItemList.Add(view);
        view.SceneObject.SetActive(true);
        view.SceneObject.SetVisible(true);
        view.SetData(symbol);
        if (view.Index >= 0 && view.Index < SymbolGrid.Length)
        {
            view.Transform.SetParent(SymbolGrid[view.Index].Transform, false);
        }
        else
        {
            // A cell the board does not have (a file from a larger board): kept in the data, not shown.
            view.SceneObject.SetVisible(false);
        }
    }

    private void HideAll()
    {
        foreach (SymbolItem view in mapSymbolItemList)
        {
            view.SceneObject.SetVisible(false);
            symbolItemCache.Enqueue(view);
        }
        mapSymbolItemList.Clear();
    }
}
