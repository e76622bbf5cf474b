namespace MapEditor;

/// <summary>A guide battle (table GuideLevelConfig); the monsters offered for it are those with ids 1 to 99.</summary>
public sealed class GuideLevelConfig : BaseConfig, IWarSceneConf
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

    public List<int[]> monster { get; set; }

    public override UniqueID UniqueID => id;
}
