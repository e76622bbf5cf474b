/*
 * Checks that the walkers move, stand still while paused and move again, and that the gizmo
 * colours show up in a screenshot. PathDriver measures movement over three stretches of time: it
 * stores all positions in _before, waits, and lets Moved compare them with the current ones. The
 * panel clicks fall between the stretches. The test reads the results after the window's loop
 * ends, then counts coloured pixels.
 */
using System.Numerics;
using Brindlewick.App.Scenes;
using CSF;
using Engine;
using Engine.Desktop;
using Engine.Loop;
using Engine.Objects;
using TestSupport;

namespace Screens.Tests;

/// <summary>
/// Runs the path demo in a real 960 x 540 window with the gizmo overlay on: a screenshot with the routes (red), the
/// first waypoints (yellow), the others (green) and the benches (blue) marked, then "Pause all" and "Resume all"
/// clicked through the window (xdotool). Screenshot: pathdemo-gizmos.png.
/// </summary>
[Collection("Desktop")]
public sealed class PathDemoTests
{
    private const string Title = "path demo test";

    [DisplayFact(RequiredTool = "xdotool")]
    public void WalkersWalkTheirRoutesUnderTheGizmosAndStopAndGoFromThePanel()
    {
        string shot = Screenshots.Fresh("pathdemo-gizmos.png");
        using var host = new EngineHost();
        AnimationBundles.OpenSpriteCharacters(SpriteCharacterNames.Walker);
        Engine.Gizmos.Gizmos.Enabled = true;
        host.Scenes.Register("pathdemo", scene => PathDemoScene.Create(scene, new Brindlewick.App.AppOptions()));
        host.Scenes.Load("pathdemo");
        using var window = new DesktopHost(host, new DesktopOptions { Title = Title, Width = 960, Height = 540, VSync = false });
        PathDriver driver = new SceneObject("driver").AddComponent<PathDriver>();
        driver.Window = window;
        driver.Shot = shot;
        window.Run();

        Assert.True(driver.Failure == null, driver.Failure);
        Assert.True(driver.Finished, $"the driver ran its steps (step {driver.Step})");
        Assert.True(driver.MovedBeforePause > 0.05f, $"walkers walk ({driver.MovedBeforePause})");
        // Exact on purpose: a paused walker may not drift at all.
        Assert.Equal(0f, driver.MovedWhilePaused);
        Assert.True(driver.MovedAfterResume > 0.05f, $"walkers walk again after resume ({driver.MovedAfterResume})");
        Assert.DoesNotContain(host.MemoryLog.Entries, e => e.Level >= Engine.Logging.LogLevel.Error);

        Png png = Png.Load(shot);
        Assert.Equal((960, 540), (png.Width, png.Height));
        Assert.True(Count(png, (255, 0, 0)) > 300, "the routes are drawn in red");
        Assert.True(Count(png, (255, 235, 4)) > 300, "the first waypoints are ringed in yellow");
        Assert.True(Count(png, (0, 255, 0)) > 300, "the other waypoints are ringed in green");
        Assert.True(Count(png, (0, 0, 255)) > 200, "the benches are ringed in blue");
    }

    /// <summary>
    /// The three channel differences together must stay below 30. For the yellow (255, 235, 4), a
    /// pixel of (250, 230, 10) differs by 16 and counts, while (255, 200, 4) differs by 35 and does
    /// not.
    /// </summary>
    private static int Count(Png png, (int R, int G, int B) colour) =>
        png.Count(c => Math.Abs(c.R - colour.R) + Math.Abs(c.G - colour.G) + Math.Abs(c.B - colour.B) < 30);

    private sealed class PathDriver : ClickDriver
    {
        /// <summary>
        /// Start time of the current stretch, set along with _before after each panel click.
        /// </summary>
        private float _at;
        private Vector3[] _before;

        public string Shot;
        public float MovedBeforePause;
        /// <summary>
        /// Starts at -1 because 0 is the passing value; a pause that was never measured then fails.
        /// </summary>
        public float MovedWhilePaused = -1f;
        public float MovedAfterResume;

        private static Transform[] Walkers() => SceneObject.Find(PathDemoScene.WalkersName).Transform.Children.ToArray();

        private static Vector3[] Positions() => Walkers().Select(w => w.Position).ToArray();

        /// <summary>
        /// The largest distance any walker has covered since _before: 0, 0.3 and 0.1 give 0.3. One
        /// moving walker is therefore enough to pass as walking, while a pause needs all of them
        /// still. Walkers are paired by their order among the children, and Max throws if there are
        /// none.
        /// </summary>
        private float Moved() => Positions().Zip(_before, Vector3.Distance).Max();

        protected override void Update()
        {
            float t = Time.UnscaledTime;
            if (StoppedAt(t))
            {
                return;
            }
            // A case whose guard is false leaves Step alone, so it is tried again on the next
            // Update.
            switch (Step)
            {
                case 0 when t > 0.5f:
                    _before = Positions();
                    Step++;
                    break;
                case 1 when t > 1.2f:
                    MovedBeforePause = Moved();
                    Window.RequestScreenshot(Shot);
                    Send(WindowClick.At(Title, 75, 59));
                    Step++;
                    break;
                // The snapshot waits until the pause click has settled; taken earlier, it would
                // include the last steps before the halt and break the exact 0.
                case 2 when Settled(t, 0.3f):
                    _before = Positions();
                    _at = t;
                    Step++;
                    break;
                case 3 when t > _at + 0.8f:
                    MovedWhilePaused = Moved();
                    // Sent only after the paused distance is stored, so the resumed walk cannot
                    // leak into it.
                    Send(WindowClick.At(Title, 195, 59));
                    Step++;
                    break;
                case 4 when Clicking.Done:
                    // Measured from the moment the tool is done (a failed click has stopped the window by now).
                    _before = Positions();
                    _at = t;
                    Step++;
                    break;
                case 5 when t > _at + 0.8f:
                    MovedAfterResume = Moved();
                    Finished = true;
                    Window.Exit();
                    break;
            }
        }
    }
}
