using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Objects;
using Engine.UI;

namespace MapEditor;

/// <summary>One monster the selected map may use: its animated model, 250 units high, and its id; a click adds it to the wave on the grid.</summary>
public sealed class MonsterListItem : Behaviour
{
    /// <summary>The height every model of the list is shown at, in UI units.</summary>
    public const float ModelHeight = 250f;

    public SkeletonGraphic goModel;
    public Text txtId;

    /// <summary>The monster offered.</summary>
    [NonSerialized]
    public MonsterConfig Config;

    public RectTransform rectTransform;

    /// <summary>Not read.</summary>
    public Vector2 offSet;

    protected override void Awake()
    {
        rectTransform = SceneObject.RectTransform;
        EventListener listener = EventListener.Get(SceneObject);
        this.AddClick(OnClicked);
        listener.onEnter = _ => UIRoot.I?.MonsterTips?.Show(Config, null);
        listener.onExit = _ => UIRoot.I?.MonsterTips?.Close();
    }

    /// <summary>Fills the entry from <paramref name="monster"/> and loads its model.</summary>
    public void SetData(MonsterConfig monster)
    {
        ArgumentNullException.ThrowIfNull(monster);
        Config = monster;
        txtId.Value = monster.id.ToString(CultureInfo.InvariantCulture);
        _ = LoadModel(monster);
    }

    private async Task LoadModel(MonsterConfig monster)
    {
        SkeletonData data = await MonsterModel.Show(goModel, monster, () => ReferenceEquals(Config, monster));
        if (data == null || data.Height <= 0 || !ReferenceEquals(goModel.SkeletonData, data))
        {
            return;
        }
        goModel.RectTransform.SizeDelta = new Vector2(data.Width, data.Height);
        float scale = ModelHeight / data.Height;
        goModel.Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    private void OnClicked()
    {
        if (Config != null)
        {
            UIRoot.I?.MonsterGrid?.AddMonster(Config.id);
        }
    }
}
