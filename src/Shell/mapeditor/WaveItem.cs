using System.Globalization;
using Engine.Maths;
using Engine.Objects;
using Engine.UI;
using Engine.UI.Controls;

namespace MapEditor;

/// <summary>One wave of the wave list: its number and monster count; selecting it puts the wave on the grid.</summary>
public sealed class WaveItem : Behaviour
{
    public const string NumberFormat = "第{0}波";
    public const string CountFormat = "{0}怪";

    public Toggle toggSelect;
    public Text txtWaveNum;
    public Text txtNum;

    /// <summary>The wave's index, from 0.</summary>
    public int Index;

    private bool _wired;

    /// <summary>Whether the entry is selected.</summary>
    public bool IsSelect => toggSelect.IsOn;

    protected override void Awake() => Wire();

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

    /// <summary>Selects or deselects the entry; selecting the entry that is already selected applies it again.</summary>
    public void SetSelect(bool isOn)
    {
        Wire();
        if (toggSelect.IsOn == isOn)
        {
            OnSelect(isOn);
        }
        else
        {
            toggSelect.IsOn = isOn;
        }
    }

    private void Wire()
    {
        if (_wired)
        {
            return;
        }
        _wired = true;
        toggSelect.AddChange(OnSelect);
    }

    private void OnSelect(bool isOn)
    {
        if (isOn)
        {
            MapEditor.I?.SetWaveMonster(Index);
        }
    }
}
