/*
 * Resizes its own rectangle to a fixed width-to-height ratio, either from one of its sides or from
 * the parent's size. UpdateRect does all the work; it runs on enabling and again in the horizontal
 * step of the layout pass, for which the component is registered while enabled. Property setters
 * only store the value and mark the layout dirty, so the rectangle changes at a later pass.
 */
using System.Numerics;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Keeps its rectangle at <see cref="AspectRatio"/> (width / height) by adjusting one side, or by
/// fitting inside or enveloping the parent's rectangle. Runs in the layout pass.
/// </summary>
public sealed class AspectRatioFitter : Behaviour, ILayoutSelfController
{
    [Serialized]
    private AspectMode _aspectMode = AspectMode.None;

    [Serialized]
    private float _aspectRatio = 1f;

    public AspectMode AspectMode
    {
        get => _aspectMode;
        set
        {
            _aspectMode = value;
            SetDirty();
        }
    }

    /// <summary>Width divided by height; kept at least 0.001.</summary>
    public float AspectRatio
    {
        get => _aspectRatio;
        set
        {
            // Staying above zero matters because UpdateRect divides by the ratio; values over 1000
            // are cut to 1000.
            _aspectRatio = Math.Clamp(value, 0.001f, 1000f);
            SetDirty();
        }
    }

    public RectTransform RectTransform => Transform as RectTransform;

    public void SetLayoutHorizontal() => UpdateRect();

    /// <summary>
    /// Empty because the horizontal step has already set whichever sides the mode controls.
    /// </summary>
    public void SetLayoutVertical()
    {
    }

    private void UpdateRect()
    {
        RectTransform rt = RectTransform;
        if (!IsActiveAndEnabled || rt == null)
        {
            return;
        }
        // None matches no case, so the rectangle keeps its current size.
        switch (_aspectMode)
        {
            case AspectMode.HeightControlsWidth:
                LayoutGroup.SetSize(rt, RectAxis.Horizontal, rt.Rect.Height * _aspectRatio);
                break;
            case AspectMode.WidthControlsHeight:
                LayoutGroup.SetSize(rt, RectAxis.Vertical, rt.Rect.Width / _aspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
            {
                Vector2 parent = rt.ParentRect.Size;
                Vector2 size = parent;
                bool parentWider = parent.Y * _aspectRatio < parent.X;
                // For a 200x100 parent and ratio 1, parentWider is true. FitInParent then makes
                // the XOR false and sets the width to 100 (100x100), while EnvelopeParent makes it
                // true and sets the height to 200 (200x200).
                if (parentWider ^ (_aspectMode == AspectMode.FitInParent))
                {
                    size.Y = parent.X / _aspectRatio;
                }
                else
                {
                    size.X = parent.Y * _aspectRatio;
                }
                // With the anchors stretched over the parent, the size is expressed as a
                // difference from it: 100x100 in 200x100 gives (-100, 0). Each property is written
                // only if it differs, so a settled rectangle is not assigned again.
                Vector2 delta = size - parent;
                if (rt.AnchorMin != Vector2.Zero)
                {
                    rt.AnchorMin = Vector2.Zero;
                }
                if (rt.AnchorMax != Vector2.One)
                {
                    rt.AnchorMax = Vector2.One;
                }
                if (rt.AnchoredPosition != Vector2.Zero)
                {
                    rt.AnchoredPosition = Vector2.Zero;
                }
                if (rt.SizeDelta != delta)
                {
                    rt.SizeDelta = delta;
                }
                break;
            }
        }
    }

    private void SetDirty() => CanvasUpdateRegistry.CurrentOrNull?.MarkLayoutDirty();

    protected override void Awake()
    {
        // UpdateRect does nothing without a RectTransform, so one is added when the object has
        // another kind of transform.
        if (SceneObject != null && RectTransform == null)
        {
            SceneObject.AddComponent(typeof(RectTransform));
        }
    }

    protected override void OnEnable()
    {
        CanvasUpdateRegistry.CurrentOrNull?.RegisterLayoutController(this);
        UpdateRect();
    }

    protected override void OnDisable() => CanvasUpdateRegistry.CurrentOrNull?.UnregisterLayoutController(this);
}
