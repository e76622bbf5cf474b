using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Sizes its own rectangle to the minimum or preferred size of the layout elements on its object
/// (a text, an image, a layout group), per axis, keeping the anchors. Runs in the layout pass.
/// </summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    [Serialized]
    private FitMode _horizontalFit = FitMode.Unconstrained;

    [Serialized]
    private FitMode _verticalFit = FitMode.Unconstrained;

    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set
        {
            _horizontalFit = value;
            CanvasUpdateRegistry.CurrentOrNull?.MarkLayoutDirty();
        }
    }

    public FitMode VerticalFit
    {
        get => _verticalFit;
        set
        {
            _verticalFit = value;
            CanvasUpdateRegistry.CurrentOrNull?.MarkLayoutDirty();
        }
    }

    public RectTransform RectTransform => Transform as RectTransform;

    public void SetLayoutHorizontal() => Fit(0, _horizontalFit);

    public void SetLayoutVertical() => Fit(1, _verticalFit);

    private void Fit(int axis, FitMode mode)
    {
        RectTransform rt = RectTransform;
        if (rt == null || mode == FitMode.Unconstrained)
        {
            return;
        }
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        LayoutGroup.SetSize(rt, (RectAxis)axis, size);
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
}
