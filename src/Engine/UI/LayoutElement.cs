/*
 * Holds layout sizes as plain stored values which LayoutUtility reads through ILayoutElement, so
 * nothing is measured here. Property setters go through Set, which requests a layout pass only
 * when a value really changes. Enabling or disabling requests one too, because disabled elements
 * are skipped when sizes are read.
 */
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Overrides the sizes a layout group sees for its object: any value of zero or more replaces what
/// the object's graphics report (its priority is 1), -1 leaves it alone. <see cref="IgnoreLayout"/>
/// takes the object out of its parent's layout group.
/// </summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    [Serialized]
    private bool _ignoreLayout;

    [Serialized]
    private float _minWidth = -1f;

    [Serialized]
    private float _minHeight = -1f;

    [Serialized]
    private float _preferredWidth = -1f;

    [Serialized]
    private float _preferredHeight = -1f;

    [Serialized]
    private float _flexibleWidth = -1f;

    [Serialized]
    private float _flexibleHeight = -1f;

    /// <summary>
    /// Ties take the larger value, so 1 lets a width of 50 beat 120 from a LayoutGroup, whose
    /// default priority is 0.
    /// </summary>
    [Serialized]
    private int _layoutPriority = 1;

    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => Set(ref _ignoreLayout, value);
    }

    public float MinWidth
    {
        get => _minWidth;
        set => Set(ref _minWidth, value);
    }

    public float MinHeight
    {
        get => _minHeight;
        set => Set(ref _minHeight, value);
    }

    /// <summary>
    /// LayoutUtility never goes below the winning minimum: 80 here with MinWidth at -1 and a group
    /// minimum of 120 still gives 120.
    /// </summary>
    public float PreferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    public float FlexibleWidth
    {
        get => _flexibleWidth;
        set => Set(ref _flexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => _flexibleHeight;
        set => Set(ref _flexibleHeight, value);
    }

    public int LayoutPriority
    {
        get => _layoutPriority;
        set => Set(ref _layoutPriority, value);
    }

    /// <summary>
    /// Empty, but having an enabled element here makes LayoutRebuilder.Calculate descend into the
    /// children.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected override void OnEnable() => CanvasUpdateRegistry.CurrentOrNull?.MarkLayoutDirty();

    protected override void OnDisable() => CanvasUpdateRegistry.CurrentOrNull?.MarkLayoutDirty();

    private void Set<T>(ref T field, T value)
    {
        // The default comparer treats NaN as equal to NaN, so reassigning it requests no further
        // pass.
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        CanvasUpdateRegistry.CurrentOrNull?.MarkLayoutDirty();
    }
}
