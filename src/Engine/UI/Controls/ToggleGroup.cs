using Engine.Objects;

namespace Engine.UI.Controls;

/// <summary>
/// Keeps at most one of its toggles on; unless <see cref="AllowSwitchOff"/>, exactly one once any
/// toggle is registered. Toggles join by setting <see cref="Toggle.Group"/>.
/// </summary>
public class ToggleGroup : Behaviour
{
    [Serialized]
    private bool _allowSwitchOff;

    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether every toggle may be off; otherwise the toggle that is on cannot be switched off by a click.</summary>
    public bool AllowSwitchOff
    {
        get => _allowSwitchOff;
        set => _allowSwitchOff = value;
    }

    /// <summary>The enabled toggles of the group, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>Switches every other toggle off because <paramref name="toggle"/> is on; they report (when asked) before the caller reports its own change.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        if (!_toggles.Contains(toggle))
        {
            throw new ArgumentException($"toggle \"{toggle?.Name}\" is not in group \"{Name}\"", nameof(toggle));
        }
        foreach (Toggle other in _toggles.ToArray())
        {
            if (ReferenceEquals(other, toggle) || !other.IsOn)
            {
                continue;
            }
            if (sendCallback)
            {
                other.IsOn = false;
            }
            else
            {
                other.SetIsOnWithoutNotify(false);
            }
        }
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.IsOn);

    /// <summary>The toggles that are on (at most one while the group is enabled).</summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn).ToArray();

    public Toggle GetFirstActiveToggle() => _toggles.FirstOrDefault(t => t.IsOn);

    /// <summary>Switches every toggle off, even when switching off is not allowed.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool allow = _allowSwitchOff;
        _allowSwitchOff = true;
        try
        {
            foreach (Toggle toggle in _toggles.ToArray())
            {
                if (sendCallback)
                {
                    toggle.IsOn = false;
                }
                else
                {
                    toggle.SetIsOnWithoutNotify(false);
                }
            }
        }
        finally
        {
            _allowSwitchOff = allow;
        }
    }

    /// <summary>Brings the group to a valid state: one toggle on (the first) unless switching off is allowed, never more than one.</summary>
    public void EnsureValidState()
    {
        if (!_allowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0)
        {
            _toggles[0].IsOn = true;
        }
        Toggle first = GetFirstActiveToggle();
        if (first != null)
        {
            foreach (Toggle toggle in _toggles.ToArray())
            {
                if (!ReferenceEquals(toggle, first) && toggle.IsOn)
                {
                    toggle.IsOn = false;
                }
            }
        }
    }

    internal void RegisterToggle(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    internal void UnregisterToggle(Toggle toggle) => _toggles.Remove(toggle);

    protected override void OnEnable() => EnsureValidState();

    protected override void Start() => EnsureValidState();
}
