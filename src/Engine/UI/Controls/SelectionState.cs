namespace Engine.UI.Controls;

/// <summary>The visual state of a <see cref="Selectable"/>, in the order they take precedence from the bottom up.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
