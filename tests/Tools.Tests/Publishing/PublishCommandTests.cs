/*
 * Runs the publish command in process against folders under a temporary root, and checks its exit
 * code, its printed text and the files it leaves. A test makes built folders through
 * PublishFixture, publishes them into _published, and then compares snapshots or asks DeviceView
 * what a device would install. Steps that only prepare a state go through PublishFixture.Publish,
 * which is quiet and returns a report; steps whose text or exit code matters go through
 * PublishFixture.Command. Exit code 0 stands for a finished or previewed publish, 1 for a refused
 * one and 2 for bad usage. xUnit makes a new instance for each test, so no folder is shared
 * between tests.
 */
using System.Text;
using Brindlewick.Tools.Bundler.Publishing;

namespace Tools.Tests.Publishing;

/// <summary>"bundler publish" from the command line: dry runs, refusals, pruning, roll-back, exit codes.</summary>
public sealed class PublishCommandTests : IDisposable
{
    /// <summary>
    /// A build adds a manifest named after its platform, so these two entries become three files
    /// per platform.
    /// </summary>
    private static readonly Dictionary<string, string> V1 = new() { ["a.bundle"] = "alpha 1", ["ui/b.bundle"] = "bravo" };
    /// <summary>
    /// Compared with V1, a.bundle changes, ui/b.bundle keeps its bytes and c.bundle is new, so
    /// publishing this after V1 has something to write and something to link.
    /// </summary>
    private static readonly Dictionary<string, string> V2 = new() { ["a.bundle"] = "alpha 2", ["ui/b.bundle"] = "bravo", ["c.bundle"] = "charlie" };

    private readonly PublishFixture _fx = new();
    private readonly string _published;

    public PublishCommandTests()
    {
        // Dir only joins a path and creates nothing. The tests that assert the folder does not
        // exist after a dry run or bad usage depend on that.
        _published = _fx.Dir("published");
    }

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void ADryRunPrintsEveryChangeAndChangesNothing()
    {
        BuiltFolder built = _fx.Built(1, V1);
        (int code, string output, string error) = PublishFixture.Command("publish", "--from", built.Root, "--to", _published, "--dry-run");
        Assert.True(code == 0, error);
        // The target did not exist before the command, so even an empty folder left by the dry run
        // would fail here.
        Assert.False(Directory.Exists(_published), "a dry run creates nothing");
        Assert.Contains("dry run: publish ", output);
        Assert.Contains("would write res/Android/1/a.bundle (new, 7 B)", output);
        // The same file of the other platform shares the first copy's storage.
        Assert.Contains("would link res/Linux/1/a.bundle (same as res/Android/1/a.bundle)", output);
        Assert.Contains("would write res/Linux/1/ABFiles.txt (Linux resource version 1, 3 files)", output);
        Assert.Contains("would write v1.0.0/Version.txt (Android 1, new, Linux 1, new)", output);
        // The two links are a.bundle and ui/b.bundle of Linux, whose bytes equal Android's. The
        // manifest holds the platform's name, so it differs and must be written for each platform.
        Assert.Contains("dry run: 8 to write, 2 to link, 0 unchanged, 0 to remove; nothing was changed", output);

        // The second dry run needs version 1 in place: only then is there an older version to link
        // from and a replaced record to keep for a roll-back.
        PublishFixture.Publish(built.Root, _published);
        SortedDictionary<string, byte[]> before = PublishFixture.Snapshot(_published);
        BuiltFolder next = _fx.Built(2, V2);
        (code, output, _) = PublishFixture.Command("publish", "--from", next.Root, "--to", _published, "--dry-run", "--keep", "2");
        Assert.Equal(0, code);
        Assert.Contains("would link res/Android/2/ui/b.bundle (same as res/Android/1/ui/b.bundle)", output);
        Assert.Contains("would write .publish/v1.0.0/1/Version.txt (the replaced v1.0.0/Version.txt, kept for a roll-back)", output);
        Assert.Contains("would write v1.0.0/Version.txt (Android 1 -> 2, Linux 1 -> 2)", output);
        // Compares the path and bytes of every file, so a changed, added or removed file fails,
        // while an empty folder would not show.
        PublishFixture.AssertSame(before, PublishFixture.Snapshot(_published));
    }

