using System.Numerics;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Clips the graphics below its object to its rectangle (its own graphic is the mask's face and is
/// not clipped by it); with <see cref="ShowMaskGraphic"/> off the face itself is not drawn. Pointer
/// hits outside the rectangle are refused for everything below.
/// </summary>
public sealed class Mask : Behaviour, ICanvasRaycastFilter
{
    [Serialized]
    private bool _showMaskGraphic = true;

    /// <summary>Whether the graphic on the mask's own object is drawn.</summary>
    public bool ShowMaskGraphic
    {
        get => _showMaskGraphic;
        set => _showMaskGraphic = value;
    }

    public RectTransform RectTransform => Transform as RectTransform;

    /// <summary>The graphic on the same object, if any.</summary>
    public Graphic Graphic => GetComponent<Graphic>();

    public bool IsRaycastLocationValid(Vector2 screenPoint, IScreenProjector eventCamera) =>
        !IsActiveAndEnabled || RectTransform == null ||
        RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);

    protected override void OnEnable() => CanvasUpdateRegistry.CurrentOrNull?.MarkLayoutDirty();

    protected override void OnDisable() => CanvasUpdateRegistry.CurrentOrNull?.MarkLayoutDirty();
}
