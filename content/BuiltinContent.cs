using System.Text;

namespace Brindlewick.Content;

/// <summary>
/// The built-in resources packaged with the application (the update screen, its text table, the grey UI
/// material and the like), authored in code and written as files by the build (tools/BuiltinWriter), so
/// that the application only reads them.
/// </summary>
public static class BuiltinContent
{
    /// <summary>File in the packaged folder naming the build of this assembly that wrote the files.</summary>
    public const string StampFileName = "builtin-content.id";

    private static readonly List<BuiltinEntry> Collected = new();

    /// <summary>Every built-in resource, by path without extension.</summary>
    public static IReadOnlyList<BuiltinEntry> Entries
    {
        get
        {
            lock (Collected)
            {
                if (Collected.Count == 0)
                {
                    Collect(Collected);
                }
                return Collected.ToArray();
            }
        }
    }

    /// <summary>Identifies this build of the content: files written by another build are stale.</summary>
    public static string BuildId => typeof(BuiltinContent).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>
    /// What is wrong with the built-in files in <paramref name="folder"/>: one line per missing file, and one
    /// when another build of the content wrote them (the stamp). Empty when the folder is complete and current.
    /// </summary>
    public static IReadOnlyList<string> Problems(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var problems = new List<string>();
        string stamp = Path.Combine(folder, StampFileName);
        string written = null;
        try
        {
            written = File.Exists(stamp) ? File.ReadAllText(stamp).Trim() : null;
        }
        catch (IOException ex)
        {
            problems.Add($"{stamp} cannot be read: {ex.Message}");
        }
        if (written == null)
        {
            problems.Add($"{stamp} is missing: the folder was not written by the content build");
        }
        else if (written != BuildId)
        {
            problems.Add($"{folder} was written by another build of the content ({written}, this one is {BuildId})");
        }
        foreach (BuiltinEntry entry in Entries)
        {
            if (!File.Exists(Path.Combine(folder, entry.FileName)))
            {
                problems.Add($"{entry.FileName} is missing");
            }
        }
        return problems;
    }

    /// <summary>
    /// Writes every built-in resource into <paramref name="folder"/> as "&lt;path&gt;&lt;extension&gt;", then the
    /// stamp naming this build. Files whose bytes are already right are left alone; each file is written to
    /// a temporary file beside it and moved into place. Returns how many files were written.
    /// </summary>
    public static int WriteFiles(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        int written = 0;
        BuiltinEntry[] entries = Entries.ToArray();
        // Painting is the slow part and each entry paints on its own, so they are made in parallel.
        byte[][] bytes = new byte[entries.Length][];
        Parallel.For(0, entries.Length, i => bytes[i] = entries[i].Bytes);
        for (int i = 0; i < entries.Length; i++)
        {
            string file = Path.Combine(folder, entries[i].FileName);
            if (File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes[i]))
            {
                continue;
            }
            Engine.Services.AtomicFile.WriteAllBytes(file, bytes[i]);
            written++;
        }
        Engine.Services.AtomicFile.WriteAllBytes(Path.Combine(folder, StampFileName), Encoding.ASCII.GetBytes(BuildId + "\n"));
        return written;
    }

    // Each authoring class adds its entries here.
    private static void Collect(List<BuiltinEntry> entries)
    {
        BuiltinAuthoring.AddAll(entries);
    }
}
