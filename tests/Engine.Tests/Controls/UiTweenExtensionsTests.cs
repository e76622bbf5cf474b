/*
 * Checks that tweens on an image, a canvas group and a slider are registered under the component
 * they animate and finish exactly on their end values. All three run at once in one scene, which
 * is advanced by counted frames.
 */
using Engine.Maths;
using Engine.Tests.Events;
using Engine.Tweening;
using Engine.UI;
using Engine.UI.Controls;

namespace Engine.Tests.Controls;

[Collection("Engine")]
public sealed class UiTweenExtensionsTests
{
    [Fact]
    public void GraphicGroupAndSliderTweensReachTheirEndValuesAndTargetTheirObject()
    {
        using var scene = new EventScene();
        Image image = scene.Box("image", 10, 10);
        CanvasGroup group = image.AddComponent<CanvasGroup>();
        Slider slider = scene.Box("slider", 100, 10, 0, 100).AddComponent<Slider>();
        slider.MaxValue = 10f;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        image.DOFade(0.25f, 0.5f).SetEase(Ease.Linear);
        group.DOFade(0f, 0.5f);
        slider.DOValue(8f, 0.5f, snapping: true);
        Assert.True(DOTween.IsTweening(image));
        Assert.True(DOTween.IsTweening(group));
        Assert.True(DOTween.IsTweening(slider));

        // Halfway through, a linear fade from 1 to 0.25 stands at 0.625, the middle of the
        // accepted range.
        scene.Frame(15);
        Assert.InRange(image.Color.A, 0.55f, 0.7f);
        scene.Frame(30);

        Assert.Equal(0.25f, image.Color.A, 4);
        Assert.Equal(0f, group.Alpha, 4);
        Assert.Equal(8f, slider.Value);
        // Snapping must hold for every value reported on the way, not just for the final 8.
        Assert.All(values, v => Assert.Equal(MathF.Round(v), v));

        image.DOColor(Color.Red, 0.2f);
        scene.Frame(20);
        Assert.Equal(Color.Red, image.Color);
    }
}
