namespace EndToEnd.Tests;

/// <summary>A fresh temporary folder per test: the server folder, the app's data folder and its installed files.</summary>
public abstract class EndToEndTestBase : IDisposable
{
    /// <summary>Higher than any packaged list the app may ship with, so the server's list is always compared.</summary>
    protected const int ResVersion = 900001;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "bw-e2e-" + Guid.NewGuid().ToString("N"));

    protected EndToEndTestBase()
    {
        Directory.CreateDirectory(_root);
    }

    protected string ServerRoot => Path.Combine(_root, "server");

    protected string DataDir => Path.Combine(_root, "data");

    protected string InstalledDir => Path.Combine(DataDir, ServerFolder.Platform);

    protected string InstalledList => Path.Combine(InstalledDir, "ABFiles.txt");

    protected string LogFile => Path.Combine(DataDir, "Logs", "brindlewick.log");

    /// <summary>A folder beside the data folder that planted links point into; nothing may ever change there.</summary>
    protected string OutsideDir => Path.Combine(_root, "outside");

    /// <summary>The test's whole folder.</summary>
    protected string TestRoot => _root;

    /// <summary>Every file of the test's folder outside the data folder (server, settings, link targets), with its digest.</summary>
    protected Dictionary<string, string> OutsideSnapshot() =>
        Directory.GetFiles(_root, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(DataDir + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(_root, f), f => ServerFolder.Md5(File.ReadAllBytes(f)), StringComparer.Ordinal);

    /// <summary>
    /// The data folder is sound: no temporary file anywhere in it, and every file its installed list counts as
    /// installed (from the data folder, version above 0) is there with its digest and size.
    /// </summary>
    protected void AssertDataFolderSound()
    {
        if (!Directory.Exists(DataDir))
        {
            return;
        }
        Assert.Empty(Directory.GetFileSystemEntries(DataDir, "~bw-tmp-*", SearchOption.AllDirectories));
        if (!File.Exists(InstalledList))
        {
            return;
        }
        foreach (string line in File.ReadAllLines(InstalledList).Skip(1).Where(l => l.Length > 0))
        {
            string[] fields = line.Split('|');
            if (fields.Length == 5 && fields[3] == "False" && int.Parse(fields[4]) > 0)
            {
                string path = Path.Combine(InstalledDir, fields[0]);
                Assert.True(File.Exists(path), fields[0] + " is listed as installed but missing");
                byte[] data = File.ReadAllBytes(path);
                Assert.Equal(fields[1], ServerFolder.Md5(data));
                Assert.Equal(fields[2], data.Length.ToString());
            }
        }
    }

    /// <summary>A copy of the app's built settings with changes, written into the test's folder; returns its path.</summary>
    protected string Settings(Action<CSF.ShellSettings> change)
    {
        CSF.ShellSettings settings = CSF.ShellSettings.Load(Path.Combine(RepoPaths.AppDir, CSF.ShellSettings.FileName));
        change(settings);
        string path = Path.Combine(_root, "settings", CSF.ShellSettings.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllText(path, settings.ToJson());
        return path;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>Every file of the server folder is in the data folder with its digest.</summary>
    protected void AssertEveryFileInstalled(ServerFolder folder)
    {
        foreach ((string file, byte[] data) in folder.Files)
        {
            string path = Path.Combine(InstalledDir, file);
            Assert.True(File.Exists(path), file + " is missing");
            Assert.Equal(ServerFolder.Md5(data), ServerFolder.Md5(File.ReadAllBytes(path)));
        }
    }
}
