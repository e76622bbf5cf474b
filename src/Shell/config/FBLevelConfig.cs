namespace MapEditor;

/// <summary>A dungeon level (table FBLevelConfig); a chapter lists the levels whose <see cref="chId"/> is its id.</summary>
public sealed class FBLevelConfig : BaseConfig
{
    public int id { get; set; }

    public int chId { get; set; }

    public int levelNo { get; set; }

    public Lang name { get; set; }

    public override UniqueID UniqueID => id;
}
