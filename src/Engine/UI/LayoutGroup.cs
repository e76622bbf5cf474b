using System.Numerics;
using Engine.Objects;
using Engine.Typography;

namespace Engine.UI;

/// <summary>
/// Base of the components that place their object's children: the active children not ignoring
/// layout (<see cref="RectChildren"/>) are measured children first, then positioned parents first,
/// horizontally and then vertically. The group reports its own sizes to its parent as a layout element.
/// </summary>
/// <remarks>
/// Children are anchored to the group's top-left corner and placed by inset from the left and top
/// edges. Adding, removing, reordering or switching children on or off lays the group out again in
/// the frame's layout phase, as does any change of its settings.
/// </remarks>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    [Serialized]
    private RectOffset _padding = new();

    [Serialized]
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    private readonly List<RectTransform> _rectChildren = new();
    private Vector2 _totalMin;
    private Vector2 _totalPreferred;
    private Vector2 _totalFlexible;
    private int _childSignature;

    /// <summary>Space kept free inside the group's edges.</summary>
    public RectOffset Padding
    {
        get => _padding;
        set
        {
            _padding = value ?? new RectOffset();
            SetDirty();
        }
    }

    /// <summary>Where children sit when they do not fill the group.</summary>
    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => SetProperty(ref _childAlignment, value);
    }

    public RectTransform RectTransform => Transform as RectTransform;

    /// <summary>The children laid out by the last pass, in sibling order.</summary>
    public IReadOnlyList<RectTransform> RectChildren => _rectChildren;

    public virtual float MinWidth => _totalMin.X;

    public virtual float PreferredWidth => _totalPreferred.X;

    public virtual float FlexibleWidth => _totalFlexible.X;

    public virtual float MinHeight => _totalMin.Y;

    public virtual float PreferredHeight => _totalPreferred.Y;

    public virtual float FlexibleHeight => _totalFlexible.Y;

    public virtual int LayoutPriority => 0;

    /// <summary>Collects the children to lay out; subclasses then compute the horizontal sizes.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        if (Transform == null)
        {
            return;
        }
        foreach (Transform child in Transform.Children)
        {
            if (child is RectTransform rt && child.SceneObject.ActiveInHierarchy && !IsIgnored(child.SceneObject))
            {
                _rectChildren.Add(rt);
            }
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;

    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;

    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    /// <summary>Records the group's own sizes along one axis.</summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            _totalMin.X = totalMin;
            _totalPreferred.X = totalPreferred;
            _totalFlexible.X = totalFlexible;
        }
        else
        {
            _totalMin.Y = totalMin;
            _totalPreferred.Y = totalPreferred;
            _totalFlexible.Y = totalFlexible;
        }
    }

    /// <summary>The fraction (0, 0.5, 1) of free space put before the children along an axis.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>The inset from the left (axis 0) or top (axis 1) edge where content of the given size starts.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        float available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        float surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at an inset from the left or top edge, keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        if (rect == null)
        {
            return;
        }
        SetChildAlongAxis(rect, axis, pos, axis == 0 ? rect.SizeDelta.X : rect.SizeDelta.Y);
    }

    /// <summary>Places and sizes a child at an inset from the left (axis 0) or top (axis 1) edge.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        if (rect == null)
        {
            return;
        }
        bool top = axis == 1;
        float anchor = top ? 1f : 0f;
        float pivot = top ? rect.Pivot.Y : rect.Pivot.X;
        float position = top ? -pos - size * (1f - pivot) : pos + size * pivot;
        bool same = top
            ? rect.AnchorMin.Y == anchor && rect.AnchorMax.Y == anchor && rect.SizeDelta.Y == size && rect.AnchoredPosition.Y == position
            : rect.AnchorMin.X == anchor && rect.AnchorMax.X == anchor && rect.SizeDelta.X == size && rect.AnchoredPosition.X == position;
        if (!same)
        {
            rect.SetInsetAndSizeFromParentEdge(top ? RectEdge.Top : RectEdge.Left, pos, size);
        }
    }

    /// <summary>Sets a rect's size along an axis, keeping its anchors, only when it differs.</summary>
    internal static void SetSize(RectTransform rect, RectAxis axis, float size)
    {
        float current = axis == RectAxis.Horizontal ? rect.Rect.Width : rect.Rect.Height;
        if (current != size)
        {
            rect.SetSizeWithCurrentAnchors(axis, size);
        }
    }

    /// <summary>Asks for a layout pass.</summary>
    protected void SetDirty() => CanvasUpdateRegistry.CurrentOrNull?.MarkLayoutDirty();

    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        SetDirty();
    }

    protected override void Awake()
    {
        if (SceneObject != null && RectTransform == null)
        {
            SceneObject.AddComponent(typeof(RectTransform));
        }
    }

    protected override void OnEnable() => CanvasUpdateRegistry.CurrentOrNull?.RegisterLayoutController(this);

    protected override void OnDisable() => CanvasUpdateRegistry.CurrentOrNull?.UnregisterLayoutController(this);

    /// <summary>True when the set of children to lay out, or the padding, changed since the last pass.</summary>
    internal bool ChildrenChanged() => ComputeChildSignature() != _childSignature;

    internal void StoreChildSignature() => _childSignature = ComputeChildSignature();

    private int ComputeChildSignature()
    {
        var hash = new HashCode();
        hash.Add(_padding.Hash);
        if (Transform != null)
        {
            foreach (Transform child in Transform.Children)
            {
                hash.Add(child.InstanceId);
                hash.Add(child.SceneObject.ActiveSelf);
                hash.Add(IsIgnored(child.SceneObject));
            }
        }
        return hash.ToHashCode();
    }

    private static bool IsIgnored(SceneObject obj)
    {
        foreach (Component c in obj.Components)
        {
            if (c is ILayoutIgnorer ignorer && ignorer.IgnoreLayout && !(c is Behaviour b && !b.IsActiveAndEnabled) && !c.IsDestroyed)
            {
                return true;
            }
        }
        return false;
    }
}
