using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.UserInput;

namespace TestSupport;

/// <summary>
/// Drives the mouse and the keyboard of a headless host through its input feed, so that components get
/// real events from the event system: move, press, release, click an object, drag from and to in steps,
/// scroll, hold and release keys, type text.
/// </summary>
/// <remarks>
/// Every step feeds its input and then runs the frames it needs on the host: one frame for a move, a
/// press, a release, a held or released key, a scroll or typed text; a key pressed and released between
/// the same two frames runs two (the frame it goes down and the frame it comes up). Positions are screen
/// pixels, origin bottom-left.
/// </remarks>
public sealed class InputDriver
{
    private readonly HeadlessHost _host;

    public InputDriver(HeadlessHost host)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
    }

    /// <summary>Where the mouse was last moved to.</summary>
    public Vector2 Mouse { get; private set; }

    private static InputFeed Feed => Input.Feed;

    /// <summary>The centre of an object's rectangle on the screen, through the canvas it is drawn on.</summary>
    public static Vector2 CentreOf(SceneObject target) => Screenshots.ScreenRect(target).Center;

    public void Frames(int count = 1) => _host.Frames(count);

    public void MoveTo(Vector2 screen)
    {
        Move(screen);
        Frames();
    }

    public void Press(int button = 0)
    {
        Feed.MouseButton(button, true);
        Frames();
    }

    public void Release(int button = 0)
    {
        Feed.MouseButton(button, false);
        Frames();
    }

    /// <summary>Moves there and presses in the same frame.</summary>
    public void PressAt(Vector2 screen, int button = 0)
    {
        Move(screen);
        Press(button);
    }

    /// <summary>Moves there and releases in the same frame.</summary>
    public void ReleaseAt(Vector2 screen, int button = 0)
    {
        Move(screen);
        Release(button);
    }

    /// <summary>Moves there, presses and releases: three frames.</summary>
    public void Click(Vector2 screen, int button = 0)
    {
        MoveTo(screen);
        Press(button);
        Release(button);
    }

    /// <summary>Clicks the centre of the object's rectangle on the screen.</summary>
    public void Click(SceneObject target, int button = 0) => Click(CentreOf(target), button);

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames and (unless told not to) releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4, bool release = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(steps);
        MoveTo(from);
        Press();
        for (int i = 1; i <= steps; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        }
        if (release)
        {
            Release();
        }
    }

    public void Scroll(Vector2 delta)
    {
        Feed.Scroll(delta);
        Frames();
    }

    public void HoldKey(KeyCode key)
    {
        Feed.KeyDown(key);
        Frames();
    }

    public void ReleaseKey(KeyCode key)
    {
        Feed.KeyUp(key);
        Frames();
    }

    /// <summary>Presses and releases the key between two frames, then runs both of them.</summary>
    public void Key(KeyCode key)
    {
        Feed.KeyPress(key);
        Frames(2);
    }

    /// <summary>Types the text (as the keyboard's text input) and runs a frame.</summary>
    public void Type(string text)
    {
        Feed.Text(text);
        Frames();
    }

    private void Move(Vector2 screen)
    {
        Mouse = screen;
        Feed.MouseMove(screen);
    }
}
