using Engine.Services;

namespace Brindlewick.Tools.Bundler;

/// <summary>
/// One folder the build writes: a file whose bytes are already there is left alone (its time stamp
/// too), others are written through a temporary file; bundle files no longer built are removed.
/// </summary>
public sealed class OutputFolder
{
    private readonly HashSet<string> _kept = new(StringComparer.Ordinal);

    public OutputFolder(string label, string path)
    {
        Label = label;
        Path = System.IO.Path.GetFullPath(path);
    }

    /// <summary>What the folder is, for the summary ("export Linux").</summary>
    public string Label { get; }

    public string Path { get; }

    public int Written { get; private set; }

    public int Unchanged { get; private set; }

    public int Removed { get; private set; }

    /// <summary>Writes <paramref name="bytes"/> to the relative file <paramref name="file"/> ("/"-separated) unless it holds them already.</summary>
    public void Write(string file, byte[] bytes)
    {
        string target = System.IO.Path.Combine(Path, file.Replace('/', System.IO.Path.DirectorySeparatorChar));
        _kept.Add(System.IO.Path.GetFullPath(target));
        if (SameContent(target, bytes))
        {
            Unchanged++;
            return;
        }
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target));
        AtomicFile.WriteAllBytes(target, bytes);
        Written++;
    }

    /// <summary>Removes the files ending with <paramref name="extension"/> that this build did not write or keep, and the folders that leaves empty.</summary>
    public void RemoveStale(string extension)
    {
        if (!Directory.Exists(Path))
        {
            return;
        }
        foreach (string file in Directory.EnumerateFiles(Path, "*" + extension, SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            if (!_kept.Contains(System.IO.Path.GetFullPath(file)))
            {
                File.Delete(file);
                Removed++;
                RemoveEmptiedFolders(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file)));
            }
        }
    }

    /// <summary>Removes a folder that the removal of its last file left empty, and so on up to (not including) this folder.</summary>
    private void RemoveEmptiedFolders(string folder)
    {
        string root = System.IO.Path.GetFullPath(Path).TrimEnd(System.IO.Path.DirectorySeparatorChar);
        while (folder != null && folder.Length > root.Length && folder.StartsWith(root + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal)
            && !Directory.EnumerateFileSystemEntries(folder).Any())
        {
            Directory.Delete(folder);
            folder = System.IO.Path.GetDirectoryName(folder);
        }
    }

    public override string ToString() => $"{Label}: {Written} written, {Unchanged} unchanged, {Removed} removed ({Path})";

    private static bool SameContent(string path, byte[] bytes)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length != bytes.Length)
        {
            return false;
        }
        return File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
    }
}
