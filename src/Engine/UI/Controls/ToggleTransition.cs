namespace Engine.UI.Controls;

/// <summary>How a toggle's on-graphic appears and disappears.</summary>
public enum ToggleTransition
{
    /// <summary>At once.</summary>
    None,

    /// <summary>Fading its alpha over a tenth of a second.</summary>
    Fade,
}
