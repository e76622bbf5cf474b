namespace Engine.UI.Controls;

/// <summary>Which way the value of a slider or scrollbar grows on screen.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
