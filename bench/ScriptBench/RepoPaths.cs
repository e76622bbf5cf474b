namespace ScriptBench;

/// <summary>The repository's folders the bench uses, found above the program's folder.</summary>
internal static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    /// <summary>The development workspace: the working directory of the editor mode.</summary>
    public static string ClientDir => Path.Combine(Root, "sample", "game", "Client");

    public static string ScriptDir => Path.Combine(Root, "sample", "game", "Product", "ILR");

    public static string App => Path.Combine(Root, "artifacts", "bin", "App", "Release", "net10.0", "brindlewick");

    /// <summary>The app published with ReadyToRun code (see <see cref="StartupBench"/>'s --r2r).</summary>
    public static string ReadyToRunApp => Path.Combine(Root, "artifacts", "bench", "ScriptBench", "app-r2r", "brindlewick");

    public static string ResServer => Path.Combine(Root, "artifacts", "bin", "ResServer", "Release", "net10.0", "resserver.dll");

    public static string ServerFolder => Path.Combine(Root, "artifacts", "server");

    /// <summary>A new empty folder under artifacts/bench/ScriptBench.</summary>
    public static string NewScratch(string name)
    {
        string path = Path.Combine(Root, "artifacts", "bench", "ScriptBench", $"{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path);
        return path;
    }

    private static string FindRoot()
    {
        foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Brindlewick.sln")))
                {
                    return dir.FullName;
                }
            }
        }
        throw new InvalidOperationException("the repository (Brindlewick.sln) was not found above " + AppContext.BaseDirectory);
    }
}
