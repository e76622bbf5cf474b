namespace Engine.Data;

/// <summary>Finds the assets a template or scene file refers to while it is read.</summary>
/// <remarks>Return null when the asset cannot be found; the reader logs a warning and stores null.</remarks>
public interface IAssetResolver
{
    /// <summary>An asset of a bundle, by the bundle's name and the asset's name.</summary>
    object Resolve(string bundle, string name, Type type);

    /// <summary>A built-in resource, by its path without extension.</summary>
    object ResolveBuiltin(string path, Type type);
}
