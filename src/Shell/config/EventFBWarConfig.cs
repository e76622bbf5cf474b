/*
 * Holds one event dungeon battle as plain data and, through IWarSceneConf, offers the same view of
 * it as the other battle records do. Nothing here checks values, so a member left unset keeps its
 * type's default: 0 for numbers, null for strings, arrays and lists.
 */
namespace MapEditor;

/// <summary>The battle of an event dungeon level (table EventFBWarConfig), with the level's id; a stage record without a name.</summary>
public sealed class EventFBWarConfig : BaseConfig, IWarSceneConf
{
    public int id { get; set; }

    public int levelId { get; set; }

    public int stage { get; set; }

    public string mapIcon { get; set; }

    public string mapScene { get; set; }

    public int sceneType { get; set; }

    public string stageMapIcon { get; set; }

    public string bgMusic { get; set; }

    public int acPoint { get; set; }

    public int roundMax { get; set; }

    public int overStageType { get; set; }

    public int[] overStageArgs { get; set; }

    public int warFood { get; set; }

    public int warStone { get; set; }

    public int warBonusId { get; set; }

    public int warProbId { get; set; }

    public int warRuleId { get; set; }

    public int warSpecialId { get; set; }

    public int[] previewMonsterId { get; set; }

    public List<int[]> drop { get; set; }

    public List<int[]> dropBoxItems { get; set; }

    public List<int[]> symbolBoxItems { get; set; }

    public List<int[]> award { get; set; }

    /// <summary>
    /// Computed from id at each read; having no setter, it is not selected by
    /// RecordCodec.DeclaredMembers as a JSON member.
    /// </summary>
    public override UniqueID UniqueID => id;
}
