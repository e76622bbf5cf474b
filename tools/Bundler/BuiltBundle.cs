using Engine.Bundles;

namespace Brindlewick.Tools.Bundler;

/// <summary>One bundle file as built: its name, bytes, content hash, dependencies, whether it is packaged and whether only the tools load it.</summary>
public sealed class BuiltBundle
{
    public BuiltBundle(string name, byte[] bytes, IReadOnlyCollection<string> dependencies, bool packaged, bool editorOnly = false)
    {
        Name = name;
        Bytes = bytes;
        Hash = Hash128.FromBytes(bytes.AsSpan(16, 16));
        Dependencies = dependencies.ToArray();
        Packaged = packaged && !editorOnly;
        EditorOnly = editorOnly;
    }

    public string Name { get; }

    public byte[] Bytes { get; }

    /// <summary>The content hash the bundle file carries.</summary>
    public Hash128 Hash { get; }

    public string[] Dependencies { get; }

    public bool Packaged { get; }

    /// <summary>Only the designer tools load it: it is left out of the server and packaged folders and their manifest.</summary>
    public bool EditorOnly { get; }
}
