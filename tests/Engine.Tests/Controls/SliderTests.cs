/*
 * Checks a slider's value against pointer presses, drags, arrow keys and changes of its bounds.
 * Build makes the control with the help of Stretch, and the tests then move a simulated pointer
 * over its known screen span or set its properties directly. Expected values come from the
 * pointer's distance along the 200 px track, so a change to the size or place of the box changes
 * every pointer test's numbers.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Tests.Events;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UserInput;

namespace Engine.Tests.Controls;

[Collection("Engine")]
public sealed class SliderTests
{
    /// <summary>A 200 x 20 slider at the centre (x 170..370) with a stretched fill area and handle area.</summary>
    private static Slider Build(EventScene scene, SliderDirection direction = SliderDirection.LeftToRight)
    {
        Image body = scene.Box("slider", 200, 20);
        RectTransform fillArea = Stretch(body, "Fill Area");
        RectTransform fill = Stretch(fillArea, "Fill");
        fill.SceneObject.AddComponent<Image>();
        RectTransform handleArea = Stretch(body, "Handle Slide Area");
        Image handle = EventScene.Box(handleArea, "Handle", 20, 20);
        Slider slider = body.AddComponent<Slider>();
        slider.Direction = direction;
        slider.FillRect = fill;
        slider.HandleRect = handle.RectTransform;
        return slider;
    }

    /// <summary>
    /// The parent is set before stretching, because StretchToParent works against the parent the
    /// rectangle has at that moment.
    /// </summary>
    private static RectTransform Stretch(Component parent, string name)
    {
        var so = new SceneObject(name, true);
        so.Transform.SetParent(parent.Transform, false);
        so.RectTransform.StretchToParent();
        return so.RectTransform;
    }

    [Fact]
    public void PressJumpsToThePointerAndDraggingFollowsIt()
    {
        using var scene = new EventScene();
        Slider slider = Build(scene);
        var reported = new List<float>();
        slider.OnValueChanged.AddListener(reported.Add);

        // The track starts at x 170, so the press gives (320 - 170) / 200 = 0.75. The fill's far
        // anchor and the handle's anchor carry the same fraction.
        scene.Driver.MoveTo(new Vector2(320, 480));
        scene.Driver.Press();
        Assert.Equal(0.75f, slider.Value, 4);
        Assert.Equal(0.75f, slider.FillRect.AnchorMax.X, 4);
        Assert.Equal(0.75f, slider.HandleRect.AnchorMin.X, 4);

        // The drag starts at once (no threshold) and may leave the slider: the value clamps.
        scene.Driver.MoveTo(new Vector2(323, 480));
        // Three pixels further is (323 - 170) / 200 = 0.765, so even a tiny move counts as a drag.
        Assert.Equal(0.765f, slider.Value, 4);
        scene.Driver.MoveTo(new Vector2(100, 480));
        Assert.Equal(0f, slider.Value);
        scene.Driver.Release();
        Assert.Equal(new[] { 0.75f, 0.765f, 0f }, reported.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void GrabbingTheHandleOffCentreDoesNotJump()
    {
        using var scene = new EventScene();
        Slider slider = Build(scene);
        slider.Value = 0.5f;
        scene.Frame();

        // At 0.5 the handle's centre is at x 270, and the press keeps the 6 px grip offset. Moving
        // to 296 puts the centre at 290, which is (290 - 170) / 200 = 0.6.
        scene.Driver.MoveTo(new Vector2(276, 480)); // 6 px right of the handle's centre
        scene.Driver.Press();
        Assert.Equal(0.5f, slider.Value, 4);
        scene.Driver.MoveTo(new Vector2(296, 480));
        Assert.Equal(0.6f, slider.Value, 4);
    }

    /// <summary>
    /// At x 220 the fraction is 50 / 200 = 0.25, so 2.5 becomes 3; rounding halves to even would
    /// give 2. Right to left it is 0.75, so 7.5 becomes 8. At x 365, 9.75 becomes 10.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 220f, 3f)]
    [InlineData(SliderDirection.RightToLeft, 220f, 8f)]
    [InlineData(SliderDirection.LeftToRight, 365f, 10f)]
    public void WholeNumbersRoundTheValueInEitherDirection(SliderDirection direction, float x, float expected)
    {
        using var scene = new EventScene();
        Slider slider = Build(scene, direction);
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;

        scene.Driver.MoveTo(new Vector2(x, 480));
        scene.Driver.Press();

        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void BoundsClampAndArrowKeysStepAlongTheAxis()
    {
        using var scene = new EventScene();
        Slider slider = Build(scene);
        var reported = new List<float>();
        slider.OnValueChanged.AddListener(reported.Add);
        // Raising the maximum leaves the value at 0 and reports nothing. Raising the minimum to 2
        // pushes the value up, which is the first report.
        slider.MaxValue = 4f;
        slider.MinValue = 2f;
        Assert.Equal(2f, slider.Value);
        slider.Value = 9f;
        Assert.Equal(4f, slider.Value);
        slider.MaxValue = 3f;
        Assert.Equal(3f, slider.Value);
        Assert.Equal(new[] { 2f, 4f, 3f }, reported);

        slider.SetValueWithoutNotify(2.5f);
        Assert.Equal(0.5f, slider.NormalizedValue, 4);
        scene.Events.SetSelectedSceneObject(slider.SceneObject);
        // With bounds 2 and 3 one key press moves the value by 0.1: 2.5 to 2.6, then two steps
        // back to 2.4.
        scene.Driver.Key(KeyCode.RightArrow);
        Assert.Equal(2.6f, slider.Value, 4);
        scene.Driver.Key(KeyCode.LeftArrow);
        scene.Driver.Key(KeyCode.LeftArrow);
        Assert.Equal(2.4f, slider.Value, 4);
    }
}
