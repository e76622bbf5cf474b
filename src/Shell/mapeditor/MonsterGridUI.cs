using Engine.Maths;
using Engine.Objects;
using Engine.UI;
using Engine.UserInput;

namespace MapEditor;

/// <summary>
/// The monster grid of monster mode: one wave of the selected map on 7 columns by 3 rows of 98-unit cells, each
/// monster drawn on its cells, the cells coloured by what covers them. New monsters go to the first free cell of
/// <see cref="AddMonsterSequence"/>; views are drawn back to front in <see cref="GridSort"/> order.
/// </summary>
/// <remarks>
/// Cell c = column + 7 × row, columns 0 to 6 from the left, rows 0 to 2 from the bottom; its centre lies at
/// (98 × (c mod 7 − 3), 98 × (c div 7 − 1)) in the drag area. One view per anchor cell is made when first needed
/// and never destroyed. Every change of the wave is also recorded for undo, and the wave list's counts follow it.
/// </remarks>
public sealed class MonsterGridUI : Behaviour
{
    public const string AlignText = "以格子为中心点对齐(Ctrl微调)";
    public const string FreeDropText = "拖放位置";
    public const string GridFullText = "怪物站位点已满，不能再增加";
    public const string NoWaveText = "请先增加一波怪";

    /// <summary>One image per cell, by cell number.</summary>
    public Image[] GridList = Array.Empty<Image>();

    /// <summary>The template of the monster views; also the view of cell 0.</summary>
    public MonsterItem MonsterItemTemplate;

    /// <summary>The cell colours by <see cref="EMapGridState"/>.</summary>
    public Color[] GridColor = Array.Empty<Color>();

    /// <summary>The parent and coordinate space of the monster views.</summary>
    public RectTransform DragArea;

    /// <summary>True: a drop snaps to the cell centre; false (Control held): it keeps the pointer's offset within the cell.</summary>
    public bool IsGridAlign = true;

    public Text txtGridAlign;

    /// <summary>The wave on show, or null.</summary>
    [NonSerialized]
    public List<MapMonster> Data;

    /// <summary>Drawing order of the cells, back to front: the top row first, the middle of the bottom row last.</summary>
    public int[] GridSort = { 20, 14, 19, 15, 18, 16, 17, 13, 7, 12, 8, 11, 9, 10, 6, 0, 5, 1, 4, 2, 3 };

    /// <summary>The cells tried, in order, for a newly added monster.</summary>
    public int[] AddMonsterSequence = { 2, 7, 12, 15, 0, 5 };

    /// <summary>The view of the monster whose place is that cell, once one was needed there.</summary>
    public MonsterItem[] MonsterItemList = new MonsterItem[21];

    protected override void Awake()
    {
        MonsterItemList[0] = MonsterItemTemplate;
        MonsterItemTemplate.SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        IsGridAlign = !Input.GetKey(KeyCode.LeftControl);
        if (txtGridAlign != null)
        {
            txtGridAlign.Value = IsGridAlign ? AlignText : FreeDropText;
        }
    }

    /// <summary>Shows <paramref name="data"/>.</summary>
    public void SetData(List<MapMonster> data)
    {
        Data = data;
        Refresh();
    }

    /// <summary>Redraws the wave: every view off, every cell free, then a view for each monster and the drawing order.</summary>
    public void Refresh()
    {
        foreach (MonsterItem view in MonsterItemList)
        {
            view?.SceneObject.SetActive(false);
        }
        for (int i = 0; i < GridList.Length; i++)
        {
            Colour(i, EMapGridState.None);
        }
        if (Data == null)
        {
            return;
        }
        foreach (MapMonster monster in Data)
        {
            ShowMonster(monster);
        }
        Sort();
    }

