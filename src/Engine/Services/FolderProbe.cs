namespace Engine.Services;

/// <summary>Finds out whether a folder can be written, by creating it when missing and a probe file in it.</summary>
public static class FolderProbe
{
    /// <summary>
    /// Null when <paramref name="folder"/> can be written; otherwise why not (the file system's message). The
    /// probe file is a temporary file of <see cref="AtomicFile"/> and is removed at once.
    /// </summary>
    public static string WhyNotWritable(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        try
        {
            // Inside the data folder the folders on the way are checked for links like any other write.
            folder = AtomicFile.PrepareFolderOf(Path.Combine(folder, "probe"));
            FileStream probe = AtomicFile.CreateTemporary(folder, out string path);
            probe.Dispose();
            File.Delete(path);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }
}