    [Fact]
    public void PublishingTheSameFolderAgainChangesNothing()
    {
        BuiltFolder built = _fx.Built(1, V1);
        Assert.Equal(0, PublishFixture.Command("publish", "--from", built.Root, "--to", _published).Code);
        SortedDictionary<string, byte[]> before = PublishFixture.Snapshot(_published);
        (int code, string output, _) = PublishFixture.Command("publish", "--from", built.Root, "--to", _published);
        Assert.Equal(0, code);
        Assert.Contains("nothing to change: the published folder holds this publish already", output);
        // The 6 unchanged are the three files of version 1 for each of the two platforms.
        Assert.Contains("done: 0 written, 0 linked, 6 unchanged, 0 removed, 0 resource versions pruned", output);
        PublishFixture.AssertSame(before, PublishFixture.Snapshot(_published));
    }

    /// <summary>
    /// Each row pairs a fault name with a part of the expected error. The name is matched as text
    /// by the two switches of the test below, so a new row needs a case in one of them; otherwise
    /// the test publishes a sound version 2 and fails on the exit code.
    /// </summary>
    public static TheoryData<string, string> BrokenBuilds => new()
    {
        { "missing file", "lists a.bundle, but" },
        { "changed file", "lists a.bundle with digest" },
        { "list of another version", "offers Android resource version 2, but res/Android/2/ABFiles.txt is resource version 1" },
        { "no list", "does not exist" },
        { "unreadable record", "Version.txt cannot be read" },
        { "resource URL at the top", "names the top of the server folder" },
        { "one folder for every version", "each resource version needs a folder of its own" },
        { "same version, other content", "a published version is never changed; build with a higher --res-version" },
        // Refused by the list's reader already, as every reader of lists refuses it.
        { "list names itself", "unsafe file name \"ABFiles.txt\": it is the name of the installed resource list" },
        { "no built folder", "does not exist: build first" },
    };

    /// <summary>A built folder that devices could not update from whole, or that would overwrite a published version, is refused before anything is written.</summary>
    [Theory]
    [MemberData(nameof(BrokenBuilds))]
    public void ABuildThatWouldBreakDevicesIsRefusedAndNothingIsWritten(string fault, string message)
    {
        // Version 1 goes out first, so that "same version, other content" has a published version
        // to clash with and the final comparison guards real files.
        PublishFixture.Publish(_fx.Built(1, V1).Root, _published);
        // Faults that lie in the build's settings are made here, by building with a wrong URL or
        // an already published version number. The others start from a good version 2 and are
        // damaged afterwards.
        BuiltFolder built = fault switch
        {
            "resource URL at the top" => _fx.Built(2, V2, resUrl: BuiltFolder.Host),
            "one folder for every version" => _fx.Built(2, V2, resUrl: BuiltFolder.Host + "res/{platform}/1/"),
            "same version, other content" => _fx.Built(1, V2),
            _ => _fx.Built(2, V2),
        };
        // These folders exist only for builds of version 2 with the default URL, and only the
        // faults that damage such a build use them.
        string linux = Path.Combine(built.Root, built.FolderOf("Linux", 2));
        string android = Path.Combine(built.Root, built.FolderOf("Android", 2));
        // There is no default case: the three faults already made by the first switch pass through
        // untouched.
        switch (fault)
        {
            case "missing file":
                File.Delete(Path.Combine(linux, "a.bundle"));
                break;
            case "changed file":
                // "alpha 9" is as long as the "alpha 2" it replaces, 7 bytes, so only the digest
                // can reveal the change.
                File.WriteAllText(Path.Combine(linux, "a.bundle"), "alpha 9");
                break;
            case "list of another version":
                // Makes the list call itself version 1 while the record still offers version 2.
                File.WriteAllText(Path.Combine(android, "ABFiles.txt"), File.ReadAllText(Path.Combine(android, "ABFiles.txt")).Replace("2|", "1|", StringComparison.Ordinal));
                break;
            case "no list":
                File.Delete(Path.Combine(linux, "ABFiles.txt"));
                break;
            case "unreadable record":
                File.WriteAllText(Path.Combine(built.Root, BuiltFolder.RecordPath), "[ not json");
                break;
            case "list names itself":
                // The digest field has the usual 32 hex digits, so the line is refused for its
                // name and not for its form.
                File.AppendAllText(Path.Combine(linux, "ABFiles.txt"), "ABFiles.txt|0123456789abcdef0123456789abcdef|3\n");
                break;
            case "no built folder":
                Directory.Delete(built.Root, true);
                break;
        }
        // Taken after the fault is made and just before the command, so any difference later comes
        // from the refused publish.
        SortedDictionary<string, byte[]> before = PublishFixture.Snapshot(_published);

        (int code, string output, string error) = PublishFixture.Command("publish", "--from", built.Root, "--to", _published);
        Assert.True(code == 1, $"exit code {code}: {output}{error}");
        Assert.StartsWith("bundler: error: ", error);
        Assert.Contains(message, error);
        // A refusal is a single line of text: once the trailing line break is trimmed, a stack
        // trace or a second message would make more than one part.
        Assert.Single(error.TrimEnd().Split('\n'));
        PublishFixture.AssertSame(before, PublishFixture.Snapshot(_published));
    }

