using System.Numerics;
using Engine.Maths;
using Engine.Objects;

namespace Engine.Tweening;

/// <summary>
/// Tween shortcuts for transforms. Each tween targets the transform, so it dies with its scene object
/// and <see cref="DOTween.Kill"/>(transform) finds it. With <c>snapping</c> the values are rounded to whole units.
/// </summary>
public static class TransformTweenExtensions
{
    /// <summary>Tweens the world position.</summary>
    public static Tweener<Vector3> DOMove(this Transform transform, Vector3 endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Vector(transform, () => transform.Position, v => transform.Position = v, endValue, duration, snapping);
    }

    /// <summary>Tweens the world position's X, leaving the other axes as they are.</summary>
    public static Tweener<float> DOMoveX(this Transform transform, float endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Axis(transform, () => transform.Position.X, x => transform.Position = transform.Position with { X = x }, endValue, duration, snapping);
    }

    /// <summary>Tweens the world position's Y, leaving the other axes as they are.</summary>
    public static Tweener<float> DOMoveY(this Transform transform, float endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Axis(transform, () => transform.Position.Y, y => transform.Position = transform.Position with { Y = y }, endValue, duration, snapping);
    }

    /// <summary>Tweens the world position's Z, leaving the other axes as they are.</summary>
    public static Tweener<float> DOMoveZ(this Transform transform, float endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Axis(transform, () => transform.Position.Z, z => transform.Position = transform.Position with { Z = z }, endValue, duration, snapping);
    }

    /// <summary>Tweens the position relative to the parent.</summary>
    public static Tweener<Vector3> DOLocalMove(this Transform transform, Vector3 endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Vector(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, endValue, duration, snapping);
    }

    /// <summary>Tweens the local position's X, leaving the other axes as they are.</summary>
    public static Tweener<float> DOLocalMoveX(this Transform transform, float endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Axis(transform, () => transform.LocalPosition.X, x => transform.LocalPosition = transform.LocalPosition with { X = x }, endValue, duration, snapping);
    }

    /// <summary>Tweens the local position's Y, leaving the other axes as they are.</summary>
    public static Tweener<float> DOLocalMoveY(this Transform transform, float endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Axis(transform, () => transform.LocalPosition.Y, y => transform.LocalPosition = transform.LocalPosition with { Y = y }, endValue, duration, snapping);
    }

    /// <summary>Tweens the local position's Z, leaving the other axes as they are.</summary>
    public static Tweener<float> DOLocalMoveZ(this Transform transform, float endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Axis(transform, () => transform.LocalPosition.Z, z => transform.LocalPosition = transform.LocalPosition with { Z = z }, endValue, duration, snapping);
    }

    /// <summary>Tweens the local scale.</summary>
    public static Tweener<Vector3> DOScale(this Transform transform, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Vector(transform, () => transform.LocalScale, v => transform.LocalScale = v, endValue, duration, false);
    }

    /// <summary>Tweens the local scale to the same value on all three axes.</summary>
    public static Tweener<Vector3> DOScale(this Transform transform, float endValue, float duration) =>
        transform.DOScale(new Vector3(endValue), duration);

    /// <summary>Tweens the world rotation to Euler angles in degrees.</summary>
    public static Tweener DORotate(this Transform transform, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Rotation(transform, () => transform.Rotation, q => transform.Rotation = q,
            () => transform.EulerAngles, e => transform.EulerAngles = e, endValue, duration, mode);
    }

    /// <summary>Tweens the rotation relative to the parent to Euler angles in degrees.</summary>
    public static Tweener DOLocalRotate(this Transform transform, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Rotation(transform, () => transform.LocalRotation, q => transform.LocalRotation = q,
            () => transform.LocalEulerAngles, e => transform.LocalEulerAngles = e, endValue, duration, mode);
    }

    /// <summary>Moves the world position along waypoints (see <see cref="PathTweener"/> for the path and its waypoint indices).</summary>
    public static PathTweener DOPath(this Transform transform, Vector3[] path, float duration, PathType pathType = PathType.Linear, int resolution = 10)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new PathTweener(TweenManager.Current, () => transform.Position, v => transform.Position = v, path, duration, pathType, resolution)
            .SetTarget(transform);
    }

    /// <summary>Moves the position relative to the parent along waypoints given in the parent's space.</summary>
    public static PathTweener DOLocalPath(this Transform transform, Vector3[] path, float duration, PathType pathType = PathType.Linear, int resolution = 10)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new PathTweener(TweenManager.Current, () => transform.LocalPosition, v => transform.LocalPosition = v, path, duration, pathType, resolution)
            .SetTarget(transform);
    }

    internal static Tweener<Vector3> Vector(Transform transform, DOGetter<Vector3> getter, DOSetter<Vector3> setter, Vector3 endValue, float duration, bool snapping)
    {
        DOSetter<Vector3> set = snapping ? v => setter(new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z))) : setter;
        return DOTween.To(getter, set, endValue, duration).SetTarget(transform);
    }

    internal static Tweener<float> Axis(Component target, DOGetter<float> getter, DOSetter<float> setter, float endValue, float duration, bool snapping)
    {
        DOSetter<float> set = snapping ? v => setter(MathF.Round(v)) : setter;
        return DOTween.To(getter, set, endValue, duration).SetTarget(target);
    }

    private static Tweener Rotation(Transform transform, DOGetter<Quaternion> getRotation, DOSetter<Quaternion> setRotation,
        DOGetter<Vector3> getEuler, DOSetter<Vector3> setEuler, Vector3 endValue, float duration, RotateMode mode)
    {
        if (mode == RotateMode.FastBeyond360)
        {
            return DOTween.To(getEuler, setEuler, endValue, duration).SetTarget(transform);
        }
        if (!Enum.IsDefined(mode))
        {
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown rotate mode");
        }
        Quaternion end = VectorMath.Euler(endValue.X, endValue.Y, endValue.Z);
        return DOTween.To(getRotation, setRotation, end, duration).SetTarget(transform);
    }
}
