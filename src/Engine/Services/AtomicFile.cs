using System.Text;

namespace Engine.Services;

/// <summary>
/// Writes a file through a temporary file in the same folder, flushed to disk and moved over the target,
/// so that a crash leaves either the old file or the complete new one, never a half-written one.
/// </summary>
/// <remarks>
/// <see cref="WriteAllBytes"/> uses a unique temporary name and creates the folder. The fixed-name variant
/// (<see cref="WriteAllBytesViaFixedTemp"/>) writes through "&lt;file&gt;.tmp", for callers that look for and
/// clean up what an interrupted write left (the update's downloads and installed list); it needs the folder
/// to exist. On failure the temporary file is removed and the error passes to the caller.
/// </remarks>
public static class AtomicFile
{
    /// <summary>Suffix of the fixed temporary name beside the target while it is written.</summary>
    public const string FixedTempSuffix = ".tmp";

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>The fixed temporary file used while <paramref name="path"/> is written by the fixed-name variant.</summary>
    public static string FixedTempPathFor(string path) => path + FixedTempSuffix;

    /// <summary>Replaces <paramref name="path"/> with the text as UTF-8 without a byte-order mark, creating its folder.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    /// <summary>Replaces <paramref name="path"/> with <paramref name="data"/>, creating its folder; the temporary name is unique.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path));
        Directory.CreateDirectory(folder);
        WriteThrough(path, Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp"), data);
    }

    /// <summary>Replaces <paramref name="path"/> with the text (UTF-8, no byte-order mark) through <see cref="FixedTempPathFor"/>; the folder must exist.</summary>
    public static void WriteAllTextViaFixedTemp(string path, string text) => WriteAllBytesViaFixedTemp(path, Utf8NoBom.GetBytes(text));

    /// <summary>Replaces <paramref name="path"/> with <paramref name="data"/> through <see cref="FixedTempPathFor"/>; the folder must exist.</summary>
    public static void WriteAllBytesViaFixedTemp(string path, ReadOnlySpan<byte> data) => WriteThrough(path, FixedTempPathFor(path), data);

    private static void WriteThrough(string path, string tempPath, ReadOnlySpan<byte> data)
    {
        try
        {
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tempPath, path, overwrite: true);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The write failed already; that error is the one the caller needs.
        }
    }
}
