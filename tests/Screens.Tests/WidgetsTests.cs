/*
 * Builds a small scene of text and panel widgets, lets the frame loop render it, and judges the
 * result from the saved PNG. The test method adds a WidgetsDriver and stays in window.Run() until
 * the driver calls Exit. The driver creates the widgets in Start, noting a screen rectangle for
 * each measured spot, then in Update collects two raycast hits and requests the screenshot. Once
 * the loop has ended, the test reads Rects, Hits and the picture through InkBounds, Mean and
 * Brightest. Those helpers flip y, because the rectangles count upwards from the bottom and PNG
 * rows downwards.
 */
using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Desktop;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Physics;
using Engine.Typography;
using Engine.UI;
using TestSupport;
using Color = Engine.Maths.Color;

namespace Screens.Tests;

/// <summary>
/// Draws the text widgets in a real window: a two-colour and a three-colour vertical gradient, a faded
/// rich text whose colour tag follows the text's alpha next to one that does not, and a polygon hit
/// area over a panel; screenshots them and probes the pixels.
/// </summary>
[Collection("Desktop")]
public sealed class WidgetsTests
{
    /// <summary>
    /// Used to turn screen y into PNG rows, so it must equal the picture height asserted in the
    /// test. A rectangle from y 800 to 920 covers rows 40 to 159.
    /// </summary>
    private const int ScreenHeight = 960;
    private static readonly Color Background = new(0.08f, 0.09f, 0.11f, 1f);
    private static readonly Color Panel = new(0.2f, 0.45f, 0.8f, 1f);

    [DisplayFact]
    public void GradientsRichTextAlphaAndAnInvisibleHitAreaDrawAsMeant()
    {
        string shot = RepoRoot.Screenshot("widgets.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot));
        // The driver takes the file's existence as proof of success, so a picture left from an
        // earlier run would pass as a new one.
        File.Delete(shot);

        using var host = new EngineHost();
        host.Scenes.Register("widgets", _ => { });
        host.Scenes.Load("widgets");
        using var window = new DesktopHost(host, new DesktopOptions { Title = "widgets test", VSync = false });
        WidgetsDriver driver = new SceneObject("driver").AddComponent<WidgetsDriver>();
        driver.Window = window;
        driver.Shot = shot;
        window.Run();

        Assert.True(driver.Finished, "the driver ran its steps before the time limit");
        // A single log entry at warning level or above fails the test, even if the picture is
        // right.
        Assert.DoesNotContain(host.MemoryLog.Entries, e => e.Level >= Engine.Logging.LogLevel.Warning);
        Png png = Png.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));

        // Two colours: red at the top of the letters, green at the bottom.
        (Vector3 top, Vector3 bottom) = (Mean(png, driver.Rects["two"], 0f, 0.25f), Mean(png, driver.Rects["two"], 0.75f, 1f));
        Assert.True(top.X > 180 && top.Y < 90, $"two-colour gradient top is red: {top}");
        Assert.True(bottom.Y > 180 && bottom.X < 90, $"two-colour gradient bottom is green: {bottom}");

        // Three colours: red, blue through the middle, green.
        Rect three = driver.Rects["three"];
        // The bands are narrow because each colour must dominate near one height only; wider ones
        // would mix in the neighbouring colour.
        Vector3 threeTop = Mean(png, three, 0f, 0.12f), middle = Mean(png, three, 0.45f, 0.55f), threeBottom = Mean(png, three, 0.88f, 1f);
        Assert.True(threeTop.X > 150 && threeTop.X > threeTop.Z + 60, $"three-colour top is red: {threeTop}");
        Assert.True(middle.Z > 150 && middle.Z > middle.X + 60 && middle.Z > middle.Y + 60, $"three-colour middle is blue: {middle}");
        Assert.True(threeBottom.Y > 150 && threeBottom.Y > threeBottom.Z + 60, $"three-colour bottom is green: {threeBottom}");

        // Both lines have the alpha 0.5 and a fully opaque colour tag; the updater writes the alpha into the tag.
        int faded = Brightest(png, driver.Rects["faded"]);
        int unfaded = Brightest(png, driver.Rects["unfaded"]);
        // This strip holds no widget, so it gives the background level that both faded lines must
        // exceed.
        int background = Brightest(png, driver.Rects["gap"]);
        Assert.True(unfaded > background + 60, $"the line without the updater is drawn ({unfaded} over {background})");
        Assert.True(faded > background + 20 && faded < unfaded - 30, $"the line with the updater is drawn dimmer ({faded}, the other {unfaded})");

