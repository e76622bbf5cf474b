/*
 * Checks how buttons and toggles answer clicks, the Return key, disabling and grouping, using
 * simulated input rather than direct calls to their handlers. A test opens an EventScene, adds the
 * control to a box on its canvas, attaches listeners that count or log, drives the pointer or
 * keys, and compares what was recorded with the control's state. Tints and check marks fade, so
 * they are read only after extra frames have run. Recorded output accumulates within a test, so an
 * expected value depends on the steps above it unless the log was cleared.
 */
using Engine.Events;
using Engine.Maths;
using Engine.Objects;
using Engine.Tests.Events;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UserInput;

namespace Engine.Tests.Controls;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because
/// EventScene.Feed is static and therefore shared between scenes.
/// </summary>
[Collection("Engine")]
public sealed class ButtonAndToggleTests
{
    [Fact]
    public void ButtonClicksOnlyWhileInteractableAndSubmitClicksToo()
    {
        using var scene = new EventScene();
        Button button = scene.Box("button", 100, 40).AddComponent<Button>();
        int clicks = 0;
        // The listeners add 1 and 10, so a total of 11 proves that both ran exactly once; two
        // equal steps could not tell one listener running twice from both running.
        button.OnClick.AddListener(() => clicks++);
        button.OnClick.AddListener(() => clicks += 10);

        scene.Driver.Click(EventScene.Centre);
        Assert.Equal(11, clicks);
        Assert.Same(button.SceneObject, scene.Events.CurrentSelectedSceneObject);

        // Return reaches the button because the click above left it selected.
        scene.Driver.Key(KeyCode.Return);
        Assert.Equal(22, clicks);

        scene.Driver.Click(EventScene.Centre, button: 1);
        Assert.Equal(22, clicks);

        // Turning the flag off drops the selection at once, without a frame in between.
        button.Interactable = false;
        Assert.Null(scene.Events.CurrentSelectedSceneObject);
        scene.Driver.Click(EventScene.Centre);
        Assert.Equal(22, clicks);

        button.Interactable = true;
        // The button's own flag is on again, so only the group on the parent canvas can be what
        // disables it. A frame runs before the state is read.
        CanvasGroup group = scene.Canvas.AddComponent<CanvasGroup>();
        group.Interactable = false;
        scene.Frame();
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
        scene.Driver.Click(EventScene.Centre);
        Assert.Equal(22, clicks);
    }

    [Fact]
    public void ColourTintFollowsTheState()
    {
        using var scene = new EventScene();
        Image image = scene.Box("button", 100, 40);
        Button button = image.AddComponent<Button>();
        Assert.Same(image, button.TargetGraphic);
        ColorBlock colors = ColorBlock.Default;
        colors.HighlightedColor = Color.Yellow;
        colors.PressedColor = Color.Red;
        colors.DisabledColor = Color.Grey;
        button.Colors = colors;

        scene.Driver.MoveTo(EventScene.Centre);
        scene.Frame(10);
        AssertColor(Color.Yellow, image.RendererColor);
        // The press is fed without a release, so the button stays pressed and the disabled colour
        // must later win over a press that is still held.
        EventScene.Feed.MouseButton(0, true);
        scene.Frame(10);
        AssertColor(Color.Red, image.RendererColor);
        button.Interactable = false;
        scene.Frame(10);
        AssertColor(Color.Grey, image.RendererColor);
    }

    /// <summary>
    /// Compares channel by channel with a tolerance of 0.001, since a faded colour need not match
    /// its target bit for bit.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) < 1e-3f && MathF.Abs(expected.G - actual.G) < 1e-3f &&
            MathF.Abs(expected.B - actual.B) < 1e-3f && MathF.Abs(expected.A - actual.A) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void InAGroupTheToggleSwitchingOffReportsBeforeTheOneSwitchingOn()
    {
        using var scene = new EventScene();
        var log = new List<string>();
        ToggleGroup group = scene.Canvas.AddComponent<ToggleGroup>();
        Toggle[] toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            // The boxes stand at x -100, 0 and 100 from the centre, so a click at (100, 0) hits
            // t2.
            Image box = scene.Box($"t{i}", 40, 40, -100 + 100 * i);
            Image check = EventScene.Box(box, "check", 20, 20);
            Toggle toggle = box.AddComponent<Toggle>();
            toggle.Graphic = check;
            toggle.Group = group;
            // Declared inside the loop so that each listener captures its own name.
            string name = box.Name;
            toggle.OnValueChanged.AddListener(on => log.Add($"{name}:{on}"));
            toggles[i] = toggle;
        }
        scene.Frame();
        // A group that does not allow switching off turns its first toggle on.
        Assert.Equal(new[] { "t0:True" }, log);
        log.Clear();

        scene.Driver.Click(EventScene.At(100, 0));
        Assert.Equal(new[] { "t0:False", "t2:True" }, log);
        Assert.Equal(new[] { toggles[2] }, group.ActiveToggles());
        scene.Frame(10);
        Assert.Equal(0f, toggles[0].Graphic.RendererColor.A, 3);
        Assert.Equal(1f, toggles[2].Graphic.RendererColor.A, 3);

        // The last toggle on cannot be switched off by a click, and nothing is reported.
        log.Clear();
        scene.Frame(20);
        scene.Driver.Click(EventScene.At(100, 0));
        Assert.Empty(log);
        Assert.True(toggles[2].IsOn);

        group.AllowSwitchOff = true;
        scene.Frame(20);
        scene.Driver.Click(EventScene.At(100, 0));
        Assert.Equal(new[] { "t2:False" }, log);
        Assert.False(group.AnyTogglesOn());

        log.Clear();
        toggles[1].IsOn = true;
        // Turning t0 on silently also turns t1 off silently: the log keeps only t1:True, yet t0 is
        // the only active toggle.
        toggles[0].SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { "t1:True" }, log);
        Assert.Equal(new[] { toggles[0] }, group.ActiveToggles());
        // Only t0 is on by now, so it alone reports; the t1:True before it is left over from the
        // earlier step.
        group.SetAllTogglesOff();
        Assert.Equal(new[] { "t1:True", "t0:False" }, log);
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void ToggleWithoutAGroupFlipsOnClickAndSubmit()
    {
        using var scene = new EventScene();
        Toggle toggle = scene.Box("t", 40, 40).AddComponent<Toggle>();
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);

        scene.Driver.Click(EventScene.Centre);
        scene.Driver.Key(KeyCode.Return);
        // The silent call changes IsOn but adds no third entry: the click gave true and Return
        // gave false.
        toggle.SetIsOnWithoutNotify(true);

        Assert.Equal(new[] { true, false }, values);
        Assert.True(toggle.IsOn);
    }
}
