/*
 * Runs the update's download path against a test server whose faults are scripted per file and
 * attempt. Some tests go through the whole version check: they publish a server list and version
 * record, start the check, pump it with `RunUntil`, and answer the failure dialog with
 * `PressConfirm`. Others drive an `ABDownLoad` slot directly and read its counter and flags. The
 * server list and any faults must be in place before the check or slot starts. Failures are
 * counted from error log lines, so the exact log wording is part of what these tests hold fixed.
 */
using CSF;
using Engine.Logging;
using Engine.Net;
using Engine.Services;

using TestSupport.Update;
using static TestSupport.Update.UpdateFiles;

namespace Shell.Tests.update;

/// <summary>The download slot: verification, saving, its failure counter and dialogs, and the guards on what it receives.</summary>
[Collection("Shell")]
public sealed class DownloadSlotTests
{
    private static readonly byte[] C = Bytes("charlie bundle, new in v2");

    /// <summary>Network failures and digest mismatches share one counter; the fifth consecutive one names the file in a dialog.</summary>
    [Theory]
    [InlineData("Version_Update_Error", "c.bundle:status:503@1-5")]
    [InlineData("Version_Update_MD5Error", "c.bundle:corrupt@1-5")]
    [InlineData("Version_Update_MD5Error", "c.bundle:refuse@1-2", "c.bundle:corrupt@3-5")]
    [InlineData("Version_Update_Error", "c.bundle:corrupt@1-4", "c.bundle:truncate:3@5")]
    public void TheFifthConsecutiveFailureShowsTheMatchingDialogAndTheSlotGoesOn(string key, params string[] faults)
    {
        // The numbers after `@` are the attempts a fault applies to. With `refuse@1-2` and
        // `corrupt@3-5`, two network failures and three digest mismatches add up to five, and the
        // fifth, a mismatch, picks the dialog text.
        using var rig = new UpdateRig(faults: faults);
        rig.ServerList(2, ("c.bundle", C));
        rig.VersionRecord(resVersion: 2);
        VersionCheckMgr.AutoConfirmDownload = true;

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => rig.DialogOpen, 20));
        // Checked while the dialog is open, so exactly five proves it came neither earlier nor
        // later.
        Assert.Equal(5, Failures(rig));
        string text = key == "Version_Update_Error" ? VerCheckLang.Version_Update_Error : VerCheckLang.Version_Update_MD5Error;
        Assert.Equal(text.Replace("{0}", "c.bundle"), rig.UI.txtConfirmContent.Value);
        Assert.Equal("", rig.UI.txtConfirmTitle.Value ?? "");
        Assert.False(rig.UI.btnCancel.SceneObject.ActiveSelf);

        rig.PressConfirm();
        Assert.True(rig.RunUntil(() => check.IsCompleted, 20));
        Assert.Equal(C, File.ReadAllBytes(rig.Installed("c.bundle")));
        // Five faulted attempts plus the clean one that follows the confirmation.
        Assert.Equal(6, rig.Server.AttemptsOf(rig.ServerPath("c.bundle")));
    }

    [Fact]
    public void TheDialogComesBackAtTheTenthFailureNotBefore()
    {
        using var rig = new UpdateRig(faults: new[] { "c.bundle:status:503@1-10" });
        rig.ServerList(2, ("c.bundle", C));
        rig.VersionRecord(resVersion: 2);
        VersionCheckMgr.AutoConfirmDownload = true;

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => rig.DialogOpen, 20));
        Assert.Equal(5, Failures(rig));
        rig.PressConfirm();
        // The first dialog must be seen to close; otherwise the next wait would be met at once by
        // the dialog that is still open.
        Assert.True(rig.RunUntil(() => !rig.DialogOpen));
        // A dialog anywhere from the sixth to the ninth failure would end this wait and fail the
        // count of ten below. Going past ten without a dialog ends it as well.
        Assert.True(rig.RunUntil(() => rig.DialogOpen || Failures(rig) > 10, 20));
        Assert.Equal(10, Failures(rig));
        Assert.Contains(rig.Lines(LogLevel.Error), l => l == "DownLoad Error:" + rig.ResUrl + "c.bundle  HTTP/1.1 503 Service Unavailable");
        rig.PressConfirm();
        Assert.True(rig.RunUntil(() => check.IsCompleted, 20));
        Assert.Equal(11, rig.Server.AttemptsOf(rig.ServerPath("c.bundle")));
    }

    /// <summary>
    /// Two failures stay below the five that open a dialog, so the slot recovers on its third
    /// attempt without any input from the player.
    /// </summary>
    [Fact]
    public void ACorruptBodyIsLoggedAndRetriedUntilTheDigestMatches()
    {
        using var rig = new UpdateRig(faults: new[] { "c.bundle:corrupt@1-2" });
        rig.ServerList(2, ("c.bundle", C));
        rig.VersionRecord(resVersion: 2);
        VersionCheckMgr.AutoConfirmDownload = true;

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => check.IsCompleted, 20));
        string md5 = MD5Utils.MD5ByteFile(C);
        // The corrupt fault inverts every bit of the body, so 0x63 arrives as 0x9C. The digest of
        // the inverted bytes is what the log must report as received.
        string corrupt = MD5Utils.MD5ByteFile(C.Select(b => (byte)(b ^ 0xFF)).ToArray());
        Assert.Equal(2, rig.Lines(LogLevel.Error).Count(l => l == "文件MD5值错误 配置MD5:" + md5 + "  实际下载MD5:" + corrupt));
        Assert.Equal(C, File.ReadAllBytes(rig.Installed("c.bundle")));
        Assert.Equal(3, rig.Server.AttemptsOf(rig.ServerPath("c.bundle")));
        Assert.False(rig.DialogOpen);
    }

    [Fact]
    public void AnUpperCaseDigestNeverMatches()
    {
        using var rig = new UpdateRig();
        rig.ServerList(2, ("c.bundle", C));
        string upper = MD5Utils.MD5ByteFile(C).ToUpperInvariant();
        // Replaces the list just written while the bundle itself stays on the server. The body is
        // intact and only the letter case of its digest differs, so five mismatches show that the
        // comparison is case-sensitive.
        rig.WriteServer("v1.0.0/Linux/ABFiles.txt", $"2|x\nc.bundle|{upper}|{C.Length}\n");
        rig.VersionRecord(resVersion: 2);
        VersionCheckMgr.AutoConfirmDownload = true;

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => rig.DialogOpen, 20));
        Assert.Equal(VerCheckLang.Version_Update_MD5Error.Replace("{0}", "c.bundle"), rig.UI.txtConfirmContent.Value);
        Assert.Equal(5, rig.Lines(LogLevel.Error).Count(l => l.StartsWith("文件MD5值错误 配置MD5:" + upper, StringComparison.Ordinal)));
        // The digest is checked before anything appears under the installed name, so a rejected
        // body leaves no file there.
        Assert.False(File.Exists(rig.Installed("c.bundle")));
        Assert.False(check.IsCompleted);
    }

    [Fact]
    public void SubFoldersAreCreatedAndAnOlderLongerFileIsReplacedWhole()
    {
        // The replacement is only 7 bytes long. Writing it over the old content without truncating
        // would leave the rest of the old text behind it, and the comparison of the whole file
        // would fail.
        byte[] oldLong = Bytes("the previous, much longer version of the deep bundle, which must not leave a tail");
        byte[] fresh = Bytes("deep v2");
        using var rig = new UpdateRig();
        rig.InstalledList("1|old\n" + Line("deep/er/x.bundle", oldLong, false, 1));
        rig.WriteInstalled("deep/er/x.bundle", oldLong);
        rig.ServerList(2, ("deep/er/x.bundle", fresh), ("new/sub/folder/y.bundle", C));
        rig.VersionRecord(resVersion: 2);
        VersionCheckMgr.AutoConfirmDownload = true;

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => check.IsCompleted, 20));
        Assert.Equal(fresh, File.ReadAllBytes(rig.Installed("deep/er/x.bundle")));
        Assert.Equal(C, File.ReadAllBytes(rig.Installed("new/sub/folder/y.bundle")));
    }

    [Fact]
    public void AHandedOverFileRestartsTheCounterRetriesDoNot()
    {
        byte[] y = Bytes("yankee");
        using var rig = new UpdateRig(faults: new[] { "x.bundle:status:500@1-3", "y.bundle:status:500@1" });
        rig.ServerList(2, ("x.bundle", C), ("y.bundle", y));
        var slot = new ABDownLoad(rig.ResUrl);
        Assert.True(slot.IsCanDownload);
        Assert.False(slot.IsDownload);
        Assert.Equal(0UL, slot.ByteDownloaded);

        slot.DownloadAsync(Entry("x.bundle", C), false);
        // The slot is busy from the hand-over until the file is finished, retries included.
        Assert.False(slot.IsCanDownload);
        Assert.True(rig.RunUntil(() => slot.IsDownload, 20));
        // Three failed attempts add up because retries of the same file keep the counter.
        Assert.Equal(3, slot.downErrorNum);
        Assert.True(slot.IsCanDownload);
        Assert.Equal((ulong)C.Length, slot.ByteDownloaded);
        Assert.Equal(C, slot.Data);

        slot.DownloadAsync(Entry("y.bundle", y), false);
        Assert.True(rig.RunUntil(() => slot.IsDownload, 20));
        // One, not four: handing over the second file reset the count of three left by the first.
        Assert.Equal(1, slot.downErrorNum);
        Assert.Equal(y, File.ReadAllBytes(rig.Installed("y.bundle")));
    }

    /// <summary>
    /// The entry claims 3 GiB (3,221,225,472 bytes), more than a .NET byte array can hold, while
    /// the setting permits any size in memory. The 503 fault means no such body has to be sent; the
    /// logged status shows that the request reached the server instead of failing on a buffer.
    /// </summary>
    [Fact]
    public void AFileLargerThanAnyArrayStreamsToDiskEvenWhenTheSettingAllowsItInMemory()
    {
        using var rig = new UpdateRig(faults: new[] { "c.bundle:status:503@1-9" });
        rig.ServerList(2, ("c.bundle", C));
        AppSetting.Settings.MaxInMemoryFileBytes = long.MaxValue;
        var slot = new ABDownLoad(rig.ResUrl);
        slot.DownloadAsync(new ABResFile { File = "c.bundle", MD5 = MD5Utils.MD5ByteFile(C), Size = 3UL << 30 }, false);

        Assert.True(rig.RunUntil(() => slot.downErrorNum >= 1, 20));
        Assert.Contains(rig.Lines(LogLevel.Error), l => l == "DownLoad Error:" + rig.ResUrl + "c.bundle  HTTP/1.1 503 Service Unavailable");
    }

    [Fact]
    public void ABodyLongerThanItsEntryIsCutOffAndCountsAsAFailure()
    {
        byte[] body = new byte[300_000];
        using var rig = new UpdateRig();
        rig.ServerList(2, ("c.bundle", body));
        var slot = new ABDownLoad(rig.ResUrl);
        // The digest is that of the first 1000 bytes, so a body merely cut to the allowed length
        // would pass verification. The attempt has to fail on its length alone.
        slot.DownloadAsync(new ABResFile { File = "c.bundle", MD5 = MD5Utils.MD5ByteFile(body[..1000]), Size = 1000 }, false);

        Assert.True(rig.RunUntil(() => slot.downErrorNum >= 2, 20));
        Assert.Contains(rig.Lines(LogLevel.Error), l => l.StartsWith("DownLoad Error:" + rig.ResUrl + "c.bundle  ", StringComparison.Ordinal)
            && l.Contains("announced a body of 300000 bytes, more than the 1000 allowed"));
        Assert.False(slot.IsDownload);
        // The folder may not exist at all, so that is tested first; if it does exist, no partial
        // file may remain in it.
        Assert.False(Directory.Exists(rig.InstalledDir) && Directory.EnumerateFileSystemEntries(rig.InstalledDir).Any());
    }

    [Fact]
    public void AStalledTransferFailsAfterTheStallTimeAndIsRetried()
    {
        // The stall timeout is static and shared by other requests, so it is put back in `finally`
        // even when an assertion fails.
        float saved = WebRequest.DefaultStallTimeout;
        try
        {
            WebRequest.DefaultStallTimeout = 0.5f;
            // The first attempt stops after 4 bytes, which is the count the logged error must
            // give; the second runs normally.
            using var rig = new UpdateRig(faults: new[] { "c.bundle:stall:4@1" });
            rig.ServerList(2, ("c.bundle", C));
            var slot = new ABDownLoad(rig.ResUrl);
            slot.DownloadAsync(Entry("c.bundle", C), false);

            Assert.True(rig.RunUntil(() => slot.IsDownload, 20));
            Assert.Contains(rig.Lines(LogLevel.Error), l => l.StartsWith("DownLoad Error:", StringComparison.Ordinal) && l.Contains("Received only 4 bytes in 0.5 seconds"));
            Assert.Equal(1, slot.downErrorNum);
            Assert.Equal(C, File.ReadAllBytes(rig.Installed("c.bundle")));
        }
        finally
        {
            WebRequest.DefaultStallTimeout = saved;
        }
    }

    /// <summary>
    /// A save that fails (here a folder stands where the file goes) is logged with its error, retried, and counted:
    /// the fifth one shows the dialog that names the cause; the old file is never touched.
    /// </summary>
    [Fact]
    public void AFailedSaveIsLoggedRetriedAndCounted_AndTheFifthShowsItsCause()
    {
        using var rig = new UpdateRig();
        rig.ServerList(2, ("c.bundle", C));
        rig.VersionRecord(resVersion: 2);
        // The blocking folder has a subfolder in it, so it is not empty and cannot simply be
        // replaced by a file or removed without a recursive delete.
        Directory.CreateDirectory(Path.Combine(rig.Installed("c.bundle"), "in the way"));
        VersionCheckMgr.AutoConfirmDownload = true;

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => rig.DialogOpen, 30));
        Assert.Equal(5, rig.Lines(LogLevel.Error).Count(l => l.StartsWith("文件保存失败！！！！c.bundle\n", StringComparison.Ordinal)));
        Assert.Equal(VerCheckLang.Version_Save_Error.Replace("{0}", "c.bundle"), rig.UI.txtConfirmContent.Value);
        Assert.False(rig.UI.btnCancel.SceneObject.ActiveSelf);

        // The obstacle goes while the dialog is still open, so the retry after the confirmation
        // can succeed.
        Directory.Delete(rig.Installed("c.bundle"), true);
        rig.PressConfirm();
        Assert.True(rig.RunUntil(() => check.IsCompleted, 20));
        Assert.Equal(C, File.ReadAllBytes(rig.Installed("c.bundle")));
        // Neither the failed saves nor the successful one may leave a temporary file behind.
        Assert.Empty(Directory.GetFiles(rig.DataDir, Engine.Services.AtomicFile.TempPrefix + "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Counts network errors and digest mismatches together, as the slot's counter does. Failed
    /// saves log a different text and are not included, so the save test counts those itself.
    /// </summary>
    private static int Failures(UpdateRig rig) =>
        rig.Lines(LogLevel.Error).Count(l => l.StartsWith("DownLoad Error:", StringComparison.Ordinal) || l.StartsWith("文件MD5值错误", StringComparison.Ordinal));

    /// <summary>
    /// Builds an entry whose digest and size match the given bytes, so an unfaulted download of
    /// them passes verification.
    /// </summary>
    private static ABResFile Entry(string file, byte[] data) =>
        new() { File = file, MD5 = MD5Utils.MD5ByteFile(data), Size = (ulong)data.Length };
}
