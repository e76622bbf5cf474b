using Brindlewick.Tests.Shared;
using CSF;
using Engine.Logging;
using Engine.Services;
using AtomicFile = Engine.Services.AtomicFile;
using static TestSupport.Update.UpdateFiles;

using TestSupport.Update;

namespace Shell.Tests.update;

/// <summary>
/// The data folder as a hostile local user or a tight device leaves it: symbolic links planted in it, awkward
/// folder and file names, a full disk, a read-only folder, names too long, folders in a file's place.
/// </summary>
[Collection("Shell")]
public sealed class DataFolderTests
{
    private static readonly byte[] A = Bytes("alpha bundle v2");
    private static readonly byte[] C = Bytes("charlie bundle, new in v2");

    /// <summary>Where a link is planted (relative to the data folder), and whether it points at a folder.</summary>
    public static TheoryData<string, bool> PlantedLinks => new()
    {
        { "Linux", true },
        { "Linux/ui", true },
        { "BundleCache", true },
        { "Linux/ABFiles.txt", false },
        { "Linux/ui/c.bundle", false },
        { "Linux/ABFiles.txt.tmp", false },
        { "Linux/ui/c.bundle.tmp", false },
        { "Linux/" + AtomicFile.TempPrefix + "0000000000000000.tmp", false },
    };

