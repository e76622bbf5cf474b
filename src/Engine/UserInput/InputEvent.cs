using System.Numerics;

namespace Engine.UserInput;

/// <summary>One raw input event as a host reported it, waiting for the next input snapshot.</summary>
internal readonly record struct InputEvent(InputEventKind Kind, int Code, Vector2 Value, string Text = null);
