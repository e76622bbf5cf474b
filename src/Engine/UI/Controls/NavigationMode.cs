namespace Engine.UI.Controls;

/// <summary>How a <see cref="Selectable"/> finds its neighbour for a navigation move.</summary>
public enum NavigationMode
{
    /// <summary>No navigation; the selectable is not selected by pointer presses either.</summary>
    None,

    /// <summary>Left and right moves only, to the nearest selectable in that direction.</summary>
    Horizontal,

    /// <summary>Up and down moves only, to the nearest selectable in that direction.</summary>
    Vertical,

    /// <summary>All four directions, to the nearest selectable in each.</summary>
    Automatic,

    /// <summary>The neighbours named in <see cref="Navigation"/>.</summary>
    Explicit,
}
