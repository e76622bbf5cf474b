/*
 * Lets an xdotool script act on the gallery window from its own process while the frame loop runs,
 * and checks what the engine made of the input. At frame 10 PointerDriver.Start computes window
 * coordinates and launches the script. Update then calls Watch until the drag is released, waits
 * for the script to exit and for 40 more frames, reads the button's label and leaves the loop.
 * Script and driver exchange no signals: the sleeps in the script set the pace, and the driver
 * only observes through Input. The test method asserts on the driver's public fields after
 * window.Run() returns.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Brindlewick.App;
using Brindlewick.App.Scenes;
using Engine;
using Engine.Desktop;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UserInput;
using TestSupport;

namespace Screens.Tests;

/// <summary>
/// The mouse through the real window, with xdotool under Xvfb: a drag moves the gallery's scroll list while the
/// button is held, and ten clicks shorter than a frame count ten, with frames made slow on purpose.
/// </summary>
[Collection("Desktop")]
public sealed class WindowPointerTests
{
    /// <summary>
    /// The script finds the window by this title, so the window and the script must use the same
    /// one.
    /// </summary>
    private const string Title = "window pointer test";

    [DisplayFact(RequiredTool = "xdotool")]
    public void ADragMovesTheGalleryListWhileHeldAndTenQuickClicksCountTen()
    {
        using var host = new EngineHost();
        AppScenes.RegisterAll(host.Scenes, new AppOptions());
        host.Scenes.Load("uigallery");
        using var window = new DesktopHost(host, new DesktopOptions { Title = Title, VSync = false });
        var driver = new SceneObject("driver").AddComponent<PointerDriver>();
        driver.Window = window;
        window.Run();

        Assert.True(window.MouseFromEvents, "the window's mouse events are watched");
        // The exit code stays null if the script never ended, and null == 0 is false, so that case
        // fails here too.
        Assert.True(driver.ScriptExitCode == 0, $"xdotool failed ({driver.ScriptExitCode}): {driver.ScriptOutput}");
        Assert.True(driver.Done, "the driver saw the script through before its time limit");
        // While the button was held the engine saw the pointer move, many times, and the list followed it.
        Assert.True(driver.MovesWhileHeld >= 5, $"pointer moves seen while the button was held: {driver.MovesWhileHeld}");
        // The script drags 200 px; the limit of 120 leaves room for frames that miss the last
        // positions.
        Assert.True(driver.HeldTravel > 120, $"the pointer travelled {driver.HeldTravel} px while held");
        float moved = driver.ContentWhileHeld - driver.ContentBefore;
        Assert.True(moved > 100, $"the list moved up with the drag while held: {driver.ContentBefore} -> {driver.ContentWhileHeld}");
        Assert.True(driver.PressFramesBeforeMove >= 0, "the press came before the moves");
        // Ten clicks, each pressed and released within a few milliseconds, several in one frame.
        Assert.Equal(10, driver.Clicks);
        Assert.Equal("Clicks: 10", driver.ClickLabel);
        Assert.True(driver.LongestFrameMs > 15, $"frames were slow enough to hold several clicks: {driver.LongestFrameMs} ms");
    }

    private sealed class PointerDriver : Behaviour
    {
        private readonly Stopwatch _watch = Stopwatch.StartNew();
        private WindowClick _script;
        private int _framesAfterScript;
        private Vector2 _pressAt;
        /// <summary>
        /// Stops Watch after the release, so the later clicks on the button cannot overwrite the
        /// drag's measurements.
        /// </summary>
        private bool _dragDone;
        private RectTransform _content;
        private Vector2 _lastHeld;
        private double _lastFrame;

        public DesktopHost Window;
        public int? ScriptExitCode;
        public string ScriptOutput = "";
        public bool Done;
        public int MovesWhileHeld;
        public float HeldTravel;
        public float ContentBefore;
        public float ContentWhileHeld;
        /// <summary>
        /// Stays -1 until Watch sees the press and is 0 from then on, so it also tells whether the
        /// drag has begun.
        /// </summary>
        public int PressFramesBeforeMove = -1;
        public int Clicks;
        public string ClickLabel;
        public double LongestFrameMs;

        protected override void Update()
        {
            double now = _watch.Elapsed.TotalMilliseconds;
            if (_script != null && !_script.Done)
            {
                // Measures the time between two updates, sleep included, and only while the script
                // runs, so slow start-up frames do not count.
                LongestFrameMs = Math.Max(LongestFrameMs, now - _lastFrame);
            }
            _lastFrame = now;
            if (Time.FrameCount == 10)
            {
                Start(SceneObject.Find(UiGalleryScene.ScrollViewName), SceneObject.Find(UiGalleryScene.PlainButtonName));
            }
            if (_content != null && !_dragDone)
            {
                Watch();
            }
            if (_script != null)
            {
                // Slow frames, so that the quick clicks fall several into one frame.
                Thread.Sleep(25);
            }
            if (_script != null && _script.Done)
            {
                // The exit code may only be read once the process has exited, which the condition
                // above ensures.
                ScriptExitCode ??= _script.ExitCode;
                // Gives the engine 40 more frames, at least a second with the sleep above, to
                // handle clicks still waiting when the script ends.
                if (++_framesAfterScript == 40)
                {
                    // Reading drains the process's streams, so the text is kept in a field for the
                    // assertion message.
                    ScriptOutput = _script.Output;
                    ClickLabel = SceneObject.Find(UiGalleryScene.PlainButtonName).GetComponentsInChildren<Text>()[0].Value;
                    // For "Clicks: 10" the colon is at index 6, and the rest, " 10", is trimmed
                    // and parsed.
                    Clicks = int.Parse(ClickLabel.Substring(ClickLabel.IndexOf(':') + 1).Trim(), CultureInfo.InvariantCulture);
                    Done = true;
                    Window.Exit();
                }
            }
            // Time limit for a script that hangs or never starts; Done stays false.
            if (_watch.Elapsed.TotalSeconds > 40)
            {
                Window.Exit();
            }
        }

        private void Watch()
        {
            if (Input.GetMouseButtonDown(0))
            {
                _pressAt = Input.MousePosition;
                _lastHeld = _pressAt;
                PressFramesBeforeMove = 0;
                // The press frame only sets the starting point, so it is not counted as a move.
                return;
            }
            if (Input.GetMouseButton(0) && PressFramesBeforeMove >= 0)
            {
                if (Input.MousePosition != _lastHeld)
                {
                    // Counts frames in which the position changed, so several moves within one
                    // frame count once.
                    MovesWhileHeld++;
                    _lastHeld = Input.MousePosition;
                }
                HeldTravel = Math.Max(HeldTravel, Vector2.Distance(_pressAt, Input.MousePosition));
                // Overwritten on each held frame, so it ends as the list's position in the last
                // frame before the release.
                ContentWhileHeld = _content.AnchoredPosition.Y;
            }
            if (Input.GetMouseButtonUp(0) && PressFramesBeforeMove >= 0)
            {
                _dragDone = true;
            }
        }

        /// <summary>
        /// An ordinary method with parameters, called from Update at frame 10 when the scene's
        /// objects can be found.
        /// </summary>
        private void Start(SceneObject scroll, SceneObject button)
        {
            _content = (RectTransform)scroll.Transform.Find("Viewport/" + UiGalleryScene.ScrollContentName);
            // Must be read before the script starts, as it is the baseline for the list's
            // movement.
            ContentBefore = _content.AnchoredPosition.Y;
            Rect list = Screenshots.ScreenRect(scroll);
            Rect plain = Screenshots.ScreenRect(button);
            // Engine y counts up from the bottom and window y down from the top: with a height of
            // 960, y 0 becomes row 959.
            int height = Engine.Services.Screen.Height;
            // Window coordinates: origin at the top-left.
            (int X, int Y) Window(Vector2 p) => ((int)p.X, height - 1 - (int)p.Y);
            (int x, int fromY) = Window(new Vector2(list.Center.X, list.YMin + 40));
            // A smaller window y is higher up, so the drag goes 200 px upwards from near the
            // list's lower edge.
            int toY = fromY - 200;
            (int bx, int by) = Window(plain.Center);
            var commands = new List<string>
            {
                $"xdotool mousemove --window $id --sync {x} {fromY}",
                "sleep 0.15",
                "xdotool mousedown 1",
                "sleep 0.15",
            };
            // Ten moves of 20 px each, spaced so that they spread over several frames.
            for (int i = 1; i <= 10; i++)
            {
                commands.Add($"xdotool mousemove --window $id --sync {x} {fromY + (toY - fromY) * i / 10}");
                commands.Add("sleep 0.05");
            }
            // Holds the button at the end point so that a frame can see the final position before
            // the release.
            commands.Add("sleep 0.3");
            commands.Add("xdotool mouseup 1");
            commands.Add("sleep 0.8");
            commands.Add($"xdotool mousemove --window $id --sync {bx} {by}");
            commands.Add("sleep 0.2");
            // The 6 ms delay between clicks is shorter than the 25 ms sleep in each frame, so
            // clicks pile up within a frame.
            commands.Add("xdotool click --repeat 10 --delay 6 1");
            // Joined with &&, so the first failing step ends the script with a non-zero exit code.
            _script = WindowClick.Script(Title, string.Join(" && ", commands));
        }
    }
}
