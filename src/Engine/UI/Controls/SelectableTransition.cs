namespace Engine.UI.Controls;

/// <summary>How a <see cref="Selectable"/> shows its state.</summary>
public enum SelectableTransition
{
    /// <summary>No visual change.</summary>
    None,

    /// <summary>The target graphic fades to the state's colour of <see cref="Selectable.Colors"/>.</summary>
    ColorTint,
}