    /// <summary>
    /// Attribute arguments must be constants, but the folders get their names at run time, so the
    /// rows hold {built} and {published} and the test fills them in.
    /// </summary>
    [Theory]
    [InlineData(new[] { "publish", "--from", "{built}", "--to", "{published}", "--keep", "1" }, "--keep must be at least 2")]
    [InlineData(new[] { "publish", "--from", "{built}" }, "--to")]
    [InlineData(new[] { "publish", "--from", "{built}", "--to", "{built}/inside" }, "must not lie inside each other")]
    [InlineData(new[] { "publish", "--from", "{built}", "--to", "{published}", "--app-version", "../x" }, "is not an application version")]
    public void BadUsageExitsWithCode2(string[] args, string message)
    {
        // The build itself is good, which leaves the arguments as the only reason to refuse.
        BuiltFolder built = _fx.Built(1, V1);
        string[] filled = args.Select(a => a.Replace("{built}", built.Root, StringComparison.Ordinal).Replace("{published}", _published, StringComparison.Ordinal)).ToArray();
        (int code, string output, string error) = PublishFixture.Command(filled);
        Assert.True(code == 2, $"exit code {code}: {output}{error}");
        Assert.Contains(message, error);
        // Bad usage must be found before the target folder is created.
        Assert.False(Directory.Exists(_published));
    }

