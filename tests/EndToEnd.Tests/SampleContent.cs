namespace EndToEnd.Tests;

/// <summary>
/// The game's real content (bundles, manifest, script), built once by the Bundler as a process into a temporary
/// folder, so that a test can run the whole start-up through the script's start entry. Each test gets its own
/// copy of the server folder, its version record pointing at the test's server and signed again.
/// </summary>
public sealed class SampleContent : IDisposable
{
    /// <summary>The resource URL the content is built with; each copy replaces it with the test's server.</summary>
    private const string BuiltUrl = "http://127.0.0.1:1/";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "bw-sample-" + Guid.NewGuid().ToString("N"));

    public SampleContent()
    {
        (int? code, string output) = BundlerProcess.Run(Timeout.InfiniteTimeSpan,
            "build", "--root", RepoPaths.Root, "--out", _root, "--export-dir", Path.Combine(_root, "export"),
            "--preview-dir", "", "--res-url", BuiltUrl + "res/{platform}/", "--res-version", "900001", "--quiet");
        if (code != 0)
        {
            throw new InvalidOperationException("the content build failed:\n" + output);
        }
    }

    private string Server => Path.Combine(_root, "server");

    /// <summary>Copies the built server folder into <paramref name="serverRoot"/>, its resource URLs on <paramref name="baseUrl"/>.</summary>
    public void CopyTo(string serverRoot, string baseUrl)
    {
        foreach (string file in Directory.GetFiles(Server, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(serverRoot, Path.GetRelativePath(Server, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target));
            File.Copy(file, target, true);
        }
        string record = Path.Combine(serverRoot, "v" + RepoPaths.AppVersion, "Version.txt");
        ServerFolder.WriteSigned(record, File.ReadAllText(record).Replace(BuiltUrl, baseUrl, StringComparison.Ordinal));
    }

    /// <summary>The files of the server's list for a platform, relative to its resource folder.</summary>
    public static IEnumerable<string> Listed(string serverRoot) =>
        File.ReadAllLines(Path.Combine(serverRoot, "res", ServerFolder.Platform, "ABFiles.txt")).Skip(1).Where(l => l.Length > 0).Select(l => l.Split('|')[0]);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }
}
