using System.Numerics;

namespace Engine.UserInput;

/// <summary>
/// This frame's keyboard, mouse and touch state of the current host, as the input snapshot at the
/// start of the frame saw it; hosts and tests report raw input through <see cref="Feed"/>.
/// </summary>
/// <remarks>
/// "Down" and "up" are each true for exactly one frame; a press and release reported between the
/// same two frames shows as down (and held) one frame and up the next (see <see cref="InputSystem"/>).
/// Positions are in screen pixels with the origin at the bottom-left, y up. Mouse input yields no
/// touches; touches yield touches only.
/// </remarks>
public static class Input
{
    private static InputSystem System => InputSystem.Current;

    /// <summary>Where the current host's raw input goes; read by the next frame's snapshot.</summary>
    public static InputFeed Feed => System.Feed;

    /// <summary>Whether the key is held this frame.</summary>
    public static bool GetKey(KeyCode key) => System.GetKey(key);

    /// <summary>Whether the key went down this frame.</summary>
    public static bool GetKeyDown(KeyCode key) => System.GetKeyDown(key);

    /// <summary>Whether the key was released this frame.</summary>
    public static bool GetKeyUp(KeyCode key) => System.GetKeyUp(key);

    /// <summary>Whether the mouse button (0 left, 1 right, 2 middle) is held; false for unknown buttons.</summary>
    public static bool GetMouseButton(int button) => System.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => System.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => System.GetMouseButtonUp(button);

    /// <summary>Whether any key or mouse button is held.</summary>
    public static bool AnyKey => System.AnyKey;

    /// <summary>Whether any key or mouse button went down this frame.</summary>
    public static bool AnyKeyDown => System.AnyKeyDown;

    /// <summary>The pointer in screen pixels, origin bottom-left, y up.</summary>
    public static Vector2 MousePosition => System.MousePosition;

    /// <summary>Wheel movement this frame in notches (y positive away from the user).</summary>
    public static Vector2 MouseScrollDelta => System.MouseScrollDelta;

    /// <summary>Text typed this frame; backspace is '\b' and return is '\n'. Empty when nothing was typed.</summary>
    public static string InputString => System.InputString;

    /// <summary>Fingers on the screen this frame, including those that ended this frame.</summary>
    public static int TouchCount => System.Touches.Count;

    /// <summary>The touch at <paramref name="index"/> (0..<see cref="TouchCount"/>-1), in the order the fingers began.</summary>
    public static Touch GetTouch(int index)
    {
        IReadOnlyList<Touch> touches = System.Touches;
        if ((uint)index >= (uint)touches.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} does not exist: {touches.Count} touches this frame");
        }
        return touches[index];
    }

    /// <summary>Whether the device has a touch screen.</summary>
    public static bool TouchSupported => System.TouchSupported;

    /// <summary>Whether a mouse is attached.</summary>
    public static bool MousePresent => System.MousePresent;
}
