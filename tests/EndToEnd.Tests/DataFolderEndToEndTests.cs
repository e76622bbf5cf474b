/*
 * Runs the app as a child process against a local resource server and checks what it leaves on
 * disk. A case usually starts the server, publishes the test files once its address is known,
 * prepares or damages the data folder, and takes a snapshot of everything outside it. The app then
 * runs to its end, and the base class's assertions compare the installed files and list. The
 * snapshot has to follow the preparation and precede the checked run, or the test's own writes
 * would count as changes.
 */
using Brindlewick.Tests.Shared;

namespace EndToEnd.Tests;

/// <summary>
/// The app as a real process on a data folder that a hostile local user, a damaged disk or a careless user
/// prepared: planted links, a read-only folder, awkward names, a folder in the list's place, a cut file,
/// leftovers, a growing log. Each case checks the exit code, the line, the data folder's final state and that
/// nothing outside the data folder changed.
/// </summary>
public sealed class DataFolderEndToEndTests : EndToEndTestBase
{
    /// <summary>
    /// The sizes matter to the damage cases: the expected message there names bravo.bundle with
    /// 20000 bytes, so a new size here needs a new text in Damage.
    /// </summary>
    private ServerFolder Folder()
    {
        var folder = new ServerFolder(ServerRoot);
        folder.Add("e2e/alpha.bundle", 3000);
        folder.Add("e2e/ui/bravo.bundle", 20_000);
        return folder;
    }

    /// <summary>Where a link is planted (relative to the data folder) and whether it points at a folder.</summary>
    public static TheoryData<string, bool> PlantedLinks => new()
    {
        { "Linux", true },
        { "Linux/e2e", true },
        { "Linux/e2e/ui/bravo.bundle", false },
        { "Linux/ABFiles.txt", false },
        { "Linux/ABFiles.txt.tmp", false },
        { "Linux/e2e/alpha.bundle.tmp", false },
        { "Logs", true },
        { "Logs/brindlewick.log", false },
    };

    [Theory]
    [MemberData(nameof(PlantedLinks))]
    public void APlantedLinkRedirectsNoWrite(string linkAt, bool folder)
    {
        ServerFolder server = Folder();
        using var process = ResServerProcess.Start(server.Root);
        server.Publish(process.BaseUrl, ResVersion);
        Directory.CreateDirectory(Path.Combine(OutsideDir, "e2e", "ui"));
        File.WriteAllText(Path.Combine(OutsideDir, "victim.txt"), "outside the data folder");
        // With Linux itself linked to the outside folder, Linux/e2e/ui/bravo.bundle resolves to
        // this file, so a write through the link would change its digest. With Linux/e2e linked,
        // the same bundle would resolve to ui/bravo.bundle outside and show up in the snapshot as
        // an added file.
        File.WriteAllText(Path.Combine(OutsideDir, "e2e", "ui", "bravo.bundle"), "outside too");
        string link = Path.Combine(DataDir, linkAt);
        // Only the parent is made as a real folder; the link's own path must stay free, because
        // creating a link over an existing entry fails.
        Directory.CreateDirectory(Path.GetDirectoryName(link));
        if (folder)
        {
            Directory.CreateSymbolicLink(link, OutsideDir);
        }
        else
        {
            File.CreateSymbolicLink(link, Path.Combine(OutsideDir, "victim.txt"));
        }
        Dictionary<string, string> outside = OutsideSnapshot();

        (int code, string output) = AppProcess.Run(DataDir, process.BaseUrl);

        Assert.True(code == 0, $"exit code {code}\n{AppProcess.Tail(output)}");
        Assert.Equal(outside, OutsideSnapshot());
        AssertEveryFileInstalled(server);
        AssertDataFolderSound();
        // The two rows ending in .tmp are checked by the outcome alone; the other six must also be
        // reported with the link's full path.
        if (!linkAt.EndsWith(".tmp", StringComparison.Ordinal))
        {
            Assert.Contains("removed the symbolic link " + link + " (to ", output);
        }
    }

