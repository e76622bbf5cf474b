using Engine.UserInput;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Engine.Desktop;

/// <summary>
/// Reports MonoGame's input to the engine's <see cref="InputFeed"/>: keys from the window's buffered
/// key events and the mouse from the window's events (<see cref="SdlMouseEvents"/>), so that a tap or a click
/// shorter than a frame is not lost and a drag moves while the button is held; the touch panel is read once per
/// frame. Positions are converted to pixels with the origin at the bottom-left.
/// </summary>
/// <remarks>When the mouse events cannot be watched, the mouse state is read once per frame instead.</remarks>
internal sealed class DesktopInput : IDisposable
{
    private static readonly Dictionary<Keys, KeyCode> KeyCodes = KeyMap.Pairs.ToDictionary(p => p.Key, p => p.Code);
    private MouseState _mouse;
    private bool _havePrevious;
    private SdlMouseEvents _events;

    /// <summary>Whether the mouse comes from the window's events (else from a state read once per frame).</summary>
    public bool MouseFromEvents => _events != null;

    /// <summary>Starts taking the mouse from the window's events, when they can be watched.</summary>
    public void WatchMouseEvents(GameWindow window, int bufferWidth, int bufferHeight)
    {
        _events ??= SdlMouseEvents.TryInstall(Engine.UserInput.Input.Feed);
        (float scaleX, float scaleY) = Scale(window, bufferWidth, bufferHeight);
        _events?.SetMapping(scaleX, scaleY, bufferHeight);
    }

    private static (float X, float Y) Scale(GameWindow window, int bufferWidth, int bufferHeight)
    {
        Rectangle client = window.ClientBounds;
        return (client.Width > 0 ? (float)bufferWidth / client.Width : 1f, client.Height > 0 ? (float)bufferHeight / client.Height : 1f);
    }

    public void Dispose()
    {
        _events?.Dispose();
        _events = null;
    }

    /// <summary>Turns one typed character into feed text: return becomes '\n'; other controls but backspace and tab are dropped.</summary>
    public static string TypedText(char c)
    {
        if (c == '\r' || c == '\n')
        {
            return "\n";
        }
        if (c == '\b' || c == '\t')
        {
            return c.ToString();
        }
        return char.IsControl(c) ? null : c.ToString();
    }

    /// <summary>A key went down (repeats included: the engine ignores them) or up.</summary>
    public static void Key(Keys key, bool down)
    {
        if (!KeyCodes.TryGetValue(key, out KeyCode code))
        {
            return;
        }
        if (down)
        {
            Engine.UserInput.Input.Feed.KeyDown(code);
        }
        else
        {
            Engine.UserInput.Input.Feed.KeyUp(code);
        }
    }

    /// <summary>Reports how the mouse and the touch panel changed since the last call.</summary>
    public void Poll(GameWindow window, int bufferWidth, int bufferHeight)
    {
        InputFeed feed = Engine.UserInput.Input.Feed;
        (float scaleX, float scaleY) = Scale(window, bufferWidth, bufferHeight);
        System.Numerics.Vector2 ToScreen(Vector2 p) => new(p.X * scaleX, bufferHeight - 1 - p.Y * scaleY);

        if (_events != null)
        {
            _events.SetMapping(scaleX, scaleY, bufferHeight);
            if (!_havePrevious)
            {
                // Where the pointer rests before it first moves.
                feed.MouseMove(ToScreen(Mouse.GetState(window).Position.ToVector2()));
                _havePrevious = true;
            }
            PollTouches(feed, ToScreen);
            return;
        }

        MouseState mouse = Mouse.GetState(window);
        if (!_havePrevious || mouse.Position != _mouse.Position)
        {
            feed.MouseMove(ToScreen(mouse.Position.ToVector2()));
        }
        ReportButton(feed, 0, mouse.LeftButton, _mouse.LeftButton);
        ReportButton(feed, 1, mouse.RightButton, _mouse.RightButton);
        ReportButton(feed, 2, mouse.MiddleButton, _mouse.MiddleButton);
        ReportButton(feed, 3, mouse.XButton1, _mouse.XButton1);
        ReportButton(feed, 4, mouse.XButton2, _mouse.XButton2);
        if (_havePrevious)
        {
            float dy = (mouse.ScrollWheelValue - _mouse.ScrollWheelValue) / 120f;
            float dx = (mouse.HorizontalScrollWheelValue - _mouse.HorizontalScrollWheelValue) / 120f;
            if (dx != 0f || dy != 0f)
            {
                feed.Scroll(new System.Numerics.Vector2(dx, dy));
            }
        }
        _mouse = mouse;
        _havePrevious = true;
        PollTouches(feed, ToScreen);
    }

    private static void PollTouches(InputFeed feed, Func<Vector2, System.Numerics.Vector2> toScreen)
    {
        foreach (TouchLocation touch in TouchPanel.GetState())
        {
            System.Numerics.Vector2 p = toScreen(touch.Position);
            switch (touch.State)
            {
                case TouchLocationState.Pressed:
                    feed.TouchBegin(touch.Id, p);
                    break;
                case TouchLocationState.Moved:
                    feed.TouchMove(touch.Id, p);
                    break;
                case TouchLocationState.Released:
                    feed.TouchEnd(touch.Id, p);
                    break;
                case TouchLocationState.Invalid:
                    feed.TouchCancel(touch.Id);
                    break;
            }
        }
    }

    private void ReportButton(InputFeed feed, int button, ButtonState now, ButtonState before)
    {
        bool down = now == ButtonState.Pressed;
        bool wasDown = _havePrevious && before == ButtonState.Pressed;
        if (down != wasDown)
        {
            feed.MouseButton(button, down);
        }
    }
}
