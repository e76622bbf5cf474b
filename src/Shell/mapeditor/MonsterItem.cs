using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Events;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Tweening;
using Engine.UI;

namespace MapEditor;

/// <summary>
/// One monster on the grid: its animated model over a halo and a shadow, its foot bar and its attack interval.
/// The designer drags it to another cell (Control held: to an offset within the cell), drops it outside the grid
/// to remove it, and widens or narrows its halo with the plus and minus keys while the pointer is over it.
/// </summary>
/// <remarks>
/// The view's anchored position in the drag area is the centre of the monster's block plus its offset while it
/// rests, and follows the pointer less half a block while it is dragged (so the cell under it is the block's
/// left-most cell); <see cref="Body"/> is shifted by half a block meanwhile, so the model stays under the pointer.
/// </remarks>
public sealed class MonsterItem : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const string HaloSpritePrefix = "effect_";

    public SkeletonGraphic goModel;
    public Image imgEffect;
    public Image imgShadow;
    public RectTransform FootParent;
    public Image imgHP;
    public Image imgMP;
    public Text txtRound;

    /// <summary>Holds the model, halo, shadow and bars; moved by half a block while the view is dragged.</summary>
    public RectTransform Body;

    /// <summary>The monster kind shown, or null.</summary>
    [NonSerialized]
    public MonsterConfig Config;

    /// <summary>The placement shown.</summary>
    [NonSerialized]
    public MapMonster Data;

    public RectTransform rectTransform;

    /// <summary>The offset of the view from its cell centre.</summary>
    public Vector2 offSet;

    public Vector2Int GridSize = new(98, 98);
    public Vector2Int AreaSize;

    /// <summary>The grid's drag area, taken when the view is positioned.</summary>
    public RectTransform dragArea;

    /// <summary>The cell the view was filled for.</summary>
    public int Index;

    private Tweener<Vector3> _pop;
    private bool _dragging;

    /// <summary>Whether the view is in use (active).</summary>
    public bool IsHave => SceneObject.ActiveSelf;

    private static MonsterGridUI Grid => UIRoot.I?.MonsterGrid;

    protected override void Awake()
    {
        rectTransform ??= SceneObject.RectTransform;
        AreaSize = new Vector2Int(7 * GridSize.X, 3 * GridSize.Y);
    }

    /// <summary>Fills the view from <paramref name="monster"/>; a kind already shown keeps its model, scale, bars and interval text.</summary>
    public void SetData(MapMonster monster)
    {
        ArgumentNullException.ThrowIfNull(monster);
        Data = monster;
        Index = monster.place;
        SetPostion();
        MonsterConfig kind = MapEditor.I.Config.dicMonster.TryGetValue(monster.mId, out MonsterConfig found) ? found : null;
        if (!ReferenceEquals(kind, Config) || kind == null)
        {
            Config = kind;
            ShowKind(kind);
        }
        // The halo belongs to this placement, not to the kind: a pooled view refilled with another monster of the
        // same kind still gets this one's halo (and fills it in when it was never set).
        if (monster.haloSize == 0)
        {
            monster.haloSize = monster.size;
        }
        SizeHalo();
    }

    /// <summary>Puts the view on its monster's block, offset by the monster's offset clamped to half a cell.</summary>
    public void SetPostion()
    {
        MapMonster m = Data;
        int half = GridSize.X / 2;
        float x = Math.Clamp(m.offX, -half, half) + GridSize.X * (m.size - 1) * 0.5f;
        float y = Math.Clamp(m.offY, -(GridSize.Y / 2), GridSize.Y / 2);
        offSet = new Vector2(x, y);
        rectTransform.AnchoredPosition = CellCentre(m.place) + offSet;
        // The view catches the pointer over the monster's whole block.
        rectTransform.SizeDelta = new Vector2(GridSize.X * Math.Max(m.size, 1), GridSize.Y);
        dragArea = Grid?.DragArea;
        SetBodyShift(0f);
    }

    /// <summary>Widens (+1) or narrows (-1) the halo, between 2 and the monster's size; records the change for undo.</summary>
    public void SetHaloSize(int delta)
    {
        if (Data == null)
        {
            return;
        }
        int before = Data.haloSize;
        Data.haloSize += delta;
        if (Data.haloSize <= 1)
        {
            Data.haloSize = 2;
        }
        if (Data.haloSize > Data.size)
        {
            Data.haloSize = Data.size;
        }
        SizeHalo();
        if (Data.haloSize != before && MapEditor.I != null)
        {
            MapEditor.I.History.Record(MapEdits.HaloChanged(MapEditor.I.Place(MapEditor.I.EditWaveIndex), Data, before, Data.haloSize));
        }
    }

    /// <summary>The cell under the view's anchored position (column + 7 × row; out of 0..20 when off the grid).</summary>
    public int GetItemIndex()
    {
        (int x, int y) = Truncated();
        int column = (x + AreaSize.X / 2) / GridSize.X;
        int row = (y + AreaSize.Y / 2) / GridSize.Y;
        return column + 7 * row;
    }

    /// <summary>The view's offset from the centre of the cell under it.</summary>
    public Vector2Int GetItemOffset()
    {
        (int x, int y) = Truncated();
        return new Vector2Int((x + AreaSize.X / 2) % GridSize.X - GridSize.X / 2, (y + AreaSize.Y / 2) % GridSize.Y - GridSize.Y / 2);
    }

    /// <summary>The pop of a newly added monster: from nothing to full size over half a second, bouncing, from the end of this frame.</summary>
    public async void ShowNewEffect()
    {
        await Wait.EndOfFrame();
        if (IsDestroyed)
        {
            return;
        }
        _pop?.Kill();
        Transform.LocalScale = Vector3.Zero;
        _pop = Transform.DOScale(1f, 0.5f).SetEase(Ease.OutBounce);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (Config == null || Data == null)
        {
            return;
        }
        MonsterTipsUI tips = UIRoot.I?.MonsterTips;
        tips?.Show(Config, this);
        tips?.RefPos(Data.place, Data.offX, Data.offY);
    }

    public void OnPointerExit(PointerEventData eventData) => UIRoot.I?.MonsterTips?.Close();

    public void OnPointerDown(PointerEventData eventData) => DragStep(eventData);

    public void OnDrag(PointerEventData eventData) => DragStep(eventData);

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_dragging || Data == null || Grid == null)
        {
            return;
        }
        _dragging = false;
        MonsterGridUI grid = Grid;
        int cell = GetItemIndex();
        if (cell < 0 || cell > 20)
        {
            grid.RemoveMonster(Index);
            return;
        }
        if (!grid.CanMoveGird(cell, Index))
        {
            SetPostion();
            return;
        }
        (int, int, int) before = (Data.place, Data.offX, Data.offY);
        Vector2Int offset = grid.IsGridAlign ? new Vector2Int(0, 0) : GetItemOffset();
        Data.place = cell;
        Data.offX = offset.X;
        Data.offY = offset.Y;
        (int, int, int) after = (Data.place, Data.offX, Data.offY);
        grid.Refresh();
        if (after != before)
        {
            MapEditor.I.History.Record(MapEdits.MonsterMoved(MapEditor.I.Place(MapEditor.I.EditWaveIndex), Data, before, after));
        }
    }

    private void DragStep(PointerEventData eventData)
    {
        if (Data == null || Grid == null)
        {
            return;
        }
        _dragging = true;
        RectTransform area = dragArea ?? Grid.DragArea;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.Position, eventData.PressEventCamera ?? eventData.EnterEventCamera, out Vector2 local))
        {
            return;
        }
        local.X += GridSize.X * (Data.size - 1) * -0.5f;
        rectTransform.AnchoredPosition = local;
        SetBodyShift(GridSize.X * (Data.size - 1) * 0.5f);
        int cell = GetItemIndex();
        Grid.SetGridHighlight(cell, Index, Data.size);
        Vector2Int offset = Grid.IsGridAlign ? new Vector2Int(0, 0) : GetItemOffset();
        UIRoot.I?.MonsterTips?.RefPos(cell, offset.X, offset.Y);
    }

    private void ShowKind(MonsterConfig kind)
    {
        if (kind == null)
        {
            // A monster the table does not have: no model and no numbers, but it can still be moved and removed.
            if (goModel != null)
            {
                goModel.SkeletonDataAsset = null;
                goModel.Initialize(true);
            }
            imgMP?.SceneObject.SetActive(false);
            if (txtRound != null)
            {
                txtRound.Value = "?";
            }
            return;
        }
        _ = LoadModel(kind);
        float scale = MonsterModel.DisplayScale(kind);
        if (goModel != null)
        {
            goModel.Transform.LocalScale = new Vector3(scale, scale, scale);
        }
        imgMP?.SceneObject.SetActive(kind.maxMP > 0);
        if (imgEffect != null)
        {
            imgEffect.SetSprite(HaloSpritePrefix + kind.elemType.ToString(CultureInfo.InvariantCulture), SymbolItem.Atlas);
            imgEffect.Transform.LocalScale = Vector3.One;
        }
        switch (kind.type)
        {
            case 0:
                SetBars(100, 10);
                break;
            case 1:
                SetBars(200, 10);
                break;
            case 2:
                SetBars(500, 25);
                break;
        }
        if (txtRound != null)
        {
            txtRound.Value = kind.attackInterval.ToString(CultureInfo.InvariantCulture);
        }
    }

    private async Task LoadModel(MonsterConfig kind)
    {
        SkeletonData data = await MonsterModel.Show(goModel, kind, () => ReferenceEquals(Config, kind));
        if (data != null && goModel.RectTransform != null)
        {
            goModel.RectTransform.SizeDelta = new Vector2(data.Width, data.Height);
        }
    }

    private void SetBars(float footWidth, float hpHeight)
    {
        if (FootParent != null)
        {
            FootParent.SizeDelta = new Vector2(footWidth, 0);
        }
        if (imgHP != null)
        {
            imgHP.RectTransform.SizeDelta = new Vector2(0, hpHeight);
        }
    }

    private void SizeHalo()
    {
        int width = Data.haloSize * GridSize.X;
        var size = new Vector2(width, width / 2);
        if (imgEffect != null)
        {
            imgEffect.RectTransform.SizeDelta = size;
        }
        if (imgShadow != null)
        {
            imgShadow.RectTransform.SizeDelta = size;
        }
    }

    private void SetBodyShift(float x)
    {
        if (Body != null)
        {
            Body.AnchoredPosition = new Vector2(x, 0);
        }
    }

    private Vector2 CellCentre(int cell) => new(GridSize.X * (cell % 7 - 3), GridSize.Y * (cell / 7 - 1));

    private (int X, int Y) Truncated()
    {
        Vector2 at = rectTransform.AnchoredPosition;
        return ((int)at.X, (int)at.Y);
    }
}