    /// <summary>A read-only data folder: a headless run says which folder once and ends with code 2, writing nothing.</summary>
    [TmpfsFact]
    public void AReadOnlyDataFolderEndsAHeadlessRunWithOneLineAndCode2()
    {
        ServerFolder server = Folder();
        using var process = ResServerProcess.Start(server.Root);
        server.Publish(process.BaseUrl, ResVersion);
        using Tmpfs disk = Tmpfs.Mount(DataDir, 256);
        disk.MakeReadOnly();
        Dictionary<string, string> outside = OutsideSnapshot();

        (int code, string output) = AppProcess.Run(DataDir, process.BaseUrl);

        Assert.Equal(2, code);
        // Single fails on no match as well as on two, which is what proves the line is given once.
        string line = Assert.Single(output.Split('\n'), l => l.Contains("cannot be written", StringComparison.Ordinal));
        Assert.StartsWith($"brindlewick: the data folder {DataDir} cannot be written (", line);
        Assert.Contains("Read-only file system", line);
        Assert.DoesNotContain("Unhandled", output);
        Assert.DoesNotContain("   at ", output);
        Assert.Empty(Directory.GetFileSystemEntries(DataDir));
        // No request for the version record means the run stopped before the update began.
        Assert.Equal(0, process.Gets($"/v{RepoPaths.AppVersion}/Version.txt"));
        Assert.Equal(outside, OutsideSnapshot());
    }

    /// <summary>A data folder path and list names that broke file URLs: a whole update, then a second start that fetches nothing.</summary>
    [Fact]
    public void AwkwardFolderAndFileNamesGoThroughTheWholeUpdate()
    {
        var server = new ServerFolder(ServerRoot);
        // Some of these characters have a meaning in a URL: # starts a fragment, ? a query, % an
        // escape. For per%cent%41 a correct request sends %2541, which decodes once to %41;
        // decoding twice would give A and miss the file. The last name is 207 characters long,
        // near the 255-byte limit common on Linux file systems.
        string[] names =
        {
            "e2e/with spaces.bundle", "e2e/hash#tag.bundle", "e2e/why?.bundle", "e2e/per%cent%41.bundle",
            "e2e/界面 アトラス.bundle", "e2e/" + new string('n', 200) + ".bundle",
        };
        foreach (string name in names)
        {
            server.Add(name, 1000 + name.Length);
        }
        using var process = ResServerProcess.Start(server.Root);
        server.Publish(process.BaseUrl, ResVersion);
        // This folder is not DataDir, so the base class's assertions do not look into it and the
        // files are compared by hand below.
        string awkward = Path.Combine(TestRoot, "data with spaces#1?x=%41", "數據");

        (int code, string output) = AppProcess.Run(awkward, process.BaseUrl);
        Assert.True(code == 0, $"exit code {code}\n{AppProcess.Tail(output)}");
        foreach ((string file, byte[] data) in server.Files)
        {
            Assert.Equal(ServerFolder.Md5(data), ServerFolder.Md5(File.ReadAllBytes(Path.Combine(awkward, ServerFolder.Platform, file))));
            Assert.Equal(1, process.Gets(ServerFolder.RequestPath(file)));
        }
        Assert.True(File.Exists(Path.Combine(awkward, "Logs", "brindlewick.log")));

        (int again, string againOutput) = AppProcess.Run(awkward, process.BaseUrl);
        Assert.True(again == 0, $"exit code {again}\n{AppProcess.Tail(againOutput)}");
        // The server counts over both runs, so a total of one means the second start did not ask
        // for the list again.
        Assert.Equal(1, process.Gets(ServerFolder.RequestPath("ABFiles.txt")));
    }

