namespace Brindlewick.App;

/// <summary>
/// The checks of the command line that need more than the parser: folders and files named by options, and
/// options that only make sense together. Each failure is an <see cref="ArgumentException"/> whose one-line
/// message names the option and its value; the app prints it and exits with code 2.
/// </summary>
public static class UsageChecks
{
    /// <summary>The options of the development (editor) mode's start-up flags, with what each needs.</summary>
    public static readonly string[] EditorFlags = { "--release-test", "--local-res-server", "--editor-vercheck", "--loaddelay-test", "--ilr-not-ab" };

    /// <summary>Refuses what the options cannot mean together, and files and folders the run could not use.</summary>
    public static void Check(AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!AppScenes.Exists(options.Scene))
        {
            throw new ArgumentException(options.Scene.StartsWith('-')
                ? $"unknown option \"{options.Scene}\""
                : $"unknown scene \"{options.Scene}\"; known scenes: {string.Join(", ", AppScenes.All.Select(s => s.Name))}");
        }
        if (options.Frames < 0)
        {
            throw new ArgumentException("--frames must be 0 or more");
        }
        if (!options.Editor)
        {
            bool[] set = { options.ReleaseTest, options.LocalResServerTest, options.EditorVerCheck, options.LoaddelayTest, options.ILRNotABTest };
            int first = Array.IndexOf(set, true);
            if (first >= 0)
            {
                throw new ArgumentException($"{EditorFlags[first]} is a start-up flag of the development mode: add --editor");
            }
        }
        if (options.Headless && !string.IsNullOrEmpty(options.Screenshot))
        {
            throw new ArgumentException("--screenshot needs a window: it cannot be used with --headless");
        }
        if (!options.Headless && !string.IsNullOrEmpty(options.FrameStats))
        {
            throw new ArgumentException("--frame-stats is recorded in headless runs: add --headless");
        }
        if (options.Project != null && !Directory.Exists(options.Project))
        {
            throw new ArgumentException($"--project \"{options.Project}\" is not a folder");
        }
        if (options.SettingsFile != null && !File.Exists(options.SettingsFile))
        {
            throw new ArgumentException(Directory.Exists(options.SettingsFile)
                ? $"--settings \"{options.SettingsFile}\" is a folder, not a settings file"
                : $"--settings \"{options.SettingsFile}\": no such file");
        }
        if (!string.IsNullOrEmpty(options.DataDir))
        {
            // A folder that exists but cannot be written is the run's to report (a window may go on without it).
            UsableFolder("--data-dir", options.DataDir);
        }
        if (!string.IsNullOrEmpty(options.Screenshot))
        {
            WritableFile("--screenshot", options.Screenshot);
        }
        if (!string.IsNullOrEmpty(options.FrameStats))
        {
            WritableFile("--frame-stats", options.FrameStats);
        }
    }

    /// <summary>The folder of a file the run will write must exist or be creatable, and take a new file; the file itself must not be a folder.</summary>
    public static void WritableFile(string option, string path)
    {
        if (Directory.Exists(path))
        {
            throw new ArgumentException($"{option} \"{path}\" is a folder, not a file");
        }
        string folder = Path.GetDirectoryName(Path.GetFullPath(path));
        WritableFolder(option, path, folder);
    }

    /// <summary>The folder must not be a file and must exist or be creatable (it is created).</summary>
    public static void UsableFolder(string option, string folder)
    {
        if (File.Exists(folder))
        {
            throw new ArgumentException($"{option} \"{folder}\" cannot be used: it is a file, not a folder");
        }
        if (Directory.Exists(folder))
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new ArgumentException($"{option} \"{folder}\" cannot be used: {OneLine(ex.Message)}", ex);
        }
    }

    /// <summary>Creates <paramref name="folder"/> when missing and checks that a file can be written into it.</summary>
    public static void WritableFolder(string option, string value, string folder)
    {
        if (File.Exists(folder))
        {
            throw new ArgumentException($"{option} \"{value}\" cannot be used: {folder} is a file, not a folder");
        }
        string probe = Path.Combine(folder, ".brindlewick-probe-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            Directory.CreateDirectory(folder);
            using (File.Create(probe, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new ArgumentException($"{option} \"{value}\" cannot be used: {OneLine(ex.Message)}", ex);
        }
        finally
        {
            try
            {
                File.Delete(probe);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The probe goes with its handle (delete on close); nothing else to do.
            }
        }
    }

    /// <summary>A message on one line.</summary>
    public static string OneLine(string message) =>
        string.Join(" ", (message ?? "").Split(new[] { '\r', '\n' }, StringSplitOptions.RemoveEmptyEntries).Select(l => l.Trim()));
}
