namespace MapEditor;

/// <summary>An event dungeon (table EventFBConfig); its levels have the ids event id × 100 + n.</summary>
public sealed class EventFBConfig : BaseConfig
{
    public int id { get; set; }

    public Lang name { get; set; }

    public int type { get; set; }

    public string Icon { get; set; }

    public Lang quality { get; set; }

    public int[] startTime { get; set; }

    public int[] endTime { get; set; }

    public int location { get; set; }

    public string aniBgImg { get; set; }

    public string aniHeroImg { get; set; }

    public override UniqueID UniqueID => id;
}
