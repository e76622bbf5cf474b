/*
 * Draws a small canvas, changes one thing and draws again, checking that the new vertices and
 * clips show the change. Frames and BoundsOf reduce a drawn canvas to one rectangle in window
 * pixels, where y points down, and the expected rectangles are worked out by hand from the 540 x
 * 960 screen. The tests also cover clipping, world-space canvases and graphics that were hidden
 * for a while. The screen size is static state that one test changes, and the shared collection
 * keeps these classes from running in parallel.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A canvas keeps each graphic's screen-space vertices between frames; whatever they were made
/// from may change, often without a mesh rebuild, and the next frame must show it.
/// </summary>
[Collection("Engine")]
public sealed class CanvasEmitCacheTests
{
    /// <summary>
    /// Each case changes one input only. A new case needs an arm in both switches: without one in
    /// the first nothing changes, and the second falls through to the "own size" result.
    /// </summary>
    [Theory]
    [InlineData("mesh colour")]
    [InlineData("renderer colour")]
    [InlineData("group alpha")]
    [InlineData("parent moved")]
    [InlineData("parent scaled")]
    [InlineData("canvas scale factor")]
    [InlineData("own size")]
    public void AChangeAfterAFrameReachesTheNextFramesVertices(string change)
    {
        using var ui = new UiScene(540, 960);
        Canvas canvas = ui.AddCanvas();
        SceneObject panel = UiScene.AddObject(canvas, "panel", new Vector2(200, 200));
        CanvasGroup group = panel.AddComponent<CanvasGroup>();
        Image image = UiScene.Add<Image>(panel.Transform, "img", new Vector2(20, 10));
        UIVertex[] before = Frames(ui);
        // The image is centred on the screen at (270, 480), so its 20 x 10 box starts at (260,
        // 475).
        Assert.Equal(new Rect(260, 475, 20, 10), BoundsOf(before));
        Assert.All(before, v => Assert.Equal(new Color32(255, 255, 255, 255), v.Color));

        switch (change)
        {
            case "mesh colour":
                image.Color = new Color(1, 0, 0, 1);
                break;
            case "renderer colour":
                // Half alpha on the renderer or on the parent group must reach the vertices as
                // 128, although the image's own colour stays the same.
                image.RendererColor = new Color(1, 1, 1, 0.5f);
                break;
            case "group alpha":
                group.Alpha = 0.5f;
                break;
            case "parent moved":
                panel.RectTransform.AnchoredPosition = new Vector2(30, 40);
                break;
            case "parent scaled":
                // The panel scales about its centre, which is also the image's, so the box doubles
                // to 40 x 20 and starts at (250, 470).
                panel.Transform.LocalScale = new Vector3(2, 2, 1);
                break;
            case "canvas scale factor":
                canvas.ScaleFactor = 2;
                break;
            case "own size":
                image.RectTransform.SizeDelta = new Vector2(40, 10);
                break;
        }
        UIVertex[] after = Frames(ui);

        (Rect bounds, Color32 color) = change switch
        {
            "mesh colour" => (new Rect(260, 475, 20, 10), new Color32(255, 0, 0, 255)),
            "renderer colour" or "group alpha" => (new Rect(260, 475, 20, 10), new Color32(255, 255, 255, 128)),
            // Up is towards smaller y in the list's top-left pixels.
            "parent moved" => (new Rect(290, 435, 20, 10), new Color32(255, 255, 255, 255)),
            "parent scaled" => (new Rect(250, 470, 40, 20), new Color32(255, 255, 255, 255)),
            // The canvas becomes 270 x 480 units scaled by 2: the centre stays, the image doubles.
            "canvas scale factor" => (new Rect(250, 470, 40, 20), new Color32(255, 255, 255, 255)),
            _ => (new Rect(250, 475, 40, 10), new Color32(255, 255, 255, 255)),
        };
        Assert.Equal(bounds, BoundsOf(after));
        Assert.All(after, v => Assert.Equal(color, v.Color));
    }

    [Fact]
    public void ClipChangesApplyAndCullWithoutTheGraphicChanging()
    {
        using var ui = new UiScene(540, 960);
        Canvas canvas = ui.AddCanvas();
        SceneObject viewport = UiScene.AddObject(canvas, "viewport", new Vector2(100, 100));
        RectMask2D mask = viewport.AddComponent<RectMask2D>();
        Image image = UiScene.Add<Image>(viewport.Transform, "img", new Vector2(20, 20), new Vector2(30, 0));
        // The clip is the viewport's own box: 100 x 100 around (270, 480) starts at (220, 430).
        Assert.Equal(new Rect(220, 430, 100, 100), Assert.Single(ui.Frame(2).Commands).Clip);

        // Padding is not a transform change: the clip must follow all the same.
        mask.Padding = new Vector4(10, 0, 0, 0);
        Assert.Equal(new Rect(230, 430, 90, 100), Assert.Single(ui.Frame().Commands).Clip);

        // With 10 units of left padding the clip now spans x from 260 to 290. The image spans 290
        // to 310, so the two only touch, and the image is culled without having changed itself.
        viewport.RectTransform.SizeDelta = new Vector2(40, 100);
        DrawList list = ui.Frame();
        Assert.True(image.IsCulled);
        Assert.Empty(list.Commands);

        viewport.RectTransform.SizeDelta = new Vector2(100, 100);
        list = ui.Frame();
        Assert.False(image.IsCulled);
        Assert.Equal(4, Assert.Single(list.Commands).VertexCount);
        // Once the clip is wide enough again, the image must come back at its old place with its
        // single quad.
        Assert.Equal(new Rect(290, 470, 20, 20), BoundsOf(UiScene.VerticesOf(list, "Canvas")));
    }

    [Fact]
    public void AWorldSpaceCanvasFollowsTheScreenHeightAndItsCamera()
    {
        using var ui = new UiScene(540, 960);
        Canvas canvas = ui.AddCanvas();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(50, 50);
        canvas.Transform.Position = new Vector3(100, 200, 0);
        UiScene.Add<Image>(canvas, "img", new Vector2(20, 20));
        // World y points up and window y down: the image's top edge at 210 becomes 960 - 210 =
        // 750. On the screen 1000 high it becomes 790.
        Assert.Equal(new Rect(90, 750, 20, 20), BoundsOf(Frames(ui)));

        // Nothing but the screen changed: the vertices flip to window pixels against the new height.
        Screen.SetSize(540, 1000);
        Assert.Equal(new Rect(90, 790, 20, 20), BoundsOf(Frames(ui)));

        var cameraObject = new SceneObject("Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(100, 200, -10);
        // The size is half the visible height, so 500 on a screen 1000 high gives one pixel per
        // unit. The camera looks at the canvas centre, which lands at (270, 500); a size of 250
        // doubles the image around that point.
        camera.OrthographicSize = 500;
        canvas.WorldCamera = camera;
        Rect projected = BoundsOf(Frames(ui));
        Assert.Equal(new Rect(260, 490, 20, 20), projected, RectComparer.Instance);

        // A camera setting is no transform change; a projected canvas still follows it.
        camera.OrthographicSize = 250;
        Assert.Equal(new Rect(250, 480, 40, 40), BoundsOf(Frames(ui)), RectComparer.Instance);
    }

    [Fact]
    public void AGraphicShownAgainDrawsWhereItIsNow()
    {
        using var ui = new UiScene(540, 960);
        Canvas canvas = ui.AddCanvas();
        Image image = UiScene.Add<Image>(canvas, "img", new Vector2(20, 10));
        Image other = UiScene.Add<Image>(canvas, "other", new Vector2(10, 10));
        Frames(ui);

        // One graphic is hidden by deactivating its object and the other by its Cull flag. The
        // first also moves while hidden, so vertices kept from before would put it at x = 260
        // instead of 360.
        image.SceneObject.SetActive(false);
        ui.Frame();
        image.RectTransform.AnchoredPosition = new Vector2(100, 0);
        other.Cull = true;
        ui.Frame();
        image.SceneObject.SetActive(true);
        other.Cull = false;

        DrawList list = ui.Frame();
        UIVertex[] vertices = UiScene.VerticesOf(list, "Canvas");
        // Both quads are back in the order the images were added: the moved image first, then the
        // other.
        Assert.Equal(8, vertices.Length);
        Assert.Equal(new Rect(360, 475, 20, 10), BoundsOf(vertices[..4]));
        Assert.Equal(new Rect(265, 475, 10, 10), BoundsOf(vertices[4..]));
    }

    private static UIVertex[] Frames(UiScene ui) => UiScene.VerticesOf(ui.Frame(2), "Canvas");

    private static Rect BoundsOf(UIVertex[] vertices)
    {
        // Fails with a clear assertion when nothing was drawn, before Min would throw on an empty
        // array.
        Assert.NotEmpty(vertices);
        return Rect.MinMax(vertices.Min(v => v.Position.X), vertices.Min(v => v.Position.Y),
            vertices.Max(v => v.Position.X), vertices.Max(v => v.Position.Y));
    }

    /// <summary>
    /// Compares rectangles to within 0.01 per value, since camera projection can leave small
    /// floating-point differences.
    /// </summary>
    private sealed class RectComparer : IEqualityComparer<Rect>
    {
        public static readonly RectComparer Instance = new();

        public bool Equals(Rect a, Rect b) =>
            MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f &&
            MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;

        /// <summary>
        /// Rectangles that are only nearly equal must still share a hash code, and a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(Rect r) => 0;
    }
}
