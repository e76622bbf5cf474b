/*
 * Checks where sprites and skeletons land on the screen and in what order they are drawn. Each
 * test starts from a scene with no enabled camera, places its objects, runs a frame and reads the
 * commands or vertices of the resulting draw list. With no camera, one world unit is one pixel,
 * and world y up becomes screen y down on a 960 pixel high screen, so world y 100 is screen y 860.
 * Tests that enable a camera switch it off at the end, because enabled cameras outlive the scene.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Animation;

[Collection("Engine")]
public sealed class SpriteRendererTests
{
    /// <summary>
    /// The sprite covers its whole texture, and at 1 pixel per unit its size in units equals the
    /// texture's size in pixels. A null pivot leaves the choice to Sprite, which centres it, as the
    /// main camera test shows.
    /// </summary>
    private static SpriteRenderer AddSprite(string name, Texture texture, Vector3 position, int order = 0, float pixelsPerUnit = 1f, Vector2? pivot = null)
    {
        var go = new SceneObject(name);
        go.Transform.LocalPosition = position;
        SpriteRenderer renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(name, texture, new Rect(0, 0, texture.Width, texture.Height), pivot, pixelsPerUnit: pixelsPerUnit);
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>A fresh scene with no camera of an earlier test still enabled (the enabled cameras are a process-wide list).</summary>
    private static UiScene CameraFreeScene()
    {
        var ui = new UiScene();
        // Loops over a copy, because disabling a camera changes the list of enabled ones.
        foreach (Camera camera in Camera.AllCameras.ToArray())
        {
            camera.Enabled = false;
        }
        return ui;
    }

    [Fact]
    public void RenderersDrawBySortingLayerThenOrderAndSwapWhenTheirOrdersDo()
    {
        using UiScene ui = CameraFreeScene();
        // The layers are given from back to front.
        SortingLayer.Configure(new[] { "Back", "Default", "Front" });
        var red = new Texture("red", 40, 20);
        var blue = new Texture("blue", 40, 20);
        var green = new Texture("green", 40, 20);
        SpriteRenderer r = AddSprite("Red", red, new Vector3(100, 100, 0), order: 2);
        SpriteRenderer b = AddSprite("Blue", blue, new Vector3(110, 100, 0), order: 1);
        // Has the highest order but is put on the "Back" layer, so being drawn first shows that
        // the layer outranks the order. The three textures differ, which lets the commands be told
        // apart by texture.
        SpriteRenderer g = AddSprite("Green", green, new Vector3(120, 100, 0), order: 50);
        g.SortingLayerName = "Back";

        Assert.Equal(new[] { green, blue, red }, ui.Frame().Commands.Select(c => c.Texture));

        r.SortingOrder = 0;
        Assert.Equal(new[] { green, red, blue }, ui.Frame().Commands.Select(c => c.Texture));

        g.SortingLayerName = "Front";
        Assert.Equal(new[] { red, blue, green }, ui.Frame().Commands.Select(c => c.Texture));
    }

    [Fact]
    public void RenderersSortAmongCameraCanvasesAndBelowEveryOverlay()
    {
        using UiScene ui = CameraFreeScene();
        var cameraObject = new SceneObject("UICamera");
        Camera camera = cameraObject.AddComponent<Camera>();
        Canvas screen = ui.AddCanvas("Screen", sortingOrder: 5);
        screen.RenderMode = RenderMode.ScreenSpaceCamera;
        screen.WorldCamera = camera;
        UiScene.Add<Image>(screen, "Panel", new Vector2(200, 200));
        // An order of -100, far below the camera canvas at 5, still draws last: overlays come
        // after everything that belongs to a camera.
        Canvas overlay = ui.AddCanvas("Overlay", sortingOrder: -100);
        UiScene.Add<Image>(overlay, "Hud", new Vector2(10, 10));
        var effect = new Texture("effect", 8, 8);
        // The object sits under the camera canvas, yet its renderer is sorted by its own order
        // against the canvas's 5: 6 draws after the panel, 4 before it.
        SceneObject effectObject = UiScene.AddObject(screen, "Effect", new Vector2(8, 8));
        SpriteRenderer sparks = effectObject.AddComponent<SpriteRenderer>();
        sparks.Sprite = new Sprite("effect", effect, new Rect(0, 0, 8, 8), pixelsPerUnit: 1f);

        sparks.SortingOrder = 6;
        Assert.Equal(new[] { "Screen", "Effect", "Overlay" }, ui.Frame().Commands.Select(c => c.Source));

        sparks.SortingOrder = 4;
        DrawList list = ui.Frame();
        Assert.Equal(new[] { "Effect", "Screen", "Overlay" }, list.Commands.Select(c => c.Source));
        // Below a screen-space canvas the renderer draws in its pixels: centred on the screen.
        UIVertex[] quad = UiScene.VerticesOf(list, "Effect");
        // The screen is 540 pixels wide, so an 8 pixel sprite centred at 270 spans 266 to 274.
        Assert.Equal((266f, 274f), (quad.Min(v => v.Position.X), quad.Max(v => v.Position.X)));
        camera.Enabled = false;
    }

    [Fact]
    public void FlipsMirrorTheSpriteAboutItsPivot()
    {
        using UiScene ui = CameraFreeScene();
        var texture = new Texture("t", 40, 20);
        // A zero pivot is the bottom left corner, so the sprite reaches right and up from (100,
        // 100): x 100 to 140, with its lower edge at screen y 860.
        SpriteRenderer sprite = AddSprite("S", texture, new Vector3(100, 100, 0), pivot: Vector2.Zero);

        UIVertex[] plain = UiScene.VerticesOf(ui.Frame(), "S");
        Assert.Equal((100f, 140f), (plain.Min(v => v.Position.X), plain.Max(v => v.Position.X)));
        Assert.Equal(0f, plain.Single(v => v.Position.X == 100f && v.Position.Y == 860f).Uv0.X);

        sprite.FlipX = true;
        UIVertex[] flippedX = UiScene.VerticesOf(ui.Frame(), "S");
        // Mirrored about the pivot at x 100, the 40 pixel width now runs from 60 to 100.
        Assert.Equal((60f, 100f), (flippedX.Min(v => v.Position.X), flippedX.Max(v => v.Position.X)));
        // The left edge now shows the texture's right edge.
        Assert.Equal(1f, flippedX.Single(v => v.Position.X == 60f && v.Position.Y == 860f).Uv0.X);

        sprite.FlipY = true;
        UIVertex[] both = UiScene.VerticesOf(ui.Frame(), "S");
        // Screen y runs down: the sprite now hangs below its pivot (screen y 860 .. 880).
        Assert.Equal((860f, 880f), (both.Min(v => v.Position.Y), both.Max(v => v.Position.Y)));
        // Local bounds include the flips and keep y upwards, so the sprite lies from -40 to 0 and
        // from -20 to 0 around its pivot.
        Assert.Equal(new Rect(-40, -20, 40, 20), sprite.LocalBounds);
    }

    [Fact]
    public void OutsideCanvasesRenderersDrawThroughTheMainCameraIfItShowsTheirLayer()
    {
        using UiScene ui = CameraFreeScene();
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        Camera camera = cameraObject.AddComponent<Camera>();
        // The orthographic size is half the view height: 9.6 units over 960 pixels.
        camera.OrthographicSize = 4.8f;
        // 100 pixels per unit on the 960 pixel high screen; the sprite is 100 pixels at 100 per unit.
        SpriteRenderer sprite = AddSprite("S", new Texture("t", 100, 100), new Vector3(1, 0, 0), pixelsPerUnit: 100f);

        UIVertex[] quad = UiScene.VerticesOf(ui.Frame(), "S");
        // World x 1 is 100 pixels right of the centre at 270, so the sprite is centred at 370 and
        // spans 320 to 420. Vertically it is centred at 480, so its top is at 430.
        Assert.Equal(320f, quad.Min(v => v.Position.X), 2);
        Assert.Equal(420f, quad.Max(v => v.Position.X), 2);
        Assert.Equal(430f, quad.Min(v => v.Position.Y), 2);

        sprite.SceneObject.Layer = 8;
        camera.CullingMask = ~(1 << 8);
        Assert.Empty(ui.Frame().Commands);
        sprite.Enabled = false;
        // All layers are shown again, so only the disabled renderer can explain the empty list.
        camera.CullingMask = -1;
        Assert.Empty(ui.Frame().Commands);
        camera.Enabled = false;
    }

    [Fact]
    public void AWorldSkeletonRendererDrawsItsSkeletonScaledToWorldUnitsAndAnimates()
    {
        using UiScene ui = CameraFreeScene();
        var go = new SceneObject("Hero");
        // Kept inactive while it is set up, so the asset, animation and scale are all in place
        // when activation starts the renderer.
        go.SetActive(false);
        SkeletonRenderer renderer = go.AddComponent<SkeletonRenderer>();
        renderer.SkeletonDataAsset = TestSkeleton.Load();
        renderer.StartingAnimation = "idle";
        renderer.Scale = 2f;
        go.Transform.LocalPosition = new Vector3(200, 300, 0);
        go.SetActive(true);

        UIVertex[] first = UiScene.VerticesOf(ui.Frame(), "Hero");
        // Three visible attachments of four vertices each, in draw order: body 0 to 3, hand 4 to
        // 7, eye 8 to 11.
        Assert.Equal(12, first.Length);
        // The body, 40 units wide, is 80 pixels wide about x 200.
        Assert.Equal(160f, first.Take(4).Min(v => v.Position.X), 2);
        Assert.Equal(240f, first.Take(4).Max(v => v.Position.X), 2);
        UIVertex[] later = UiScene.VerticesOf(ui.Frame(30), "Hero");
        // Vertex 4 belongs to the hand, which hangs on the arm that "idle" rotates, so it must
        // have moved.
        Assert.NotEqual(first[4].Position, later[4].Position);
    }
}
