/*
 * Checks a dropdown from opening its list to picking, cancelling, clamping, placement and copying
 * through a template. Build assembles the dropdown from nested rectangles with fixed sizes, and
 * ItemPoint turns an item index into a screen point from those same sizes, so the two must change
 * together. A test fills the options, usually runs a frame, opens the list by a click or by Show,
 * and then reads the value, the caption and the reported indices. Opening creates a list and a
 * blocker beside the template, and closing removes them again.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Tests.Events;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UserInput;

namespace Engine.Tests.Controls;

[Collection("Engine")]
public sealed class DropdownTests
{
    /// <summary>
    /// A 200 x 40 dropdown at the screen centre (y 460..500) whose template hangs below it: a 150-high
    /// list, a viewport, a content with 4 units above and below a 20-high item. Item i then lies
    /// centred at y = 446 - 20 i.
    /// </summary>
    private static Dropdown Build(EventScene scene)
    {
        // The body is 40 high around y 480, which puts its lower edge at 460, the height from
        // which ItemPoint is worked out.
        Image body = scene.Box("dropdown", 200, 40);
        Text caption = AddText(body, "Label");
        // Anchored to the body's bottom edge with its pivot at the top, the template hangs from y
        // 460 down to 310.
        RectTransform template = Rect(body, "Template", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1), new Vector2(0, 150));
        template.SceneObject.AddComponent<Image>();
        RectTransform viewport = Rect(template, "Viewport", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero);
        // The height of 28 is one 20-high item plus 4 above and 4 below; the first item's centre
        // is therefore 460 - 4 - 10 = 446.
        RectTransform content = Rect(viewport, "Content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 28));
        RectTransform item = Rect(content, "Item", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 20));
        // The toggle is what marks this object as the item: the dropdown refuses to open a
        // template that has none.
        Toggle toggle = item.SceneObject.AddComponent<Toggle>();
        Image background = Rect(item, "Item Background", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero).SceneObject.AddComponent<Image>();
        toggle.TargetGraphic = background;
        Text itemLabel = AddText(item, "Item Label");

        Dropdown dropdown = body.AddComponent<Dropdown>();
        dropdown.Template = template;
        dropdown.CaptionText = caption;
        dropdown.ItemText = itemLabel;
        // Without a fade, the list and blocker can be expected to be gone one frame after closing.
        dropdown.AlphaFadeSpeed = 0f;
        return dropdown;
    }

    /// <summary>
    /// The size is a SizeDelta, so it is added to the span of the anchors. With anchors from zero
    /// to one, a zero size fills the parent; where both anchors meet on an axis, the size is the
    /// full extent on that axis.
    /// </summary>
    private static RectTransform Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        var so = new SceneObject(name, true);
        so.Transform.SetParent(parent.Transform, false);
        RectTransform rect = so.RectTransform;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    /// <summary>
    /// The text fills its parent and ignores raycasts, so a click on a label lands on the control
    /// behind it.
    /// </summary>
    private static Text AddText(Component parent, string name)
    {
        Text text = Rect(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero).SceneObject.AddComponent<Text>();
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Holds only while the dropdown sits at the screen centre and its list opens downwards without
    /// scrolling. Index 2 gives y 446 - 40 = 406.
    /// </summary>
    private static Vector2 ItemPoint(int index) => new(270, 446 - 20 * index);

    [Fact]
    public void ShowingAndPickingAnItemSetsTheValueTheCaptionAndReportsOnce()
    {
        using var scene = new EventScene();
        Dropdown dropdown = Build(scene);
        dropdown.AddOptions(new[] { "Dungeon", "Event", "Titan" });
        var reported = new List<int>();
        dropdown.OnValueChanged.AddListener(reported.Add);
        scene.Frame();
        Assert.False(dropdown.Template.SceneObject.ActiveSelf);
        // Value 0 is shown as soon as options exist, without a pick. The report list further down
        // holds one entry only, so filling the options reported nothing.
        Assert.Equal("Dungeon", dropdown.CaptionText.Value);

        scene.Driver.Click(EventScene.Centre);
        Assert.True(dropdown.IsExpanded);
        Assert.Equal(3, dropdown.Items.Count);
        Assert.Equal(new[] { "Dungeon", "Event", "Titan" },
            dropdown.Items.Select(i => i.SceneObject.GetComponentInChildren<Text>().Value));
        // The item of the current value starts switched on and selected.
        Assert.True(dropdown.Items[0].IsOn);
        Assert.False(dropdown.Items[2].IsOn);
        Assert.Same(dropdown.Items[0].SceneObject, scene.Events.CurrentSelectedSceneObject);
        // The content fits the three items and the list shrank to it.
        RectTransform list = (RectTransform)dropdown.Items[0].Transform.Parent.Parent.Parent;
        // Three parents up from an item are the content, the viewport and the list. Its height is
        // 3 * 20 + 4 + 4 = 68, below the template's 150.
        Assert.Equal(68f, list.Rect.Height, 3);

        scene.Driver.Click(ItemPoint(2));
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Titan", dropdown.CaptionText.Value);
        Assert.Equal(new[] { 2 }, reported);
        Assert.False(dropdown.IsExpanded);
        // The list and blocker are looked up only after a frame, although IsExpanded is false
        // straight after the click.
        scene.Frame();
        Assert.Null(SceneObject.Find("Dropdown List"));
        Assert.Null(SceneObject.Find("Blocker"));
        Assert.Same(dropdown.SceneObject, scene.Events.CurrentSelectedSceneObject);

        // Picking the current option again changes nothing.
        scene.Frame(20);
        scene.Driver.Click(EventScene.Centre);
        scene.Driver.Click(ItemPoint(2));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(new[] { 2 }, reported);
    }

    [Fact]
    public void TheBlockerAndEscapeCloseTheListWithoutAChange()
    {
        using var scene = new EventScene();
        Dropdown dropdown = Build(scene);
        dropdown.AddOptions(new[] { "a", "b" });
        var reported = new List<int>();
        dropdown.OnValueChanged.AddListener(reported.Add);
        scene.Frame();

        scene.Driver.Click(EventScene.Centre);
        Assert.True(dropdown.IsExpanded);
        // Two items make a list 48 high, from y 460 down to 412, so a click at y 900 misses both
        // the list and the dropdown and falls on the blocker.
        scene.Driver.Click(new Vector2(270, 900));
        Assert.False(dropdown.IsExpanded);

        scene.Frame(20);
        scene.Driver.Click(EventScene.Centre);
        Assert.True(dropdown.IsExpanded);
        scene.Driver.Key(KeyCode.Escape);
        Assert.False(dropdown.IsExpanded);
        Assert.Empty(reported);
    }

    [Fact]
    public void ValueIsClampedAndSetWithoutNotifyOnlyMovesTheCaption()
    {
        using var scene = new EventScene();
        Dropdown dropdown = Build(scene);
        var reported = new List<int>();
        dropdown.OnValueChanged.AddListener(reported.Add);
        dropdown.Value = 3; // no options: no change
        Assert.Equal(0, dropdown.Value);

        dropdown.AddOptions(new[] { "a", "b", "c" });
        // Clamped to the last index, 2, and that is what gets reported. The attempt with no
        // options and the silent change to 1 add no entry.
        dropdown.Value = 10;
        Assert.Equal(2, dropdown.Value);
        dropdown.SetValueWithoutNotify(1);
        Assert.Equal("b", dropdown.CaptionText.Value);
        Assert.Equal(new[] { 2 }, reported);

        // Clearing resets the value to 0 and empties the caption at once, with no frame in
        // between.
        dropdown.ClearOptions();
        Assert.Equal(0, dropdown.Value);
        Assert.Equal("", dropdown.CaptionText.Value);
    }

    [Fact]
    public void AListWithoutRoomBelowOpensAbove()
    {
        using var scene = new EventScene();
        Dropdown dropdown = Build(scene);
        // Eight items would need 8 * 20 + 8 = 168, more than the template's 150, so the list keeps
        // its height of 150.
        dropdown.AddOptions(new[] { "a", "b", "c", "d", "e", "f", "g", "h" });
        ((RectTransform)dropdown.Transform).AnchoredPosition = new Vector2(0, -400); // y 60..100 on screen
        scene.Frame();

        // Only 60 units are free below the dropdown, so the list has to stand on its upper edge at
        // y 100 and reach 100 + 150 = 250.
        dropdown.Show();

        RectTransform list = (RectTransform)dropdown.Items[0].Transform.Parent.Parent.Parent;
        var corners = new Vector3[4];
        // Corner 0 is the bottom left and corner 1 the top left, so their Y values are the lower
        // and upper edges.
        list.GetWorldCorners(corners);
        Assert.Equal(100f, corners[0].Y, 2);
        Assert.Equal(250f, corners[1].Y, 2);
    }

    [Fact]
    public void ADropdownSurvivesATemplateRoundTripAndWorksFromTheCopy()
    {
        using var scene = new EventScene();
        Dropdown original = Build(scene);
        original.AddOptions(new[] { "one", "two" });
        original.Value = 1;
        string json = Engine.Data.TemplateWriter.WriteString(original.SceneObject);
        // The original is destroyed at once so that the clicks at the centre can only reach the
        // copy.
        EngineObject.DestroyImmediate(original.SceneObject);

        SceneObject loaded = Engine.Data.TemplateReader.Read(json);
        SceneObject copy = EngineObject.Instantiate(loaded, scene.Canvas.Transform);
        Dropdown dropdown = copy.GetComponent<Dropdown>();
        scene.Frame();

        Assert.Equal(new[] { "one", "two" }, dropdown.Options.Select(o => o.Text));
        Assert.Equal(1, dropdown.Value);
        // The template reference must point inside the copy itself, not at the object it was
        // instantiated from.
        Assert.True(dropdown.Template.IsChildOf(copy.Transform));
        Assert.Equal("two", dropdown.CaptionText.Value);
        scene.Driver.Click(EventScene.Centre);
        Assert.True(dropdown.IsExpanded);
        scene.Driver.Click(ItemPoint(0));
        Assert.Equal(0, dropdown.Value);
    }

    [Fact]
    public void ATemplateWithoutAnItemIsRefusedWithAnError()
    {
        using var scene = new EventScene();
        Dropdown dropdown = Build(scene);
        dropdown.AddOptions(new[] { "a" });
        // Removes just the Toggle component and leaves the item object in place. Passing true
        // includes inactive objects in the search.
        EngineObject.DestroyImmediate(dropdown.Template.SceneObject.GetComponentsInChildren<Toggle>(true)[0]);

        dropdown.Show();

        Assert.False(dropdown.IsExpanded);
        Assert.Contains(scene.Log, e => e.Level == Engine.Logging.LogLevel.Error && e.Message.Contains("has no item"));
    }
}
