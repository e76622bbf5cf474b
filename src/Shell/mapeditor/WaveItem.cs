using System.Globalization;
using Engine.Maths;
using Engine.Objects;
using Engine.UI;

namespace MapEditor;

/// <summary>One wave of the wave list: its number and monster count; selecting it puts the wave on the grid.</summary>
public sealed class WaveItem : SelectEntry
{
    public const string NumberFormat = "第{0}波";
    public const string CountFormat = "{0}怪";

    public Text txtWaveNum;
    public Text txtNum;

    /// <summary>The wave's index, from 0.</summary>
    public int Index;

    /// <summary>Fills the entry for wave <paramref name="index"/> with <paramref name="count"/> monsters.</summary>
    public void SetData(int index, int count)
    {
        Index = index;
        txtWaveNum.Value = string.Format(CultureInfo.InvariantCulture, NumberFormat, index + 1);
        SetNum(count);
    }

    /// <summary>Shows the monster count: pure green, or pure red when the wave is empty.</summary>
    public void SetNum(int count)
    {
        txtNum.Value = string.Format(CultureInfo.InvariantCulture, CountFormat, count);
        txtNum.Color = count != 0 ? Color.Green : Color.Red;
    }

    /// <summary>Puts the entry's wave on the grid.</summary>
    protected override void OnSelected() => MapEditor.I?.SetWaveMonster(Index);
}
