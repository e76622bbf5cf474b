namespace CSF
{
    /// <summary>How a UI element follows the screen's cut-out insets.</summary>
    public enum EAdaptiveType
    {
        None = 0,
        FullBackground = 1,
        Top = 2,
        Botton = 3,
        Center = 4,
    }
}
