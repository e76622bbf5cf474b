using System.Text;

namespace Engine.Services;

/// <summary>Writes a file through a temporary file in the same folder, so a crash never leaves it half-written.</summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>Replaces <paramref name="path"/> with the text as UTF-8 without a byte-order mark, creating its folder.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    /// <summary>Replaces <paramref name="path"/> with <paramref name="data"/>, creating its folder; the temporary name is unique.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path));
        Directory.CreateDirectory(folder);
        WriteThrough(path, Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp"), data);
    }

    /// <summary>
    /// Writes <paramref name="data"/> to <paramref name="tempPath"/>, flushes it to disk and moves it over
    /// <paramref name="path"/>; on failure the temporary file is removed and the error passes to the caller.
    /// The folder must exist.
    /// </summary>
    public static void WriteThrough(string path, string tempPath, ReadOnlySpan<byte> data)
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
