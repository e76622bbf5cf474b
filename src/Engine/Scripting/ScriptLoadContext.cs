using System.Reflection;
using System.Runtime.Loader;

namespace Engine.Scripting;

/// <summary>
/// The collectible load context of one script domain. Assemblies the script references resolve to
/// the host's own copies (see <see cref="ScriptDomain.ResolveHostAssembly"/>), so script and host share
/// one set of engine and shell types.
/// </summary>
internal sealed class ScriptLoadContext : AssemblyLoadContext
{
    private readonly ScriptDomain _domain;

    public ScriptLoadContext(ScriptDomain domain, string name)
        : base(name, isCollectible: true)
    {
        _domain = domain;
    }

    // Null lets the runtime fall back to the default context, which probes the application's own files.
    protected override Assembly Load(AssemblyName assemblyName) => _domain.ResolveHostAssembly(assemblyName);
}
