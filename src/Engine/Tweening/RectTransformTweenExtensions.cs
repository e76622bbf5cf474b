using System.Numerics;
using Engine.Objects;

namespace Engine.Tweening;

/// <summary>Tween shortcuts for rect transforms; each tween targets the rect transform.</summary>
public static class RectTransformTweenExtensions
{
    /// <summary>Tweens the anchored position.</summary>
    public static Tweener<Vector2> DOAnchorPos(this RectTransform rect, Vector2 endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Vector(rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, endValue, duration, snapping);
    }

    /// <summary>Tweens the anchored position's X, leaving the other axis as it is.</summary>
    public static Tweener<float> DOAnchorPosX(this RectTransform rect, float endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return TransformTweenExtensions.Axis(rect, () => rect.AnchoredPosition.X,
            x => rect.AnchoredPosition = rect.AnchoredPosition with { X = x }, endValue, duration, snapping);
    }

    /// <summary>Tweens the anchored position's Y, leaving the other axis as it is.</summary>
    public static Tweener<float> DOAnchorPosY(this RectTransform rect, float endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return TransformTweenExtensions.Axis(rect, () => rect.AnchoredPosition.Y,
            y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y }, endValue, duration, snapping);
    }

    /// <summary>Tweens the size delta.</summary>
    public static Tweener<Vector2> DOSizeDelta(this RectTransform rect, Vector2 endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Vector(rect, () => rect.SizeDelta, v => rect.SizeDelta = v, endValue, duration, snapping);
    }

    private static Tweener<Vector2> Vector(RectTransform rect, DOGetter<Vector2> getter, DOSetter<Vector2> setter, Vector2 endValue, float duration, bool snapping)
    {
        DOSetter<Vector2> set = snapping ? v => setter(new Vector2(MathF.Round(v.X), MathF.Round(v.Y))) : setter;
        return DOTween.To(getter, set, endValue, duration).SetTarget(rect);
    }
}
