namespace Brindlewick.Content;

/// <summary>One built-in resource: its path, the file extension it is written with and its bytes (made on first use).</summary>
public sealed class BuiltinEntry
{
    private readonly Lazy<byte[]> _bytes;

    public BuiltinEntry(string path, string extension, Func<byte[]> bytes)
    {
        Path = path;
        Extension = extension;
        _bytes = new Lazy<byte[]>(bytes);
    }

    /// <summary>Path without extension, "/" separated, e.g. "VersionCheck/VersionCheckUI".</summary>
    public string Path { get; }

    /// <summary>Extension of the packaged file, e.g. ".template" or ".json".</summary>
    public string Extension { get; }

    /// <summary>The file's path below the packaged folder, with the system's separators.</summary>
    public string FileName => Path.Replace('/', System.IO.Path.DirectorySeparatorChar) + Extension;

    public byte[] Bytes => _bytes.Value;
}
