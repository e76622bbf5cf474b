namespace Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> chooses the canvas's scale factor.</summary>
public enum ScaleMode
{
    /// <summary>A fixed scale factor: UI units are screen pixels times that factor.</summary>
    ConstantPixelSize,

    /// <summary>Scales from a reference resolution to the real screen.</summary>
    ScaleWithScreenSize,
}
