/*
 * Checks by pixels that the gallery's animations run, and by a real mouse click that a model
 * reacts. The test method builds the scene and hands control to window.Run, during which
 * GalleryDriver advances one timed step at a time: measure and first shot, second shot, click,
 * wait for the script, read the result. The driver leaves its findings in public fields, which the
 * test reads once Run has returned. The rectangles it measured then select the regions that
 * Changed, Ink and Bright count in the two images.
 */
using System.Numerics;
using Brindlewick.App.Scenes;
using Brindlewick.Content;
using TestSupport;
using Engine;
using Engine.Animation;
using Engine.Desktop;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using Rect = Engine.Maths.Rect;

namespace Screens.Tests;

/// <summary>
/// Opens the animation gallery in a real window, screenshots it at two moments 0.7 s apart (no loop of the gallery repeats in that time), and
/// clicks one model through the window (xdotool): every model, the sprite characters and the curve's dot
/// must have moved between the shots, and the clicked model must attack.
/// </summary>
[Collection("Desktop")]
public sealed class AnimGalleryTests
{
    private const string Title = "animgallery test";
    /// <summary>
    /// Must equal the height of the window's picture, checked below as 960, because the click's y
    /// coordinate is flipped with it.
    /// </summary>
    private const int ScreenHeight = 960;
    private const string ClickedModel = "Wolf";

    [DisplayFact(RequiredTool = "xdotool")]
    public void EveryModelMovesBetweenTwoFramesAndAClickMakesOneAttack()
    {
        string first = Screenshots.Fresh("animgallery-1.png");
        string second = Screenshots.Fresh("animgallery-2.png");
        using var host = new EngineHost();
        AnimationBundles.OpenAll();
        host.Scenes.Register("animgallery", AnimGalleryScene.Build);
        host.Scenes.Load("animgallery");
        using var window = new DesktopHost(host, new DesktopOptions { Title = Title, VSync = false });
        GalleryDriver driver = new SceneObject("driver").AddComponent<GalleryDriver>();
        // The driver's fields are filled before Run, since its Update uses them as soon as frames
        // are processed.
        driver.Window = window;
        driver.First = first;
        driver.Second = second;
        // Blocks until the driver calls Window.Exit, either after its last step or past its 30
        // second limit.
        window.Run();

        // Checked first: without a finished driver the later values are just the fields' defaults.
        Assert.True(driver.Finished, "the driver ran its steps before the time limit");
        Assert.True(driver.ScriptExitCode == 0, $"xdotool failed ({driver.ScriptExitCode}): {driver.ScriptOutput}");
        Assert.DoesNotContain(host.MemoryLog.Entries, e => e.Level >= Engine.Logging.LogLevel.Error);
        Assert.Equal(1, driver.Attacks);
        Assert.Equal("attack", driver.AnimationAfterClick);

        Png a = Png.Load(first), b = Png.Load(second);
        Assert.Equal((540, 960), (a.Width, a.Height));
        foreach ((string name, Rect model) in driver.Models)
        {
            // The ink check guards the movement check, so that a missing model is reported as not
            // drawn and not as standing still.
            Assert.True(Ink(a, model) > 150, $"{name} is drawn in {model} ({Ink(a, model)} pixels off the cell's fill)");
            int moved = Changed(a, b, model);
            Assert.True(moved > 20, $"{name} moved between the two frames ({moved} pixels changed in {model})");
            Rect label = driver.Labels[name];
            Assert.True(Bright(a, label, 180) > 30, $"{name}'s name is written under it");
        }
        foreach (string character in new[] { AnimGalleryScene.WalkerName, AnimGalleryScene.HorseName, AnimGalleryScene.PlotName })
        {
            Rect area = driver.Areas[character];
            Assert.True(Changed(a, b, area) > 20, $"{character} changed between the two frames ({area})");
        }
        // Sprite characters are renderers kept above the canvas's panel by effect sorting.
        Assert.True(Bright(a, driver.Areas[AnimGalleryScene.WalkerName], 120) > 100, "the walker is drawn over its panel");
    }

    /// <summary>Pixels of the rectangle (screen, origin bottom-left) that differ between the two shots by more than a faint shade.</summary>
    private static int Changed(Png a, Png b, Rect r) => a.Count(r, (x, y) =>
    {
        // Sums the differences of the three channels. A pixel that differs by 14, 13 and 13 totals
        // 40 and does not count; one more shade in one channel and it does.
        var p = a.At(x, y);
        var q = b.At(x, y);
        return Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 40;
    });

    /// <summary>Pixels of the rectangle that are not the cell's fill or the backdrop (dark blue-greys).</summary>
    private static int Ink(Png png, Rect r) => png.Count(r, (x, y) =>
    {
        // Judges by the brightest channel, so a saturated colour counts even when its other
        // channels are dark; a maximum of exactly 70 is still background.
        var c = png.At(x, y);
        return Math.Max(c.R, Math.Max(c.G, c.B)) > 70;
    });

    /// <summary>
    /// Counts pixels whose brightest channel reaches the threshold, the threshold itself included.
    /// Labels are tested at 180 and the walker at 120.
    /// </summary>
    private static int Bright(Png png, Rect r, int threshold) => png.Count(r, (x, y) =>
    {
        var c = png.At(x, y);
        return Math.Max(c.R, Math.Max(c.G, c.B)) >= threshold;
    });

