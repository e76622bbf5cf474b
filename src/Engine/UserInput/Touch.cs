using System.Numerics;

namespace Engine.UserInput;

/// <summary>One finger on the screen as seen by the current frame.</summary>
/// <remarks>Positions are in screen pixels with the origin at the bottom-left, y up, like <see cref="Input.MousePosition"/>.</remarks>
public struct Touch
{
    /// <summary>The id the device gave the finger; stays the same while the finger is down.</summary>
    public int FingerId;

    public Vector2 Position;

    /// <summary>How far the finger moved since the previous frame.</summary>
    public Vector2 DeltaPosition;

    public TouchPhase Phase;

    /// <summary>1 for a single tap, 2 for a double tap, and so on.</summary>
    public int TapCount;

    public override readonly string ToString() => $"touch {FingerId} {Phase} at {Position} (delta {DeltaPosition}, taps {TapCount})";
}
