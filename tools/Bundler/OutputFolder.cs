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

    /// <summary>Removes the files ending with <paramref name="extension"/> that this build did not write or keep.</summary>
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
            }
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
