using System.Numerics;
using Engine.Maths;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Clips every maskable graphic on its object and below to its rectangle shrunk by
/// <see cref="Padding"/>; graphics wholly outside are culled. Pointer hits outside are refused.
/// </summary>
public sealed class RectMask2D : Behaviour, ICanvasRaycastFilter
{
    [Serialized]
    private Vector4 _padding;

    /// <summary>Insets of the clip rectangle from the object's rectangle: left, bottom, right, top.</summary>
    public Vector4 Padding
    {
        get => _padding;
        set
        {
            _padding = value;
            EngineHost.MarkHitTestsChanged();
        }
    }

    public RectTransform RectTransform => Transform as RectTransform;

    /// <summary>The clip rectangle in the object's local space.</summary>
    public Rect ClipRectLocal
    {
        get
        {
            Rect r = RectTransform?.Rect ?? Rect.Zero;
            return Rect.MinMax(r.XMin + _padding.X, r.YMin + _padding.Y, r.XMax - _padding.Z, r.YMax - _padding.W);
        }
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, IScreenProjector eventCamera)
    {
        if (!IsActiveAndEnabled || RectTransform == null)
        {
            return true;
        }
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, eventCamera, out Vector2 local) &&
            ClipRectLocal.Contains(local);
    }

    protected override void Awake()
    {
        if (SceneObject != null && RectTransform == null)
        {
            SceneObject.AddComponent(typeof(RectTransform));
        }
    }
}