    /// <summary>
    /// A link planted where the update writes (the platform folder, a bundle folder, the bundle cache, the list,
    /// a file, the names temporary files used to have) never redirects a write: what it points to is unchanged,
    /// every file lands inside the data folder, and a removed link is named in the log.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlantedLinks))]
    public void APlantedLinkRedirectsNoWrite(string linkAt, bool folder)
    {
        using var rig = new UpdateRig();
        string outside = Path.Combine(rig.Root, "outside");
        Directory.CreateDirectory(Path.Combine(outside, "ui"));
        File.WriteAllText(Path.Combine(outside, "victim.txt"), "outside the data folder");
        File.WriteAllText(Path.Combine(outside, "ui", "c.bundle"), "outside too");
        string link = Path.Combine(rig.DataDir, linkAt);
        Directory.CreateDirectory(Path.GetDirectoryName(link));
        if (folder)
        {
            Directory.CreateSymbolicLink(link, outside);
        }
        else
        {
            File.CreateSymbolicLink(link, Path.Combine(outside, "victim.txt"));
        }
        rig.ServerList(2, ("a.bundle", A), ("ui/c.bundle", C));
        rig.VersionRecord(resVersion: 2);
        Dictionary<string, string> before = rig.OutsideSnapshot();
        VersionCheckMgr.AutoConfirmDownload = true;

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => check.IsCompleted, 20));
        if (linkAt.StartsWith("BundleCache", StringComparison.Ordinal))
        {
            AtomicFile.WriteAllBytes(Engine.Bundles.BundleCache.PathOf("ui/c.bundle", Engine.Bundles.Hash128.Compute(C)), C);
        }

        Assert.Equal(before, rig.OutsideSnapshot());
        Assert.Equal(A, File.ReadAllBytes(rig.Installed("a.bundle")));
        Assert.Equal(C, File.ReadAllBytes(rig.Installed("ui/c.bundle")));
        Assert.False(LinkGuard.IsLink(Path.Combine(rig.DataDir, "Linux")) || LinkGuard.IsLink(Path.Combine(rig.DataDir, "Linux", "ui")));
        if (!linkAt.EndsWith(".tmp", StringComparison.Ordinal))
        {
            Assert.Contains(rig.Lines(LogLevel.Warning), l => l.StartsWith("removed the symbolic link " + link, StringComparison.Ordinal));
        }
        rig.AssertDataFolderSound();
    }

    /// <summary>Folder names and file names that broke URLs: each goes through the whole update and reads back.</summary>
    public static TheoryData<string, string> AwkwardNames => new()
    {
        { "data with spaces", "ui/a bundle with spaces.bundle" },
        { "data#1", "ui/hash#tag.bundle" },
        { "data?query=1", "ui/why?.bundle" },
        { "data%41%2F%", "ui/per%cent%41%2F.bundle" },
        { "données 数据 データ", "界面/图集 アトラス.bundle" },
        { "data+plus&amp;semi;colon'quote", "ui/plus+and&amp;;semi'.bundle" },
        { new string('d', 120), "ui/" + new string('n', 200) + ".bundle" },
    };

    [Theory]
    [MemberData(nameof(AwkwardNames))]
    public void AwkwardFolderAndFileNamesGoThroughTheWholeUpdate(string dataFolder, string file)
    {
        using var rig = new UpdateRig(dataFolder: dataFolder, packagedFolder: "packaged " + dataFolder);
        rig.PackagedList(1, ("packaged " + file, A));
        rig.ServerList(2, ("packaged " + file, A), (file, C));
        rig.VersionRecord(resVersion: 2);
        VersionCheckMgr.AutoConfirmDownload = true;

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => check.IsCompleted, 20));
        Assert.Equal(C, File.ReadAllBytes(rig.Installed(file)));
        Assert.Equal(1, rig.Server.AttemptsOf(rig.ServerPath(file)));
        rig.AssertDataFolderSound();

        // The locations handed to the bundle loader read back as exactly these files.
        foreach ((string name, byte[] expected) in new[] { (file, C), ("packaged " + file, A) })
        {
            using var read = Engine.Net.WebRequest.Get(BundleLoader.bundleURL[name]);
            Task done = read.SendAsync();
            Assert.True(rig.RunUntil(() => done.IsCompleted));
            Assert.Equal(string.Empty, read.Error);
            Assert.Equal(expected, read.Data);
        }

        rig.Restart();
        Task again = rig.StartCheck();
        Assert.True(rig.RunUntil(() => again.IsCompleted));
        Assert.Equal(1, rig.Server.AttemptsOf(rig.ServerPath(file)));
        Assert.Equal(1, rig.Server.AttemptsOf(rig.ServerPath(AppSetting.ABFiles)));
    }

    /// <summary>A save that fails, by cause, and the dialog text that names it.</summary>
    public static TheoryData<string> SaveFailures => new() { "no space", "no permission", "name too long", "folder in the way" };

    /// <summary>
    /// A save that fails counts like a failed download: the fifth consecutive one shows the dialog whose text
    /// names the cause (in the player's language), the slot keeps retrying, and the update completes once the
    /// cause is gone. The old copy of the file is never touched.
    /// </summary>
    [TmpfsTheory]
    [MemberData(nameof(SaveFailures))]
    public void AFailingSaveIsCountedAndItsCauseNamed(string cause)
    {
        byte[] big = new byte[300_000];
        new Random(5).NextBytes(big);
        // A data folder nested deep enough that this one file's path passes the system's limit (the server's does not).
        string deep = string.Join('/', Enumerable.Range(0, 16).Select(i => new string((char)('a' + i), 240)));
        using var rig = new UpdateRig(dataFolder: cause == "name too long" ? deep : "data");
        Preferences.SetInt(VerCheckLang.LangPreference, (int)VerCheckLang.EVLangType.EN);
        Engine.Data.BuiltinResources.Register(VerCheckLang.TablePath, () => new Engine.Assets.TextAsset("VerCheckLang", Brindlewick.Content.VerCheckLangTable.Json()));
        string file = cause == "name too long" ? "ui/" + new string('x', 200) + ".bundle" : "ui/c.bundle";
        byte[] data = cause == "no space" ? big : C;
        rig.ServerList(2, ("a.bundle", A), (file, data));
        rig.VersionRecord(resVersion: 2);
        Tmpfs disk = null;
        switch (cause)
        {
            case "no space":
                disk = Tmpfs.Mount(Path.Combine(rig.InstalledDir, "ui"), 128);
                break;
            case "no permission":
                disk = Tmpfs.Mount(Path.Combine(rig.InstalledDir, "ui"), 128);
                disk.MakeReadOnly();
                break;
            case "folder in the way":
                Directory.CreateDirectory(Path.Combine(rig.Installed(file), "content"));
                break;
        }
        try
        {
            VersionCheckMgr.AutoConfirmDownload = true;
            Task check = rig.StartCheck();
            Assert.True(rig.RunUntil(() => rig.DialogOpen, 60), cause + ": no dialog");
            string expected = cause switch
            {
                "no space" => VerCheckLang.Version_Save_NoSpace,
                "no permission" => VerCheckLang.Version_Save_NoPermission,
                "name too long" => VerCheckLang.Version_Save_NameTooLong,
                _ => VerCheckLang.Version_Save_Error,
            };
            Assert.StartsWith(cause switch
            {
                "no space" => "Not enough storage space",
                "no permission" => "No permission to write",
                "name too long" => "A file name is too long",
                _ => "A file could not be saved",
            }, expected);
            Assert.Equal(expected.Replace("{0}", file), rig.UI.txtConfirmContent.Value);
            Assert.Equal(5, rig.Lines(LogLevel.Error).Count(l => l.StartsWith("文件保存失败！！！！" + file + "\n", StringComparison.Ordinal)));
            Assert.Equal(A, File.ReadAllBytes(rig.Installed("a.bundle")));
            Assert.False(check.IsCompleted);
            Assert.Empty(Directory.GetFiles(rig.DataDir, AtomicFile.TempPrefix + "*", SearchOption.AllDirectories));
            if (cause == "name too long")
            {
                return;
            }

            // The cause goes away: the next retry saves the file and the update completes.
            disk?.Dispose();
            disk = null;
            if (cause == "folder in the way")
            {
                Directory.Delete(rig.Installed(file), true);
            }
            rig.PressConfirm();
            Assert.True(rig.RunUntil(() => check.IsCompleted, 20));
            Assert.Equal(data, File.ReadAllBytes(rig.Installed(file)));
            rig.AssertDataFolderSound();
        }
        finally
        {
            disk?.Dispose();
            Engine.Data.BuiltinResources.Unregister(VerCheckLang.TablePath);
        }
    }

    /// <summary>
    /// A data folder that cannot be written at all: the update says which folder and shows the request error
    /// dialog as soon as it must write, instead of failing file by file; once it is writable, confirm goes on.
    /// </summary>
    [TmpfsFact]
    public void AReadOnlyDataFolderShowsTheRequestErrorWhenTheUpdateMustWrite()
    {
        using var rig = new UpdateRig();
        rig.ServerList(2, ("a.bundle", A));
        rig.VersionRecord(resVersion: 2);
        using Tmpfs disk = Tmpfs.Mount(rig.DataDir, 256);
        disk.MakeReadOnly();
        VersionCheckMgr.AutoConfirmDownload = true;

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => rig.DialogOpen, 20));
        Assert.Equal(VerCheckLang.Request_Version_Error, rig.UI.txtConfirmContent.Value);
        Assert.Contains(rig.Lines(LogLevel.Error), l => l.StartsWith("the data folder " + AppSetting.PersistentDataPath + " cannot be written: ", StringComparison.Ordinal)
            && l.Contains("Read-only file system"));
        Assert.Equal(0, rig.Server.AttemptsOf(rig.ServerPath("a.bundle")));

        disk.MakeWritable();
        rig.PressConfirm();
        Assert.True(rig.RunUntil(() => check.IsCompleted, 20));
        Assert.Equal(A, File.ReadAllBytes(rig.Installed("a.bundle")));
        rig.AssertDataFolderSound();
    }
}
