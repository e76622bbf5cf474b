using Engine.Logging;

namespace Engine.Services;

/// <summary>
/// Keeps writes into a folder from being sent elsewhere by symbolic links planted inside it: every folder
/// between the folder's root and a file written there must be a real folder, and a link standing where a
/// file is written is removed (never written through).
/// </summary>
/// <remarks>
/// The root itself may be a link (the user chose it); only what lies below it is checked. Each removal is
/// written to the log at warning level, naming the link and where it pointed. Safe from any thread.
/// </remarks>
public static class LinkGuard
{
    /// <summary>Whether the entry at <paramref name="path"/> itself (not what it points to) is a symbolic link.</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>
    /// The root that guards writes to <paramref name="path"/>: the current writable data folder when the path
    /// lies inside it, else null (the path is outside every guarded folder).
    /// </summary>
    public static string GuardRootFor(string path)
    {
        string root = Application.Config.DataFolderPath;
        if (string.IsNullOrEmpty(root))
        {
            return null;
        }
        string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string full = Path.GetFullPath(path);
        return full.StartsWith(fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? fullRoot : null;
    }

    /// <summary>
    /// Makes <paramref name="folder"/> and every folder between it and <paramref name="root"/> a real folder:
    /// a missing one is created, a symbolic link is removed (logged) and replaced by a new empty folder.
    /// A file standing where a folder belongs fails with the file system's <see cref="IOException"/>.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="folder"/> does not lie inside <paramref name="root"/>.</exception>
    public static void PrepareFolder(string root, string folder)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(folder);
        string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        Directory.CreateDirectory(fullRoot);
        if (full == fullRoot)
        {
            return;
        }
        if (!full.StartsWith(fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ArgumentException($"{full} is not inside {fullRoot}", nameof(folder));
        }
        string current = fullRoot;
        foreach (string segment in full[(fullRoot.Length + 1)..].Split(Path.DirectorySeparatorChar))
        {
            current = Path.Combine(current, segment);
            RemoveLink(current);
            if (!Directory.Exists(current))
            {
                Directory.CreateDirectory(current);
            }
        }
    }

    /// <summary>
    /// <see cref="RemoveLink"/> for a path inside the guarded data folder (see <see cref="GuardRootFor"/>); a path
    /// outside it is left as it is (a link there was chosen by the user). True when a link was removed.
    /// </summary>
    /// <exception cref="IOException">The link cannot be removed; the message names it.</exception>
    public static bool RemoveLinkIfGuarded(string path) => GuardRootFor(path) != null && RemoveLink(path);

    /// <summary>
    /// Removes a symbolic link standing at <paramref name="path"/> (the link only, never its target) and logs
    /// it; true when one was removed. Nothing happens for a real file or folder, or when nothing is there.
    /// </summary>
    /// <exception cref="IOException">The link cannot be removed; the message names it.</exception>
    public static bool RemoveLink(string path)
    {
        string target;
        try
        {
            target = new FileInfo(path).LinkTarget;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        if (target == null)
        {
            return false;
        }
        try
        {
            // unlink(2) removes the link itself, whatever it points to.
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"the symbolic link {path} (to {target}) stands where the data folder writes and cannot be removed: {ex.Message}", ex);
        }
        Log.Warning($"removed the symbolic link {path} (to {target}): nothing in the data folder is written through a link");
        return true;
    }
}
