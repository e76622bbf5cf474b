namespace EndToEnd.Tests;

/// <summary>The exit code of "--exit-when updated" when the start-up fails.</summary>
public sealed class ExitCodeEndToEndTests : EndToEndTestBase
{
    [Fact]
    public void AStartUpThatFailsBeforeTheUpdateCompletesExitsNonZero()
    {
        var folder = new ServerFolder(ServerRoot);
        folder.Add("e2e/alpha.bundle", 100);
        using var server = ResServerProcess.Start(folder.Root);
        folder.Publish(server.BaseUrl, ResVersion);
        // The installed list's temporary file cannot be created, so the final write of the list fails.
        Directory.CreateDirectory(InstalledList + ".tmp");

        (int code, string output) = AppProcess.Run(DataDir, server.BaseUrl);
        Assert.True(code != 0, "the run should have failed:\n" + AppProcess.Tail(output));
        Assert.Contains("the start-up failed before the version check completed", output);
        Assert.False(File.Exists(InstalledList));
    }
}
