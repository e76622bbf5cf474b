namespace Engine.UI;

/// <summary>What a <see cref="ContentSizeFitter"/> sizes one axis to.</summary>
public enum FitMode
{
    /// <summary>The axis is left alone.</summary>
    Unconstrained,

    /// <summary>The minimum size of the layout elements on the object.</summary>
    MinSize,

    /// <summary>The preferred size of the layout elements on the object.</summary>
    PreferredSize,
}
