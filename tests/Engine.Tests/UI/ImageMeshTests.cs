/*
 * Checks the vertices, texture coordinates and draw commands that Image and RawImage produce for
 * their fill types and sizing options. Two coordinate spaces are in play: the DrawList holds
 * screen pixels with y growing downwards, while UiScene.Mesh returns the graphic's own mesh around
 * its pivot with y growing upwards. A frame runs before the mesh or list is read, so that property
 * changes have taken effect. Shapes are mostly compared as sorted distinct x, y or u values, which
 * ignores vertex order, and as total area, which exposes gaps or overlaps.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Maths;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public sealed class ImageMeshTests
{
    [Fact]
    public void SimpleImageEmitsItsCornersInTopLeftScreenPixels()
    {
        using var ui = new UiScene(540, 960);
        Canvas canvas = ui.AddCanvas();
        Sprite sprite = UiScene.SolidSprite(8, 8);
        Image image = UiScene.Add<Image>(canvas, "img", new Vector2(100, 50), new Vector2(10, 20));
        image.Sprite = sprite;

        DrawList list = ui.Frame();

        DrawCommand cmd = Assert.Single(list.Commands);
        Assert.Same(sprite.Texture, cmd.Texture);
        Assert.Null(cmd.Material);
        Assert.Null(cmd.Clip);
        Assert.Equal(6, cmd.IndexCount);
        // Centre (270, 480) + (10, 20); 100 x 50; y flipped against the 960 pixel height.
        Vector3[] expected = { new(230, 485, 0), new(230, 435, 0), new(330, 435, 0), new(330, 485, 0) };
        // Corner order is bottom-left, top-left, top-right, bottom-right, and the texture
        // coordinates below follow the same order. A change of order would break both assertions.
        Assert.Equal(expected, list.Vertices.Select(v => v.Position).ToArray());
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) }, list.Vertices.Select(v => v.Uv0).ToArray());
    }

    [Fact]
    public void ScaledCanvasMapsUiUnitsToPixels()
    {
        using var ui = new UiScene(540, 960);
        Canvas canvas = ui.AddCanvas();
        canvas.AddComponent<CanvasScaler>().UiScaleMode = Engine.UI.ScaleMode.ScaleWithScreenSize;
        Image image = UiScene.Add<Image>(canvas, "img", new Vector2(200, 100));
        // Anchors and pivot are all at the top-left corner, so a zero offset puts the image
        // exactly at the screen's origin.
        image.RectTransform.AnchorMin = image.RectTransform.AnchorMax = new Vector2(0, 1);
        image.RectTransform.Pivot = new Vector2(0, 1);
        image.RectTransform.AnchoredPosition = Vector2.Zero;

        DrawList list = ui.Frame();

        // The 540 x 960 screen gives a scale factor of 0.5, so 200 x 100 units become 100 x 50
        // pixels.
        Vector3[] expected = { new(0, 50, 0), new(0, 0, 0), new(100, 0, 0), new(100, 50, 0) };
        Assert.Equal(expected, list.Vertices.Select(v => v.Position).ToArray());
    }

    [Fact]
    public void SlicedImageKeepsBordersAndStretchesTheCentre()
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        Image image = UiScene.Add<Image>(canvas, "img", new Vector2(100, 60));
        image.Sprite = UiScene.SolidSprite(30, 30, new Vector4(10, 10, 10, 10));
        image.Type = ImageType.Sliced;
        ui.Frame();

        List<UIVertex> mesh = UiScene.Mesh(image, out List<int> indices);
        // Three by three cells with their own four vertices and six indices each give 36 and 54;
        // corners are not shared between cells.
        Assert.Equal(36, mesh.Count);
        Assert.Equal(54, indices.Count);
        // Borders keep their 10 units at both ends and the middle takes the rest, here -40 to 40.
        // In the 30 pixel texture the same cuts fall at 10/30 and 20/30.
        Assert.Equal(new[] { -50f, -40f, 40f, 50f }, mesh.Select(v => v.Position.X).Distinct().Order().ToArray());
        Assert.Equal(new[] { -30f, -20f, 20f, 30f }, mesh.Select(v => v.Position.Y).Distinct().Order().ToArray());
        Assert.Equal(new[] { 0f, 1f / 3f, 2f / 3f, 1f }, mesh.Select(v => v.Uv0.X).Distinct().Order().ToArray());
        Assert.Equal(100f * 60f, UiScene.Area(image), 2);
    }

    [Fact]
    public void SlicedBordersShrinkWhenTheRectIsTooSmallAndCentreCanBeLeftOut()
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        Image image = UiScene.Add<Image>(canvas, "img", new Vector2(10, 60));
        image.Sprite = UiScene.SolidSprite(30, 30, new Vector4(10, 10, 10, 10));
        image.Type = ImageType.Sliced;
        image.FillCenter = false;
        ui.Frame();

        List<UIVertex> mesh = UiScene.Mesh(image, out _);
        // Leaving out the centre removes one cell of nine: 8 x 4 = 32. Cells squeezed to zero
        // width still count.
        Assert.Equal(32, mesh.Count);
        // Two borders of 10 do not fit in a width of 10, so both shrink to 5 and meet at 0.
        Assert.Equal(new[] { -5f, 0f, 5f }, mesh.Select(v => v.Position.X).Distinct().Order().ToArray());
    }

    /// <summary>
    /// Origin 0 fills from the left edge and origin 1 from the right. The texture range is cut by
    /// the same fraction, so the sprite is cropped rather than squashed.
    /// </summary>
    [Theory]
    [InlineData(0, -50f, 0f, 0f, 0.5f)]
    [InlineData(1, 0f, 50f, 0.5f, 1f)]
    public void HorizontalFillShowsTheFractionFromItsOrigin(int origin, float x0, float x1, float u0, float u1)
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        Image image = UiScene.Add<Image>(canvas, "img", new Vector2(100, 40));
        image.Sprite = UiScene.SolidSprite(16, 16);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = origin;
        image.FillAmount = 0.5f;
        ui.Frame();

        List<UIVertex> mesh = UiScene.Mesh(image, out _);
        Assert.Equal(new[] { x0, x1 }, mesh.Select(v => v.Position.X).Distinct().Order().ToArray());
        Assert.Equal(new[] { u0, u1 }, mesh.Select(v => v.Uv0.X).Distinct().Order().ToArray());
        // The vertical extent is untouched by a horizontal fill: half of 40 on either side of the
        // pivot.
        Assert.Equal(new[] { -20f, 20f }, mesh.Select(v => v.Position.Y).Distinct().Order().ToArray());
    }

    [Theory]
    // Radial360 from the bottom, clockwise: half covers the left half of the rectangle.
    [InlineData(FillMethod.Radial360, 0, true, 0.5f, -1)]
    [InlineData(FillMethod.Radial360, 0, false, 0.5f, 1)]
    [InlineData(FillMethod.Radial360, 0, true, 0.25f, -1)]
    [InlineData(FillMethod.Radial180, 0, true, 0.5f, -1)]
    [InlineData(FillMethod.Radial90, 0, true, 0.5f, -1)]
    public void RadialFillCoversTheSweptFractionOnTheExpectedSide(FillMethod method, int origin, bool clockwise, float amount, int side)
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        Image image = UiScene.Add<Image>(canvas, "img", new Vector2(100, 80));
        image.Sprite = UiScene.SolidSprite(16, 16);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        ui.Frame();

        // The visible area equals the fill amount times the rectangle for the listed cases. A
        // quarter of 100 x 80 is 2000, for example.
        Assert.Equal(100f * 80f * amount, UiScene.Area(image), 1);
        List<UIVertex> mesh = UiScene.Mesh(image, out _);
        // Every vertex lies on the expected side (left: x below the right edge of the covered part).
        foreach (UIVertex v in mesh)
        {
            // Positions are mapped to 0..1 from the lower-left corner. The sprite covers its
            // rectangle without distortion, so this must equal the texture coordinate at every
            // vertex, including those created where the sweep cuts an edge.
            float normalizedX = (v.Position.X + 50f) / 100f;
            float normalizedY = (v.Position.Y + 40f) / 80f;
            Assert.Equal(v.Uv0.X, normalizedX, 4);
            Assert.Equal(v.Uv0.Y, normalizedY, 4);
            // Half a turn from the bottom ends at the top, so the vertical midline at 0.5 bounds
            // the covered part. This is where the side argument is used: negative means left,
            // positive means right. The small margin absorbs rounding.
            if (method == FillMethod.Radial360 && amount == 0.5f)
            {
                Assert.True(side < 0 ? normalizedX <= 0.5001f : normalizedX >= 0.4999f, $"vertex {v.Position} on the wrong side");
            }
            // Half of a quarter turn reaches the diagonal in normalized coordinates, even though
            // the rectangle is not square.
            if (method == FillMethod.Radial90)
            {
                // Clockwise from straight up around the bottom-left corner: the upper-left triangle.
                Assert.True(normalizedY >= normalizedX - 1e-4f, $"vertex {v.Position} below the diagonal");
            }
        }
    }

    [Fact]
    public void FillAmountZeroDrawsNothingAndOneDrawsTheWholeSprite()
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        Image image = UiScene.Add<Image>(canvas, "img", new Vector2(100, 80));
        image.Sprite = UiScene.SolidSprite(16, 16);
        image.Type = ImageType.Filled;
        image.FillAmount = 0f;
        ui.Frame();
        // An amount of zero yields no vertices at all rather than a quad without area.
        Assert.Empty(UiScene.Mesh(image, out _));

        image.FillAmount = 1f;
        ui.Frame();
        Assert.Equal(8000f, UiScene.Area(image), 1);
    }

    [Fact]
    public void PreserveAspectLetterboxesByPivotAndNativeSizeUsesSpritePixels()
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        Image image = UiScene.Add<Image>(canvas, "img", new Vector2(100, 100));
        image.Sprite = UiScene.SolidSprite(40, 20);
        image.PreserveAspect = true;
        ui.Frame();
        List<UIVertex> mesh = UiScene.Mesh(image, out _);
        // A 2:1 sprite in a 100 x 100 rectangle keeps the full width and gets a height of 50,
        // centred on the pivot from -25 to 25.
        Assert.Equal(new[] { -25f, 25f }, mesh.Select(v => v.Position.Y).Distinct().Order().ToArray());

        image.SetNativeSize();
        // Read without another frame, because the native size is written to the rect at once.
        Assert.Equal(new Vector2(40, 20), image.RectTransform.Rect.Size);
    }

    [Fact]
    public void ImageWithoutSpriteDrawsItsColourUntextured()
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        Image image = UiScene.Add<Image>(canvas, "img", new Vector2(10, 10));
        image.Color = Color.Red;
        var grey = new Material("grey", Material.GreyUiShader);
        image.Material = grey;

        DrawList list = ui.Frame();

        DrawCommand cmd = Assert.Single(list.Commands);
        // Without a sprite the command carries no texture, but the image's own material must still
        // reach it and the colour must fill the quad.
        Assert.Null(cmd.Texture);
        Assert.Same(grey, cmd.Material);
        Assert.All(list.Vertices, v => Assert.Equal(new Color32(255, 0, 0, 255), v.Color));
    }

    [Fact]
    public void RawImageDrawsItsUvRect()
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        RawImage raw = UiScene.Add<RawImage>(canvas, "raw", new Vector2(10, 10));
        raw.Texture = UiScene.SolidTexture(64, 32, new Color32(1, 2, 3));
        raw.UvRect = new Rect(0.25f, 0, 0.5f, 1);

        DrawList list = ui.Frame();

        Assert.Same(raw.Texture, Assert.Single(list.Commands).Texture);
        // The rect starts at 0.25 and is 0.5 wide, so u runs from 0.25 to 0.75.
        Assert.Equal(new[] { 0.25f, 0.75f }, list.Vertices.Select(v => v.Uv0.X).Distinct().Order().ToArray());
        raw.SetNativeSize();
        // Native size counts just the shown part of the texture: 64 x 0.5 = 32 wide and 32 x 1 =
        // 32 high.
        Assert.Equal(new Vector2(32, 32), raw.RectTransform.SizeDelta);
    }
}
