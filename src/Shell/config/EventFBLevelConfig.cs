namespace MapEditor;

/// <summary>
/// One level of an event dungeon (table EventFBLevelConfig); its battle is the <see cref="EventFBWarConfig"/>
/// of the same id, its <see cref="complexity"/> the difficulty 0 ("VeryEasy") to 5 ("VeryHard").
/// </summary>
public sealed class EventFBLevelConfig : BaseConfig
{
    public int id { get; set; }

    public int eventId { get; set; }

    public int levelId { get; set; }

    public int complexity { get; set; }

    public int FC { get; set; }

    public int acPoint { get; set; }

    public List<int[]> award { get; set; }

    public List<int[]> awardPreview { get; set; }

    public override UniqueID UniqueID => id;
}
