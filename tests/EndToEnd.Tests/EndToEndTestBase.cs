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
