using Engine.UserInput;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Engine.Desktop;

/// <summary>
/// Reports MonoGame's input to the engine's <see cref="InputFeed"/>: keys from the window's buffered
/// key events (so a tap shorter than a frame is not lost), mouse and touch panel read once per frame,
/// positions converted to pixels with the origin at the bottom-left.
/// </summary>
internal sealed class DesktopInput
{
    private static readonly Dictionary<Keys, KeyCode> KeyCodes = KeyMap.Pairs.ToDictionary(p => p.Key, p => p.Code);
    private MouseState _mouse;
    private bool _havePrevious;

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
        Rectangle client = window.ClientBounds;
        float scaleX = client.Width > 0 ? (float)bufferWidth / client.Width : 1f;
        float scaleY = client.Height > 0 ? (float)bufferHeight / client.Height : 1f;
        System.Numerics.Vector2 ToScreen(Vector2 p) => new(p.X * scaleX, bufferHeight - 1 - p.Y * scaleY);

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

        foreach (TouchLocation touch in TouchPanel.GetState())
        {
            System.Numerics.Vector2 p = ToScreen(touch.Position);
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
