using System.Text;

namespace MapEditor;

/// <summary>
/// The bytes of the edited-maps file and their safe replacement: the text goes to a temporary file in the same
/// folder, which is then moved over the old file; the old file stays beside it as one backup copy.
/// </summary>
public static class MapConfigFile
{
    /// <summary>Suffix of the backup copy of the previous file: "MapConfig.txt.bak".</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>
    /// The file's content for <paramref name="maps"/>: the UTF-8 byte-order mark, the compact JSON array of the maps
    /// (members in declaration order, absent lists as null) and one line end of the platform.
    /// </summary>
    public static byte[] Format(IEnumerable<MapConfig> maps)
    {
        ArgumentNullException.ThrowIfNull(maps);
        byte[] json = ConfigJson.SerializeToUtf8(maps as List<MapConfig> ?? maps.ToList());
        byte[] preamble = Encoding.UTF8.GetPreamble();
        byte[] lineEnd = Encoding.UTF8.GetBytes(Environment.NewLine);
        var bytes = new byte[preamble.Length + json.Length + lineEnd.Length];
        preamble.CopyTo(bytes, 0);
        json.CopyTo(bytes, preamble.Length);
        lineEnd.CopyTo(bytes, preamble.Length + json.Length);
        return bytes;
    }

    /// <summary>The backup copy kept beside <paramref name="path"/>.</summary>
    public static string BackupPath(string path) => path + BackupSuffix;

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>; the previous file, when there was one, becomes
    /// its backup copy. The folder must exist. On failure the old file is untouched and the error passes to the caller.
    /// </summary>
    /// <exception cref="IOException">The folder does not exist or the file cannot be written.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full);
        if (!Directory.Exists(folder))
        {
            throw new DirectoryNotFoundException($"the folder {folder} does not exist");
        }
        string temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(full))
            {
                File.Replace(temp, full, BackupPath(full), ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temp, full);
            }
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The write failed already; that error is the one the caller needs.
        }
    }
}
