/*
 * Drives the whole update from the version record to the installed files and bundle addresses. A
 * typical test prepares packaged, installed and server lists in an UpdateRig, calls StartCheck,
 * and steps frames with RunUntil until a dialog opens or the task completes. It then checks the
 * screen, the log, the disk and the number of requests the server counted. Restart begins a new
 * run on the same folders and keeps the request counts. Later tests call single methods of
 * VersionCheckMgr, such as CheckRemoteUpdate, SetValue and getSizeString.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Brindlewick.Tests.Shared;
using Brindlewick.Tools.ResServer;
using CSF;
using Engine;
using Engine.Data;
using Engine.Logging;
using Engine.Loop;
using Engine.Net;
using Engine.Objects;
using Engine.Rendering;
using Engine.Services;
using Engine.Tweening;
using Engine.UI;
using Engine.UI.Controls;

using TestSupport.Update;
using static TestSupport.Update.UpdateFiles;

namespace Shell.Tests.update;

/// <summary>The version check against a real loopback resource server, with temporary data and packaged folders.</summary>
[Collection("Shell")]
public sealed class VersionCheckFlowTests
{
    private static readonly byte[] A = Bytes("alpha bundle v1");
    private static readonly byte[] BOld = Bytes("bravo bundle, the old packaged copy");
    /// <summary>
    /// At 37 bytes it differs from the old copy in both content and length.
    /// </summary>
    private static readonly byte[] BNew = Bytes("bravo bundle v2 with more bytes in it");
    private static readonly byte[] C = Bytes("charlie bundle, new in v2");

    /// <summary>
    /// Covers the three states a listed file can have: unchanged in the package (a), changed since
    /// the package (b) and absent from it (c). The second start must then find nothing left to do.
    /// </summary>
    [Fact]
    public void FirstStartFetchesChangedAndMissingFilesSecondStartFetchesNothing()
    {
        using var rig = new UpdateRig();
        rig.PackagedList(1, ("a.bundle", A), ("ui/b.bundle", BOld));
        rig.ServerList(2, ("a.bundle", A), ("ui/b.bundle", BNew), ("c.bundle", C));
        rig.VersionRecord(resVersion: 2);

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => rig.DialogOpen));
        Assert.Equal(VerCheckLang.Version_Update_Confirm_Title, rig.UI.txtConfirmTitle.Value);
        // The question names the bytes still to be fetched, 37 + 25 = 62, and leaves out the
        // unchanged a.bundle.
        string expectedSize = VersionCheckMgr.getSizeString((ulong)(BNew.Length + C.Length));
        Assert.Equal(VerCheckLang.Version_Update_Confirm_Content.Replace("{0}", expectedSize), rig.UI.txtConfirmContent.Value);
        Assert.True(rig.UI.btnCancel.SceneObject.ActiveSelf, "the download question offers cancel");
        // The count of files to update is logged at error level, so that is where the test looks
        // for it.
        Assert.Contains("需要更新资源数：2", rig.Lines(LogLevel.Error));

        rig.PressConfirm();
        Assert.True(rig.RunUntil(() => check.IsCompleted, 20));
        Assert.True(check.IsCompletedSuccessfully);

        VersionCheckMgr mgr = Mgr.VersionCheck;
        Assert.Equal(2, mgr.ResVersion);
        Assert.True(mgr.IsAllLoadComplete);
        Assert.Equal(BNew, File.ReadAllBytes(rig.Installed("ui/b.bundle")));
        Assert.Equal(C, File.ReadAllBytes(rig.Installed("c.bundle")));
        Assert.False(File.Exists(rig.Installed("a.bundle")), "an unchanged packaged file is not downloaded");
        Assert.Equal(0, rig.Server.AttemptsOf(rig.ServerPath("a.bundle")));
        Assert.Equal(1, rig.Server.AttemptsOf(rig.ServerPath("ui/b.bundle")));
        Assert.Equal(1, rig.Server.AttemptsOf(rig.ServerPath("c.bundle")));
        // Downloads pass through temporary files, and none may remain once the check is complete.
        Assert.Empty(Directory.GetFiles(rig.DataDir, Engine.Services.AtomicFile.TempPrefix + "*", SearchOption.AllDirectories));

        // The last two fields tell where a file lives and which version brought it. The packaged
        // file keeps True and version 1, and the fetched ones have False and version 2. The
        // leading 2 marks the update as finished.
        Assert.Equal(
            "2|built for tests\n"
            + $"a.bundle|{MD5Utils.MD5ByteFile(A)}|{A.Length}|True|1\n"
            + $"ui/b.bundle|{MD5Utils.MD5ByteFile(BNew)}|{BNew.Length}|False|2\n"
            + $"c.bundle|{MD5Utils.MD5ByteFile(C)}|{C.Length}|False|2\n",
            File.ReadAllText(rig.Installed("ABFiles.txt")));
        // The address follows the streaming flag in the list: True points into the package and
        // False into the data folder.
        Assert.Equal(AppSetting.StreamingAssetsURL + "a.bundle", BundleLoader.bundleURL["a.bundle"]);
        Assert.Equal(AppSetting.PersistentDataURL + "ui/b.bundle", BundleLoader.bundleURL["ui/b.bundle"]);
        Assert.Equal(AppSetting.PersistentDataURL + "c.bundle", BundleLoader.bundleURL["c.bundle"]);
        // The remote list has served its purpose once the local one is complete, and is emptied.
        Assert.Empty(mgr.remoteABRes.dicFileInfo);

        Assert.Equal(VerCheckLang.InitRes, rig.UI.txtInfo.Value);
        // The label still ends in 1, the version of the packaged list, although ResVersion is
        // already 2. After the restart it ends in 2.
        Assert.Equal("1.0.0.1", rig.UI.txtVersion.Value);
        // The bar moves over several frames, so it needs time to settle before its value is read.
        rig.Frames(90);
        Assert.Equal(0.8f, rig.UI.sliderProg.Value, 3);

        // The counts below include the first run, so a value of 1 means that the second run sent
        // no request.
        rig.Restart();
        Task second = rig.StartCheck();
        Assert.True(rig.RunUntil(() => second.IsCompleted));
        Assert.True(second.IsCompletedSuccessfully);
        Assert.Equal(2, Mgr.VersionCheck.ResVersion);
        Assert.Equal(1, rig.Server.AttemptsOf(rig.ServerPath("ABFiles.txt")));
        Assert.Equal(1, rig.Server.AttemptsOf(rig.ServerPath("c.bundle")));
        Assert.Equal("1.0.0.2", rig.UI.txtVersion.Value);
        Assert.Equal(AppSetting.PersistentDataURL + "c.bundle", BundleLoader.bundleURL["c.bundle"]);
        Assert.Equal(AppSetting.StreamingAssetsURL + "a.bundle", BundleLoader.bundleURL["a.bundle"]);
    }

    [Fact]
    public void CancellingTheDownloadQuestionSaysSoInOneLineAndQuits()
    {
        using var rig = new UpdateRig();
        rig.ServerList(2, ("a.bundle", A), ("c.bundle", C));
        rig.VersionRecord(resVersion: 2);
        bool quit = false;
        // Catches the request to quit in a flag the test can wait for.
        Application.QuitRequested += () => quit = true;

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => rig.DialogOpen));
        // The click waits until the dialog's opening animation has ended.
        Assert.True(rig.RunUntil(() => !DOTween.IsTweening(rig.UI.goConfirm.Transform)));
        rig.UI.btnCancel.OnClick.Invoke();
        Assert.True(rig.RunUntil(() => quit));
        // There is no packaged list, so both files count: 15 + 25 = 40 bytes.
        string size = VersionCheckMgr.getSizeString((ulong)(A.Length + C.Length));
        Assert.Single(rig.Lines(LogLevel.Info), l => l.Contains("the download of " + size + " was cancelled: the application ends", StringComparison.Ordinal));
        // After a cancel the task stays pending, so code awaiting the check does not go on to
        // start the game.
        Assert.False(check.IsCompleted);
        Assert.Equal(0, rig.Server.AttemptsOf(rig.ServerPath("a.bundle")));
    }

    /// <summary>
    /// With no packaged list either, the failed load is logged and the run continues as if nothing
    /// were installed.
    /// </summary>
    [Fact]
    public void WithAutoConfirmTheQuestionIsAnsweredAndAFreshDataFolderGetsEveryFile()
    {
        using var rig = new UpdateRig();
        rig.ServerList(3, ("a.bundle", A), ("c.bundle", C));
        rig.VersionRecord(resVersion: 3);
        VersionCheckMgr.AutoConfirmDownload = true;

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => check.IsCompleted, 20));
        Assert.True(check.IsCompletedSuccessfully);
        Assert.False(rig.DialogOpen);
        Assert.Contains(rig.Lines(LogLevel.Error), l => l.StartsWith("Load StreamingAssets Error:", StringComparison.Ordinal));
        Assert.Equal(A, File.ReadAllBytes(rig.Installed("a.bundle")));
        Assert.Equal(C, File.ReadAllBytes(rig.Installed("c.bundle")));
        Assert.StartsWith("3|", File.ReadAllText(rig.Installed("ABFiles.txt")));
    }

    /// <summary>
    /// Text comparison goes character by character, so numbers of different length order
    /// differently than by value. In "1.9" against "1.10" the 9 is greater than the 1, so 1.9
    /// passes, while 1.10 counts as older than 1.9.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", "1.0.0", false)]
    [InlineData("1.0.0", "1.0.1", true)]
    [InlineData("1.9", "1.10", false)]
    [InlineData("1.10", "1.9", true)]
    public void TheApplicationVersionIsComparedAsText(string appVersion, string required, bool tooOld)
    {
        using var rig = new UpdateRig(appVersion);
        // Package and server are both at version 4, so no download can get in the way and the
        // application version alone decides the outcome.
        rig.PackagedList(4, ("a.bundle", A));
        rig.ServerList(4, ("a.bundle", A));
        rig.VersionRecord(resVersion: 4, appVersion: required, appDownloadUrl: "https://example.com/store");
        string opened = null;
        bool quit = false;
        Application.UrlOpener = url => opened = url;
        Application.QuitRequested += () => quit = true;

        Task check = rig.StartCheck();
        // Waits for either outcome, so a wrong decision shows up in the assertions below and not
        // as a timeout.
        Assert.True(rig.RunUntil(() => check.IsCompleted || rig.DialogOpen));
        if (!tooOld)
        {
            Assert.True(check.IsCompletedSuccessfully);
            return;
        }
        Assert.Equal(VerCheckLang.Version_Low, rig.UI.txtConfirmContent.Value);
        Assert.Equal(VerCheckLang.ErrorTitle, rig.UI.txtConfirmTitle.Value);
        Assert.False(rig.UI.btnCancel.SceneObject.ActiveSelf, "an alert has no cancel button");
        // Confirming the alert opens the address from the version record and then quits; the check
        // itself does not complete.
        rig.PressConfirm();
        Assert.True(rig.RunUntil(() => quit));
        Assert.Equal("https://example.com/store", opened);
        Assert.False(check.IsCompleted);
    }

    [Fact]
    public void NoRecordForThePlatformShowsThePlatformErrorOnEveryRetry()
    {
        using var rig = new UpdateRig();
        // The server answers properly, but its one record is for Android, so this ends at the
        // platform error and not at the request error.
        rig.WriteServer("v1.0.0/Version.txt", CSF.VersionRecord.ToJson(new[] { Record("Android", 1) }));

        Task check = rig.StartCheck();
        for (int attempt = 1; attempt <= 2; attempt++)
        {
            // The request count tells a new dialog from the previous one, which has the same text.
            Assert.True(rig.RunUntil(() => rig.DialogOpen && rig.Server.AttemptsOf("/v1.0.0/Version.txt") == attempt));
            Assert.Equal(VerCheckLang.Version_Platform_Error, rig.UI.txtConfirmContent.Value);
            rig.PressConfirm();
            // The dialog must be seen closed before the next round, or the old one could be taken
            // for the new.
            Assert.True(rig.RunUntil(() => !rig.DialogOpen));
        }
        Assert.True(rig.RunUntil(() => rig.DialogOpen));
        // One request at the start and one for each of the two confirms.
        Assert.Equal(3, rig.Server.AttemptsOf("/v1.0.0/Version.txt"));
        Assert.False(check.IsCompleted);
    }

    /// <summary>Each failing request (refused, error status, unreadable body) shows the request error dialog; confirm repeats it.</summary>
    [Theory]
    [InlineData("/v1.0.0/Version.txt", "status:503@1", null)]
    [InlineData("/v1.0.0/Version.txt", "refuse@1", null)]
    [InlineData("/v1.0.0/Linux/ABFiles.txt", "status:404@1", null)]
    [InlineData("/v1.0.0/Version.txt", null, "this is { not a version record")]
    [InlineData("/v1.0.0/Linux/ABFiles.txt", null, "2|x\nc.bundle|0123|not a size\n")]
    public void AFailedOrUnreadableRequestShowsTheRequestErrorAndConfirmRetriesIt(string path, string fault, string brokenBody)
    {
        // A row gives either a fault or a broken body, and the other value is null. Without a
        // fault the rig is created without rules.
        using var rig = new UpdateRig(faults: fault == null ? null : new[] { path + ":" + fault });
        rig.ServerList(2, ("c.bundle", C));
        rig.VersionRecord(resVersion: 2);
        // Saved before the body is overwritten, so that it can be put back for the retry.
        string good = File.ReadAllText(rig.ServerFile(path));
        if (brokenBody != null)
        {
            // WriteServer takes the path without its leading slash, while ServerFile and the fault
            // rules take it with one.
            rig.WriteServer(path.TrimStart('/'), brokenBody);
        }
        VersionCheckMgr.AutoConfirmDownload = true;

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => rig.DialogOpen));
        Assert.Equal(VerCheckLang.Request_Version_Error, rig.UI.txtConfirmContent.Value);
        Assert.Equal(VerCheckLang.ErrorTitle, rig.UI.txtConfirmTitle.Value);
        Assert.Contains(rig.Lines(LogLevel.Error), l => l.StartsWith("URL Error[", StringComparison.Ordinal) && l.Contains(path));
        // The failure must be handled inside the check. An exception that escaped to the main loop
        // would be logged with this prefix.
        Assert.DoesNotContain(rig.Log, e => e.Message.StartsWith(MainThreadContext.UnhandledPrefix, StringComparison.Ordinal));
        Assert.False(Mgr.VersionCheck.isUpdateCheckComplete);

        rig.WriteServer(path.TrimStart('/'), good);
        rig.PressConfirm();
        Assert.True(rig.RunUntil(() => check.IsCompleted, 20));
        // A refused request is counted as well, so the number is 2 for all rows.
        Assert.Equal(2, rig.Server.AttemptsOf(path));
        Assert.Equal(C, File.ReadAllBytes(rig.Installed("c.bundle")));
    }

    /// <summary>
    /// The names climb out at the start, climb out after a harmless folder, are absolute, use a
    /// backslash, or name a drive.
    /// </summary>
    [Theory]
    [InlineData("../evil.bundle")]
    [InlineData("ok/../../evil.bundle")]
    [InlineData("/tmp/evil.bundle")]
    [InlineData("ui\\evil.bundle")]
    [InlineData("C:/evil.bundle")]
    public void AnUnsafePathInTheRemoteListFailsTheWholeListAndWritesNothing(string unsafeName)
    {
        using var rig = new UpdateRig();
        rig.ServerList(2, ("c.bundle", C));
        rig.VersionRecord(resVersion: 2);
        string listPath = rig.ServerFile("/v1.0.0/Linux/ABFiles.txt");
        // The bad entry comes after a good one, so c.bundle would be fetched if entries were
        // accepted one at a time.
        rig.WriteServer("v1.0.0/Linux/ABFiles.txt", File.ReadAllText(listPath) + $"{unsafeName}|{MD5Utils.MD5ByteFile(C)}|{C.Length}\n");
        VersionCheckMgr.AutoConfirmDownload = true;

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => rig.DialogOpen));
        // Gives a late download or write time to happen before the test checks that there was
        // none.
        rig.Frames(200);
        Assert.Equal(VerCheckLang.Request_Version_Error, rig.UI.txtConfirmContent.Value);
        Assert.Contains(rig.Lines(LogLevel.Error), l => l.Contains("unsafe file name"));
        Assert.Equal(0, rig.Server.AttemptsOf(rig.ServerPath("c.bundle")));
        Assert.False(Directory.Exists(rig.InstalledDir) && Directory.EnumerateFileSystemEntries(rig.InstalledDir).Any());
        // The data folder and its parent are places a name with ".." could reach from the
        // installed folder.
        Assert.False(File.Exists(Path.Combine(rig.DataDir, "evil.bundle")));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(rig.DataDir), "evil.bundle")));
        Assert.False(check.IsCompleted);
    }

    /// <summary>
    /// The package is at 5 like the server, and the installed list at 1 is left over from before.
    /// The package wins, the server's list is not requested, and a.bundle is loaded from the
    /// package although a copy is installed.
    /// </summary>
    [Fact]
    public void PackagedListAsNewAsTheServerIsUsedEvenOverAnInstalledList()
    {
        using var rig = new UpdateRig();
        rig.PackagedList(5, ("a.bundle", A), ("c.bundle", C));
        rig.InstalledList("1|old\n" + Line("a.bundle", A, false, 1));
        rig.WriteInstalled("a.bundle", A);
        rig.ServerList(5, ("a.bundle", A), ("c.bundle", C));
        rig.VersionRecord(resVersion: 5);

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => check.IsCompleted));
        Assert.Contains("Use StreamingABFiles", rig.Lines(LogLevel.Error));
        Assert.Equal(0, rig.Server.AttemptsOf(rig.ServerPath("ABFiles.txt")));
        Assert.Equal(5, Mgr.VersionCheck.ResVersion);
        Assert.Equal(AppSetting.StreamingAssetsURL + "a.bundle", BundleLoader.bundleURL["a.bundle"]);
        Assert.Equal(AppSetting.StreamingAssetsURL + "c.bundle", BundleLoader.bundleURL["c.bundle"]);
    }

    /// <summary>
    /// The server's version is higher but the MD5 values match, so no file is queued and the list
    /// is not rewritten. ResVersion therefore stays at 1, and the next start requests the list
    /// again, which explains the count of 2.
    /// </summary>
    [Fact]
    public void SameContentUnderAHigherVersionQueuesNothingAndKeepsTheInstalledList()
    {
        using var rig = new UpdateRig();
        string installed = "1|old\n" + Line("a.bundle", A, false, 1) + Line("c.bundle", C, false, 1);
        rig.InstalledList(installed);
        rig.WriteInstalled("a.bundle", A);
        rig.WriteInstalled("c.bundle", C);
        rig.ServerList(2, ("a.bundle", A), ("c.bundle", C));
        rig.VersionRecord(resVersion: 2);

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => check.IsCompleted));
        Assert.False(rig.DialogOpen);
        Assert.Equal(1, Mgr.VersionCheck.ResVersion);
        Assert.Equal(installed, File.ReadAllText(rig.Installed("ABFiles.txt")));
        Assert.Equal(AppSetting.PersistentDataURL + "c.bundle", BundleLoader.bundleURL["c.bundle"]);

        rig.Restart();
        Task again = rig.StartCheck();
        Assert.True(rig.RunUntil(() => again.IsCompleted));
        Assert.Equal(2, rig.Server.AttemptsOf(rig.ServerPath("ABFiles.txt")));
        Assert.Equal(0, rig.Server.AttemptsOf(rig.ServerPath("c.bundle")));
    }

    [Fact]
    public void AnInstalledFileThatIsGoneIsFetchedAgain()
    {
        using var rig = new UpdateRig();
        // The leading 0 marks an update that did not finish. Both entries match the server's list,
        // so the missing file on disk is the one reason to fetch c.bundle.
        rig.InstalledList("0|x\n" + Line("a.bundle", A, false, 2) + Line("c.bundle", C, false, 2));
        rig.WriteInstalled("a.bundle", A);
        rig.ServerList(2, ("a.bundle", A), ("c.bundle", C));
        rig.VersionRecord(resVersion: 2);
        VersionCheckMgr.AutoConfirmDownload = true;

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => check.IsCompleted, 20));
        Assert.Equal(0, rig.Server.AttemptsOf(rig.ServerPath("a.bundle")));
        Assert.Equal(1, rig.Server.AttemptsOf(rig.ServerPath("c.bundle")));
        Assert.Equal(C, File.ReadAllBytes(rig.Installed("c.bundle")));
    }

    /// <summary>
    /// A real interruption: the first run is torn down while one file is still arriving, after a periodic save of
    /// the installed list. The next run counts the saved files as fetched, never the stale old copy of the
    /// unfinished one, asks only for the rest and starts its bar at the fraction already fetched.
    /// </summary>
    [Fact]
    public void AnInterruptedUpdateResumesWithoutCountingAStaleCopyAsFetched()
    {
        // At 8000 bytes a second these 60 000 bytes take about 7.5 seconds, which leaves time for
        // the small files to finish and for a save in between.
        byte[] big = new byte[60_000];
        new Random(7).NextBytes(big);
        byte[] stale = Bytes("the copy of big.bundle left by an older version");
        using var rig = new UpdateRig(faults: new[] { "/v1.0.0/Linux/big.bundle:slow:8000@1" });
        rig.InstalledList("1|old\n" + Line("big.bundle", stale, false, 1));
        rig.WriteInstalled("big.bundle", stale);
        rig.ServerList(2, ("a.bundle", A), ("c.bundle", C), ("big.bundle", big));
        rig.VersionRecord(resVersion: 2);
        VersionCheckMgr.AutoConfirmDownload = true;

        // The task is not kept, because this run is torn down before it can complete.
        rig.StartCheck();
        string listPath = rig.Installed("ABFiles.txt");
        // The list starts at "1|", so a leading 0 shows that a save was made in the middle of the
        // update.
        Assert.True(rig.RunUntil(() => File.ReadAllText(listPath).StartsWith("0|", StringComparison.Ordinal), 15));
        string saved = File.ReadAllText(listPath);
        Assert.Contains(Line("a.bundle", A, false, 2), saved);
        Assert.Contains(Line("c.bundle", C, false, 2), saved);
        // The unfinished file is saved with the new MD5 but with UnsavedVersion, so the next run
        // can tell that the copy on disk does not belong to this entry.
        Assert.Contains(Line("big.bundle", big, false, ABResInfo.UnsavedVersion), saved);
        Assert.False(Mgr.VersionCheck.IsAllLoadComplete);
        // A partial download must not touch the installed copy.
        Assert.Equal(stale, File.ReadAllBytes(rig.Installed("big.bundle")));

        rig.Restart();
        // The question has to stay open this time, because its text shows how much is left to
        // fetch.
        VersionCheckMgr.AutoConfirmDownload = false;
        Task resumed = rig.StartCheck();
        Assert.True(rig.RunUntil(() => rig.DialogOpen));
        Assert.Equal(
            VerCheckLang.Version_Update_Confirm_Content.Replace("{0}", VersionCheckMgr.getSizeString((ulong)big.Length)),
            rig.UI.txtConfirmContent.Value);
        VersionCheckMgr mgr = Mgr.VersionCheck;
        // The total covers the whole update, 15 + 25 + 60 000 = 60 040 bytes, and 40 of them count
        // as fetched.
        Assert.Equal((ulong)(A.Length + C.Length + big.Length), mgr.totalSizeVer);
        Assert.Equal((ulong)(A.Length + C.Length), mgr.downSizeVer);

        rig.PressConfirm();
        // 40 / 60 040 is about 0.0007, which rounds to 0.001 at three decimals, so a bar still at
        // 0 would fail the comparison.
        float expectedStart = (float)(A.Length + C.Length) / (A.Length + C.Length + big.Length);
        // The start value is read as soon as slots exist, before the download moves the bar on.
        Assert.True(rig.RunUntil(() => mgr.DownloadSlots.Count > 0));
        Assert.Equal(expectedStart, rig.UI.sliderProg.Value, 3);
        Assert.True(rig.RunUntil(() => resumed.IsCompleted, 20));
        Assert.Equal(big, File.ReadAllBytes(rig.Installed("big.bundle")));
        Assert.Equal(1, rig.Server.AttemptsOf(rig.ServerPath("a.bundle")));
        Assert.Equal(1, rig.Server.AttemptsOf(rig.ServerPath("c.bundle")));
        // The interrupted request and the complete one.
        Assert.Equal(2, rig.Server.AttemptsOf(rig.ServerPath("big.bundle")));
        Assert.StartsWith("2|", File.ReadAllText(listPath));
    }

    /// <summary>
    /// Three files need three slots; seven files are limited to five, and the last two have to wait
    /// for a free one.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(7, 5)]
    public void TheLoopUsesOneSlotPerFileUpToFive(int files, int slots)
    {
        var entries = Enumerable.Range(0, files).Select(i => ($"f{i}.bundle", Bytes("file " + i))).ToArray();
        // "file 0" has 6 bytes, so at 200 bytes a second it takes about 30 milliseconds, long
        // enough for the slots to be seen in use together.
        using var rig = new UpdateRig(faults: new[] { "*.bundle:slow:200" });
        rig.ServerList(2, entries);
        rig.VersionRecord(resVersion: 2);
        VersionCheckMgr.AutoConfirmDownload = true;

        Task check = rig.StartCheck();
        int most = 0;
        Assert.True(rig.RunUntil(() =>
        {
            // Sampled at each check of the condition. The manager can still be null in the first
            // frames, which counts as zero slots.
            most = Math.Max(most, Mgr.VersionCheck?.DownloadSlots.Count ?? 0);
            return check.IsCompleted;
        }, 30));
        Assert.Equal(slots, most);
        foreach ((string name, byte[] data) in entries)
        {
            Assert.Equal(data, File.ReadAllBytes(rig.Installed(name)));
        }
    }

    [Fact]
    public void WhileTheDownloadLoopRunsTheEngineIsAskedForTheUpdateFrameRate()
    {
        var entries = Enumerable.Range(0, 4).Select(i => ($"f{i}.bundle", Bytes("file " + i))).ToArray();
        using var rig = new UpdateRig(faults: new[] { "*.bundle:slow:200" });
        rig.ServerList(2, entries);
        rig.VersionRecord(resVersion: 2);
        // An unusual value, so that a match cannot come from a default rate.
        AppSetting.Settings.UpdateFrameRate = 750;
        VersionCheckMgr.AutoConfirmDownload = true;

        Task check = rig.StartCheck();
        var rates = new List<double>();
        Assert.True(rig.RunUntil(() =>
        {
            // Samples are taken while slots exist, which is when the download loop is running.
            if (Mgr.VersionCheck?.DownloadSlots.Count > 0)
            {
                rates.Add(Engine.EngineHost.Current.FrameRates.TickRate);
            }
            return check.IsCompleted;
        }, 30));

        // Assert.All passes on an empty list, so this makes sure that something was measured.
        Assert.NotEmpty(rates);
        Assert.All(rates, r => Assert.Equal(750, r));
        // The request for a rate must be withdrawn at the end, or the game would go on running at
        // the update's rate.
        Assert.Equal(0, Engine.EngineHost.Current.FrameRates.TickRate);
    }

    [Fact]
    public void DownloadProgressShowsSizesAndSpeedThenCompletion()
    {
        byte[] big = new byte[40_000];
        // 40 000 bytes at 20 000 a second give about two seconds of progress texts.
        using var rig = new UpdateRig(faults: new[] { "big.bundle:slow:20000" });
        rig.ServerList(2, ("big.bundle", big));
        rig.VersionRecord(resVersion: 2);
        VersionCheckMgr.AutoConfirmDownload = true;

        Task check = rig.StartCheck();
        string total = VersionCheckMgr.getSizeString((ulong)big.Length);
        var titles = new List<string>();
        Assert.True(rig.RunUntil(() =>
        {
            // Collects the text at each check, since the progress lines are replaced soon after
            // they appear. The screen may not exist yet, which adds a null.
            titles.Add(rig.UI?.txtInfo.Value);
            return check.IsCompleted;
        }, 20));
        // Before any data arrives the text shows "0.00K" of the total and a speed of "0K", which
        // is written without decimals, unlike a measured speed.
        string first = VerCheckLang.Version_Update.Replace("{0}", "0.00K").Replace("{1}", total).Replace("{2}", "0K");
        Assert.Contains(first, titles);
        // Turns the translated text into a pattern with one named group for each placeholder.
        // Regex.Escape puts a backslash before the opening brace but not before the closing one,
        // hence the odd search strings.
        var shape = new Regex("^" + Regex.Escape(VerCheckLang.Version_Update)
            .Replace("\\{0}", "(?<done>.+)").Replace("\\{1}", "(?<total>.+)").Replace("\\{2}", "(?<speed>.+)") + "$");
        // Asks for one line with the right total and a speed above zero; both spellings of zero
        // are excluded.
        Assert.Contains(titles, t => t != null && shape.Match(t) is { Success: true } m
            && m.Groups["total"].Value == total && m.Groups["speed"].Value is not ("0K" or "0.00K"));
        Assert.Contains(VerCheckLang.Version_Update_Complate, titles);
    }

    /// <summary>
    /// The disk fills up between the last download and the final write of the installed list: the old list stays
    /// whole, the request error dialog is shown, and its confirm writes the list once there is room again.
    /// </summary>
    [TmpfsFact]
    public void AFailedFinalSaveOfTheInstalledList_KeepsTheOldListAndTheDialogRetriesIt()
    {
        // The rig comes first because the small disk is mounted over its data folder. Disposal
        // runs in reverse order, so the disk goes before the rig.
        using var rig = new UpdateRig();
        using Tmpfs disk = Tmpfs.Mount(rig.DataDir, 256);
        string old = "1|old\n" + Line("c.bundle", Bytes("old c"), false, 1);
        rig.InstalledList(old);
        rig.WriteInstalled("c.bundle", Bytes("old c"));
        rig.ServerList(2, ("c.bundle", C));
        rig.VersionRecord(resVersion: 2);
        VersionCheckMgr.AutoConfirmDownload = true;

        Task check = rig.StartCheck();
        // The new file is in place at this point but the list is not yet written, and the disk has
        // to be filled in that gap.
        Assert.True(rig.RunUntil(() => File.ReadAllBytes(rig.Installed("c.bundle")).SequenceEqual(C), 20));
        string filler = disk.Fill();
        Assert.True(rig.RunUntil(() => rig.DialogOpen, 20));
        Assert.Equal(VerCheckLang.Request_Version_Error, rig.UI.txtConfirmContent.Value);
        // The log line names the list and the system's reason, so a full disk can be recognised
        // from the log.
        Assert.Contains(rig.Lines(LogLevel.Error), l => l.StartsWith("the installed list " + VersionCheckMgr.InstalledListPath + " cannot be written: No space left", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Log, e => e.Message.StartsWith(MainThreadContext.UnhandledPrefix, StringComparison.Ordinal));
        Assert.Equal(old, File.ReadAllText(rig.Installed("ABFiles.txt")));
        Assert.False(check.IsCompleted);

        // Makes room again, so the confirm can repeat the write of the list.
        File.Delete(filler);
        rig.PressConfirm();
        Assert.True(rig.RunUntil(() => check.IsCompleted, 20));
        Assert.StartsWith("2|", File.ReadAllText(rig.Installed("ABFiles.txt")));
        Assert.Empty(Directory.GetFiles(rig.DataDir, Engine.Services.AtomicFile.TempPrefix + "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void CloseFadesTheScreenOutAndDestroysIt()
    {
        using var rig = new UpdateRig();
        rig.PackagedList(1, ("a.bundle", A));
        rig.VersionRecord(resVersion: 1);
        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => check.IsCompleted));
        // Kept in a local, because the test still needs the object after Close has begun to take
        // the screen down.
        SceneObject screen = rig.UI.SceneObject;

        Mgr.VersionCheck.Close();
        rig.Frames(5);
        Assert.False(screen.IsDestroyed, "the screen waits 0.3 seconds before it fades out");
        // Closing takes the wait and the fade, so the end is awaited and not tied to a number of
        // frames.
        Assert.True(rig.RunUntil(() => screen.IsDestroyed));
    }

    /// <summary>
    /// The local version is 2. A forced 3 gives true, a 3 that is not forced gives false, and a
    /// forced 2 gives false because it is not newer.
    /// </summary>
    [Theory]
    [InlineData(3, true, true)]
    [InlineData(3, false, false)]
    [InlineData(2, true, false)]
    public void CheckRemoteUpdateIsTrueOnlyForANewerForcedVersion(int serverVersion, bool forced, bool expected)
    {
        using var rig = new UpdateRig();
        rig.PackagedList(2, ("a.bundle", A));
        rig.VersionRecord(resVersion: 2);
        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => check.IsCompleted));

        // The lower-case name checks that the platform is matched without regard to case.
        VersionInfo first = Record("linux", serverVersion);
        first.IsForcedUpdate = forced;
        VersionInfo later = Record("Linux", serverVersion);
        // The later record has the opposite flag, so choosing it would reverse the result for
        // version 3. The first match must win, and the Android record at 9 must be passed over.
        later.IsForcedUpdate = !forced;
        rig.WriteServer("v1.0.0/Version.txt", CSF.VersionRecord.ToJson(new[] { Record("Android", 9), first, later }));
        Task<bool> result = Mgr.VersionCheck.CheckRemoteUpdate();
        Assert.True(rig.RunUntil(() => result.IsCompleted));
        Assert.Equal(expected, ResultOf(result));
    }

    [Fact]
    public void CheckRemoteUpdateIsFalseWhenTheServerFailsAndFailsOnAnUnreadableRecord()
    {
        using var rig = new UpdateRig(faults: new[] { "/v1.0.0/Version.txt:status:500@2" });
        rig.PackagedList(2, ("a.bundle", A));
        rig.VersionRecord(resVersion: 2);
        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => check.IsCompleted));

        Task<bool> failed = Mgr.VersionCheck.CheckRemoteUpdate();
        Assert.True(rig.RunUntil(() => failed.IsCompleted));
        Assert.False(ResultOf(failed));

        rig.WriteServer("v1.0.0/Version.txt", "[ broken");
        Task<bool> broken = Mgr.VersionCheck.CheckRemoteUpdate();
        Assert.True(rig.RunUntil(() => broken.IsCompleted));
        // A failed request counts as no update, but an unreadable record surfaces as an exception
        // on the task, so callers have to expect both.
        Assert.IsType<FormatException>(broken.Exception?.InnerException);
    }

    [Fact]
    public void TheVersionRecordsFlagsAreCopiedAndItsUrlCarriesATimeUnlessTheServerIsACdn()
    {
        using var rig = new UpdateRig();
        rig.PackagedList(2, ("a.bundle", A));
        rig.VersionRecord(resVersion: 2, forced: true);
        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => check.IsCompleted));
        Assert.True(AppSetting.IsForcedUpdate);
        Assert.True(AppSetting.IsCheckVer);

        // Cuts off the prefix and keeps the address that was logged.
        string url = rig.Lines(LogLevel.Error).First(l => l.StartsWith("VersionURL:", StringComparison.Ordinal))["VersionURL:".Length..];
        // The time in the query makes the address differ from one second to the next, so a cache
        // does not answer with an old record. The port is left open because it can vary.
        Assert.Matches(@"^http://127\.0\.0\.1:\d+/v1\.0\.0/Version\.txt\?t=\d{4}-\d\d-\d\d \d\d:\d\d:\d\dZ$", url);
        AppSetting.IsCDN = true;
        Assert.Equal(AppSetting.HTTPServerURL + "Version.txt", VersionCheckMgr.VersionURL());
    }

    /// <summary>
    /// The unit changes above 1 048 576 bytes: exactly that many still give 1024.00K, and one more
    /// gives 1.00M. Zero is shown in K.
    /// </summary>
    [Theory]
    [InlineData(0UL, "0.00K")]
    [InlineData(1536UL, "1.50K")]
    [InlineData(1048576UL, "1024.00K")]
    [InlineData(1048577UL, "1.00M")]
    [InlineData(157286400UL, "150.00M")]
    public void SizeTexts(ulong bytes, string expected)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal(expected, VersionCheckMgr.getSizeString(bytes));
            // The decimal separator follows the current culture, so 1536 bytes read 1,50K in
            // German.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(expected.Replace('.', ','), VersionCheckMgr.getSizeString(bytes));
        }
        finally
        {
            // The culture belongs to the thread and would otherwise carry over into whatever runs
            // on it next.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The first check run completes before the bar is used, so its own progress does not interfere
    /// with the values set here.
    /// </summary>
    [Fact]
    public void TheBarNeverRunsBackwardsExceptToZeroAtOnce()
    {
        using var rig = new UpdateRig();
        rig.PackagedList(1, ("a.bundle", A));
        rig.VersionRecord(resVersion: 1);
        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => check.IsCompleted));
        VersionCheckMgr mgr = Mgr.VersionCheck;
        Slider bar = rig.UI.sliderProg;

        mgr.SetValue(0.5f, true);
        // A lower value other than zero is ignored: the bar must still be at 0.5 after 30 frames.
        mgr.SetValue(0.3f, false);
        rig.Frames(30);
        Assert.Equal(0.5f, bar.Value, 4);

        // Zero takes effect without a frame in between, so a new phase can start from an empty
        // bar.
        mgr.SetValue(0f, false);
        Assert.Equal(0f, bar.Value);

        mgr.SetValue(1f, false);
        rig.Frames(30);
        // The wide range shows that the bar is on its way after 30 frames without depending on the
        // exact speed; 40 more frames bring it to the end.
        Assert.InRange(bar.Value, 0.05f, 0.95f);
        rig.Frames(40);
        Assert.Equal(1f, bar.Value, 4);
    }
}