        // The polygon hit area draws nothing: the panel under it keeps its colour everywhere, inside the polygon too.
        Rect area = driver.Rects["area"];
        foreach ((float u, float v) in new[] { (0.2f, 0.2f), (0.5f, 0.5f), (0.8f, 0.8f), (0.1f, 0.9f) })
        {
            (int x, int y) = png.At(area, u, v);
            // The casts truncate, so Panel's green of 114.75 is expected as 114; the tolerance of
            // 3 absorbs such rounding.
            png.AssertPixel(x, y, ((int)(Panel.R * 255), (int)(Panel.G * 255), (int)(Panel.B * 255)), 3, $"panel under the hit area at ({u}, {v})");
        }
        Assert.Equal(new[] { "Area", "Panel" }, driver.Hits);
    }

    /// <summary>The ink's bounding box within a screen rectangle, in PNG pixels.</summary>
    private static (int X0, int Y0, int X1, int Y1) InkBounds(Png png, Rect r)
    {
        // Starts as an inverted box that any ink pixel replaces; x1 still at -1 after the scan
        // means no ink was found.
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = ScreenHeight - (int)r.YMax; y < ScreenHeight - (int)r.YMin; y++)
        {
            for (int x = (int)r.XMin; x < (int)r.XMax; x++)
            {
                var c = png.At(x, y);
                // Ink is judged by the strongest channel, so pure red (255, 0, 0) counts although
                // its average is only 85. The background peaks near 28 and stays below the limit
                // of 100.
                if (Math.Max(c.R, Math.Max(c.G, c.B)) >= 100)
                {
                    (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
                }
            }
        }
        Assert.True(x1 >= 0, $"ink drawn in {r}");
        return (x0, y0, x1, y1);
    }

    /// <summary>Mean colour of the ink between two fractions of the ink's height, measured from its top.</summary>
    private static Vector3 Mean(Png png, Rect r, float from, float to)
    {
        (int x0, int y0, int x1, int y1) = InkBounds(png, r);
        int height = y1 - y0 + 1;
        var sum = Vector3.Zero;
        int count = 0;
        // Fractions apply to the ink's height, not the rectangle's. With ink 80 rows high, 0.75 to
        // 1 covers rows y0 + 60 to y0 + 79; the Min keeps the end inside the ink.
        for (int y = y0 + (int)(from * height); y < Math.Min(y1 + 1, y0 + (int)MathF.Ceiling(to * height)); y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var c = png.At(x, y);
                if (Math.Max(c.R, Math.Max(c.G, c.B)) >= 100)
                {
                    // Only ink pixels are summed, so the dark gaps between letters do not pull the
                    // mean down.
                    sum += new Vector3(c.R, c.G, c.B);
                    count++;
                }
            }
        }
        // Rejects a sample too small to trust and also keeps the division below from running with
        // a count of zero.
        Assert.True(count > 20, $"enough ink between {from} and {to} of {r} ({count})");
        return sum / count;
    }

    /// <summary>
    /// Returns the highest single channel value in the rectangle. It has no ink limit, so unlike
    /// InkBounds it also works on an empty strip.
    /// </summary>
    private static int Brightest(Png png, Rect r)
    {
        int best = 0;
        for (int y = ScreenHeight - (int)r.YMax; y < ScreenHeight - (int)r.YMin; y++)
        {
            for (int x = (int)r.XMin; x < (int)r.XMax; x++)
            {
                var c = png.At(x, y);
                best = Math.Max(best, Math.Max(c.R, Math.Max(c.G, c.B)));
            }
        }
        return best;
    }

    /// <summary>
    /// Runs inside the frame loop. Window and Shot must be set before the loop starts; the other
    /// public members are results to read after it ends.
    /// </summary>
    private sealed class WidgetsDriver : Behaviour
    {
        private int _frames;
        private Canvas _canvas;

        public DesktopHost Window;
        public string Shot;
        public bool Finished;
        public readonly Dictionary<string, Rect> Rects = new();
        public readonly List<string> Hits = new();

        protected override void Start()
        {
            var canvasObject = new SceneObject("Canvas", isRect: true);
            _canvas = canvasObject.AddComponent<Canvas>();
            canvasObject.AddComponent<GraphicRaycaster>();
            Place(Build.Panel("Background", Background).BottomLeft(0, 0, 540, 960), canvasObject);

            // The label rectangles do not overlap (800 to 920, 640 to 790, 500 to 620, 380 to
            // 500), so each measurement sees one widget.
            Text two = Label(canvasObject, "two", 800, "GRADIENT", 80);
            two.AddComponent<TextVerticalGradientTwoColor>();

            Text three = Label(canvasObject, "three", 640, "THREE", 110, 150);
            three.AddComponent<TextVerticalGradientThreeColor>();

            Text faded = Label(canvasObject, "faded", 500, "<color=#FFD040FF>FADED</color>", 80);
            faded.Color = new Color(1, 1, 1, 0.5f);
            faded.AddComponent<RichTextAlphaUpdater>();
            // Same text, size and colour as the line above, without the updater, so a difference
            // in brightness comes from that component.
            Text unfaded = Label(canvasObject, "unfaded", 380, "<color=#FFD040FF>FADED</color>", 80);
            unfaded.Color = new Color(1, 1, 1, 0.5f);
            // Lies between the unfaded label, which starts at y 380, and the panel, which ends at
            // y 300.
            Rects["gap"] = new Rect(20, 330, 500, 40);

            SceneObject panel = Place(Build.Panel("Panel", Panel).BottomLeft(120, 60, 300, 240), canvasObject);
            SceneObject area = Place(Build.UI("Area").BottomLeft(0, 0, 300, 240), panel);
            // A triangle over the lower left half of the panel; the upper right half is left for
            // the panel itself to be hit.
            area.AddComponent<PolygonCollider2D>().Points = new[] { new Vector2(0, 0), new Vector2(300, 0), new Vector2(0, 240) };
            // Opaque red, so that if the polygon were drawn the panel's blue would change far
            // beyond the pixel tolerance.
            area.AddComponent<UIPolygonImage>().Color = new Color(1, 0, 0, 1);
            // The area sits at (0, 0) in the panel and has its size, so the panel's screen
            // rectangle serves for both.
            Rects["area"] = new Rect(120, 60, 300, 240);
        }

        protected override void Update()
        {
            _frames++;
            if (_frames == 20)
            {
                // Relative to the panel this is (30, 30), inside the triangle as 30/300 + 30/240 =
                // 0.225 is below 1. The next point is (270, 210), which gives 1.775 and lies
                // outside. The order matches the expected "Area", "Panel".
                Hits.Add(TopHit(new Vector2(150, 90)));
                Hits.Add(TopHit(new Vector2(390, 270)));
                Window.RequestScreenshot(Shot);
            }
            else if (_frames == 40)
            {
                // Twenty frames after the request the file must exist; otherwise Finished stays
                // false and the test fails.
                Finished = File.Exists(Shot);
                Window.Exit();
            }
            else if (Time.UnscaledTime > 30f)
            {
                Window.Exit();
            }
        }

        private string TopHit(Vector2 screenPoint)
        {
            var results = new List<RaycastResult>();
            _canvas.GetComponent<GraphicRaycaster>().Raycast(screenPoint, results);
            // The first result is taken as the topmost. A miss gives null, which then fails the
            // comparison of Hits.
            return results.Count == 0 ? null : results[0].SceneObject.Name;
        }

        private Text Label(SceneObject parent, string key, float y, string value, int size, float height = 120)
        {
            // The same numbers position the label below, so the measured rectangle and the widget
            // must be changed together.
            Rects[key] = new Rect(20, y, 500, height);
            return Place(Build.Label(key, value, size, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold, overflow: true).BottomLeft(20, y, 500, height), parent)
                .GetComponent<Text>();
        }

        /// <summary>
        /// Returns the instance under the parent, and callers add components to that, not to the
        /// template.
        /// </summary>
        private static SceneObject Place(ObjectBuilder template, SceneObject parent) => EngineObject.Instantiate((SceneObject)template, parent.Transform);
    }
}
