namespace TestSupport;

/// <summary>The repository these tests were built from (the folder holding Brindlewick.sln) and its output folders.</summary>
public static class RepoRoot
{
    public const string SolutionFile = "Brindlewick.sln";

    private static readonly Lazy<string> Found = new(() => Find(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException($"no {SolutionFile} above {AppContext.BaseDirectory}"));

    /// <summary>The repository's root folder.</summary>
    public static string Path => Found.Value;

    /// <summary>"Release" or "Debug": the configuration these tests were built in.</summary>
    public static string Configuration { get; } =
        AppContext.BaseDirectory.Replace('\\', '/').Contains("/Debug/", StringComparison.Ordinal) ? "Debug" : "Release";

    /// <summary>A path below the repository's root.</summary>
    public static string Combine(params string[] parts) => System.IO.Path.Combine(new[] { Path }.Concat(parts).ToArray());

    /// <summary>A path below artifacts/, where every output of builds and tests goes.</summary>
    public static string Artifacts(params string[] parts) => Combine(new[] { "artifacts" }.Concat(parts).ToArray());

    /// <summary>The screenshot file <paramref name="name"/> under artifacts/screenshots.</summary>
    public static string Screenshot(string name) => Artifacts("screenshots", name);

    /// <summary>The build output folder of a project of the solution, in this configuration.</summary>
    public static string BuildOutput(string project) => Artifacts("bin", project, Configuration, "net10.0");

    /// <summary>The nearest folder at or above <paramref name="start"/> that holds the solution file, or null.</summary>
    public static string Find(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, SolutionFile)))
            {
                return dir.FullName;
            }
        }
        return null;
    }
}
