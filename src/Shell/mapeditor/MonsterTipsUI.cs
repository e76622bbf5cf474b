using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Objects;
using Engine.UI;
using Engine.UserInput;

namespace MapEditor;

/// <summary>
/// The details of the monster under the pointer, on the grid or in the monster list: name, level and id, boss
/// mark, attack, defence, hit points, attack interval, element and model, and the cell and offset of a grid
/// monster. While it shows a grid monster, the plus and minus keys widen and narrow that monster's halo.
/// </summary>
public sealed class MonsterTipsUI : Behaviour
{
    public const string TitleFormat = "{0}(Lv.{1})[{2}]";
    public const string PositionFormat = "格子: {0}  偏移: {1},{2}";

    public SkeletonGraphic goModel;
    public Text txtName;
    public Text txtBose;
    public Text txtHP;
    public Text txtDefend;
    public Text txtAttack;
    public Text txtRound;
    public Text txtPos;

    /// <summary>One element icon per element index.</summary>
    public SceneObject[] Elem = Array.Empty<SceneObject>();

    /// <summary>The monster kind shown.</summary>
    [NonSerialized]
    public MonsterConfig Config;

    /// <summary>The grid view the panel was opened for, or null (a monster list entry).</summary>
    public MonsterItem MonsterItem;

    public RectTransform rectTransform;

    /// <summary>Whether the panel is shown.</summary>
    public bool IsShown => SceneObject.IsVisible();

    protected override void Awake()
    {
        rectTransform ??= SceneObject.RectTransform;
        SceneObject.SetVisible(false);
    }

    protected override void Update()
    {
        if (MonsterItem == null || !IsShown)
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.KeypadPlus) || Input.GetKeyDown(KeyCode.Equals))
        {
            MonsterItem.SetHaloSize(1);
        }
        else if (Input.GetKeyDown(KeyCode.KeypadMinus) || Input.GetKeyDown(KeyCode.Minus))
        {
            MonsterItem.SetHaloSize(-1);
        }
    }

    /// <summary>Opens the panel for <paramref name="monster"/>, opened from the grid view <paramref name="view"/> (null from the monster list).</summary>
    public void Show(MonsterConfig monster, MonsterItem view)
    {
        MonsterItem = view;
        if (txtPos != null)
        {
            txtPos.Value = "";
        }
        SceneObject.SetVisible(true);
        Transform.SetAsLastSibling();
        if (monster == null || ReferenceEquals(monster, Config))
        {
            return;
        }
        Config = monster;
        txtName.Value = string.Format(CultureInfo.InvariantCulture, TitleFormat, monster.name?.Value, monster.level, monster.id);
        txtBose?.SceneObject.SetActive(monster.type != 0);
        SetNumber(txtAttack, monster.attrs, 0);
        SetNumber(txtDefend, monster.attrs, 1);
        SetNumber(txtHP, monster.attrs, 2);
        if (txtRound != null)
        {
            txtRound.Value = monster.attackInterval.ToString(CultureInfo.InvariantCulture);
        }
        for (int i = 0; i < Elem.Length; i++)
        {
            Elem[i]?.SetActive(i == monster.elemType);
        }
        _ = LoadModel(monster);
    }

    /// <summary>Shows a grid monster's cell and offset.</summary>
    public void RefPos(int cell, int x, int y)
    {
        if (txtPos != null)
        {
            txtPos.Value = string.Format(CultureInfo.InvariantCulture, PositionFormat, cell, x, y);
        }
    }

    public void Close() => SceneObject.SetVisible(false);

    private async Task LoadModel(MonsterConfig monster)
    {
        SkeletonData data = await MonsterModel.Show(goModel, monster, () => ReferenceEquals(Config, monster));
        if (data == null)
        {
            return;
        }
        float scale = MonsterModel.DisplayScale(monster);
        goModel.Transform.LocalScale = new Vector3(scale, scale, scale);
        if (goModel.RectTransform != null)
        {
            goModel.RectTransform.SizeDelta = new Vector2(data.Width, data.Height * scale);
        }
    }

    private static void SetNumber(Text text, int[] values, int index)
    {
        if (text != null)
        {
            text.Value = values != null && index < values.Length ? values[index].ToString(CultureInfo.InvariantCulture) : "-";
        }
    }
}
