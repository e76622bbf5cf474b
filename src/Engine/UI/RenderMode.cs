namespace Engine.UI;

/// <summary>How a canvas is placed: over the whole screen, in front of a camera, or in the world.</summary>
public enum RenderMode
{
    /// <summary>Drawn over everything else, laid out in screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>Laid out over the whole screen like an overlay, but sorted with the camera's content by sorting layer and order.</summary>
    ScreenSpaceCamera,

    /// <summary>A rectangle in the world, projected by the canvas's camera when it has one.</summary>
    WorldSpace,
}
