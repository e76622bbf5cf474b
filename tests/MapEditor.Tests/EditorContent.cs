using Brindlewick.Tools.Bundler;

using TestSupport;

namespace MapEditor.Tests;

/// <summary>
/// The game's bundles as the editor reads them, built from the content once per test run into a temporary
/// export folder (the battle scenes, the WarUI atlas, the monster skeletons and the editor's screen among them).
/// </summary>
public static class EditorContent
{
    public const string Platform = "Linux";

    private static readonly Lazy<string> Built = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The export folder of the platform's bundles (holds the manifest bundle "Linux").</summary>
    public static string ExportFolder => Built.Value;

    private const string FolderPrefix = "bw-editor-content-";

    private static string Build()
    {
        RemoveLeftovers();
        string root = Path.Combine(Path.GetTempPath(), FolderPrefix + Environment.ProcessId);
        var log = new StringWriter();
        int code = Program.RunBuild(new BuildOptions
        {
            Root = RepoRoot.Path,
            OutDir = Path.Combine(root, "out"),
            ExportDir = Path.Combine(root, "export"),
            PackagedDir = Path.Combine(root, "packaged"),
            ServerDir = Path.Combine(root, "server"),
            PreviewDir = "",
            Quiet = true,
            Platforms = { Platform },
        }, log, log);
        if (code != 0)
        {
            throw new InvalidOperationException("the content build for the editor tests failed: " + log);
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => TryDelete(root);
        return Path.Combine(root, "export", Platform);
    }

    /// <summary>Removes the folders of earlier runs whose process is gone (a test host that was killed cannot clean up).</summary>
    private static void RemoveLeftovers()
    {
        foreach (string folder in Directory.GetDirectories(Path.GetTempPath(), FolderPrefix + "*"))
        {
            if (int.TryParse(Path.GetFileName(folder)[FolderPrefix.Length..], out int pid) && pid != Environment.ProcessId && !Running(pid))
            {
                TryDelete(folder);
            }
        }
    }

    private static bool Running(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
