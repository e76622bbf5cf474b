using System.Globalization;
using System.Numerics;
using Engine.Objects;
using Engine.UI;

namespace MapEditor;

/// <summary>A symbol's view, in the palette or on the board: its icon, its state overlay and its stack count.</summary>
public sealed class SymbolItem : Behaviour
{
    /// <summary>The side of a board cell in UI units.</summary>
    public const int SymbolSize = 98;

    /// <summary>The sprite atlas of the symbols.</summary>
    public const string Atlas = "WarUI";

    public const string FrozenSprite = "State_Frozen";
    public const string SealSprite = "State_Seal";
    public const string BombSprite = "State_Bomb";

    public Image imgIcon;

    /// <summary>The state overlay; its position is the view's centre.</summary>
    public Image imgState;

    public Text txtStack;

    /// <summary>What a click on the view does.</summary>
    [NonSerialized]
    public Action<SymbolItem> onClick;

    /// <summary>The state shown: 0 none, 1 frozen, 2 sealed, 3 bomb.</summary>
    public int State;

    /// <summary>The stack shown; 0 hides the count.</summary>
    public int StackNum;

    /// <summary>The board cell.</summary>
    public int Index;

    /// <summary>The symbol kind; null for a board symbol whose kind the tables do not have.</summary>
    public WarSymbolConfig Config { get; set; }

    /// <summary>The board symbol shown; null for palette views.</summary>
    public MapSymbol MapSymbol { get; set; }

    /// <summary>The offset of board cell <paramref name="index"/> from cell 0: 7 cells a row, rows downwards.</summary>
    public static Vector2 getAnchoredPosition(int index) => new(SymbolSize * (index % 7), -SymbolSize * (index / 7));

    protected override void Awake()
    {
        this.AddClick(() => onClick?.Invoke(this));
        imgState?.SceneObject.SetVisible(false);
        txtStack?.SceneObject.SetVisible(false);
    }

    /// <summary>Binds the view to a board symbol; a kind that takes no state (clean type -1) has its state and stack set to 0 in the map.</summary>
    public void SetData(MapSymbol symbol)
    {
        ArgumentNullException.ThrowIfNull(symbol);
        MapSymbol = symbol;
        Config = MapEditor.I.Config.dicWarSymbol.TryGetValue(symbol.type, out WarSymbolConfig kind) ? kind : null;
        if (Config?.cleanType == -1)
        {
            symbol.state = 0;
            symbol.stack = 0;
            State = 0;
        }
        else
        {
            State = symbol.state;
        }
        StackNum = symbol.stack;
        Index = symbol.index;
        Refresh();
    }

    /// <summary>Redraws the view from its kind, state and stack.</summary>
    public void Refresh()
    {
        imgState.SceneObject.SetVisible(State != 0);
        txtStack.SceneObject.SetVisible(StackNum != 0);
        txtStack.Value = StackNum.ToString(CultureInfo.InvariantCulture);
        int kind = Config?.type ?? MapSymbol?.type ?? 0;
        imgIcon.SetSprite(kind.ToString(CultureInfo.InvariantCulture), Atlas);
        Transform.LocalPosition = Vector3.Zero;
        switch (State)
        {
            case 1:
                imgState.SetSprite(FrozenSprite, Atlas);
                // A pooled view that showed a sealed symbol before would keep its half alpha.
                imgState.SetAlpha(1f);
                break;
            case 2:
                imgState.SetSprite(SealSprite, Atlas);
                imgState.SetAlpha(0.5f);
                break;
            case 3:
                imgState.SetSprite(BombSprite, Atlas);
                imgState.SetAlpha(1f);
                break;
        }
    }

    /// <summary>The world position of the view's centre (its state overlay).</summary>
    public Vector3 PostionCenter() => imgState.Transform.Position;
}
