/*
 * Tests file writing through AtomicFile, with LinkGuard and FolderProbe, in a sandbox holding a
 * data folder and a sibling folder outside it. The constructor registers the data folder with the
 * host's ApplicationConfig, which is how the static AtomicFile calls can tell inside from outside.
 * Tests then plant links, fill a small disk or make it read-only, and check both the written file
 * and what must have stayed untouched.
 */
using Brindlewick.Tests.Shared;
using Engine.Loop;
using Engine.Services;

namespace Engine.Tests.Services;

/// <summary>
/// Writes into the data folder never go through a symbolic link planted in it, temporary files are created
/// exclusively under reserved names, and a failed write leaves the old file whole.
/// </summary>
[Collection("Engine")]
public sealed class DataFolderWriteTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly HeadlessHost _headless = new();

    public DataFolderWriteTests()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Outside);
        // Must precede any write, since the link rule depends on where the data folder is.
        _headless.Host.Service<ApplicationConfig>().PersistentDataPath = Data;
        // A link followed by mistake would change this file or add another beside it.
        File.WriteAllText(Victim, "outside, must not change");
    }

    private string Data => _root.File("data");

    private string Outside => _root.File("outside");

    private string Victim => Path.Combine(Outside, "victim.txt");

    public void Dispose()
    {
        _headless.Dispose();
        _root.Dispose();
    }

    /// <summary>
    /// The rows place the link at a direct parent, at a nested folder, several levels above the
    /// file, and at the file itself.
    /// </summary>
    public static TheoryData<string, string> PlantedLinks => new()
    {
        // where the link is planted (relative to the data folder), the file then written (relative too)
        { "Linux", "Linux/ABFiles.txt" },
        { "Linux/ui", "Linux/ui/main.bundle" },
        { "BundleCache", "BundleCache/ui/main.bundle/0123" },
        { "Linux/ABFiles.txt", "Linux/ABFiles.txt" },
        { "Logs/brindlewick.log", "Logs/brindlewick.log" },
    };

    [Theory]
    [MemberData(nameof(PlantedLinks))]
    public void APlantedLinkIsRemovedAndTheWriteStaysInsideTheDataFolder(string linkAt, string written)
    {
        string link = Path.Combine(Data, linkAt);
        // Creates just the parent of the link, because the link's own path must still be free: for
        // Linux/ui that is Linux.
        Directory.CreateDirectory(Path.GetDirectoryName(link));
        // Equal paths mean the link stands in for the file itself; otherwise it replaces a folder
        // on the way to it.
        if (linkAt == written)
        {
            File.CreateSymbolicLink(link, Victim);
        }
        else
        {
            Directory.CreateSymbolicLink(link, Outside);
        }

        // With the link gone, the write also has to create the real folders that are missing, such
        // as BundleCache/ui/main.bundle.
        AtomicFile.WriteAllText(Path.Combine(Data, written), "inside");

        Assert.Equal("inside", File.ReadAllText(Path.Combine(Data, written)));
        Assert.False(LinkGuard.IsLink(link));
        // The recursive search would reveal a file that slipped through a folder link, even in a
        // new subfolder.
        Assert.Equal(new[] { Victim }, Directory.GetFiles(Outside, "*", SearchOption.AllDirectories));
        Assert.Equal("outside, must not change", File.ReadAllText(Victim));
        Assert.Contains(_headless.Host.MemoryLog.Entries, e => e.Message.StartsWith("removed the symbolic link " + link + " (to ", StringComparison.Ordinal));
    }

    [Fact]
    public void OutsideTheDataFolderLinksAreTheUsersOwnAndAreFollowed()
    {
        string elsewhere = _root.File("elsewhere");
        // This link sits beside the data folder, so it is left in place and the write lands in its
        // target.
        Directory.CreateSymbolicLink(elsewhere, Outside);

        AtomicFile.WriteAllText(Path.Combine(elsewhere, "new.txt"), "written through the user's link");

        Assert.True(LinkGuard.IsLink(elsewhere));
        Assert.Equal("written through the user's link", File.ReadAllText(Path.Combine(Outside, "new.txt")));
    }

    [Fact]
    public void TheDataFolderItselfMayBeALink()
    {
        string linked = _root.File("linked-data");
        Directory.CreateSymbolicLink(linked, Data);
        // Replaces the path set in the constructor. The link check applies below the data folder's
        // root, so the root itself may be a link.
        _headless.Host.Service<ApplicationConfig>().PersistentDataPath = linked;

        AtomicFile.WriteAllText(Path.Combine(linked, "Linux", "a.txt"), "ok");

        Assert.Equal("ok", File.ReadAllText(Path.Combine(Data, "Linux", "a.txt")));
    }

    [Fact]
    public void TemporaryFilesAreCreatedExclusivelyUnderReservedUniqueNames()
    {
        string folder = Path.Combine(Data, "Linux");
        Directory.CreateDirectory(folder);
        var names = new HashSet<string>();
        for (int i = 0; i < 50; i++)
        {
            using FileStream stream = AtomicFile.CreateTemporary(folder, out string path);
            // Add returns false for a name already seen, so a repeat within the 50 rounds fails
            // here.
            Assert.True(names.Add(Path.GetFileName(path)));
            Assert.True(AtomicFile.IsTemporaryName(Path.GetFileName(path)));
            Assert.True(AtomicFile.IsReservedName(Path.GetFileName(path)));
            Assert.InRange(Path.GetFileName(path).Length, 10, 40);
        }
        // An ordinary .tmp ending is not reserved, so a content file may carry such a name.
        Assert.False(AtomicFile.IsReservedName("ABFiles.txt.tmp"));
    }

    [TmpfsFact]
    public void AWriteThatMeetsAFullDiskLeavesTheOldFileAndNoTemporaryFile()
    {
        using Tmpfs disk = Tmpfs.Mount(Path.Combine(Data, "Linux"), 32);
        string file = Path.Combine(disk.Path, "ABFiles.txt");
        // Written before the disk is filled, as there would be no room for it afterwards.
        File.WriteAllText(file, "old");
        disk.Fill();

        var ex = Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(file, new byte[64 * 1024]));

        // 28 is ENOSPC on Linux, no space left on device; .NET passes the system's error number on
        // in HResult.
        Assert.Equal(28, ex.HResult);
        Assert.Equal("old", File.ReadAllText(file));
        Assert.Empty(Directory.GetFiles(disk.Path, AtomicFile.TempPrefix + "*"));
    }

    [TmpfsFact]
    public void AReadOnlyFolderIsNamedByTheProbe()
    {
        using Tmpfs disk = Tmpfs.Mount(Path.Combine(Data, "ro"), 32);
        // Null means writable. Probing before the switch shows that the later message comes from
        // the read-only state.
        Assert.Null(FolderProbe.WhyNotWritable(disk.Path));
        disk.MakeReadOnly();

        Assert.Contains("Read-only file system", FolderProbe.WhyNotWritable(disk.Path));
        // The earlier successful probe must have cleaned up after itself too.
        Assert.Empty(Directory.GetFileSystemEntries(disk.Path));
    }
}
