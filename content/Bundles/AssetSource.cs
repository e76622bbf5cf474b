using Engine.Bundles;

namespace Brindlewick.Content;

/// <summary>One asset of a <see cref="BundleSource"/>: its name, what it holds, where it is authored and how it is written.</summary>
public sealed class AssetSource
{
    internal AssetSource(string name, BundleAssetKind kind, string origin, Action<BundleWriter> write)
    {
        Name = name;
        Kind = kind;
        Origin = origin;
        Write = write;
    }

    /// <summary>The asset's name inside its bundle (case kept).</summary>
    public string Name { get; }

    public BundleAssetKind Kind { get; }

    /// <summary>The file or authoring source it comes from, for messages.</summary>
    public string Origin { get; }

    internal Action<BundleWriter> Write { get; }
}
