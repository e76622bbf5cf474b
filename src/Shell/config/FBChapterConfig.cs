namespace MapEditor;

/// <summary>A dungeon chapter (table FBChapterConfig); its name is shown in the chapter list.</summary>
public sealed class FBChapterConfig : BaseConfig
{
    public int id { get; set; }

    public Lang name { get; set; }

    public int needLv { get; set; }

    public string imgName { get; set; }

    public override UniqueID UniqueID => id;
}
