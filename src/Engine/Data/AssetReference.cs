using System.Runtime.CompilerServices;
using Engine.Objects;

namespace Engine.Data;

/// <summary>
/// Where an asset (or a template root) comes from: an asset of a bundle, or a built-in resource path.
/// Template files store this in place of the asset itself.
/// </summary>
/// <remarks>
/// Loaders attach a reference to what they load (<see cref="Attach{T}"/>); the template writer looks it
/// up with <see cref="Of"/>. An asset without a reference cannot be stored and is written as null.
/// </remarks>
public sealed class AssetReference : IEquatable<AssetReference>
{
    private static readonly ConditionalWeakTable<EngineObject, AssetReference> Origins = new();

    private AssetReference(string bundle, string name, string typeName, string builtinPath)
    {
        Bundle = bundle;
        Name = name;
        TypeName = typeName;
        BuiltinPath = builtinPath;
    }

    /// <summary>The bundle's name; null for a built-in resource.</summary>
    public string Bundle { get; }

    /// <summary>The asset's name inside its bundle; null for a built-in resource.</summary>
    public string Name { get; }

    /// <summary>The asset's type name ("Sprite", or a full type name); null when the field's type decides.</summary>
    public string TypeName { get; }

    /// <summary>The built-in resource path without extension; null for a bundle asset.</summary>
    public string BuiltinPath { get; }

    public bool IsBuiltin => BuiltinPath != null;

    /// <summary>A reference to the asset <paramref name="name"/> of bundle <paramref name="bundle"/>.</summary>
    public static AssetReference InBundle(string bundle, string name, string typeName = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundle);
        ArgumentException.ThrowIfNullOrEmpty(name);
        return new AssetReference(bundle, name, typeName, null);
    }

    /// <summary>A reference to a built-in resource by its path without extension.</summary>
    public static AssetReference Builtin(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new AssetReference(null, null, null, path);
    }

    /// <summary>Records where <paramref name="asset"/> comes from and returns it, for use inline.</summary>
    public static T Attach<T>(T asset, AssetReference reference) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(asset);
        ArgumentNullException.ThrowIfNull(reference);
        Origins.AddOrUpdate(asset, reference);
        return asset;
    }

    /// <summary>The recorded origin of <paramref name="asset"/>, or null.</summary>
    public static AssetReference Of(EngineObject asset) =>
        asset != null && Origins.TryGetValue(asset, out AssetReference reference) ? reference : null;

    public bool Equals(AssetReference other) =>
        other != null && Bundle == other.Bundle && Name == other.Name && TypeName == other.TypeName && BuiltinPath == other.BuiltinPath;

    public override bool Equals(object obj) => obj is AssetReference other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Bundle, Name, TypeName, BuiltinPath);

    public override string ToString() => IsBuiltin ? $"builtin:{BuiltinPath}" : $"{Bundle}/{Name}";
}
