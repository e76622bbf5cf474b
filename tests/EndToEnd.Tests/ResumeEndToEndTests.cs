/*
 * Kills the app while one large file is still arriving, then runs it again on the same data
 * folder. The installed list on disk shows what the first run had recorded, and the server's
 * request counts show what the second run fetched.
 */
namespace EndToEnd.Tests;

/// <summary>The app killed as a real process in the middle of a download, and the resumed run.</summary>
public sealed class ResumeEndToEndTests : EndToEndTestBase
{
    [Fact]
    public void AnAppKilledMidDownloadResumesAndFetchesOnlyWhatIsMissing()
    {
        var folder = new ServerFolder(ServerRoot);
        for (int i = 0; i < 4; i++)
        {
            folder.Add($"e2e/small{i}.bundle", 2000 + i);
        }
        folder.Add("e2e/big.bundle", 400_000);
        using var server = ResServerProcess.Start(folder.Root, "**/big.bundle:slow:60000@1");
        // Publishing has to follow the server's start, because the version record contains the
        // port it was given.
        folder.Publish(server.BaseUrl, ResVersion);

        using (AppProcess first = AppProcess.Start(DataDir, server.BaseUrl))
        {
            // The installed list is first written with header 0 once a file is saved and two seconds have passed.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!(File.Exists(InstalledList) && File.ReadAllText(InstalledList).StartsWith("0|", StringComparison.Ordinal)))
            {
                Assert.False(first.HasExited, "the app ended before the periodic save:\n" + AppProcess.Tail(first.Output));
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "no periodic save of the installed list:\n" + AppProcess.Tail(first.Output));
                Thread.Sleep(50);
            }
            first.Kill();
        }
        string saved = File.ReadAllText(InstalledList);
        byte[] big = folder.Files.Single(f => f.File == "e2e/big.bundle").Data;
        // The unfinished file is listed with its expected hash and size, but with version -1; an
        // installed file carries the resource version there.
        Assert.Contains($"e2e/big.bundle|{ServerFolder.Md5(big)}|{big.Length}|False|-1\n", saved);
        Assert.False(File.Exists(Path.Combine(InstalledDir, "e2e/big.bundle")), "a file still arriving is never on disk");

        (int code, string output) = AppProcess.Run(DataDir, server.BaseUrl);
        Assert.True(code == 0, $"exit code {code}\n{AppProcess.Tail(output)}");
        AssertEveryFileInstalled(folder);
        // One request was cut off by the kill and one came from the resumed run; the small files
        // stay at one each.
        Assert.Equal(2, server.Gets(ServerFolder.RequestPath("e2e/big.bundle")));
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(1, server.Gets(ServerFolder.RequestPath($"e2e/small{i}.bundle")));
        }
        // The header moves from 0 to the resource version once the update has completed.
        Assert.StartsWith(ResVersion + "|", File.ReadAllText(InstalledList));
        Assert.Empty(Directory.GetFiles(InstalledDir, "*.tmp", SearchOption.AllDirectories));
    }
}
