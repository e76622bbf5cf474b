namespace Engine.Scripting;

/// <summary>
/// Lets script classes derive from a host class or implement a host interface: names the host base
/// type, the adaptor class that stands in for such a script object on the host side, and creates one
/// adaptor per script object.
/// </summary>
public abstract class CrossBindingAdaptor
{
    /// <summary>The host class or interface that script classes derive from.</summary>
    public abstract Type BaseType { get; }

    /// <summary>The host class whose instances stand in for script objects deriving from <see cref="BaseType"/>.</summary>
    public abstract Type AdaptorType { get; }

    /// <summary>A new adaptor holding the domain and the script object.</summary>
    public abstract object CreateInstance(ScriptDomain domain, object scriptObject);
}
