using Engine.Assets;

namespace Engine.UI.Controls;

/// <summary>One entry of a <see cref="Dropdown"/>: its text and optional image.</summary>
[Serializable]
public class OptionData
{
    public string Text;

    public Sprite Image;

    public OptionData()
    {
    }

    public OptionData(string text, Sprite image = null)
    {
        Text = text;
        Image = image;
    }

    public OptionData(Sprite image)
    {
        Image = image;
    }

    public override string ToString() => Text ?? Image?.Name ?? "";
}
