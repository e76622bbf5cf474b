namespace Engine.Events;

/// <summary>The mouse button a pointer event is about; touches are <see cref="Left"/>.</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