    /// <summary>After each of five publishes, the resource versions and the records kept for a roll-back.</summary>
    [Theory]
    [InlineData(2, new[] { 4, 5 }, 1)]
    [InlineData(3, new[] { 3, 4, 5 }, 2)]
    [InlineData(6, new[] { 1, 2, 3, 4, 5 }, 4)]
    public void OlderVersionsArePrunedOnceKeepNewerOnesArePublished(int keep, int[] left, int keptRecords)
    {
        // Kept outside the loop because the checks afterwards use the last build to work out
        // folder names, for older versions too.
        BuiltFolder built = null;
        for (int version = 1; version <= 5; version++)
        {
            // Copies V2 and replaces one entry, so each version has an a.bundle of its own while
            // the other bundles stay equal and can be linked across versions.
            var files = new Dictionary<string, string>(V2) { ["a.bundle"] = "alpha " + version };
            built = _fx.Built(version, files);
            (int code, string output, string error) = PublishFixture.Command("publish", "--from", built.Root, "--to", _published, "--keep", keep.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(code == 0, error);
            // Each platform's version counts separately. With keep 2, publishing 3 prunes version
            // 1 of Android and of Linux, which makes 2; publishing 1 or 2 prunes nothing.
            int expectedPruned = version > keep ? 2 : 0;
            Assert.Contains($"{expectedPruned} resource versions pruned", output);
        }
        foreach (string platform in PublishFixture.Platforms)
        {
            int[] present = Enumerable.Range(1, 5).Where(v => Directory.Exists(Path.Combine(_published, built.FolderOf(platform, v)))).ToArray();
            Assert.Equal(left, present);
            // Fresh checks the digest of every listed file, and its Version is 0 unless the device
            // installs, so this also shows that pruning left version 5 whole.
            Assert.Equal(5, DeviceView.Fresh(_published, platform).Version);
        }
        // Five publishes replace four records, since the first has none to replace, and at most
        // keep - 1 of them stay: 1 for keep 2, 2 for keep 3, 4 for keep 6.
        Assert.Equal(keptRecords, Directory.GetDirectories(Path.Combine(_published, ".publish", "v1.0.0")).Length);
        string history = File.ReadAllText(Path.Combine(_published, PublishPaths.HistoryFile));
        // The history has one line per platform and version still present, besides lines starting
        // with "#". With keep 3 that is 3 versions times 2 platforms, 6 lines.
        Assert.Equal(left.Length * 2, history.Split('\n').Count(l => l.Length > 0 && !l.StartsWith('#')));
        Assert.Contains($"Linux|5|{built.FolderOf("Linux", 5)}\n", history);
    }

    [Fact]
    public void AfterARollBack_TheVersionRolledBackFromStaysUntilKeepNewerOnesArePublished_AndTheRestoredOneWhileItIsKept()
    {
        BuiltFolder built = null;
        for (int version = 1; version <= 3; version++)
        {
            built = _fx.Built(version, new Dictionary<string, string>(V2) { ["a.bundle"] = "alpha " + version });
            PublishFixture.Publish(built.Root, _published, keep: 2);
        }
        // A roll-back works from the published folder alone, so it gets no built folder.
        PublishFixture.Publish(null, _published, keep: 2, rollback: true);
        Assert.Equal(2, DeviceView.Fresh(_published, "Linux").Version);
        PublishFixture.Publish(_fx.Built(4, V2).Root, _published, keep: 2);

        // 1: pruned with the publish of 3. 2: the record a roll-back would restore. 3: only one newer version.
        int[] present = Enumerable.Range(1, 4).Where(v => Directory.Exists(Path.Combine(_published, built.FolderOf("Linux", v)))).ToArray();
        Assert.Equal(new[] { 2, 3, 4 }, present);
    }

    [Fact]
    public void ARollBackPutsThePreviousRecordBackWithItsSignature_AndASecondHasNothingLeft()
    {
        // Signed builds are needed here: the roll-back has to restore two files that belong
        // together, the record and its signature.
        BuiltFolder first = _fx.Built(1, V1, signed: true);
        PublishFixture.Publish(first.Root, _published);
        PublishFixture.Publish(_fx.Built(2, V2, signed: true).Root, _published);
        Assert.Equal(2, DeviceView.Fresh(_published, "Linux").Version);

        (int code, string output, string error) = PublishFixture.Command("publish", "--to", _published, "--rollback");
        Assert.True(code == 0, error);
        Assert.Contains("write v1.0.0/Version.txt (rolled back: Android 2 -> 1, Linux 2 -> 1)", output);
        string record = Path.Combine(_published, BuiltFolder.RecordPath);
        // Compared byte for byte with the first build, because a signature covers exact bytes: a
        // record written anew with the same meaning would no longer match it.
        Assert.Equal(File.ReadAllBytes(Path.Combine(first.Root, BuiltFolder.RecordPath)), File.ReadAllBytes(record));
        Assert.Equal(File.ReadAllBytes(Path.Combine(first.Root, BuiltFolder.RecordPath + ".sig")), File.ReadAllBytes(record + ".sig"));
        Assert.Equal(1, DeviceView.Fresh(_published, "Linux").Version);
        Assert.True(Directory.Exists(Path.Combine(_published, first.FolderOf("Linux", 2))), "the rolled-back version stays for devices that installed it");

        (code, _, error) = PublishFixture.Command("publish", "--to", _published, "--rollback");
        // Two publishes kept just one replaced record, and the first roll-back used it up.
        Assert.Equal(1, code);
        Assert.Contains("nothing to roll back to", error);
    }

    [Fact]
    public void ARollBackToAVersionWhoseFilesAreGoneIsRefused()
    {
        BuiltFolder first = _fx.Built(1, V1);
        PublishFixture.Publish(first.Root, _published);
        PublishFixture.Publish(_fx.Built(2, V2).Root, _published);
        // One missing file of one platform is enough to refuse the roll-back for both, since one
        // record serves them together.
        File.Delete(Path.Combine(_published, first.FolderOf("Android", 1), "a.bundle"));
        byte[] before = File.ReadAllBytes(Path.Combine(_published, BuiltFolder.RecordPath));

        (int code, _, string error) = PublishFixture.Command("publish", "--to", _published, "--rollback");
        Assert.Equal(1, code);
        Assert.Contains("cannot roll back to Android resource version 1: " + first.FolderOf("Android", 1) + "/a.bundle is missing or changed", error);
        // The record must still offer version 2, which is whole; restoring the old one would send
        // Android devices to a missing file.
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(_published, BuiltFolder.RecordPath)));
    }

    [Fact]
    public void WarningsNameARecordThatDropsAPlatformAndAFolderThatDoesNotNameItsVersion()
    {
        PublishFixture.Publish(_fx.Built(1, V1).Root, _published);
        // Built directly, because PublishFixture.Built makes both platforms every time. The URL
        // has no {version}, which causes the second warning.
        var linuxOnly = new BuiltFolder(_fx.Dir("linux-only")) { ResUrl = BuiltFolder.Host + "res/{platform}/current/" };
        linuxOnly.Build(2, V2, "Linux");
        (int code, string output, _) = PublishFixture.Command("publish", "--from", linuxOnly.Root, "--to", _published);
        // Both findings are only warnings and the publish goes through. The folder "current" is
        // not in use by a published version, unlike the URL ending in 1/ that is refused above.
        Assert.Equal(0, code);
        Assert.Contains("warning: v1.0.0/Version.txt offers nothing for Android any more", output);
        Assert.Contains("warning: the resource folder res/Linux/current/ of Linux does not name resource version 2", output);
    }

    [Fact]
    public void UnchangedFilesAreLinkedToThePublishedCopy()
    {
        PublishFixture.Publish(_fx.Built(1, V1).Root, _published);
        BuiltFolder next = _fx.Built(2, V2);
        // Uses the returned report, which gives the number of links without reading it from
        // printed text.
        PublishReport report = PublishFixture.Publish(next.Root, _published);
        // ui/b.bundle of both platforms from version 1; a.bundle and c.bundle of Linux from Android's new copies.
        Assert.Equal(4, report.Linked);
        Assert.Equal("bravo", File.ReadAllText(Path.Combine(_published, next.FolderOf("Linux", 2), "ui/b.bundle")));
        Assert.Equal(2, DeviceView.Fresh(_published, "Linux").Version);
    }

    [Fact]
    public void ASecondPublishIntoTheSameFolderWaitsForNone_ItIsRefused()
    {
        BuiltFolder built = _fx.Built(1, V1);
        // FileMode.OpenOrCreate creates the lock file but not its folder, so the folder has to be
        // there first.
        Directory.CreateDirectory(Path.Combine(_published, ".publish"));
        // Holding the lock file open with FileShare.None plays the part of a publish in progress.
        // It stays held until the method ends, so the command below meets it.
        using var running = new FileStream(Path.Combine(_published, PublishPaths.LockFile), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        (int code, _, string error) = PublishFixture.Command("publish", "--from", built.Root, "--to", _published);
        Assert.Equal(1, code);
        Assert.Contains("another publish into", error);
        // The refusal must come before the record is written, as devices start from that file.
        Assert.False(File.Exists(Path.Combine(_published, BuiltFolder.RecordPath)));
    }

    [Fact]
    public void APublishedFileThatWasDamagedIsWrittenAgain()
    {
        BuiltFolder built = _fx.Built(1, V1);
        PublishFixture.Publish(built.Root, _published);
        // The file named like its platform is the manifest of the build.
        string damaged = Path.Combine(_published, built.FolderOf("Linux", 1), "Linux");
        File.WriteAllText(damaged, "manifest X");
        (int code, string output, _) = PublishFixture.Command("publish", "--from", built.Root, "--to", _published);
        Assert.Equal(0, code);
        // The build still holds the content published as version 1, so this repairs the version
        // and does not change it. That sets it apart from the refused "same version, other
        // content".
        Assert.Contains("write res/Linux/1/Linux (replaces a different copy)", output);
        Assert.Equal("manifest of Linux r1", File.ReadAllText(damaged, Encoding.UTF8));
    }
}
