namespace Brindlewick.Tools.ResServer;

/// <summary>The path a file system path names once every symbolic link on the way is followed.</summary>
public static class RealPath
{
    private const int MaxLinks = 40;

    /// <summary>
    /// The full path of <paramref name="path"/> with every link among its folders and at its end followed;
    /// null when a link loops or cannot be read.
    /// </summary>
    public static string Of(string path)
    {
        string full = Path.GetFullPath(path);
        string root = Path.GetPathRoot(full) ?? "/";
        var pending = new Stack<string>(full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse());
        string current = Path.TrimEndingDirectorySeparator(root);
        int links = 0;
        while (pending.Count > 0)
        {
            string segment = pending.Pop();
            string next = Path.Combine(current.Length == 0 ? root : current, segment);
            string target;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            if (target == null)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks)
            {
                return null;
            }
            // Go on from the link's target, resolved against the folder holding the link.
            string resolved = Path.GetFullPath(Path.Combine(current.Length == 0 ? root : current, target));
            string targetRoot = Path.GetPathRoot(resolved) ?? root;
            foreach (string part in resolved[targetRoot.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse())
            {
                pending.Push(part);
            }
            current = Path.TrimEndingDirectorySeparator(targetRoot);
        }
        return current.Length == 0 ? root : current;
    }
}
