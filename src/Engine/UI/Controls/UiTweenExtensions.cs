using Engine.Maths;
using Engine.Tweening;

namespace Engine.UI.Controls;

/// <summary>Tween shortcuts for graphics, canvas groups and sliders; each tween targets the object it animates.</summary>
public static class UiTweenExtensions
{
    /// <summary>Tweens the alpha of the graphic's colour.</summary>
    public static Tweener<float> DOFade(this Graphic graphic, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return DOTween.To(() => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), endValue, duration).SetTarget(graphic);
    }

    /// <summary>Tweens the graphic's colour.</summary>
    public static Tweener<Color> DOColor(this Graphic graphic, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return DOTween.To(() => graphic.Color, c => graphic.Color = c, endValue, duration).SetTarget(graphic);
    }

    /// <summary>Tweens the group's alpha.</summary>
    public static Tweener<float> DOFade(this CanvasGroup group, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return DOTween.To(() => group.Alpha, a => group.Alpha = a, endValue, duration).SetTarget(group);
    }

    /// <summary>Tweens the slider's value (reported on each step); with <paramref name="snapping"/> the steps are whole numbers.</summary>
    public static Tweener<float> DOValue(this Slider slider, float endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(slider);
        return DOTween.To(() => slider.Value, v => slider.Value = snapping ? MathF.Round(v) : v, endValue, duration).SetTarget(slider);
    }
}
