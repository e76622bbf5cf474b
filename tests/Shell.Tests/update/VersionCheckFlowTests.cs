using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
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

namespace Shell.Tests.update;

/// <summary>The version check against a real loopback resource server, with temporary data and packaged folders.</summary>
[Collection("Shell")]
public sealed class VersionCheckFlowTests
{
    private static readonly byte[] A = Bytes("alpha bundle v1");
    private static readonly byte[] BOld = Bytes("bravo bundle, the old packaged copy");
    private static readonly byte[] BNew = Bytes("bravo bundle v2 with more bytes in it");
    private static readonly byte[] C = Bytes("charlie bundle, new in v2");

    [Fact]
    public void FirstStartFetchesChangedAndMissingFilesSecondStartFetchesNothing()
    {
        using var rig = new Rig();
        rig.PackagedList(1, ("a.bundle", A), ("ui/b.bundle", BOld));
        rig.ServerList(2, ("a.bundle", A), ("ui/b.bundle", BNew), ("c.bundle", C));
        rig.VersionRecord(resVersion: 2);

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => rig.DialogOpen));
        Assert.Equal(VerCheckLang.Version_Update_Confirm_Title, rig.UI.txtConfirmTitle.Value);
        string expectedSize = VersionCheckMgr.getSizeString((ulong)(BNew.Length + C.Length));
        Assert.Equal(VerCheckLang.Version_Update_Confirm_Content.Replace("{0}", expectedSize), rig.UI.txtConfirmContent.Value);
        Assert.True(rig.UI.btnCancel.SceneObject.ActiveSelf, "the download question offers cancel");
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
        Assert.Empty(Directory.GetFiles(rig.InstalledDir, "*" + AtomicFile.FixedTempSuffix, SearchOption.AllDirectories));

        Assert.Equal(
            "2|built for tests\n"
            + $"a.bundle|{MD5Utils.MD5ByteFile(A)}|{A.Length}|True|1\n"
            + $"ui/b.bundle|{MD5Utils.MD5ByteFile(BNew)}|{BNew.Length}|False|2\n"
            + $"c.bundle|{MD5Utils.MD5ByteFile(C)}|{C.Length}|False|2\n",
            File.ReadAllText(rig.Installed("ABFiles.txt")));
        Assert.Equal(AppSetting.StreamingAssetsURL + "a.bundle", BundleLoader.bundleURL["a.bundle"]);
        Assert.Equal(AppSetting.PersistentDataURL + "ui/b.bundle", BundleLoader.bundleURL["ui/b.bundle"]);
        Assert.Equal(AppSetting.PersistentDataURL + "c.bundle", BundleLoader.bundleURL["c.bundle"]);
        Assert.Empty(mgr.remoteABRes.dicFileInfo);

        Assert.Equal(VerCheckLang.InitRes, rig.UI.txtInfo.Value);
        Assert.Equal("1.0.0.1", rig.UI.txtVersion.Value);
        rig.Frames(90);
        Assert.Equal(0.8f, rig.UI.sliderProg.Value, 3);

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
    public void WithAutoConfirmTheQuestionIsAnsweredAndAFreshDataFolderGetsEveryFile()
    {
        using var rig = new Rig();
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

    [Theory]
    [InlineData("1.0.0", "1.0.0", false)]
    [InlineData("1.0.0", "1.0.1", true)]
    [InlineData("1.9", "1.10", false)]
    [InlineData("1.10", "1.9", true)]
    public void TheApplicationVersionIsComparedAsText(string appVersion, string required, bool tooOld)
    {
        using var rig = new Rig(appVersion);
        rig.PackagedList(4, ("a.bundle", A));
        rig.ServerList(4, ("a.bundle", A));
        rig.VersionRecord(resVersion: 4, appVersion: required, appDownloadUrl: "https://example.com/store");
        string opened = null;
        bool quit = false;
        Application.UrlOpener = url => opened = url;
        Application.QuitRequested += () => quit = true;

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => check.IsCompleted || rig.DialogOpen));
        if (!tooOld)
        {
            Assert.True(check.IsCompletedSuccessfully);
            return;
        }
        Assert.Equal(VerCheckLang.Version_Low, rig.UI.txtConfirmContent.Value);
        Assert.Equal(VerCheckLang.ErrorTitle, rig.UI.txtConfirmTitle.Value);
        Assert.False(rig.UI.btnCancel.SceneObject.ActiveSelf, "an alert has no cancel button");
        rig.PressConfirm();
        Assert.True(rig.RunUntil(() => quit));
        Assert.Equal("https://example.com/store", opened);
        Assert.False(check.IsCompleted);
    }

    [Fact]
    public void NoRecordForThePlatformShowsThePlatformErrorOnEveryRetry()
    {
        using var rig = new Rig();
        rig.WriteServer("v1.0.0/Version.txt", CSF.VersionRecord.ToJson(new[] { Record("Android", 1) }));

        Task check = rig.StartCheck();
        for (int attempt = 1; attempt <= 2; attempt++)
        {
            Assert.True(rig.RunUntil(() => rig.DialogOpen && rig.Server.AttemptsOf("/v1.0.0/Version.txt") == attempt));
            Assert.Equal(VerCheckLang.Version_Platform_Error, rig.UI.txtConfirmContent.Value);
            rig.PressConfirm();
            Assert.True(rig.RunUntil(() => !rig.DialogOpen));
        }
        Assert.True(rig.RunUntil(() => rig.DialogOpen));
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
        using var rig = new Rig(faults: fault == null ? null : new[] { path + ":" + fault });
        rig.ServerList(2, ("c.bundle", C));
        rig.VersionRecord(resVersion: 2);
        string good = File.ReadAllText(rig.ServerFile(path));
        if (brokenBody != null)
        {
            File.WriteAllText(rig.ServerFile(path), brokenBody);
        }
        VersionCheckMgr.AutoConfirmDownload = true;

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => rig.DialogOpen));
        Assert.Equal(VerCheckLang.Request_Version_Error, rig.UI.txtConfirmContent.Value);
        Assert.Equal(VerCheckLang.ErrorTitle, rig.UI.txtConfirmTitle.Value);
        Assert.Contains(rig.Lines(LogLevel.Error), l => l.StartsWith("URL Error[", StringComparison.Ordinal) && l.Contains(path));
        Assert.DoesNotContain(rig.Log, e => e.Message.StartsWith(MainThreadContext.UnhandledPrefix, StringComparison.Ordinal));
        Assert.False(Mgr.VersionCheck.isUpdateCheckComplete);

        File.WriteAllText(rig.ServerFile(path), good);
        rig.PressConfirm();
        Assert.True(rig.RunUntil(() => check.IsCompleted, 20));
        Assert.Equal(2, rig.Server.AttemptsOf(path));
        Assert.Equal(C, File.ReadAllBytes(rig.Installed("c.bundle")));
    }

    [Theory]
    [InlineData("../evil.bundle")]
    [InlineData("ok/../../evil.bundle")]
    [InlineData("/tmp/evil.bundle")]
    [InlineData("ui\\evil.bundle")]
    [InlineData("C:/evil.bundle")]
    public void AnUnsafePathInTheRemoteListFailsTheWholeListAndWritesNothing(string unsafeName)
    {
        using var rig = new Rig();
        rig.ServerList(2, ("c.bundle", C));
        rig.VersionRecord(resVersion: 2);
        string listPath = rig.ServerFile("/v1.0.0/Linux/ABFiles.txt");
        File.AppendAllText(listPath, $"{unsafeName}|{MD5Utils.MD5ByteFile(C)}|{C.Length}\n");
        VersionCheckMgr.AutoConfirmDownload = true;

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => rig.DialogOpen));
        rig.Frames(200);
        Assert.Equal(VerCheckLang.Request_Version_Error, rig.UI.txtConfirmContent.Value);
        Assert.Contains(rig.Lines(LogLevel.Error), l => l.Contains("unsafe file name"));
        Assert.Equal(0, rig.Server.AttemptsOf(rig.ServerPath("c.bundle")));
        Assert.False(Directory.Exists(rig.InstalledDir) && Directory.EnumerateFileSystemEntries(rig.InstalledDir).Any());
        Assert.False(File.Exists(Path.Combine(rig.DataDir, "evil.bundle")));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(rig.DataDir), "evil.bundle")));
        Assert.False(check.IsCompleted);
    }

    [Fact]
    public void PackagedListAsNewAsTheServerIsUsedEvenOverAnInstalledList()
    {
        using var rig = new Rig();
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

    [Fact]
    public void SameContentUnderAHigherVersionQueuesNothingAndKeepsTheInstalledList()
    {
        using var rig = new Rig();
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
        using var rig = new Rig();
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
        byte[] big = new byte[60_000];
        new Random(7).NextBytes(big);
        byte[] stale = Bytes("the copy of big.bundle left by an older version");
        using var rig = new Rig(faults: new[] { "/v1.0.0/Linux/big.bundle:slow:8000@1" });
        rig.InstalledList("1|old\n" + Line("big.bundle", stale, false, 1));
        rig.WriteInstalled("big.bundle", stale);
        rig.ServerList(2, ("a.bundle", A), ("c.bundle", C), ("big.bundle", big));
        rig.VersionRecord(resVersion: 2);
        VersionCheckMgr.AutoConfirmDownload = true;

        rig.StartCheck();
        string listPath = rig.Installed("ABFiles.txt");
        Assert.True(rig.RunUntil(() => File.ReadAllText(listPath).StartsWith("0|", StringComparison.Ordinal), 15));
        string saved = File.ReadAllText(listPath);
        Assert.Contains(Line("a.bundle", A, false, 2), saved);
        Assert.Contains(Line("c.bundle", C, false, 2), saved);
        Assert.Contains(Line("big.bundle", big, false, ABResInfo.UnsavedVersion), saved);
        Assert.False(Mgr.VersionCheck.IsAllLoadComplete);
        Assert.Equal(stale, File.ReadAllBytes(rig.Installed("big.bundle")));

        rig.Restart();
        VersionCheckMgr.AutoConfirmDownload = false;
        Task resumed = rig.StartCheck();
        Assert.True(rig.RunUntil(() => rig.DialogOpen));
        Assert.Equal(
            VerCheckLang.Version_Update_Confirm_Content.Replace("{0}", VersionCheckMgr.getSizeString((ulong)big.Length)),
            rig.UI.txtConfirmContent.Value);
        VersionCheckMgr mgr = Mgr.VersionCheck;
        Assert.Equal((ulong)(A.Length + C.Length + big.Length), mgr.totalSizeVer);
        Assert.Equal((ulong)(A.Length + C.Length), mgr.downSizeVer);

        rig.PressConfirm();
        float expectedStart = (float)(A.Length + C.Length) / (A.Length + C.Length + big.Length);
        Assert.True(rig.RunUntil(() => mgr.DownloadSlots.Count > 0));
        Assert.Equal(expectedStart, rig.UI.sliderProg.Value, 3);
        Assert.True(rig.RunUntil(() => resumed.IsCompleted, 20));
        Assert.Equal(big, File.ReadAllBytes(rig.Installed("big.bundle")));
        Assert.Equal(1, rig.Server.AttemptsOf(rig.ServerPath("a.bundle")));
        Assert.Equal(1, rig.Server.AttemptsOf(rig.ServerPath("c.bundle")));
        Assert.Equal(2, rig.Server.AttemptsOf(rig.ServerPath("big.bundle")));
        Assert.StartsWith("2|", File.ReadAllText(listPath));
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(7, 5)]
    public void TheLoopUsesOneSlotPerFileUpToFive(int files, int slots)
    {
        var entries = Enumerable.Range(0, files).Select(i => ($"f{i}.bundle", Bytes("file " + i))).ToArray();
        using var rig = new Rig(faults: new[] { "*.bundle:slow:200" });
        rig.ServerList(2, entries);
        rig.VersionRecord(resVersion: 2);
        VersionCheckMgr.AutoConfirmDownload = true;

        Task check = rig.StartCheck();
        int most = 0;
        Assert.True(rig.RunUntil(() =>
        {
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
    public void DownloadProgressShowsSizesAndSpeedThenCompletion()
    {
        byte[] big = new byte[40_000];
        using var rig = new Rig(faults: new[] { "big.bundle:slow:20000" });
        rig.ServerList(2, ("big.bundle", big));
        rig.VersionRecord(resVersion: 2);
        VersionCheckMgr.AutoConfirmDownload = true;

        Task check = rig.StartCheck();
        string total = VersionCheckMgr.getSizeString((ulong)big.Length);
        var titles = new List<string>();
        Assert.True(rig.RunUntil(() =>
        {
            titles.Add(rig.UI?.txtInfo.Value);
            return check.IsCompleted;
        }, 20));
        string first = VerCheckLang.Version_Update.Replace("{0}", "0.00K").Replace("{1}", total).Replace("{2}", "0K");
        Assert.Contains(first, titles);
        var shape = new Regex("^" + Regex.Escape(VerCheckLang.Version_Update)
            .Replace("\\{0}", "(?<done>.+)").Replace("\\{1}", "(?<total>.+)").Replace("\\{2}", "(?<speed>.+)") + "$");
        Assert.Contains(titles, t => t != null && shape.Match(t) is { Success: true } m
            && m.Groups["total"].Value == total && m.Groups["speed"].Value is not ("0K" or "0.00K"));
        Assert.Contains(VerCheckLang.Version_Update_Complate, titles);
    }

    [Fact]
    public void AFailedFinalSaveOfTheInstalledListLeavesTheOldListWholeAndTheCheckUnfinished()
    {
        using var rig = new Rig();
        string old = "1|old\n" + Line("c.bundle", Bytes("old c"), false, 1);
        rig.InstalledList(old);
        rig.WriteInstalled("c.bundle", Bytes("old c"));
        Directory.CreateDirectory(AtomicFile.FixedTempPathFor(rig.Installed("ABFiles.txt")));
        rig.ServerList(2, ("c.bundle", C));
        rig.VersionRecord(resVersion: 2);
        VersionCheckMgr.AutoConfirmDownload = true;

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => rig.Log.Any(e => e.Message.StartsWith(MainThreadContext.UnhandledPrefix, StringComparison.Ordinal)), 20));
        rig.Frames(60);
        Assert.Equal(old, File.ReadAllText(rig.Installed("ABFiles.txt")));
        Assert.Equal(C, File.ReadAllBytes(rig.Installed("c.bundle")));
        Assert.False(Mgr.VersionCheck.isUpdateCheckComplete);
        Assert.False(check.IsCompleted);
    }

    [Fact]
    public void CloseFadesTheScreenOutAndDestroysIt()
    {
        using var rig = new Rig();
        rig.PackagedList(1, ("a.bundle", A));
        rig.VersionRecord(resVersion: 1);
        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => check.IsCompleted));
        SceneObject screen = rig.UI.SceneObject;

        Mgr.VersionCheck.Close();
        rig.Frames(5);
        Assert.False(screen.IsDestroyed, "the screen waits 0.3 seconds before it fades out");
        Assert.True(rig.RunUntil(() => screen.IsDestroyed));
    }

    [Theory]
    [InlineData(3, true, true)]
    [InlineData(3, false, false)]
    [InlineData(2, true, false)]
    public void CheckRemoteUpdateIsTrueOnlyForANewerForcedVersion(int serverVersion, bool forced, bool expected)
    {
        using var rig = new Rig();
        rig.PackagedList(2, ("a.bundle", A));
        rig.VersionRecord(resVersion: 2);
        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => check.IsCompleted));

        VersionInfo first = Record("linux", serverVersion);
        first.IsForcedUpdate = forced;
        VersionInfo later = Record("Linux", serverVersion);
        later.IsForcedUpdate = !forced;
        rig.WriteServer("v1.0.0/Version.txt", CSF.VersionRecord.ToJson(new[] { Record("Android", 9), first, later }));
        Task<bool> result = Mgr.VersionCheck.CheckRemoteUpdate();
        Assert.True(rig.RunUntil(() => result.IsCompleted));
        Assert.Equal(expected, ResultOf(result));
    }

    [Fact]
    public void CheckRemoteUpdateIsFalseWhenTheServerFailsAndFailsOnAnUnreadableRecord()
    {
        using var rig = new Rig(faults: new[] { "/v1.0.0/Version.txt:status:500@2" });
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
        Assert.IsType<FormatException>(broken.Exception?.InnerException);
    }

    [Fact]
    public void TheVersionRecordsFlagsAreCopiedAndItsUrlCarriesATimeUnlessTheServerIsACdn()
    {
        using var rig = new Rig();
        rig.PackagedList(2, ("a.bundle", A));
        rig.VersionRecord(resVersion: 2, forced: true);
        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => check.IsCompleted));
        Assert.True(AppSetting.IsForcedUpdate);
        Assert.True(AppSetting.IsCheckVer);

        string url = rig.Lines(LogLevel.Error).First(l => l.StartsWith("VersionURL:", StringComparison.Ordinal))["VersionURL:".Length..];
        Assert.Matches(@"^http://127\.0\.0\.1:\d+/v1\.0\.0/Version\.txt\?t=\d{4}-\d\d-\d\d \d\d:\d\d:\d\dZ$", url);
        AppSetting.IsCDN = true;
        Assert.Equal(AppSetting.HTTPServerURL + "Version.txt", VersionCheckMgr.VersionURL());
    }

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
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(expected.Replace('.', ','), VersionCheckMgr.getSizeString(bytes));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void TheBarNeverRunsBackwardsExceptToZeroAtOnce()
    {
        using var rig = new Rig();
        rig.PackagedList(1, ("a.bundle", A));
        rig.VersionRecord(resVersion: 1);
        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => check.IsCompleted));
        VersionCheckMgr mgr = Mgr.VersionCheck;
        Slider bar = rig.UI.sliderProg;

        mgr.SetValue(0.5f, true);
        mgr.SetValue(0.3f, false);
        rig.Frames(30);
        Assert.Equal(0.5f, bar.Value, 4);

        mgr.SetValue(0f, false);
        Assert.Equal(0f, bar.Value);

        mgr.SetValue(1f, false);
        rig.Frames(30);
        Assert.InRange(bar.Value, 0.05f, 0.95f);
        rig.Frames(40);
        Assert.Equal(1f, bar.Value, 4);
    }

    /// <summary>The value of a task that has completed (the test thread never blocks on a running one).</summary>
    public static T ResultOf<T>(Task<T> task)
    {
        Assert.True(task.IsCompleted, "the task has not completed");
        return task.GetAwaiter().GetResult();
    }

    public static string Line(string file, byte[] data, bool streaming, int version) =>
        new ABResFile { File = file, MD5 = MD5Utils.MD5ByteFile(data), Size = (ulong)data.Length, isStreaming = streaming, Version = version }.GetFileString() + "\n";

    public static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    public static VersionInfo Record(string platform, int resVersion) => new()
    {
        Platform = platform,
        AppVersion = "1.0.0",
        ResVersion = resVersion,
        IsForcedUpdate = false,
        IsCheckVer = true,
        ResURL = "",
        AppDownloadURL = "",
        AppDownloadURL_MC = "",
    };

    /// <summary>
    /// A resource server folder on a loopback <see cref="ResServerHost"/>, a temporary data and packaged folder,
    /// and a headless engine that can be torn down and started again on the same folders (a restart of the app).
    /// </summary>
    public sealed class Rig : IDisposable
    {
        public const string Platform = "Linux";

        private readonly string _appVersion;
        private HeadlessHost _headless;

        public Rig(string appVersion = "1.0.0", IEnumerable<string> faults = null)
        {
            _appVersion = appVersion;
            Root = Path.Combine(Path.GetTempPath(), "bw-update-" + Guid.NewGuid().ToString("N"));
            DataDir = Path.Combine(Root, "data");
            PackagedRoot = Path.Combine(Root, "packaged");
            ServerRoot = Path.Combine(Root, "server");
            Directory.CreateDirectory(Path.Combine(ServerRoot, "v" + appVersion, Platform));
            Directory.CreateDirectory(Path.Combine(PackagedRoot, Platform));
            List<FaultRule> rules = faults?.Select(FaultRule.Parse).ToList();
            Server = Task.Run(() => ResServerHost.StartAsync(ServerRoot, 0, rules)).GetAwaiter().GetResult();
            StartEngine();
        }

        public string Root { get; }

        public string DataDir { get; }

        public string PackagedRoot { get; }

        public string ServerRoot { get; }

        public ResServerHost Server { get; }

        public EngineHost Host => _headless.Host;

        public string InstalledDir => Path.Combine(DataDir, Platform);

        public string ResUrl => Server.BaseAddress + "v" + _appVersion + "/" + Platform + "/";

        public VersionCheckUI UI => Mgr.VersionCheck?.checkUI;

        public bool DialogOpen => UI.IsAlive() && UI.IsConfirmOpen;

        public IEnumerable<LogEntry> Log => Host.MemoryLog.Entries;

        public IEnumerable<string> Lines(LogLevel level) => Log.Where(e => e.Level == level).Select(e => e.Message);

        public string Installed(string file) => Path.Combine(InstalledDir, file);

        /// <summary>The request path of a file under the platform's resource URL.</summary>
        public string ServerPath(string file) => "/v" + _appVersion + "/" + Platform + "/" + file;

        /// <summary>The server folder's file for a request path.</summary>
        public string ServerFile(string requestPath) => Path.Combine(ServerRoot, requestPath.TrimStart('/'));

        public void WriteServer(string relative, string text)
        {
            string path = Path.Combine(ServerRoot, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            File.WriteAllText(path, text);
        }

        public void VersionRecord(int resVersion, string appVersion = "1.0.0", string appDownloadUrl = "", bool forced = false)
        {
            VersionInfo record = Record(Platform, resVersion);
            record.AppVersion = appVersion;
            record.AppDownloadURL = appDownloadUrl;
            record.IsForcedUpdate = forced;
            record.ResURL = ResUrl + "//";
            WriteServer("v" + _appVersion + "/Version.txt", CSF.VersionRecord.ToJson(new[] { record }));
        }

        /// <summary>Writes the remote list (short form, as the build tools do) and the files.</summary>
        public void ServerList(int version, params (string File, byte[] Data)[] files)
        {
            var text = new StringBuilder(version + "|built for tests\n");
            foreach ((string file, byte[] data) in files)
            {
                text.Append(file).Append('|').Append(MD5Utils.MD5ByteFile(data)).Append('|').Append(data.Length).Append('\n');
                string path = Path.Combine(ServerRoot, "v" + _appVersion, Platform, file);
                Directory.CreateDirectory(Path.GetDirectoryName(path));
                File.WriteAllBytes(path, data);
            }
            WriteServer(Path.Combine("v" + _appVersion, Platform, "ABFiles.txt"), text.ToString());
        }

        /// <summary>Writes the packaged list (short form) and the packaged files.</summary>
        public void PackagedList(int version, params (string File, byte[] Data)[] files)
        {
            var text = new StringBuilder(version + "|packaged\n");
            foreach ((string file, byte[] data) in files)
            {
                text.Append(file).Append('|').Append(MD5Utils.MD5ByteFile(data)).Append('|').Append(data.Length).Append('\n');
                string path = Path.Combine(PackagedRoot, Platform, file);
                Directory.CreateDirectory(Path.GetDirectoryName(path));
                File.WriteAllBytes(path, data);
            }
            File.WriteAllText(Path.Combine(PackagedRoot, Platform, "ABFiles.txt"), text.ToString());
        }

        public void InstalledList(string text)
        {
            Directory.CreateDirectory(InstalledDir);
            File.WriteAllText(Installed("ABFiles.txt"), text);
        }

        public void WriteInstalled(string file, byte[] data)
        {
            string path = Installed(file);
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            File.WriteAllBytes(path, data);
        }

        /// <summary>Builds the first scene's canvas and camera, creates the managers and starts the check.</summary>
        public Task StartCheck()
        {
            var cameraObject = new SceneObject("UICamera");
            cameraObject.AddComponent<Camera>();
            var canvasObject = new SceneObject("UICanvas", isRect: true);
            canvasObject.AddComponent<Canvas>();
            AppSetting.SetHttpServer();
            Mgr.Initialize();
            Mgr.UI.Initialize();
            return Mgr.VersionCheck.Check();
        }

        /// <summary>Presses the dialog's confirm button once its opening animation has ended, as a player would.</summary>
        public void PressConfirm()
        {
            Assert.True(RunUntil(() => !DOTween.IsTweening(UI.goConfirm.Transform)), "the dialog keeps animating");
            UI.btnConfirm.OnClick.Invoke();
        }

        public bool RunUntil(Func<bool> condition, float seconds = 10f) => _headless.RunUntil(condition, seconds);

        public void Frames(int count) => _headless.Frames(count);

        /// <summary>Throws the engine away (as when the process ends) and starts a fresh one on the same folders.</summary>
        public void Restart()
        {
            StopEngine();
            StartEngine();
        }

        public void Dispose()
        {
            StopEngine();
            Task.Run(async () => await Server.DisposeAsync()).GetAwaiter().GetResult();
            try
            {
                Directory.Delete(Root, true);
            }
            catch (IOException)
            {
            }
        }

        private void StartEngine()
        {
            ResetStatics();
            _headless = new HeadlessHost();
            ApplicationConfig config = Host.Service<ApplicationConfig>();
            config.Version = _appVersion;
            config.PersistentDataPath = DataDir;
            config.StreamingAssetsPath = PackagedRoot;
            config.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
            AppSetting.Settings.PlatformName = Platform;
            AppSetting.Settings.ServerOverride = Server.BaseAddress.ToString();
            BuiltinResources.Register(VersionCheckMgr.ScreenTemplatePath, ScreenTemplate.Build);
        }

        private void StopEngine()
        {
            _headless?.Dispose();
            _headless = null;
            BuiltinResources.Unregister(VersionCheckMgr.ScreenTemplatePath);
            ResetStatics();
        }

        private static void ResetStatics() => ShellState.Reset();
    }

    /// <summary>A small update screen with every field the manager and the dialog use.</summary>
    public static class ScreenTemplate
    {
        public static SceneObject Build()
        {
            SceneObject root = SceneObject.CreateDetached("VersionCheckUI", isRect: true);
            root.SetActive(false);
            SceneObject bg = Child(root, "BG");
            Child(bg, "Logo");
            Child(bg, "Logo_CN");
            Child(bg, "Decoration");
            VersionCheckUI ui = root.AddComponent<VersionCheckUI>();
            ui.sliderProg = Child(root, "Progress").AddComponent<Slider>();
            ui.txtInfo = Child(root, "Info").AddComponent<Text>();
            ui.txtVersion = Child(root, "Version").AddComponent<Text>();
            ui.goConfirm = Child(root, "Confirm");
            ui.txtConfirmTitle = Child(ui.goConfirm, "Title").AddComponent<Text>();
            ui.txtConfirmContent = Child(ui.goConfirm, "Content").AddComponent<Text>();
            SceneObject confirm = Child(ui.goConfirm, "BtnConfirm");
            ui.btnConfirm = confirm.AddComponent<Button>();
            ui.btnConfirmText = Child(confirm, "Text").AddComponent<Text>();
            SceneObject cancel = Child(ui.goConfirm, "BtnCancel");
            ui.btnCancel = cancel.AddComponent<Button>();
            ui.btnCancelText = Child(cancel, "Text").AddComponent<Text>();
            return root;
        }

        private static SceneObject Child(SceneObject parent, string name)
        {
            SceneObject child = SceneObject.CreateDetached(name, isRect: true);
            child.Transform.SetParent(parent.Transform, false);
            return child;
        }
    }
}
