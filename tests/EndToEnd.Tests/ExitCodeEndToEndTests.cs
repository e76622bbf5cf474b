namespace EndToEnd.Tests;

/// <summary>The exit code of "--exit-when" when the start-up fails.</summary>
public sealed class ExitCodeEndToEndTests : EndToEndTestBase
{
    /// <summary>
    /// The server's set has no manifest bundle: the update completes, but in release mode the bundle manager cannot
    /// start (the manifest has no location, and a bare name is never read from the working folder), so the start-up
    /// fails before the script's start entry.
    /// </summary>
    [Fact]
    public void AStartUpThatFailsBeforeTheScriptStarts_ExitsNonZero()
    {
        var folder = new ServerFolder(ServerRoot);
        folder.Add("e2e/alpha.bundle", 100);
        using var server = ResServerProcess.Start(folder.Root);
        folder.Publish(server.BaseUrl, ResVersion);

        (int code, string output) = AppProcess.Run(DataDir, server.BaseUrl, 40, "--exit-when", "started");
        Assert.True(code == 1, $"exit code {code}:\n" + AppProcess.Tail(output));
        Assert.Contains("the start-up failed before the game script's start entry ran", output);
        Assert.Contains("Failed downloading bundle Linux: it is not in the bundle location table", output);
        AssertEveryFileInstalled(folder);
    }
}
