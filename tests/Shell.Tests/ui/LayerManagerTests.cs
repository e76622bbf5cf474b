/*
 * Checks how a layer manager gives its object's canvas a sorting layer and order. Screen builds an
 * object with a canvas and a manager below the rig's canvas, and the tests call SetLayer and read
 * the result from the canvas. Two further tests cover an unknown layer name and an object with no
 * canvas, where the outcome is a log line and not an exception.
 */
using Engine.Logging;
using Engine.Objects;
using Engine.UI;

namespace Shell.Tests.ui;

[Collection("Shell")]
public sealed class LayerManagerTests
{
    private static (LayerManager, Canvas) Screen(PointerRig rig)
    {
        // The layer names are configured before any are used; a name outside this list, such as
        // "UINowhere", takes the fallback path.
        SortingLayer.Configure(new[] { "Default", "UIMain", "UIWindow", "Effect" });
        var go = new SceneObject("ShopUI", isRect: true);
        go.Transform.SetParent(rig.Canvas.Transform, false);
        Canvas canvas = go.AddComponent<Canvas>();
        return (go.AddComponent<LayerManager>(), canvas);
    }

    /// <summary>
    /// Without a custom layer the order is the node's base plus the manager's own, 100 + 3 = 103,
    /// and sortingLayer is ignored. With one, both node arguments are ignored and the manager's
    /// values are used as they are, negative orders included.
    /// </summary>
    [Theory]
    [InlineData(false, 3, "", "UIWindow", 100, "UIWindow", 103)]
    [InlineData(false, 0, "Effect", "UIMain", 0, "UIMain", 0)]
    [InlineData(true, 7, "Effect", "UIWindow", 100, "Effect", 7)]
    [InlineData(true, -2, "UIMain", "UIWindow", 100, "UIMain", -2)]
    public void SetLayerGivesTheCanvasItsOwnSortingOnTheNodeLayerOrACustomOne(
        bool custom, int layer, string sortingLayer, string node, int baseOrder, string expectedLayer, int expectedOrder)
    {
        using var rig = new PointerRig();
        (LayerManager manager, Canvas canvas) = Screen(rig);
        manager.customLayer = custom;
        manager.layer = layer;
        manager.sortingLayer = sortingLayer;

        manager.SetLayer(node, baseOrder);

        Assert.Same(canvas, manager.canvas);
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(expectedLayer, canvas.SortingLayerName);
        Assert.Equal(expectedOrder, canvas.SortingOrder);
    }

    [Fact]
    public void AnUnknownNodeLayerFallsBackToTheDefaultLayerWithAWarning()
    {
        using var rig = new PointerRig();
        (LayerManager manager, Canvas canvas) = Screen(rig);

        manager.SetLayer("UINowhere", 50);

        Assert.Equal("Default", canvas.SortingLayerName);
        // Only the layer name falls back; the requested order of 50 is kept.
        Assert.Equal(50, canvas.SortingOrder);
        Assert.Contains(rig.Test.Lines(LogLevel.Warning), l => l.Contains("UINowhere"));
    }

    [Fact]
    public void WithoutACanvasSetLayerIsAnErrorLine()
    {
        using var rig = new PointerRig();
        var go = new SceneObject("Plain", isRect: true);
        LayerManager manager = go.AddComponent<LayerManager>();

        manager.SetLayer("UIMain", 10);

        Assert.Contains(rig.Test.Lines(LogLevel.Error), l => l.Contains("LayerManager[Plain]") && l.Contains("no canvas"));
    }
}
