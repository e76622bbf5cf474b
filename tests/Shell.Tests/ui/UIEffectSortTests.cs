/*
 * Checks which sorting order UIEffectSort gives to the renderers on and below its object. Build
 * sets up an effect with its own, a child and an inactive renderer, and the tests then run a frame
 * or call sort or SetOrder and read the orders back. In automatic mode the order is that of the
 * nearest canvas above plus one; a set order takes over once SetOrder is called or when there is
 * no canvas.
 */
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Shell.Tests.ui;

/// <summary>A world renderer stand-in (an effect's particles).</summary>
internal sealed class EffectRenderer : Renderer
{
}

[Collection("Shell")]
public sealed class UIEffectSortTests
{
    private sealed class Effect
    {
        public UIEffectSort Sort;
        public EffectRenderer Own, Child, Inactive;
        public Canvas Canvas;
    }

    private static Effect Build(PointerRig rig, int canvasOrder, bool underCanvas = true)
    {
        // The canvas order is set even when the effect stays outside the canvas, so a wrong pick
        // of this canvas would show up as canvasOrder + 1.
        rig.Canvas.GetComponent<Canvas>().SortingOrder = canvasOrder;
        var go = new SceneObject("Effect", isRect: true);
        if (underCanvas)
        {
            go.Transform.SetParent(rig.Canvas.Transform, false);
        }
        var child = new SceneObject("Sparks");
        child.Transform.SetParent(go.Transform, false);
        var off = new SceneObject("Off");
        off.Transform.SetParent(go.Transform, false);
        // Switched off before its renderer is added, so that renderer belongs to an inactive
        // object from the start.
        off.SetActive(false);
        return new Effect
        {
            Own = go.AddComponent<EffectRenderer>(),
            Child = child.AddComponent<EffectRenderer>(),
            Inactive = off.AddComponent<EffectRenderer>(),
            Sort = go.AddComponent<UIEffectSort>(),
            Canvas = rig.Canvas.GetComponent<Canvas>(),
        };
    }

    [Fact]
    public void RenderersDrawOneAboveTheirCanvasUntilAnOrderIsSet()
    {
        using var rig = new PointerRig();
        Effect e = Build(rig, 5);

        rig.Frames(1);
        Assert.Equal(6, e.Sort.Order);
        Assert.Equal(6, e.Own.SortingOrder);
        Assert.Equal(6, e.Child.SortingOrder);
        // The sort passes over the inactive object, so its renderer keeps order 0.
        Assert.Equal(0, e.Inactive.SortingOrder);

        e.Canvas.SortingOrder = 8;
        // Calling sort applies the new canvas order at once, 8 + 1 = 9, without a frame in
        // between.
        e.Sort.sort();
        Assert.Equal(9, e.Child.SortingOrder);

        // SetOrder ends automatic mode and reaches the renderers immediately. From then on the
        // canvas may move to 20 and a further sort still yields 10.
        e.Sort.SetOrder(10);
        Assert.False(e.Sort.IsAutoOrder);
        Assert.Equal(10, e.Own.SortingOrder);
        Assert.Equal(10, e.Child.SortingOrder);
        e.Canvas.SortingOrder = 20;
        e.Sort.sort();
        Assert.Equal(10, e.Child.SortingOrder);
    }

    [Fact]
    public void WithoutACanvasAboveTheSetOrderIsUsed()
    {
        using var rig = new PointerRig();
        Effect e = Build(rig, 5, underCanvas: false);
        e.Sort.Order = 3;

        rig.Frames(1);

        Assert.Equal(3, e.Sort.Order);
        Assert.Equal(3, e.Own.SortingOrder);
        Assert.Equal(3, e.Child.SortingOrder);
    }

    [Fact]
    public void ANestedCanvasIsTheNearestOne()
    {
        using var rig = new PointerRig();
        Effect e = Build(rig, 5);
        // The inner canvas sits on the effect's own object, so the search has to begin there: 40 +
        // 1 = 41, where the rig's canvas would give 6.
        Canvas inner = e.Sort.AddComponent<Canvas>();
        inner.OverrideSorting = true;
        inner.SortingOrder = 40;

        rig.Frames(1);

        Assert.Equal(41, e.Child.SortingOrder);
    }
}
