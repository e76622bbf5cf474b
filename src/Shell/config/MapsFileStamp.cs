using System.Security.Cryptography;

namespace MapEditor;

/// <summary>
/// What the edited-maps file held when it was last read or written: absent, unreadable, or the SHA-256 of its
/// bytes. Comparing it with the file's stamp now tells whether someone else changed the file since.
/// </summary>
public readonly record struct MapsFileStamp(bool Exists, bool Readable, string Hash)
{
    /// <summary>No file.</summary>
    public static MapsFileStamp Absent => new(false, true, null);

    /// <summary>A file that could not be read.</summary>
    public static MapsFileStamp Unreadable => new(true, false, null);

    /// <summary>The stamp of a file with these bytes.</summary>
    public static MapsFileStamp OfBytes(ReadOnlySpan<byte> bytes) => new(true, true, Convert.ToHexString(SHA256.HashData(bytes)));

    /// <summary>The stamp of the file at <paramref name="path"/> as it is now.</summary>
    public static MapsFileStamp Of(string path)
    {
        if (!File.Exists(path))
        {
            return Absent;
        }
        try
        {
            return OfBytes(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Unreadable;
        }
    }
}
