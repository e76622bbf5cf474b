using Engine.Bundles;

namespace Brindlewick.Tools.Bundler;

/// <summary>One bundle file as built: its name, bytes, content hash, dependencies and whether it is packaged.</summary>
public sealed class BuiltBundle
{
    public BuiltBundle(string name, byte[] bytes, IReadOnlyCollection<string> dependencies, bool packaged)
    {
        Name = name;
        Bytes = bytes;
        Hash = Hash128.FromBytes(bytes.AsSpan(16, 16));
        Dependencies = dependencies.ToArray();
        Packaged = packaged;
    }

    public string Name { get; }

    public byte[] Bytes { get; }

    /// <summary>The content hash the bundle file carries.</summary>
    public Hash128 Hash { get; }

    public string[] Dependencies { get; }

    public bool Packaged { get; }
}
