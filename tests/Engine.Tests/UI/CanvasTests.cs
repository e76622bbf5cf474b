/*
 * Checks how canvases are scaled, ordered, faded and placed, by building small scenes and reading
 * what they draw. A test creates a UiScene, sets up canvases and images, then calls ui.Frame(),
 * which applies scaling and returns the DrawList. Command order stands for paint order, and a
 * command's Source names the canvas it came from. Screen size and sorting layers are set through
 * static calls, so they reach beyond the scene object that a test holds.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters because tests here
/// change static state such as Screen and SortingLayer.
/// </summary>
[Collection("Engine")]
public sealed class CanvasTests
{
    /// <summary>
    /// The expected factors follow from a 1080 x 1920 reference. In the last row the width ratio is
    /// 0.5 and the height ratio 1; their base-2 logs are -1 and 0, the even blend is -0.5, and
    /// 2^-0.5 = 0.7071. A linear blend would give 0.75.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 2340, 0f, 1f)]
    [InlineData(1536, 2048, 1f, 2048f / 1920f)]
    [InlineData(540, 1920, 0.5f, 0.70710677f)]
    public void ScalerMatchesWidthOrHeightInLogSpace(int width, int height, float match, float expected)
    {
        using var ui = new UiScene(width, height);
        Canvas canvas = ui.AddCanvas();
        CanvasScaler scaler = canvas.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = Engine.UI.ScaleMode.ScaleWithScreenSize;
        scaler.MatchWidthOrHeight = match;
        ui.Frame();

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The rect is in canvas units, so it is the pixel size divided by the factor: 540 x 960 at
        // 0.5 gives 1080 x 1920.
        Rect rect = canvas.RectTransform.Rect;
        Assert.Equal(width / expected, rect.Width, 2);
        Assert.Equal(height / expected, rect.Height, 2);
    }

    [Fact]
    public void RootCanvasFollowsScreenSizeChanges()
    {
        using var ui = new UiScene(540, 960);
        Canvas canvas = ui.AddCanvas();
        canvas.AddComponent<CanvasScaler>().UiScaleMode = Engine.UI.ScaleMode.ScaleWithScreenSize;
        ui.Frame();
        Screen.SetSize(1080, 1920);
        ui.Frame();

        Assert.Equal(1f, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1080, 1920), canvas.RectTransform.Rect.Size);
        // The canvas sits at the middle of the new screen, half of 1080 x 1920.
        Assert.True(canvas.Transform.Position.Approximately(new Vector3(540, 960, 0)));
    }

    [Fact]
    public void HigherSortingOrderDrawsLaterRegardlessOfCreation()
    {
        using var ui = new UiScene();
        Canvas top = ui.AddCanvas("Top", sortingOrder: 5);
        UiScene.Add<Image>(top, "a", new Vector2(10, 10));
        Canvas bottom = ui.AddCanvas("Bottom", sortingOrder: 1);
        UiScene.Add<Image>(bottom, "b", new Vector2(10, 10));

        DrawList list = ui.Frame();

        Assert.Equal(new[] { "Bottom", "Top" }, list.Commands.Select(c => c.Source).ToArray());
    }

    [Fact]
    public void SortingLayerOutranksOrderAndOverlaysDrawAfterCameraCanvases()
    {
        using var ui = new UiScene();
        SortingLayer.Configure(new[] { "Back", "Default", "Front" });
        Canvas front = ui.AddCanvas("Front", sortingOrder: -10);
        front.SortingLayerName = "Front";
        Canvas defaultHigh = ui.AddCanvas("DefaultHigh", sortingOrder: 100);
        Canvas overlay = ui.AddCanvas("Overlay", sortingOrder: -100);
        overlay.SortingLayerName = "Back";
        // Overlay is left out, so it keeps the mode AddCanvas gave it. Its layer and order are the
        // lowest of the three, yet it must come last, which shows that render mode is compared
        // first.
        foreach (Canvas c in new[] { front, defaultHigh })
        {
            c.RenderMode = RenderMode.ScreenSpaceCamera;
        }
        foreach (Canvas c in new[] { front, defaultHigh, overlay })
        {
            UiScene.Add<Image>(c, "img", new Vector2(10, 10));
        }

        DrawList list = ui.Frame();

        Assert.Equal(new[] { "DefaultHigh", "Front", "Overlay" }, list.Commands.Select(c => c.Source).ToArray());
        Assert.Equal("Front", front.SortingLayerName);
    }

    [Fact]
    public void NestedCanvasDrawsInsideParentUnlessItOverridesSorting()
    {
        using var ui = new UiScene();
        Canvas root = ui.AddCanvas("Root", sortingOrder: 0);
        Canvas other = ui.AddCanvas("Other", sortingOrder: 3);
        UiScene.Add<Image>(other, "o", new Vector2(10, 10));
        Canvas nested = UiScene.Add<Canvas>(root, "Nested", new Vector2(50, 50));
        UiScene.Add<Image>(nested, "n", new Vector2(10, 10));
        UiScene.Add<Image>(root, "after", new Vector2(10, 10));

        DrawList list = ui.Frame();
        Assert.Equal(new[] { "Root", "Other" }, list.Commands.Select(c => c.Source).ToArray());
        // Two quads of four vertices, "n" and "after", share the root's command while the nested
        // canvas follows its parent.
        Assert.Equal(8, list.Commands[0].VertexCount);

        nested.OverrideSorting = true;
        nested.SortingOrder = 7;
        list = ui.Frame();
        // Order 7 now competes with the root canvases and lands after Other at 3, leaving just
        // "after" in the root's command.
        Assert.Equal(new[] { "Root", "Other", "Nested" }, list.Commands.Select(c => c.Source).ToArray());
        Assert.Equal(4, list.Commands[0].VertexCount);
    }

    [Fact]
    public void UnknownSortingLayerNameFallsBackToDefaultWithAWarning()
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        canvas.SortingLayerName = "NoSuchLayer";

        Assert.Equal(SortingLayer.DefaultName, canvas.SortingLayerName);
        Assert.Contains(ui.Host.Host.MemoryLog.Entries, e => e.Message.Contains("NoSuchLayer"));
    }

    [Fact]
    public void CanvasGroupAlphaMultipliesIntoDrawnVertices()
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        var panel = UiScene.AddObject(canvas, "panel", new Vector2(100, 100));
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Image image = UiScene.Add<Image>(panel.Transform, "img", new Vector2(10, 10));
        image.Color = new Color(1, 1, 1, 0.5f);

        DrawList list = ui.Frame();

        // 0.5 from the group times 0.5 from the image is 0.25, or 63.75 of 255; the range leaves
        // room for rounding.
        Assert.All(UiScene.VerticesOf(list, "Canvas"), v => Assert.InRange(v.Color.A, 63, 65));
    }

    [Fact]
    public void WorldSpaceCanvasKeepsItsTransformAndIsNotSizedToTheScreen()
    {
        using var ui = new UiScene(540, 960);
        Canvas canvas = ui.AddCanvas();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(50, 50);
        canvas.Transform.Position = new Vector3(100, 200, 0);
        canvas.AddComponent<CanvasScaler>().UiScaleMode = Engine.UI.ScaleMode.ScaleWithScreenSize;
        UiScene.Add<Image>(canvas, "img", new Vector2(20, 20));

        DrawList list = ui.Frame();

        Assert.Equal(new Vector2(50, 50), canvas.RectTransform.Rect.Size);
        Assert.Equal(new[] { 90f, 110f }, list.Vertices.Select(v => v.Position.X).Distinct().Order().ToArray());
        // The image spans y 190 to 210 from the bottom; flipped against 960 that is 750 to 770.
        // The 20 units stay 20 pixels, so the scaler has no effect here.
        Assert.Equal(new[] { 750f, 770f }, list.Vertices.Select(v => v.Position.Y).Distinct().Order().ToArray());
    }
}
