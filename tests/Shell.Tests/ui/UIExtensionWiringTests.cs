/*
 * Checks the UIExtension helpers that attach callbacks to controls, and the one that lists child
 * transforms. Click wiring on a plain object or image keeps a single handler, while buttons,
 * toggles and sliders collect handlers and call them in the order they were added. Each handler
 * writes what it received into a list, so one comparison covers the order, the number of calls and
 * the arguments. Clicks go through the pointer rig; the other controls are changed or invoked
 * directly.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Engine.UI.Controls;
using MapEditor;

namespace Shell.Tests.ui;

[Collection("Shell")]
public sealed class UIExtensionWiringTests
{
    /// <summary>Wires <paramref name="name"/> on <paramref name="go"/> by one of the six listener forms; the handler writes what it got.</summary>
    private static void Wire(int form, SceneObject go, string name, List<string> calls)
    {
        // Forms 4 to 6 wire through the Image and 1 to 3 through the object itself; both routes
        // must end at the same listener.
        Image image = go.GetComponent<Image>();
        switch (form)
        {
            case 1: go.AddClick(() => calls.Add(name)); break;
            // The argument is stored at wiring time and handed back on the click, so 7 has to turn
            // up again as "A 7" or "B 7".
            case 2: go.AddClick((int a) => calls.Add($"{name} {a}"), 7); break;
            case 3: go.AddClick((string a, int b) => calls.Add($"{name} {a} {b}"), "x", 9); break;
            case 4: image.AddClick(() => calls.Add(name)); break;
            case 5: image.AddClick((int a) => calls.Add($"{name} {a}"), 7); break;
            default: image.AddClick((string a, int b) => calls.Add($"{name} {a} {b}"), "x", 9); break;
        }
    }

    private static string Expected(int form, string name) => form switch
    {
        1 or 4 => name,
        2 or 5 => name + " 7",
        _ => name + " x 9",
    };

    /// <summary>
    /// The first six rows repeat one form, and the last three cross between the object and image
    /// forms in both directions.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(5, 5)]
    [InlineData(6, 6)]
    [InlineData(1, 6)]
    [InlineData(5, 3)]
    [InlineData(6, 1)]
    public void ALaterObjectClickWiringReplacesTheEarlierAndPassesItsStoredArguments(int first, int second)
    {
        using var rig = new PointerRig();
        SceneObject go = rig.Target("cell", 100, 100, 200, 80);
        rig.Frames(1);
        var calls = new List<string>();

        // Both are wired before the click, so an "A" entry in the result would mean that the first
        // handler had survived.
        Wire(first, go, "A", calls);
        Wire(second, go, "B", calls);
        rig.Driver.PressAt(new Vector2(150, 120));
        rig.Driver.Release();

        Assert.Equal(new[] { Expected(second, "B") }, calls);
        // The second wiring has to reuse the listener component already there; a second component
        // would bring the old handler back beside the new one.
        Assert.Single(go.GetComponents<EventListener>());
    }

    [Fact]
    public void ButtonClickWiringAccumulatesInOrder()
    {
        using var rig = new PointerRig();
        SceneObject go = rig.Target("button", 100, 100, 200, 80);
        Button button = go.AddComponent<Button>();
        rig.Frames(1);
        var calls = new List<string>();

        button.AddClick(() => calls.Add("A"));
        button.AddClick(() => calls.Add("B"));
        rig.Driver.PressAt(new Vector2(150, 120));
        rig.Driver.Release();

        // Unlike object clicks, a second handler on a button does not push out the first. They go
        // to the button itself, so no EventListener appears on the object.
        Assert.Equal(new[] { "A", "B" }, calls);
        Assert.Null(go.GetComponent<EventListener>());
    }

    [Fact]
    public void ToggleFormsFireOnBothSwitchesWithWhatEachFormPasses()
    {
        using var t = new ShellTestHost();
        Toggle toggle = new SceneObject("toggle", isRect: true).AddComponent<Toggle>();
        // Set before the wiring, so the start state is known and the first switch to true is a
        // real change.
        toggle.IsOn = false;
        var calls = new List<string>();

        toggle.AddChange((Toggle tg, string arg) => calls.Add($"10 {arg} {tg.IsOn}"), "slot");
        toggle.AddChange((string arg) => calls.Add($"11 {arg}"), "slot");
        // The flag and the toggle agree: tg.IsOn in the first form already shows the new state
        // when the handlers run.
        toggle.AddChange((bool on, Toggle tg) => calls.Add($"12 {on} {ReferenceEquals(tg, toggle)}"));
        toggle.AddChange((bool on) => calls.Add($"13 {on}"));

        toggle.IsOn = true;
        toggle.IsOn = false;

        // Four handlers and two switches make eight entries. The second form passes only its
        // stored argument, so its entry is the same for on and off.
        Assert.Equal(new[]
        {
            "10 slot True", "11 slot", "12 True True", "13 True",
            "10 slot False", "11 slot", "12 False True", "13 False",
        }, calls);
    }

    [Fact]
    public void SliderFormPassesValueSliderAndStoredArgumentAndAccumulates()
    {
        using var t = new ShellTestHost();
        Slider slider = new SceneObject("slider", isRect: true).AddComponent<Slider>();
        var calls = new List<string>();

        slider.AddChange((float v, Slider s, int slot) => calls.Add($"a {v} {ReferenceEquals(s, slider)} {slot}"), 3);
        slider.AddChange((float v, Slider s, int slot) => calls.Add($"b {v} {slot}"), 4);
        // One value change calls both handlers, and each gets its own stored number, 3 and 4, so
        // the second call does not overwrite the first one's argument.
        slider.Value = 0.25f;

        Assert.Equal(new[] { "a 0.25 True 3", "b 0.25 4" }, calls);
    }

    [Fact]
    public void DropdownAndScrollViewFormsAddTheCallbackItself()
    {
        using var t = new ShellTestHost();
        var go = new SceneObject("controls", isRect: true);
        Dropdown dropdown = go.AddComponent<Dropdown>();
        ScrollRect scroll = new SceneObject("scroll", isRect: true).AddComponent<ScrollRect>();
        var indices = new List<int>();
        var positions = new List<Vector2>();
        // The delegates are kept in locals because the same ones are needed again for removal. Had
        // AddChange wrapped them in a lambda, RemoveListener would find no match and the counts
        // would stay at 1.
        Action<int> onIndex = indices.Add;
        Action<Vector2> onScroll = positions.Add;

        dropdown.AddChange(onIndex);
        scroll.AddChange(onScroll);
        // Raising the event directly tests only the wiring, so the dropdown needs no options and
        // the scroll view no content.
        dropdown.OnValueChanged.Invoke(2);
        scroll.OnValueChanged.Invoke(new Vector2(0.5f, 1f));

        Assert.Equal(new[] { 2 }, indices);
        Assert.Equal(new[] { new Vector2(0.5f, 1f) }, positions);
        // Added as they are, they can be removed by the same delegate.
        dropdown.OnValueChanged.RemoveListener(onIndex);
        scroll.OnValueChanged.RemoveListener(onScroll);
        Assert.Equal(0, dropdown.OnValueChanged.ListenerCount);
        Assert.Equal(0, scroll.OnValueChanged.ListenerCount);
    }

    [Fact]
    public void ChildrenAreListedInSiblingOrderWithoutGrandchildren()
    {
        using var t = new ShellTestHost();
        var parent = new SceneObject("parent");
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var grandchild = new SceneObject("grandchild");
        a.Transform.SetParent(parent.Transform);
        b.Transform.SetParent(parent.Transform);
        grandchild.Transform.SetParent(a.Transform);
        // Moves b ahead of a, so the expected order differs from the order in which they were
        // parented.
        b.Transform.SetAsFirstSibling();

        List<Transform> children = parent.GetChildrenTransform();

        Assert.Equal(new[] { "b", "a" }, children.Select(c => c.Name));
        // Clearing the returned list leaves both children in place, so callers get a list of their
        // own and may change it freely.
        children.Clear();
        Assert.Equal(2, parent.Transform.ChildCount);
    }
}
