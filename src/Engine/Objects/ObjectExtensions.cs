namespace Engine.Objects;

/// <summary>Null-and-destroyed checks for engine objects.</summary>
public static class ObjectExtensions
{
    /// <summary>False for a null reference and for an object that was destroyed.</summary>
    public static bool IsAlive(this EngineObject obj) => obj != null && !obj.IsDestroyed;
}
