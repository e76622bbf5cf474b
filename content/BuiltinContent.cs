using Engine.Assets;
using Engine.Data;

namespace Brindlewick.Content;

/// <summary>
/// The built-in resources packaged with the application (the update screen, its text table and
/// the like), authored in code. <see cref="Register"/> makes them loadable through
/// <see cref="BuiltinResources"/>; <see cref="Entries"/> and <see cref="WriteFiles"/> let the build
/// write them as files, so that the application loads them instead of painting them at start-up.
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

    /// <summary>Identifies this build of the content: files written by another build are not used.</summary>
    public static string BuildId => typeof(BuiltinContent).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>
    /// Makes every built-in resource loadable: from its file in <see cref="BuiltinResources.Root"/> when the
    /// folder holds the files written by this build (<see cref="WriteFiles"/>), otherwise from code.
    /// </summary>
    /// <remarks>The packaged images start decoding on the thread pool at once, so that they are ready
    /// (or nearly) when the update screen is first loaded.</remarks>
    public static void Register()
    {
        string root = BuiltinResources.Root;
        bool current = HasCurrentFiles(root);
        foreach (BuiltinEntry entry in Entries)
        {
            string file = Path.Combine(root, entry.Path + entry.Extension);
            if (!current || !File.Exists(file))
            {
                BuiltinResources.Register(entry.Path, entry.Load);
            }
            else if (entry.Extension == ".png")
            {
                BuiltinResources.Register(entry.Path, DecodedAhead(entry.Path, file));
            }
            else
            {
                // A provider would win over the file.
                BuiltinResources.Unregister(entry.Path);
            }
        }
    }

    /// <summary>Whether <paramref name="folder"/> holds built-in files written by this build of the content.</summary>
    public static bool HasCurrentFiles(string folder)
    {
        string stamp = Path.Combine(folder, StampFileName);
        try
        {
            return File.Exists(stamp) && File.ReadAllText(stamp).Trim() == BuildId;
        }
        catch (IOException)
        {
            return false;
        }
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
            string file = Path.Combine(folder, entries[i].Path.Replace('/', Path.DirectorySeparatorChar) + entries[i].Extension);
            if (File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes[i]))
            {
                continue;
            }
            WriteAtomically(file, bytes[i]);
            written++;
        }
        WriteAtomically(Path.Combine(folder, StampFileName), System.Text.Encoding.ASCII.GetBytes(BuildId + "\n"));
        return written;
    }

    /// <summary>
    /// Loads the packaged image <paramref name="file"/> as the loader would, with the first copy decoded ahead
    /// on the thread pool; every later load (another host) decodes the file again.
    /// </summary>
    private static Func<object> DecodedAhead(string path, string file)
    {
        string name = path[(path.LastIndexOf('/') + 1)..];
        Texture Decode() => Texture.Decode(name, File.ReadAllBytes(file));
        var ahead = new Lazy<Texture>(Decode);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                _ = ahead.Value;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                // Kept by the Lazy and thrown again to the load, which logs it.
            }
        });
        int taken = 0;
        return () => Interlocked.Exchange(ref taken, 1) == 0 ? ahead.Value : Decode();
    }

    private static void WriteAtomically(string file, byte[] bytes) => Engine.Services.AtomicFile.WriteAllBytes(file, bytes);

    // Each authoring class adds its entries here.
    private static void Collect(List<BuiltinEntry> entries)
    {
        BuiltinAuthoring.AddAll(entries);
    }
}
