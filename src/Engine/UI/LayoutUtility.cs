using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Reads the layout sizes of a rectangle from the <see cref="ILayoutElement"/> components on its
/// object (enabled behaviours only): per property the highest-priority element with a value of
/// zero or more wins, the largest value among equal priorities.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.MinWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.MinHeight, 0f);

    /// <summary>The preferred width, never below the minimum width.</summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, e => e.MinWidth, 0f), GetLayoutProperty(rect, e => e.PreferredWidth, 0f));

    /// <summary>The preferred height, never below the minimum height.</summary>
    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, e => e.MinHeight, 0f), GetLayoutProperty(rect, e => e.PreferredHeight, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.FlexibleWidth, 0f);

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.FlexibleHeight, 0f);

    /// <summary>The winning value of one property among the rect's layout elements, or <paramref name="defaultValue"/>.</summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        if (rect == null || rect.SceneObject == null)
        {
            return 0f;
        }
        float result = defaultValue;
        int bestPriority = int.MinValue;
        foreach (Component c in rect.SceneObject.Components)
        {
            if (c is not ILayoutElement element || c.IsDestroyed || c is Behaviour b && !b.IsActiveAndEnabled)
            {
                continue;
            }
            int priority = element.LayoutPriority;
            if (priority < bestPriority)
            {
                continue;
            }
            float value = property(element);
            if (value < 0f)
            {
                continue;
            }
            if (priority > bestPriority)
            {
                result = value;
                bestPriority = priority;
            }
            else if (value > result)
            {
                result = value;
            }
        }
        return result;
    }
}
