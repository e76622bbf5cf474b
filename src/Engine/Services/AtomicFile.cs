using System.Security.Cryptography;
using System.Text;

namespace Engine.Services;

/// <summary>Writes a file through a temporary file in the same folder, so a crash never leaves it half-written.</summary>
/// <remarks>
/// <para>Temporary files are created exclusively (never opened if something is already there, a link
/// included), under unique names that start with <see cref="TempPrefix"/>: nothing the system writes under
/// its own name can clash with them, and a later start removes what an interrupted write left.</para>
/// <para>Inside the writable data folder every folder on the way is checked with <see cref="LinkGuard"/>, and a
/// symbolic link at the target is removed rather than written through.</para>
/// </remarks>
public static class AtomicFile
{
    /// <summary>The prefix of every name the system makes up for its own use (temporary files, files moved aside).</summary>
    public const string ReservedPrefix = "~bw-";

    /// <summary>The prefix of temporary files.</summary>
    public const string TempPrefix = ReservedPrefix + "tmp-";

    /// <summary>The suffix of temporary files.</summary>
    public const string TempSuffix = ".tmp";

    private const int CreateAttempts = 8;

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>Whether a file or folder name starts with <see cref="ReservedPrefix"/> (in any letter case).</summary>
    public static bool IsReservedName(string name) =>
        name != null && name.StartsWith(ReservedPrefix, StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether a file name is one of this writer's temporary names.</summary>
    public static bool IsTemporaryName(string name) =>
        name != null && name.StartsWith(TempPrefix, StringComparison.OrdinalIgnoreCase);

    /// <summary>Replaces <paramref name="path"/> with the text as UTF-8 without a byte-order mark, creating its folder.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="data"/>, creating its folder: written to a new
    /// temporary file, flushed to disk and moved into place. On failure the temporary file is removed and
    /// the error passes to the caller; the old file is left as it was.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        string full = Path.GetFullPath(path);
        string folder = PrepareFolderOf(full);
        FileStream stream = CreateTemporary(folder, out string temp);
        try
        {
            using (stream)
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            MoveIntoPlace(temp, full);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Creates the folder of <paramref name="path"/> (checked for links inside the data folder) and returns it.
    /// </summary>
    public static string PrepareFolderOf(string path)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full);
        string root = LinkGuard.GuardRootFor(full);
        if (root != null)
        {
            LinkGuard.PrepareFolder(root, folder);
        }
        else
        {
            Directory.CreateDirectory(folder);
        }
        return folder;
    }

    /// <summary>
    /// Opens a new, empty temporary file in <paramref name="folder"/> (which must exist) for writing; it is
    /// created exclusively under a fresh unique name, never opening something that is already there.
    /// </summary>
    public static FileStream CreateTemporary(string folder, out string path)
    {
        for (int attempt = 1; ; attempt++)
        {
            path = Path.Combine(folder, TempPrefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)) + TempSuffix);
            try
            {
                return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
            }
            catch (IOException) when (attempt < CreateAttempts && File.Exists(path))
            {
                // Another file took that name between the choice and the creation: choose again.
            }
        }
    }

    /// <summary>
    /// Moves a finished temporary file over <paramref name="path"/>. A symbolic link at the target is removed
    /// first (logged), so the rename replaces the entry itself and writes nowhere else.
    /// </summary>
    public static void MoveIntoPlace(string tempPath, string path)
    {
        LinkGuard.RemoveLinkIfGuarded(path);
        File.Move(tempPath, path, overwrite: true);
    }

    /// <summary>Removes a file when it is there; a failure to do so is ignored (the caller's error is the one that matters).</summary>
    public static void TryDelete(string path)
    {
        if (path == null)
        {
            return;
        }
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A later start removes leftover temporary files.
        }
    }
}
