using Engine.Events;
using Engine.Objects;

namespace Engine.UI.Controls;

/// <summary>Put on each item of an open <see cref="Dropdown"/> list: cancel (Escape) on a selected item closes the list.</summary>
internal sealed class DropdownItem : Behaviour, ICancelHandler
{
    public Dropdown Owner;

    public void OnCancel(BaseEventData eventData)
    {
        if (Owner.IsAlive())
        {
            Owner.Hide();
        }
    }
}
