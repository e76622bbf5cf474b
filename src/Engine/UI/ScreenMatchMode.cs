namespace Engine.UI;

/// <summary>How <see cref="ScaleMode.ScaleWithScreenSize"/> reconciles a screen whose aspect differs from the reference.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blends between matching the width and matching the height, in log space.</summary>
    MatchWidthOrHeight,

    /// <summary>Scales so the whole reference area fits: the canvas is at least the reference size.</summary>
    Expand,

    /// <summary>Scales so the reference area covers the screen: the canvas is at most the reference size.</summary>
    Shrink,
}
