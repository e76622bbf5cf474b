/// <summary>One skin of a <see cref="UISkin"/>: its id, its name (a number) and the layouts of the elements it moves.</summary>
[Serializable]
public class SkinInfo
{
    public int id;

    public int skinName;

    /// <summary>The captured layouts of the skin's elements.</summary>
    public List<RectInfo> objRectInfo = new();
}