    /// <summary>Damage left between two starts, and the line the next start gives as it repairs it.</summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "a folder where the installed list belongs", "belongs; it was moved aside to " },
        { "an installed file cut short", "installed file e2e/ui/bravo.bundle is damaged (it has 100 bytes, not the 20000 of its list entry); it is fetched again" },
        { "an installed file deleted", "installed file e2e/ui/bravo.bundle is damaged (it is missing); it is fetched again" },
        { "temporary files left by a killed run", "removed 2 temporary file(s) left in " },
    };

    /// <summary>
    /// The first value both names the row and selects the case of the switch, so the two must
    /// match. A row without a case would damage nothing and fail on the missing repair line.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void DamageBetweenTwoStartsIsRepairedByTheNextOne(string damage, string line)
    {
        ServerFolder server = Folder();
        using var process = ResServerProcess.Start(server.Root);
        server.Publish(process.BaseUrl, ResVersion);
        (int first, string firstOutput) = AppProcess.Run(DataDir, process.BaseUrl);
        Assert.True(first == 0, $"exit code {first}\n{AppProcess.Tail(firstOutput)}");
        string bravo = Path.Combine(InstalledDir, "e2e", "ui", "bravo.bundle");
        switch (damage)
        {
            case "a folder where the installed list belongs":
                // The file has to go before a folder can take its path. The subfolder makes that
                // folder non-empty, so a plain, non-recursive delete could not clear it.
                File.Delete(InstalledList);
                Directory.CreateDirectory(Path.Combine(InstalledList, "kept"));
                break;
            case "an installed file cut short":
                File.WriteAllBytes(bravo, File.ReadAllBytes(bravo)[..100]);
                break;
            case "an installed file deleted":
                File.Delete(bravo);
                break;
            case "temporary files left by a killed run":
                // One leftover lies at the top and one in a subfolder, so the expected count of 2
                // is reached only by a search that goes into subfolders.
                File.WriteAllText(Path.Combine(InstalledDir, "~bw-tmp-0123456789abcdef.tmp"), "half");
                File.WriteAllText(Path.Combine(InstalledDir, "e2e", "~bw-tmp-fedcba9876543210.tmp"), "half");
                break;
        }
        Dictionary<string, string> outside = OutsideSnapshot();

        (int code, string output) = AppProcess.Run(DataDir, process.BaseUrl);

        Assert.True(code == 0, $"exit code {code}\n{AppProcess.Tail(output)}");
        Assert.Contains(line, output);
        AssertEveryFileInstalled(server);
        AssertDataFolderSound();
        Assert.Equal(outside, OutsideSnapshot());
        // Reading it as text also proves that the list is a file again after the folder case.
        Assert.StartsWith(ResVersion + "|", File.ReadAllText(InstalledList));
    }

    /// <summary>The log file is rotated at the settings' size and keeps only the settings' number of old files.</summary>
    [Fact]
    public void TheLogFileIsRotatedAtItsSize()
    {
        ServerFolder server = Folder();
        using var process = ResServerProcess.Start(server.Root);
        server.Publish(process.BaseUrl, ResVersion);
        string settings = Settings(s =>
        {
            s.LogMaxBytes = 1024;
            s.LogFilesKept = 2;
        });

        for (int run = 0; run < 3; run++)
        {
            (int code, string output) = AppProcess.Run(DataDir, process.BaseUrl, 30, "--settings", settings);
            Assert.True(code == 0, $"exit code {code}\n{AppProcess.Tail(output)}");
        }

        string logs = Path.GetDirectoryName(LogFile);
        Assert.Equal(new[] { "brindlewick.log", "brindlewick.log.1", "brindlewick.log.2" }, Directory.GetFiles(logs).Select(Path.GetFileName).Order());
        // The limit is not checked to the byte: a file may pass 1024 bytes by up to 4096, so 5120
        // is the highest length accepted.
        Assert.All(Directory.GetFiles(logs), f => Assert.InRange(new FileInfo(f).Length, 0, 1024 + 4096));
    }

    /// <summary>A development server folder without signatures is refused by default and accepted when the setting allows it.</summary>
    [Fact]
    public void AnUnsignedServerFolderNeedsTheSettingToBeAccepted()
    {
        ServerFolder server = Folder();
        using var process = ResServerProcess.Start(server.Root);
        server.Publish(process.BaseUrl, ResVersion);
        foreach (string signature in Directory.GetFiles(ServerRoot, "*.sig", SearchOption.AllDirectories))
        {
            File.Delete(signature);
        }

        using (AppProcess refused = AppProcess.Start(DataDir, process.BaseUrl))
        {
            Assert.Contains("Version.txt.sig?t=", refused.WaitForOutput("URL Error["));
            // Null means the process is still running after the wait: the refusal does not end it,
            // so the test has to kill it.
            Assert.Null(refused.ExitWithin(1));
            refused.Kill();
        }
        // No list was installed, so the run below is a first install from the same unsigned
        // content.
        Assert.False(File.Exists(InstalledList));

        (int code, string output) = AppProcess.Run(DataDir, process.BaseUrl, 30, "--settings", Settings(s => s.RequireSignedResources = false));
        Assert.True(code == 0, $"exit code {code}\n{AppProcess.Tail(output)}");
        AssertEveryFileInstalled(server);
    }
}
