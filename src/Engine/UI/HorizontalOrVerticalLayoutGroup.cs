using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Lays children out in a row or a column with spacing. Along the main axis children get their
/// minimum size, grow towards their preferred size as space allows, and share what is left by
/// flexible size; across it they fill the group (flexible) or keep their preferred size, aligned by
/// <see cref="LayoutGroup.ChildAlignment"/>.
/// </summary>
/// <remarks>
/// With child control off on an axis a child keeps its own size there and is only positioned;
/// with force expand on an axis every child counts as flexible (at least 1) there.
/// </remarks>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Serialized]
    private float _spacing;

    [Serialized]
    private bool _childForceExpandWidth = true;

    [Serialized]
    private bool _childForceExpandHeight = true;

    [Serialized]
    private bool _childControlWidth = true;

    [Serialized]
    private bool _childControlHeight = true;

    /// <summary>Space between neighbouring children.</summary>
    public float Spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    public bool ChildForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => SetProperty(ref _childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => SetProperty(ref _childForceExpandHeight, value);
    }

    /// <summary>Whether the group sets its children's widths (otherwise it only positions them).</summary>
    public bool ChildControlWidth
    {
        get => _childControlWidth;
        set => SetProperty(ref _childControlWidth, value);
    }

    /// <summary>Whether the group sets its children's heights (otherwise it only positions them).</summary>
    public bool ChildControlHeight
    {
        get => _childControlHeight;
        set => SetProperty(ref _childControlHeight, value);
    }

    /// <summary>Computes the group's sizes along an axis from its children.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool control = axis == 0 ? _childControlWidth : _childControlHeight;
        bool expand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float totalMin = padding;
        float totalPreferred = padding;
        float totalFlexible = 0f;
        bool across = isVertical ^ (axis == 1);
        foreach (RectTransform child in RectChildren)
        {
            GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            if (across)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        if (!across && RectChildren.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>Sizes and places the children along an axis.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        bool control = axis == 0 ? _childControlWidth : _childControlHeight;
        bool expand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool across = isVertical ^ (axis == 1);
        if (across)
        {
            float inner = size - padding;
            foreach (RectTransform child in RectChildren)
            {
                GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
                float required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (control)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    float offset = (required - OwnSize(child, axis)) * alignment;
                    SetChildAlongAxis(child, axis, start + offset);
                }
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexibleMultiplier = 0f;
        float totalMin = GetTotalMinSize(axis);
        float totalPreferred = GetTotalPreferredSize(axis);
        float totalFlexible = GetTotalFlexibleSize(axis);
        float surplus = size - totalPreferred;
        if (surplus > 0)
        {
            if (totalFlexible == 0)
            {
                pos = GetStartOffset(axis, totalPreferred - padding);
            }
            else if (totalFlexible > 0)
            {
                flexibleMultiplier = surplus / totalFlexible;
            }
        }
        float minMaxLerp = 0f;
        if (totalMin != totalPreferred)
        {
            minMaxLerp = Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f);
        }
        foreach (RectTransform child in RectChildren)
        {
            GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            float childSize = float.Lerp(min, preferred, minMaxLerp) + flexible * flexibleMultiplier;
            if (control)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                float offset = (childSize - OwnSize(child, axis)) * alignment;
                SetChildAlongAxis(child, axis, pos + offset);
            }
            pos += childSize + _spacing;
        }
    }

    private static float OwnSize(RectTransform child, int axis) => axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;

    private static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = OwnSize(child, axis);
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (expand)
        {
            flexible = MathF.Max(flexible, 1f);
        }
    }
}
