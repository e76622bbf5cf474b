using Engine.Data;

namespace Engine.Bundles;

/// <summary>
/// Resolves asset references of templates, scenes and materials against the bundles that are open,
/// and built-in references through <see cref="BuiltinResources"/>.
/// </summary>
/// <remarks>A reference into a bundle that is not open resolves to null (the reader warns).</remarks>
public sealed class BundleAssetResolver : IAssetResolver
{
    private readonly Bundle _self;

    /// <summary>A resolver over all open bundles.</summary>
    public BundleAssetResolver()
    {
    }

    internal BundleAssetResolver(Bundle self)
    {
        _self = self;
    }

    public static BundleAssetResolver Instance { get; } = new();

    public object Resolve(string bundle, string name, Type type)
    {
        Bundle target = _self != null && _self.Name == bundle && !_self.IsUnloaded ? _self : Bundle.GetLoadedBundle(bundle);
        return target?.LoadAsset(name, type);
    }

    public object ResolveBuiltin(string path, Type type) => BuiltinResources.Load(path, type);
}
