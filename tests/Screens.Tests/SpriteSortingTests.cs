/*
 * Checks by pixel colour that sorting orders decide what is drawn on top. The test builds a camera
 * canvas with a panel, two overlapping sprites and an effect sprite, then lets a frame-driven
 * component take a screenshot, change the orders and take another. Nothing is judged while the
 * window runs: both pictures are loaded and probed after the loop returns. The probe coordinates
 * follow from the positions and sizes given to the objects, so the two must change together.
 */
using System.Numerics;
using TestSupport;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Desktop;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Rect = Engine.Maths.Rect;

namespace Screens.Tests;

/// <summary>
/// Sprite renderers drawn in a real window by sorting order: two overlapping sprites swap which is on top
/// when their orders swap, and an effect under a camera canvas shows above the canvas's panel while its
/// effect sorting puts it one above the canvas, and disappears behind the panel when given a lower order.
/// </summary>
[Collection("Desktop")]
public sealed class SpriteSortingTests
{
    /// <summary>
    /// Channel values from 0 to 255. Any two colours that compete for a pixel differ by far more
    /// than the tolerance of 12 used below: red and blue by 180 in the red channel, green and panel
    /// by 130 in the green one.
    /// </summary>
    private static readonly (int R, int G, int B) Red = (220, 40, 40), Blue = (40, 80, 230), Green = (40, 200, 80), Panel = (60, 70, 90);

    [DisplayFact]
    public void RenderersSwapOnScreenWithTheirOrdersAndEffectSortingLiftsAnEffectAboveItsCanvas()
    {
        string before = Screenshots.Fresh("sprite-sorting-before.png");
        string after = Screenshots.Fresh("sprite-sorting-after.png");
        using var host = new EngineHost();
        // The scene is empty on purpose; every object is made by the test after the load.
        host.Scenes.Register("sorting", _ => { });
        host.Scenes.Load("sorting");

        var cameraObject = new SceneObject("UICamera");
        Camera camera = cameraObject.AddComponent<Camera>();
        var canvasObject = new SceneObject("Screen", isRect: true);
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        // The reference for the effect: one above it is 6, and the 4 set later is below it.
        canvas.SortingOrder = 5;
        Image panel = Child(canvasObject, "Panel", new Vector2(0, -200)).AddComponent<Image>();
        panel.RectTransform.SizeDelta = new Vector2(240, 240);
        panel.Color = new Color(Panel.R / 255f, Panel.G / 255f, Panel.B / 255f, 1f);
        // Red spans x from -120 to 40 and blue from -40 to 120, so they share the 80 units in the
        // middle. Both lie between 120 and 280 above the centre, clear of the panel, which ends 80
        // below it.
        SpriteRenderer red = Sprite(canvasObject, "Red", Red, new Vector2(-40, 200), 160);
        SpriteRenderer blue = Sprite(canvasObject, "Blue", Blue, new Vector2(40, 200), 160);
        red.SortingOrder = 1;
        blue.SortingOrder = 2;
        SpriteRenderer spark = Sprite(canvasObject, "Spark", Green, new Vector2(0, -200), 100);
        // No order is given here, so the first screenshot shows the order the component chooses
        // from the canvas.
        UIEffectSort sort = spark.AddComponent<UIEffectSort>();

        using var window = new DesktopHost(host, new DesktopOptions { Title = "sprite sorting test", VSync = false });
        Driver driver = new SceneObject("driver").AddComponent<Driver>();
        driver.Window = window;
        // Frames must ascend, as the driver looks only at the next entry. The gaps leave frames
        // for the first picture before the orders change, for the change to be drawn, and for the
        // second picture before the exit.
        driver.Steps = new (int, Action)[]
        {
            (10, () => window.RequestScreenshot(before)),
            (14, () =>
            {
                (red.SortingOrder, blue.SortingOrder) = (blue.SortingOrder, red.SortingOrder);
                // An order below the canvas's 5, which should put the spark behind the panel.
                sort.SetOrder(4);
            }),
            (20, () => window.RequestScreenshot(after)),
            (26, window.Exit),
        };
        window.Run();

        // The order passed to SetOrder arrives as it is and is not added to the canvas's 5.
        Assert.Equal(4, spark.SortingOrder);
        Assert.DoesNotContain(host.MemoryLog.Entries, e => e.Level >= Engine.Logging.LogLevel.Error);
        Png first = Png.Load(before);
        Png second = Png.Load(after);
        // The sprites overlap in the middle of the upper half (window pixel 270, 280); each keeps its own side.
        first.AssertPixel(270, 280, Blue, 12, "blue (order 2) over red (order 1)");
        // The same pixel as before: only the orders changed, so a different colour here cannot
        // come from movement.
        second.AssertPixel(270, 280, Red, 12, "red over blue once the orders swapped");
        foreach (Png png in new[] { first, second })
        {
            png.AssertPixel(200, 280, Red, 12, "red alone on its left");
            png.AssertPixel(340, 280, Blue, 12, "blue alone on its right");
            // 90 pixels right of the centre is outside the spark, which reaches 50, and inside the
            // panel, which reaches 120.
            png.AssertPixel(270 + 90, 680, Panel, 12, "the panel around the spark");
        }
        first.AssertPixel(270, 680, Green, 12, "the spark one above its canvas covers the panel");
        second.AssertPixel(270, 680, Panel, 12, "the spark below its canvas is hidden by the panel");
    }

    /// <summary>
    /// Parents first and positions afterwards, because the anchored position is relative to the
    /// parent.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector2 position)
    {
        var go = new SceneObject(name, isRect: true);
        go.Transform.SetParent(parent.Transform, false);
        go.RectTransform.AnchoredPosition = position;
        return go;
    }

    /// <summary>
    /// Fills a square texture with one opaque colour, so a probe anywhere inside reads the same
    /// value. With one pixel per unit, a size of 160 covers 160 canvas units.
    /// </summary>
    private static SpriteRenderer Sprite(SceneObject canvas, string name, (int R, int G, int B) color, Vector2 position, int size)
    {
        var texture = new Texture(name, size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                texture.SetPixel(x, y, new Color32((byte)color.R, (byte)color.G, (byte)color.B, 255));
            }
        }
        texture.Apply();
        SpriteRenderer renderer = Child(canvas, name, position).AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(name, texture, new Rect(0, 0, size, size), pixelsPerUnit: 1f);
        return renderer;
    }

    /// <summary>Runs each step at its frame.</summary>
    private sealed class Driver : Behaviour
    {
        public (int Frame, Action Step)[] Steps;
        public DesktopHost Window;
        private int _next;

        protected override void Update()
        {
            // At or after the frame, not exactly on it, so a step whose frame was missed still
            // runs. One step runs per update, so late steps follow one another in successive
            // frames.
            if (_next < Steps.Length && Engine.Loop.Time.FrameCount >= Steps[_next].Frame)
            {
                // The index moves on before the step is called, so a step that throws is not run
                // again.
                Steps[_next++].Step();
            }
            // Stops a run that got stuck; the asserts after the loop then fail on what is missing.
            if (Engine.Loop.Time.UnscaledTime > 20f)
            {
                Window?.Exit();
            }
        }
    }
}
