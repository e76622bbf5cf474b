namespace Brindlewick.Content;

/// <summary>One built-in resource: its path, the file extension it is written with, its bytes and how to load it.</summary>
public sealed class BuiltinEntry
{
    public BuiltinEntry(string path, string extension, Func<byte[]> bytes, Func<object> load)
    {
        Path = path;
        Extension = extension;
        _bytes = new Lazy<byte[]>(bytes);
        Load = load;
    }

    private readonly Lazy<byte[]> _bytes;

    /// <summary>Path without extension, "/" separated, e.g. "VersionCheck/VersionCheckUI".</summary>
    public string Path { get; }

    /// <summary>Extension of the packaged file, e.g. ".template" or ".json".</summary>
    public string Extension { get; }

    public byte[] Bytes => _bytes.Value;

    /// <summary>Builds the loaded object (a template tree, a text asset...) from the bytes.</summary>
    public Func<object> Load { get; }
}
