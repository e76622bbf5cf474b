namespace Engine.Scripting;

/// <summary>An adaptor object created by a <see cref="CrossBindingAdaptor"/>: it exposes the script object it stands in for.</summary>
public interface ICrossBindingInstance
{
    /// <summary>The script object behind the adaptor.</summary>
    object ScriptInstance { get; }
}
