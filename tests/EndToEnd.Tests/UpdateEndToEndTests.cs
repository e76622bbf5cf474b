/*
 * Updates an empty data folder from a server that injects a different fault for most files, then
 * starts the app again on the result. The first run is checked through the installed files, the
 * installed list, the request counts and the log. The second is checked by comparing request
 * counts before and after it.
 */
namespace EndToEnd.Tests;

/// <summary>The resource server and the app as real processes: the update of a fresh data folder at start-up.</summary>
public sealed class UpdateEndToEndTests : EndToEndTestBase
{
    /// <summary>A first start under injected faults ends with every file verified; the second start fetches nothing.</summary>
    [Fact]
    public void AFreshDataFolderIsUpdatedThroughFaultsAndTheSecondStartFetchesNothing()
    {
        var folder = new ServerFolder(ServerRoot);
        folder.Add("e2e/alpha.bundle", 3000);
        folder.Add("e2e/ui/bravo.bundle", 70_000);
        folder.Add("e2e/charlie.bundle", 1);
        folder.Add("e2e/delta.bundle", 12_345);
        folder.Add("e2e/echo.bundle", 20_000);
        folder.Add("e2e/foxtrot.bundle", 9_000);
        // The number after "@" selects the attempts a fault applies to, so each file is served
        // properly after one failure, or after two for delta.
        using var server = ResServerProcess.Start(folder.Root,
            "**/alpha.bundle:corrupt@1",
            "**/bravo.bundle:truncate:100@1",
            "**/delta.bundle:status:503@1-2",
            "**/echo.bundle:refuse@1",
            "**/foxtrot.bundle:corrupt:7@1");
        folder.Publish(server.BaseUrl, ResVersion);

        (int code, string output) = AppProcess.Run(DataDir, server.BaseUrl, 40);
        Assert.True(code == 0, $"exit code {code}\n{AppProcess.Tail(output)}");
        AssertEveryFileInstalled(folder);
        string list = File.ReadAllText(InstalledList);
        Assert.StartsWith(ResVersion + "|end-to-end\n", list);
        foreach ((string file, byte[] data) in folder.Files)
        {
            // Each entry must end in the resource version, which marks the file as installed; an
            // unfinished one has -1.
            Assert.Contains($"{file}|{ServerFolder.Md5(data)}|{data.Length}|False|{ResVersion}\n", list);
        }
        // The counts follow from the faults: charlie has none and needs one request, alpha is
        // corrupt once and needs two, delta answers 503 twice and needs three.
        Assert.Equal(1, server.Gets(ServerFolder.RequestPath("e2e/charlie.bundle")));
        Assert.Equal(2, server.Gets(ServerFolder.RequestPath("e2e/alpha.bundle")));
        Assert.Equal(3, server.Gets(ServerFolder.RequestPath("e2e/delta.bundle")));
        string log = File.ReadAllText(LogFile);
        Assert.Contains($"VersionURL:{server.BaseUrl}v{RepoPaths.AppVersion}/Version.txt?t=", log);
        // Six is the number of files added above, as nothing is installed yet; retries don't raise
        // it.
        Assert.Contains("需要更新资源数：6", log);
        Assert.Contains("文件MD5值错误 配置MD5:", log);
        Assert.Contains("DownLoad Error:" + server.BaseUrl, log);
        Assert.Contains("--exit-when updated", log);
        // This folder holds no real bundles, so the start-up after the update may fail; the update itself must not.
        Assert.DoesNotMatch(@"Unhandled exception[^\n]*\n(\s+at [^\n]*\n)*\s+at CSF\.(VersionCheckMgr|ABDownLoad)", log);

        // Taken between the two runs, so that any download by the second start shows up as a
        // difference.
        int[] before = folder.Files.Select(f => server.Gets(ServerFolder.RequestPath(f.File))).ToArray();
        (int again, string againOutput) = AppProcess.Run(DataDir, server.BaseUrl);
        Assert.True(again == 0, $"exit code {again}\n{AppProcess.Tail(againOutput)}");
        // The second start asks for the version record again, giving two requests, but finds its
        // version current and leaves the file list at the one request of the first start.
        Assert.Equal(1, server.Gets(ServerFolder.RequestPath("ABFiles.txt")));
        Assert.Equal(before, folder.Files.Select(f => server.Gets(ServerFolder.RequestPath(f.File))).ToArray());
        Assert.Equal(2, server.Gets($"/v{RepoPaths.AppVersion}/Version.txt"));
    }
}
