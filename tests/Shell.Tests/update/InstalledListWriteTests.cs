/*
 * Checks how ABResInfo.WriteInstalledList stores a resource list on disk. Remote builds a small
 * list in memory, a test writes it, and the result is compared as raw bytes or parsed back through
 * ABResInfo. The failure tests provoke a full disk and a blocked target, and check that no
 * temporary file stays behind. The tests share nothing, because each works in a folder of its own
 * that Dispose removes.
 */
using System.Text;
using Brindlewick.Tests.Shared;
using CSF;
using Engine.Services;

namespace Shell.Tests.update;

public sealed class InstalledListWriteTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the Guid gives every case its own
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bw-abfiles-" + Guid.NewGuid().ToString("N"));

    public InstalledListWriteTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    private string ListPath => Path.Combine(_dir, "ABFiles.txt");

    /// <summary>
    /// The parsed text has the three-field form, which carries neither the streaming flag nor a
    /// version, so both are set by hand. Listing z.bundle before ui/a.bundle lets a writer that
    /// sorts its entries be noticed.
    /// </summary>
    private static ABResInfo Remote()
    {
        var remote = new ABResInfo("8|构建 r8\nz.bundle|aa|10\nui/a.bundle|bb|20\n", false);
        remote.dicFileInfo["ui/a.bundle"].isStreaming = true;
        remote.dicFileInfo["ui/a.bundle"].Version = 3;
        remote.dicFileInfo["z.bundle"].Version = 8;
        return remote;
    }

    /// <summary>
    /// The flag decides the first number: false writes 0, true writes the list's own version 8. The
    /// entry lines are the same in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, "0|构建 r8\nz.bundle|aa|10|False|8\nui/a.bundle|bb|20|True|3\n")]
    [InlineData(true, "8|构建 r8\nz.bundle|aa|10|False|8\nui/a.bundle|bb|20|True|3\n")]
    public void TheInstalledListIsWrittenInLongFormUtf8WithoutBom(bool allUpdated, string expected)
    {
        ABResInfo.WriteInstalledList(ListPath, Remote(), allUpdated);

        // Bytes are compared because reading as text would hide a byte order mark.
        byte[] bytes = File.ReadAllBytes(ListPath);
        Assert.Equal(Encoding.UTF8.GetBytes(expected), bytes);

        var back = new ABResInfo(Encoding.UTF8.GetString(bytes), false);
        Assert.Equal(allUpdated ? 8 : 0, back.Version);
        Assert.Equal(["z.bundle", "ui/a.bundle"], back.dicFileInfo.Keys);
        Assert.True(back.dicFileInfo["ui/a.bundle"].isStreaming);
    }

    /// <summary>
    /// Entries for which the predicate returns false are written with UnsavedVersion. The
    /// substitution happens in the output, so z.bundle must still have version 8 in memory
    /// afterwards.
    /// </summary>
    [Fact]
    public void EntriesNotYetSavedCanBeWrittenWithAVersionThatNeverMatches()
    {
        ABResInfo remote = Remote();

        ABResInfo.WriteInstalledList(ListPath, remote, false, e => e.File != "z.bundle");

        var back = new ABResInfo(File.ReadAllText(ListPath), false);
        Assert.Equal(ABResInfo.UnsavedVersion, back.dicFileInfo["z.bundle"].Version);
        Assert.Equal(3, back.dicFileInfo["ui/a.bundle"].Version);
        Assert.Equal(8, remote.dicFileInfo["z.bundle"].Version);
    }

    [Fact]
    public void ARewriteReplacesTheWholeFileAndLeavesNoTemporaryFile()
    {
        // The old file is far longer than the new one, so overwriting it in place without
        // truncation would leave old entries at the end.
        File.WriteAllText(ListPath, "1|old\n" + string.Concat(Enumerable.Range(0, 500).Select(i => $"old{i}.bundle|m|1|False|1\n")));

        ABResInfo.WriteInstalledList(ListPath, Remote(), true);

        Assert.Equal(2, new ABResInfo(File.ReadAllText(ListPath), false).dicFileInfo.Count);
        Assert.Equal(["ABFiles.txt"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    [TmpfsFact]
    public void AFailedWriteLeavesTheOldListIntactAndPassesTheErrorOn()
    {
        // A really full disk: the new list cannot be written, the old one must survive whole.
        using Tmpfs disk = Tmpfs.Mount(Path.Combine(_dir, "disk"), 64);
        // The disk is mounted inside the test folder and is released when the method ends, before
        // Dispose deletes that folder.
        string listPath = Path.Combine(disk.Path, "ABFiles.txt");
        const string old = "5|old\nkeep.bundle|m|1|False|5\n";
        File.WriteAllText(listPath, old);
        disk.Fill();

        Exception ex = Record.Exception(() => ABResInfo.WriteInstalledList(listPath, Remote(), true));

        // 28 is the Linux error number for a full device, which .NET passes on as the HResult.
        Assert.True(ex is IOException { HResult: 28 }, ex?.ToString() ?? "no exception");
        Assert.Equal(old, File.ReadAllText(listPath));
        Assert.Empty(Directory.GetFiles(disk.Path, Engine.Services.AtomicFile.TempPrefix + "*"));
    }

    [Fact]
    public void AFailedMoveRemovesTheTemporaryFile()
    {
        // The target is a folder, so the complete temporary file cannot be moved into place.
        Directory.CreateDirectory(Path.Combine(ListPath, "occupied"));

        // The folder at the target path is not empty, so a rename cannot replace it. By then the
        // temporary file is complete, and the writer has to delete it before passing the error on.
        Assert.ThrowsAny<IOException>(() => ABResInfo.WriteInstalledList(ListPath, Remote(), true));

        Assert.Empty(Directory.GetFiles(_dir, Engine.Services.AtomicFile.TempPrefix + "*"));
    }

    [Fact]
    public void AMissingFolderIsCreated()
    {
        string path = Path.Combine(_dir, "missing", "ABFiles.txt");

        ABResInfo.WriteInstalledList(path, Remote(), false);

        Assert.StartsWith("0|", File.ReadAllText(path));
    }
}
