using System.Globalization;
using Engine.Maths;
using Engine.Objects;
using Engine.UI;

namespace MapEditor;

/// <summary>One map of the map list: its name and whether it has waves in the edited maps; choosing it selects the map.</summary>
public sealed class MapSelectItem : SelectEntry
{
    public const string WavesSuffix = "波怪";
    public const string NotConfiguredText = "未配置";

    public Text txtName;
    public Text txtState;

    /// <summary>The map id.</summary>
    public int Id;

    /// <summary>The battle scene name of the map (for reference).</summary>
    public string MapScene;

    /// <summary>The map's edited data, found by <see cref="setState"/>; null when it has none.</summary>
    [NonSerialized]
    public MapConfig mapConfig;

    /// <summary>The map's battle record, or null.</summary>
    [NonSerialized]
    public IWarSceneConf sceneConf;

    /// <summary>Fills the entry from a dungeon stage.</summary>
    public void SetFBData(FBLevelStageConfig stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        txtName.Value = stage.name?.Value ?? "";
        Id = stage.id;
        MapScene = stage.mapScene;
        sceneConf = stage;
        setState();
    }

    /// <summary>Fills the entry from an event dungeon level, named "event name(difficulty)"; <paramref name="war"/> is its battle, or null when the tables have none.</summary>
    public void SetEventFBData(EventFBLevelConfig level, string eventName, string difficulty, EventFBWarConfig war)
    {
        ArgumentNullException.ThrowIfNull(level);
        txtName.Value = eventName + "(" + difficulty + ")";
        Id = level.id;
        MapScene = war?.mapScene;
        sceneConf = war;
        setState();
    }

    /// <summary>Fills the entry from a titan or guide battle, named <paramref name="label"/> + "_" + its id.</summary>
    public void SetWarData(IWarSceneConf battle, string label)
    {
        ArgumentNullException.ThrowIfNull(battle);
        txtName.Value = label + "_" + battle.id.ToString(CultureInfo.InvariantCulture);
        Id = battle.id;
        MapScene = battle.mapScene;
        sceneConf = battle;
        setState();
    }

    /// <summary>Looks the map up in the edited maps: its wave count and "波怪" in blue, or "未配置" in red.</summary>
    public void setState()
    {
        MapEditor editor = MapEditor.I;
        mapConfig = editor?.FindMap(editor.MapType, Id);
        if (mapConfig != null)
        {
            txtState.Value = (mapConfig.monster?.Count ?? 0).ToString(CultureInfo.InvariantCulture) + WavesSuffix;
            txtState.Color = Color.Blue;
        }
        else
        {
            txtState.Value = NotConfiguredText;
            txtState.Color = Color.Red;
        }
    }

    /// <summary>Makes the entry's map the editor's selected map, unless the lists are only being chosen on the way to another.</summary>
    protected override void OnSelected()
    {
        if (UIRoot.I?.MapSelect?.IsLocating != true)
        {
            MapEditor.I?.SetMapConfig(Id, mapConfig, sceneConf);
        }
    }
}
