namespace Engine.UserInput;

/// <summary>What one queued <see cref="InputEvent"/> reports.</summary>
internal enum InputEventKind
{
    KeyDown,
    KeyUp,
    MouseMove,
    MouseButtonDown,
    MouseButtonUp,
    Scroll,
    Text,
    TouchBegin,
    TouchMove,
    TouchEnd,
    TouchCancel,
    ReleaseAll,
}
