using Engine.Objects;
using Engine.UI.Controls;

namespace MapEditor;

/// <summary>
/// An entry of a list that is chosen by its toggle (a map of the map list, a wave of the wave list): selecting it
/// runs <see cref="OnSelected"/> when its toggle reports on; selecting the entry that is already selected runs it again.
/// </summary>
public abstract class SelectEntry : Behaviour
{
    /// <summary>The entry's selection toggle.</summary>
    public Toggle toggSelect;

    private bool _wired;

    /// <summary>Whether the entry is selected.</summary>
    public bool IsSelect => toggSelect.IsOn;

    protected override void Awake() => Wire();

    /// <summary>Selects or deselects the entry: when the toggle already shows that state the handler runs directly, otherwise the toggle reports the change.</summary>
    public void SetSelect(bool isOn)
    {
        Wire();
        if (toggSelect.IsOn == isOn)
        {
            OnToggle(isOn);
        }
        else
        {
            toggSelect.IsOn = isOn;
        }
    }

    /// <summary>The entry was selected (its toggle reported on).</summary>
    protected abstract void OnSelected();

    private void Wire()
    {
        if (_wired)
        {
            return;
        }
        _wired = true;
        toggSelect.AddChange(OnToggle);
    }

    private void OnToggle(bool isOn)
    {
        if (isOn)
        {
            OnSelected();
        }
    }
}
