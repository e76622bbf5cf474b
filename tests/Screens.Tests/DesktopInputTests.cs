/*
 * Sends keys, text and a click to a running window from an outside process and checks what the
 * engine's input reported. InputRecorder does the work during window.Run: every Update adds that
 * frame's input to its fields, starts the xdotool script once, and closes the window after the
 * script has ended or the time limit has passed. The test method then only compares the recorded
 * totals.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Objects;
using Engine.UserInput;

namespace Screens.Tests;

/// <summary>Real X11 keyboard and mouse events, sent with xdotool, reach the engine's input through the window.</summary>
[Collection("Desktop")]
public sealed class DesktopInputTests
{
    /// <summary>
    /// Used both for the window and for the script that looks it up, so the two must stay the same.
    /// </summary>
    private const string Title = "desktop input test";

    [DisplayFact(RequiredTool = "xdotool")]
    public void KeysTextAndClicksFromTheWindowReachTheEngine()
    {
        using var host = new EngineHost();
        var recorder = new SceneObject("recorder").AddComponent<InputRecorder>();
        using var window = new DesktopHost(host, new DesktopOptions { Title = Title, Width = 600, Height = 800, VSync = false });
        recorder.Window = window;
        window.Run();

        // Checked first because it explains the other failures: if the time limit closed the
        // window, the exit code is still null and this fails.
        Assert.True(recorder.ScriptExitCode == 0, $"xdotool failed ({recorder.ScriptExitCode}): {recorder.ScriptOutput}");
        // Backspace and Return arrive as characters in the text; backspace does not remove the
        // "i".
        Assert.Equal("hi\b\n", recorder.Typed);
        Assert.Equal(1, recorder.HDowns);
        Assert.True(recorder.BackspaceDown, "an instant tap of backspace is seen as a key press");
        Assert.Equal(1, recorder.ReturnUps);
        Assert.False(recorder.ReturnHeldAtEnd);
        Assert.Equal((600, 800), recorder.EngineScreen);
        // Window pixel (100, 200) from the top-left is (100, 800 - 1 - 200) from the bottom-left.
        Assert.Equal(new Vector2(100, 599), recorder.ClickPosition);
        Assert.Equal(1, recorder.Clicks);
        Assert.Equal(1, recorder.Releases);
        // The mouse click must not be counted as a touch as well.
        Assert.Equal(0, recorder.MaxTouches);
    }

    private sealed class InputRecorder : Behaviour
    {
        private WindowClick _script;
        private int _framesAfterScript;
        private readonly Stopwatch _watch = Stopwatch.StartNew();

        public DesktopHost Window;
        public string Typed = "";
        public int HDowns;
        public bool BackspaceDown;
        public int ReturnUps;
        public bool ReturnHeldAtEnd;
        public Vector2? ClickPosition;
        public int Clicks;
        public int Releases;
        public int MaxTouches;
        public int? ScriptExitCode;
        public (int, int) EngineScreen;
        public string ScriptOutput = "";

        protected override void Update()
        {
            Typed += Input.InputString;
            HDowns += Input.GetKeyDown(KeyCode.H) ? 1 : 0;
            BackspaceDown |= Input.GetKeyDown(KeyCode.Backspace);
            ReturnUps += Input.GetKeyUp(KeyCode.Return) ? 1 : 0;
            // Overwritten every frame, unlike the counters, so the value of the last frame
            // remains.
            ReturnHeldAtEnd = Input.GetKey(KeyCode.Return);
            if (Input.GetMouseButtonDown(0))
            {
                Clicks++;
                ClickPosition = Input.MousePosition;
            }
            Releases += Input.GetMouseButtonUp(0) ? 1 : 0;
            MaxTouches = Math.Max(MaxTouches, Input.TouchCount);
            EngineScreen = (Engine.Services.Screen.Width, Engine.Services.Screen.Height);

            if (_script == null && Engine.Loop.Time.FrameCount == 5)
            {
                // The commands are joined with &&, so the first failure ends the script and gives
                // its exit code. The pauses hold the button down for 0.1 s, long enough to span
                // several frames.
                _script = WindowClick.Script(Title, "xdotool type --delay 50 hi && xdotool key BackSpace Return && " +
                    "xdotool mousemove --window $id --sync 100 200 && sleep 0.2 && xdotool mousedown 1 && sleep 0.1 && xdotool mouseup 1");
            }
            if (_script != null && _script.Done)
            {
                ScriptExitCode ??= _script.ExitCode;
                // Events can still be on their way when the script ends, so 30 more frames are
                // recorded before closing.
                if (++_framesAfterScript == 30)
                {
                    ScriptOutput = _script.Output;
                    Window.Exit();
                }
            }
            // Ends the run if the script hangs; the time counts from the component's creation.
            if (_watch.Elapsed.TotalSeconds > 20)
            {
                Window.Exit();
            }
        }
    }
}
