using Engine.Events;
using Engine.Objects;

namespace Engine.UI.Controls;

/// <summary>
/// An on/off control: a click or submit flips <see cref="IsOn"/>, <see cref="Graphic"/> is shown while
/// it is on, and <see cref="OnValueChanged"/> reports each change.
/// </summary>
/// <remarks>
/// In a <see cref="ToggleGroup"/> at most one toggle is on: switching one on switches the others off
/// first, so the toggle switching off reports before the one switching on. When the group does not
/// allow switching off, the last toggle on cannot be switched off (nothing is reported then).
/// </remarks>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Serialized]
    private bool _isOn;

    [Serialized]
    private ToggleGroup _group;

    [Serialized]
    private Graphic _graphic;

    [Serialized]
    private ToggleTransition _toggleTransition = ToggleTransition.Fade;

    private ToggleGroup _registeredGroup;

    /// <summary>Raised with the new state after each change; listeners accumulate.</summary>
    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The state; setting it to a new value reports the change.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>The group this toggle belongs to, or null.</summary>
    public ToggleGroup Group
    {
        get => _group;
        set
        {
            _group = value;
            JoinGroup(value);
        }
    }

    /// <summary>The graphic shown while the toggle is on (a check mark).</summary>
    public Graphic Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            PlayEffect(true);
        }
    }

    public ToggleTransition ToggleTransition
    {
        get => _toggleTransition;
        set => _toggleTransition = value;
    }

    /// <summary>Sets the state without reporting the change (the group still switches the others off, silently too).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            Flip();
        }
    }

    public virtual void OnSubmit(BaseEventData eventData) => Flip();

    protected override void OnEnable()
    {
        base.OnEnable();
        JoinGroup(_group);
        PlayEffect(true);
    }

    protected override void OnDisable()
    {
        LeaveGroup();
        base.OnDisable();
    }

    private void Flip()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            IsOn = !_isOn;
        }
    }

    private void Set(bool value, bool sendCallback)
    {
        if (_isOn == value)
        {
            return;
        }
        _isOn = value;
        ToggleGroup group = _registeredGroup;
        if (group.IsAlive() && group.IsActiveAndEnabled && IsActiveAndEnabled && (_isOn || (!group.AllowSwitchOff && !group.AnyTogglesOn())))
        {
            _isOn = true;
            group.NotifyToggleOn(this, sendCallback);
        }
        PlayEffect(_toggleTransition == ToggleTransition.None);
        if (sendCallback && _isOn == value)
        {
            OnValueChanged.Invoke(_isOn);
        }
    }

    private void JoinGroup(ToggleGroup group)
    {
        if (ReferenceEquals(group, _registeredGroup))
        {
            return;
        }
        LeaveGroup();
        if (group.IsAlive() && IsActiveAndEnabled)
        {
            _registeredGroup = group;
            group.RegisterToggle(this);
            if (_isOn && group.IsActiveAndEnabled)
            {
                group.NotifyToggleOn(this, true);
            }
        }
    }

    private void LeaveGroup()
    {
        if (_registeredGroup != null)
        {
            _registeredGroup.UnregisterToggle(this);
            _registeredGroup = null;
        }
    }

    private void PlayEffect(bool instant)
    {
        if (!_graphic.IsAlive())
        {
            return;
        }
        _graphic.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }
}
