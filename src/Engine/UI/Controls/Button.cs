using Engine.Events;
using Engine.Loop;

namespace Engine.UI.Controls;

/// <summary>A control that raises <see cref="OnClick"/> when clicked with the left button or submitted while selected.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    private float _submitFlashEnd = -1f;

    /// <summary>Raised on each click; listeners accumulate.</summary>
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            Press();
        }
    }

    /// <summary>Return on the selected button: clicks it and shows the pressed state for a moment.</summary>
    public virtual void OnSubmit(BaseEventData eventData)
    {
        Press();
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        DoStateTransition(SelectionState.Pressed, false);
        _submitFlashEnd = Time.UnscaledTime + Colors.FadeDuration;
    }

    protected override void Update()
    {
        base.Update();
        if (_submitFlashEnd >= 0f && Time.UnscaledTime >= _submitFlashEnd)
        {
            _submitFlashEnd = -1f;
            RefreshState(false);
            DoStateTransition(CurrentSelectionState, false);
        }
    }

    private void Press()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