    /// <summary>
    /// On real time: measures where the models, labels and characters are, takes the two shots 0.7 s
    /// apart, then clicks the wolf's cell with xdotool and reads its animation, and closes the window.
    /// </summary>
    private sealed class GalleryDriver : Behaviour
    {
        /// <summary>
        /// Negative until the first Update stores the clock, so the step times count from the first
        /// frame and not from the loading before it.
        /// </summary>
        private float _start = -1f;
        private int _step;
        private WindowClick _click;
        private float _scriptEnded = -1f;

        public DesktopHost Window;
        public string First;
        public string Second;
        public bool Finished;
        /// <summary>
        /// Stays null until the script has ended; the test's comparison with 0 therefore also fails
        /// when the click never completed.
        /// </summary>
        public int? ScriptExitCode;
        public string ScriptOutput = "";
        public int Attacks;
        public string AnimationAfterClick;
        public readonly List<(string Name, Rect Model)> Models = new();
        public readonly Dictionary<string, Rect> Labels = new();
        public readonly Dictionary<string, Rect> Areas = new();

        protected override void Update()
        {
            if (_start < 0f)
            {
                _start = Time.UnscaledTime;
            }
            float t = Time.UnscaledTime - _start;
            // Each guard pairs a step number with its condition, so steps run in order and at most
            // one per frame, however late a frame is.
            switch (_step)
            {
                // Measuring and requesting the shot in the same step keeps the rectangles in line
                // with the picture they are applied to.
                case 0 when t >= 1.0f:
                    Measure();
                    Window.RequestScreenshot(First);
                    _step++;
                    break;
                // Counted from the start and not from the first shot, so 1.7 - 1.0 gives the 0.7 s
                // gap up to the length of a frame.
                case 1 when t >= 1.7f:
                    Window.RequestScreenshot(Second);
                    _step++;
                    break;
                case 2 when t >= 2.0f:
                    Vector2 at = Areas["click"].Center;
                    // The measured rectangles have their origin at the bottom left, while xdotool
                    // counts y from the window's top. A centre at y = 200 becomes 960 - 1 - 200 =
                    // 759.
                    int x = (int)at.X, y = ScreenHeight - 1 - (int)at.Y;
                    // Only the braces are filled in by C#; $id reaches the shell as it stands. The
                    // pauses keep move, press and release apart.
                    _click = WindowClick.Script(Title,
                        $"xdotool mousemove --window $id --sync {x} {y} && sleep 0.2 && xdotool mousedown 1 && sleep 0.1 && xdotool mouseup 1");
                    _step++;
                    break;
                // Polled once per frame instead of waited for, because the window must keep
                // running to receive the click.
                case 3 when _click.Done:
                    ScriptExitCode = _click.ExitCode;
                    ScriptOutput = _click.Output;
                    _scriptEnded = t;
                    _step++;
                    break;
                // Leaves 0.2 s after the script for the click to take effect, yet reads early
                // enough that the attack should still be the current animation on track 0.
                case 4 when t >= _scriptEnded + 0.2f:
                    SceneObject cell = SceneObject.Find(AnimGalleryScene.CellPrefix + ClickedModel);
                    ModelCell modelCell = cell.GetComponent<ModelCell>();
                    Attacks = modelCell.Attacks;
                    AnimationAfterClick = modelCell.Model.AnimationState.GetCurrent(0).AnimationName;
                    Finished = true;
                    Window.Exit();
                    _step++;
                    break;
            }
            // Stands outside the switch so that it also ends a run stuck in a step, such as a
            // script that never finishes. Finished then stays false.
            if (t > 30f)
            {
                Window.Exit();
            }
        }

        private void Measure()
        {
            foreach (string name in SkeletonNames.Monsters.Concat(SkeletonNames.Heroes))
            {
                SceneObject cell = SceneObject.Find(AnimGalleryScene.CellPrefix + name) ?? throw new InvalidOperationException($"no cell for {name}");
                Models.Add((name, ScreenRect(cell.Transform.Find(AnimGalleryScene.ModelName).SceneObject)));
                Labels[name] = ScreenRect(cell.Transform.Find("Name").SceneObject);
                // The whole cell is the click target, not just the model's rectangle.
                if (name == ClickedModel)
                {
                    Areas["click"] = ScreenRect(cell);
                }
            }
            foreach (string character in new[] { AnimGalleryScene.WalkerName, AnimGalleryScene.HorseName })
            {
                // The sprite characters are measured through their renderer: two opposite corners
                // of the local bounds are transformed and used directly as screen pixels. This
                // relies on the scene's world units matching pixels and on the sprites not being
                // rotated or mirrored.
                SpriteRenderer renderer = SceneObject.Find(character).GetComponent<SpriteRenderer>();
                Rect local = renderer.LocalBounds;
                Vector3 min = renderer.Transform.TransformPoint(new Vector3(local.XMin, local.YMin, 0));
                Vector3 max = renderer.Transform.TransformPoint(new Vector3(local.XMax, local.YMax, 0));
                Areas[character] = Rect.MinMax(min.X, min.Y, max.X, max.Y);
            }
            Areas[AnimGalleryScene.PlotName] = ScreenRect(SceneObject.Find(AnimGalleryScene.PlotName));
        }

        /// <summary>
        /// Needs an object under a canvas, as that canvas does the conversion to screen
        /// coordinates.
        /// </summary>
        private static Rect ScreenRect(SceneObject go) => Canvas.FindCanvasFor(go.Transform).ScreenRectOf(go.RectTransform);
    }
}
