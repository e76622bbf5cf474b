namespace Engine.UI;

/// <summary>Which side of a rectangle an <see cref="AspectRatioFitter"/> adjusts.</summary>
public enum AspectMode
{
    /// <summary>The fitter does nothing.</summary>
    None,

    /// <summary>The height follows the width and the aspect ratio.</summary>
    WidthControlsHeight,

    /// <summary>The width follows the height and the aspect ratio.</summary>
    HeightControlsWidth,

    /// <summary>The largest rectangle of that aspect inside the parent, centred.</summary>
    FitInParent,

    /// <summary>The smallest rectangle of that aspect covering the parent, centred.</summary>
    EnvelopeParent,
}
