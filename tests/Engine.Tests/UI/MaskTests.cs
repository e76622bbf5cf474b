/*
 * Checks how masks clip, cull and block input for the graphics below them. Tests nest images under
 * a RectMask2D or Mask, run a frame and read each draw command's Clip, which is in screen pixels
 * from the top left, or null when nothing clips it. Clipping is a property of the command, so
 * graphics with different clips cannot share one. Raycasts are checked against the same mask
 * rectangles.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public sealed class MaskTests
{
    [Fact]
    public void RectMask2DClipsChildrenInTopLeftPixelsAndCullsThoseOutside()
    {
        using var ui = new UiScene(540, 960);
        Canvas canvas = ui.AddCanvas();
        var viewport = UiScene.AddObject(canvas, "viewport", new Vector2(100, 100), new Vector2(0, 100));
        viewport.AddComponent<RectMask2D>();
        Image inside = UiScene.Add<Image>(viewport.Transform, "inside", new Vector2(150, 20));
        Image outside = UiScene.Add<Image>(viewport.Transform, "outside", new Vector2(20, 20), new Vector2(0, 300));

        DrawList list = ui.Frame();

        DrawCommand cmd = Assert.Single(list.Commands);
        // The viewport spans x 220..320 and y 530..630 (bottom-left origin): top-left origin y 330..430.
        Assert.Equal(new Rect(220, 330, 100, 100), cmd.Clip);
        // The 150 wide image sticks out on both sides, yet keeps its four corners; the clip
        // rectangle does the cutting. The other image lies wholly outside and adds no vertices.
        Assert.Equal(4, cmd.VertexCount);
        Assert.False(inside.IsCulled);
        Assert.True(outside.IsCulled);

        // At offset 40 the image spans 30 to 50, just within the viewport's half height of 50.
        // Both images now share a clip and merge into one command of 8 vertices.
        outside.RectTransform.AnchoredPosition = new Vector2(0, 40);
        list = ui.Frame();
        Assert.Equal(8, Assert.Single(list.Commands).VertexCount);
        Assert.False(outside.IsCulled);
    }

    [Fact]
    public void NestedMasksIntersectAndUnmaskableGraphicsIgnoreThem()
    {
        using var ui = new UiScene(540, 960);
        Canvas canvas = ui.AddCanvas();
        var outer = UiScene.AddObject(canvas, "outer", new Vector2(100, 100));
        outer.AddComponent<RectMask2D>();
        var inner = UiScene.AddObject(outer.Transform, "inner", new Vector2(100, 100), new Vector2(50, 50));
        inner.AddComponent<RectMask2D>();
        // Its centre falls on the corner of the overlap, so it is partly visible and is not
        // culled.
        UiScene.Add<Image>(inner.Transform, "clipped", new Vector2(10, 10));
        Image free = UiScene.Add<Image>(inner.Transform, "free", new Vector2(10, 10));
        free.Maskable = false;

        DrawList list = ui.Frame();

        Assert.Equal(2, list.Commands.Count);
        // Outer x 220..320, y 430..530; inner x 270..370, y 480..580: overlap x 270..320, y 480..530.
        Assert.Equal(new Rect(270, 430, 50, 50), list.Commands[0].Clip);
        Assert.Null(list.Commands[1].Clip);
    }

    [Fact]
    public void MaskClipsChildrenButNotItsOwnGraphicWhichItCanHide()
    {
        using var ui = new UiScene(540, 960);
        Canvas canvas = ui.AddCanvas();
        Image face = UiScene.Add<Image>(canvas, "mask", new Vector2(100, 100));
        Mask mask = face.AddComponent<Mask>();
        UiScene.Add<Image>(face, "child", new Vector2(300, 10));

        DrawList list = ui.Frame();
        Assert.Equal(2, list.Commands.Count);
        Assert.Null(list.Commands[0].Clip);
        Assert.Equal(new Rect(220, 430, 100, 100), list.Commands[1].Clip);

        mask.ShowMaskGraphic = false;
        list = ui.Frame();
        // Hiding the mask's graphic removes its command, but the mask must keep clipping the
        // child.
        Assert.NotNull(Assert.Single(list.Commands).Clip);
    }

    [Fact]
    public void MaskRefusesRaycastsOutsideItsRectangle()
    {
        using var ui = new UiScene(540, 960);
        Canvas canvas = ui.AddCanvas();
        var viewport = UiScene.AddObject(canvas, "viewport", new Vector2(100, 100));
        viewport.AddComponent<RectMask2D>();
        UiScene.Add<Image>(viewport.Transform, "wide", new Vector2(400, 20));
        ui.Frame();
        var hits = new List<RaycastResult>();

        canvas.GetComponent<GraphicRaycaster>().Raycast(new Vector2(270, 480), hits);
        Assert.Single(hits);
        hits.Clear();
        // The image spans x 70 to 470, so this point hits it, but the viewport ends at 320 and the
        // mask rejects it. The list was cleared so that the earlier hit cannot count here.
        canvas.GetComponent<GraphicRaycaster>().Raycast(new Vector2(400, 480), hits);
        Assert.Empty(hits);
    }
}
