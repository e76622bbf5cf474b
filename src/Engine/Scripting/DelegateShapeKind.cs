namespace Engine.Scripting;

/// <summary>Whether a registered delegate shape returns nothing (a method) or a value (a function).</summary>
public enum DelegateShapeKind
{
    Method,
    Function,
}