    /// <summary>Adds a monster of <paramref name="monsterId"/> to the wave on show, at the first free cell of <see cref="AddMonsterSequence"/>.</summary>
    public void AddMonster(int monsterId)
    {
        int cell = -1;
        foreach (int candidate in AddMonsterSequence)
        {
            MonsterItem view = MonsterItemList[candidate];
            if (view == null || !view.IsHave)
            {
                cell = candidate;
                break;
            }
        }
        if (cell < 0)
        {
            TipsUI.ShowError(GridFullText);
            return;
        }
        if (Data == null)
        {
            TipsUI.ShowError(NoWaveText);
            return;
        }
        var monster = new MapMonster { mId = monsterId, place = cell, size = MapEditor.I.MonsterGridSize };
        Data.Add(monster);
        ShowMonster(monster)?.ShowNewEffect();
        Sort();
        MapEditor.I.History.Record(MapEdits.MonsterAdded(WavePlace(), Data, monster));
        UIRoot.I?.WaveEdit?.RefreshMonsterNum();
    }

    /// <summary>Removes the monster of the view of cell <paramref name="cell"/> from the wave; nothing when the cell has no view.</summary>
    public void RemoveMonster(int cell)
    {
        if (cell < 0 || cell >= MonsterItemList.Length || Data == null)
        {
            return;
        }
        MonsterItem view = MonsterItemList[cell];
        if (view == null)
        {
            return;
        }
        int index = Data.IndexOf(view.Data);
        if (index < 0)
        {
            return;
        }
        MapMonster monster = view.Data;
        Data.RemoveAt(index);
        Refresh();
        MapEditor.I.History.Record(MapEdits.MonsterRemoved(WavePlace(), Data, monster, index));
        UIRoot.I?.WaveEdit?.RefreshMonsterNum();
    }

    /// <summary>
    /// Colours the cells for a drag over <paramref name="target"/> of the view of cell <paramref name="dragged"/>,
    /// <paramref name="size"/> cells wide: the target block as dragged (or dragged over another monster), the rest as covered or free.
    /// </summary>
    public void SetGridHighlight(int target, int dragged, int size)
    {
        int covering = 0;
        for (int i = 0; i < 21; i++)
        {
            bool occupied = MonsterItemList[i] != null && MonsterItemList[i].IsHave;
            if (occupied)
            {
                // The dragged monster's size stands in for every occupied cell's monster.
                covering = size;
            }
            EMapGridState state;
            if (i >= target && i < target + size)
            {
                state = occupied && i != dragged ? EMapGridState.DragHave : EMapGridState.Drag;
            }
            else
            {
                state = occupied || covering > 0 ? EMapGridState.Have : EMapGridState.None;
            }
            Colour(i, state);
            covering--;
        }
    }

    /// <summary>Whether the view of cell <paramref name="dragged"/> may be dropped on <paramref name="target"/>: its anchor slot is free or its own.</summary>
    public bool CanMoveGird(int target, int dragged)
    {
        if (target < 0 || target >= MonsterItemList.Length)
        {
            return false;
        }
        MonsterItem view = MonsterItemList[target];
        return view == null || !view.IsHave || target == dragged;
    }

    private MonsterItem ShowMonster(MapMonster monster)
    {
        if (monster.place < 0 || monster.place >= MonsterItemList.Length)
        {
            // Off the grid (a hand-edited file): kept in the wave, reported by the map check, not shown.
            return null;
        }
        MonsterItem view = MonsterItemList[monster.place];
        if (view == null)
        {
            view = EngineObject.Instantiate(MonsterItemTemplate, DragArea, false);
            MonsterItemList[monster.place] = view;
        }
        view.SceneObject.SetActive(true);
        view.SetData(monster);
        for (int i = monster.place; i < monster.place + monster.size; i++)
        {
            Colour(i, EMapGridState.Have);
        }
        return view;
    }

    private void Sort()
    {
        foreach (int cell in GridSort)
        {
            MonsterItem view = MonsterItemList[cell];
            if (view != null && view.IsHave)
            {
                view.Transform.SetAsLastSibling();
            }
        }
    }

    private void Colour(int cell, EMapGridState state)
    {
        if (cell >= 0 && cell < GridList.Length && GridList[cell] != null && (int)state < GridColor.Length)
        {
            GridList[cell].Color = GridColor[(int)state];
        }
    }

    private MapEditPlace WavePlace() => MapEditor.I.Place(MapEditor.I.EditWaveIndex);
}
