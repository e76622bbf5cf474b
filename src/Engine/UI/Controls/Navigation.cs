namespace Engine.UI.Controls;

/// <summary>How navigation moves leave a <see cref="Selectable"/>: the mode, and the neighbours of the explicit mode.</summary>
[Serializable]
public struct Navigation
{
    public NavigationMode Mode;
    public Selectable SelectOnUp;
    public Selectable SelectOnDown;
    public Selectable SelectOnLeft;
    public Selectable SelectOnRight;

    /// <summary>Automatic navigation.</summary>
    public static Navigation Default => new() { Mode = NavigationMode.Automatic };
}
