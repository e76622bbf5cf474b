namespace MapEditor;

/// <summary>A titan battle (table TitanLevelConfig); its one monster is the <see cref="MonsterConfig"/> of the same id.</summary>
public sealed class TitanLevelConfig : BaseConfig, IWarSceneConf
{
    public int id { get; set; }

    public string mapScene { get; set; }

    public int sceneType { get; set; }

    public string bgMusic { get; set; }

    public int roundMax { get; set; }

    public int warFood { get; set; }

    public int warStone { get; set; }

    public int warBoxId { get; set; }

    public int warProbId { get; set; }

    public int warRuleId { get; set; }

    public int warSpecialId { get; set; }

    public override UniqueID UniqueID => id;
}
