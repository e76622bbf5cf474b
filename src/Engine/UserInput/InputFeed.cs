using System.Numerics;

namespace Engine.UserInput;

/// <summary>
/// Where hosts and tests report raw input between frames; the next input snapshot takes
/// everything reported so far, in order.
/// </summary>
/// <remarks>
/// Positions use the engine's screen convention: pixels, origin at the bottom-left, y up.
/// The feed may be written from any thread; what is written during a frame is seen the frame after.
/// </remarks>
public sealed class InputFeed
{
    /// <summary>Mouse buttons tracked: 0 left, 1 right, 2 middle, 3 and 4 the side buttons.</summary>
    public const int MouseButtonCount = 5;

    private readonly List<InputEvent> _events = new();
    private volatile bool _touchSupported;
    private volatile bool _mousePresent = true;

    /// <summary>Whether the device has a touch screen; also becomes true when a touch is reported.</summary>
    public bool TouchSupported
    {
        get => _touchSupported;
        set => _touchSupported = value;
    }

    /// <summary>Whether a mouse is attached; true by default on desktop and in tests.</summary>
    public bool MousePresent
    {
        get => _mousePresent;
        set => _mousePresent = value;
    }

    /// <summary>Number of events waiting for the next snapshot.</summary>
    public int Pending
    {
        get
        {
            lock (_events)
            {
                return _events.Count;
            }
        }
    }

    public void KeyDown(KeyCode key) => Add(new InputEvent(InputEventKind.KeyDown, (int)key, default));

    public void KeyUp(KeyCode key) => Add(new InputEvent(InputEventKind.KeyUp, (int)key, default));

    /// <summary>Presses and releases a key: it is seen down one frame and up the next.</summary>
    public void KeyPress(KeyCode key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    /// <summary>The pointer moved to <paramref name="position"/> (pixels, origin bottom-left).</summary>
    public void MouseMove(Vector2 position) => Add(new InputEvent(InputEventKind.MouseMove, 0, position));

    /// <summary>A mouse button (0 left, 1 right, 2 middle, 3 and 4 side buttons) went down or up.</summary>
    public void MouseButton(int button, bool down)
    {
        if ((uint)button >= MouseButtonCount)
        {
            throw new ArgumentOutOfRangeException(nameof(button), $"mouse button {button} is not one of 0..{MouseButtonCount - 1}");
        }
        Add(new InputEvent(down ? InputEventKind.MouseButtonDown : InputEventKind.MouseButtonUp, button, default));
    }

    /// <summary>The wheel turned; one notch is 1 (y positive away from the user, x positive to the right).</summary>
    public void Scroll(Vector2 delta) => Add(new InputEvent(InputEventKind.Scroll, 0, delta));

    /// <summary>Characters typed; backspace is '\b' and return is '\n'.</summary>
    public void Text(string text)
    {
        if (!string.IsNullOrEmpty(text))
        {
            Add(new InputEvent(InputEventKind.Text, 0, default, text));
        }
    }

    public void TouchBegin(int fingerId, Vector2 position) => Add(new InputEvent(InputEventKind.TouchBegin, fingerId, position));

    public void TouchMove(int fingerId, Vector2 position) => Add(new InputEvent(InputEventKind.TouchMove, fingerId, position));

    public void TouchEnd(int fingerId, Vector2 position) => Add(new InputEvent(InputEventKind.TouchEnd, fingerId, position));

    /// <summary>The system stopped tracking a finger without it being lifted.</summary>
    public void TouchCancel(int fingerId) => Add(new InputEvent(InputEventKind.TouchCancel, fingerId, default));

    /// <summary>
    /// Releases every key and mouse button held and cancels every touch, after the events already
    /// reported; a host calls it when the window loses focus so nothing stays stuck down.
    /// </summary>
    public void ReleaseAll() => Add(new InputEvent(InputEventKind.ReleaseAll, 0, default));

    internal void DrainInto(List<InputEvent> target)
    {
        lock (_events)
        {
            target.AddRange(_events);
            _events.Clear();
        }
    }

    private void Add(InputEvent e)
    {
        lock (_events)
        {
            _events.Add(e);
        }
    }
}
