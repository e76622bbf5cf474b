namespace Engine.Scripting;

/// <summary>
/// A placeholder for "any type defined by the script" in registered delegate shapes and converter
/// targets: <c>RegisterMethodDelegate&lt;ScriptObject&gt;()</c> covers a script method taking any script class.
/// </summary>
/// <remarks>It is never instantiated; only its type takes part in matching.</remarks>
public sealed class ScriptObject
{
    private ScriptObject()
    {
    }
}
