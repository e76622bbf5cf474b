namespace EndToEnd.Tests;

/// <summary>
/// The resource server and the app as real processes, the server hostile on purpose: bodies without end, lying
/// lengths, cut and tampered lists, absurd sizes, missing signatures. An attack on the version record or a list
/// leaves the app waiting at the request error dialog (a headless run has nobody to answer it) with one line
/// naming it, its memory bounded and nothing written; the next start against a server that behaves completes.
/// An attack on a file is survived by the download's own retry.
/// </summary>
public sealed class HostileServerEndToEndTests : EndToEndTestBase
{
    /// <summary>
    /// Far above what a bounded update needs (the goal, under 200 MB above idle, is measured by
    /// bench/HostileBench) and far below what an unbounded one took (16.9 GB).
    /// </summary>
    private const long MemoryCeiling = 600L * 1024 * 1024;

    /// <summary>Attack, its fault rules (or a content change), whether the server signs, and the line it gives.</summary>
    public static TheoryData<string, string[], bool, string> RecordAndListAttacks => new()
    {
        { "record without end", new[] { "/v{app}/Version.txt:endless@1" }, true, "the body is longer than the 16777216 bytes allowed" },
        { "record announcing 300 MB", new[] { "/v{app}/Version.txt:length:300000000@1" }, true, "the server announced a body of 300000000 bytes, more than the 16777216 allowed" },
        { "list without end", new[] { "*/ABFiles.txt:endless@1" }, true, "the body is longer than the 16777216 bytes allowed" },
        { "unsigned list cut inside an entry line", new[] { "*/ABFiles.txt:cut:40@1" }, false, "has 2 fields, an entry needs File|MD5|Size (is the list cut off?)" },
        { "signed list cut inside an entry line", new[] { "*/ABFiles.txt:cut:40@1" }, true, "ABFiles.txt.sig is not valid: its signature does not verify" },
        { "list changed in transit", new[] { "*/ABFiles.txt:corrupt:2@1" }, true, "ABFiles.txt.sig is not valid: its signature does not verify" },
        { "record signature missing", new[] { "/v{app}/Version.txt.sig:status:404@1" }, true, "could not be fetched: HTTP/1.1 404 Not Found" },
        { "file size of 2^64-1", Array.Empty<string>(), true, "is more than the 4294967296 bytes a file may have" },
    };

    [Theory]
    [MemberData(nameof(RecordAndListAttacks))]
    public void AnAttackOnTheRecordOrAList_WaitsAtTheRequestError_AndTheNextStartCompletes(string attack, string[] faults, bool signed, string line)
    {
        var folder = new ServerFolder(ServerRoot);
        folder.Add("e2e/alpha.bundle", 3000);
        folder.Add("e2e/ui/bravo.bundle", 40_000);
        using var server = ResServerProcess.Start(folder.Root, faults.Select(f => f.Replace("{app}", RepoPaths.AppVersion)).ToArray());
        folder.Publish(server.BaseUrl, ResVersion);
        string list = Path.Combine(folder.PlatformDir, "ABFiles.txt");
        string good = File.ReadAllText(list);
        if (attack == "file size of 2^64-1")
        {
            ServerFolder.WriteSigned(list, good.Replace("|3000\n", "|18446744073709551615\n", StringComparison.Ordinal));
        }
        string settings = Settings(s => s.RequireSignedResources = signed);
        Dictionary<string, string> outside = OutsideSnapshot();

        using (AppProcess app = AppProcess.Start(DataDir, server.BaseUrl, "--settings", settings))
        {
            string error = app.WaitForOutput("URL Error[");
            Assert.Contains(line, error);
            // The dialog waits for an answer: the process is alive, not crashed, a moment later.
            Assert.Null(app.ExitWithin(1));
            long peak = app.PeakMemoryBytes;
            Assert.InRange(peak, 1, MemoryCeiling);
            app.Kill();
        }
        Assert.False(File.Exists(InstalledList), "nothing is installed from a list that was refused");
        Assert.False(Directory.Exists(Path.Combine(InstalledDir, "e2e")));
        AssertDataFolderSound();
        Assert.Equal(outside, OutsideSnapshot());

        ServerFolder.WriteSigned(list, good);
        (int code, string output) = AppProcess.Run(DataDir, server.BaseUrl, 40, "--settings", settings);
        Assert.True(code == 0, $"{attack}: exit code {code}\n{AppProcess.Tail(output)}");
        AssertEveryFileInstalled(folder);
        AssertDataFolderSound();
    }

    /// <summary>Attack on one file, and the line of the slot's failed attempt.</summary>
    public static TheoryData<string, string, string> FileAttacks => new()
    {
        { "file without end", "**/alpha.bundle:endless@1", "the body is longer than the 3000 bytes allowed" },
        { "file announcing 1 TB", "**/alpha.bundle:length:1000000000000@1", "the server announced a body of 1000000000000 bytes, more than the 3000 allowed" },
        { "large file without end, received on disk", "**/big.bundle:endless@1", "the body is longer than the 3000000 bytes allowed" },
        { "file trickling at 200 bytes a second", "**/alpha.bundle:slow:200@1", "slower than 1024 bytes per second" },
    };

    [Theory]
    [MemberData(nameof(FileAttacks))]
    public void AnAttackOnAFile_IsSurvivedByItsRetry(string attack, string fault, string line)
    {
        var folder = new ServerFolder(ServerRoot);
        folder.Add("e2e/alpha.bundle", 3000);
        folder.Add("e2e/big.bundle", 3_000_000);
        using var server = ResServerProcess.Start(folder.Root, fault);
        folder.Publish(server.BaseUrl, ResVersion);
        // Files above 1 MB go straight to a temporary file; a trickle fails after 3 s.
        string settings = Settings(s =>
        {
            s.MaxInMemoryFileBytes = 1_000_000;
            s.StallTimeout = 3;
        });
        Dictionary<string, string> outside = OutsideSnapshot();

        using AppProcess app = AppProcess.Start(DataDir, server.BaseUrl, "--settings", settings);
        int? code = app.ExitWithin(60);
        long peak = app.PeakMemoryBytes;
        Assert.True(code == 0, $"{attack}: exit code {code}\n{AppProcess.Tail(app.Output)}");
        Assert.Contains(line, app.Output);
        AssertEveryFileInstalled(folder);
        AssertDataFolderSound();
        Assert.Equal(outside, OutsideSnapshot());
        Assert.Equal(2, server.Gets(ServerFolder.RequestPath(attack.Contains("large") ? "e2e/big.bundle" : "e2e/alpha.bundle")));
        Assert.InRange(peak, 0, MemoryCeiling);
    }
}
