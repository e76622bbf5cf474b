namespace Engine.UI;

/// <summary>Something that sets rectangles during the layout pass: horizontal sizes first, then vertical.</summary>
/// <remarks>Controllers are called parents first; on one object, self controllers before groups.</remarks>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
