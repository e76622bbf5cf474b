namespace Engine.Data;

/// <summary>Resolves built-in references through <see cref="BuiltinResources"/>; knows no bundles.</summary>
/// <remarks>The reader uses it when no resolver is given; bundle references then read as null with a warning.</remarks>
public sealed class BuiltinAssetResolver : IAssetResolver
{
    public static BuiltinAssetResolver Instance { get; } = new();

    public object Resolve(string bundle, string name, Type type) => null;

    public object ResolveBuiltin(string path, Type type) => BuiltinResources.Load(path, type);
}
