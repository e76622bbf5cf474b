namespace Engine.UI;

/// <summary>
/// Something that reports the sizes a layout should give its rectangle. A value below zero means
/// "no opinion"; when several elements sit on one object, the one with the highest
/// <see cref="LayoutPriority"/> that has an opinion wins (the largest value among equals).
/// </summary>
/// <remarks>The layout pass calls the calculate methods children first, horizontal before vertical.</remarks>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();

    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    int LayoutPriority { get; }
}
