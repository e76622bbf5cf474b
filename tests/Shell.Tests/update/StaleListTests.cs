/*
 * Pits the resource version in the list's first line against the one in the version record. A
 * lower list version must lead to the request error dialog, with no file requested, and repeats
 * until a current list arrives. An equal or higher one is accepted, and its number becomes the
 * resource version. Each test sets up the server, starts the check and steps the rig until the
 * expected state is reached.
 */
using CSF;
using Engine.Logging;
using TestSupport.Update;

namespace Shell.Tests.update;

/// <summary>A cache that still serves the list of an older resource version than the version record names.</summary>
[Collection("Shell")]
public sealed class StaleListTests
{
    /// <summary>
    /// The two contents differ, so the installed bytes show which version of the file was fetched.
    /// </summary>
    private static readonly byte[] OldC = "charlie bundle as resource version 1"u8.ToArray();
    private static readonly byte[] NewC = "charlie bundle as resource version 2, longer"u8.ToArray();
    private static readonly byte[] D = "delta bundle, new in version 2"u8.ToArray();

    [Fact]
    public void AListOlderThanTheRecord_IsRetriedLikeAFailedRequest_AndNothingIsInstalledUntilTheCurrentListArrives()
    {
        using var rig = new UpdateRig();
        // The list says 1 and the record says 2, which is the state of a cache that lags behind.
        rig.ServerList(1, ("c.bundle", OldC));
        rig.VersionRecord(resVersion: 2);
        // Leaves the error dialog as the one that waits for the test; the download question is
        // answered by itself.
        VersionCheckMgr.AutoConfirmDownload = true;

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => rig.DialogOpen));
        Assert.Equal(VerCheckLang.Request_Version_Error, rig.UI.txtConfirmContent.Value);
        Assert.Equal(VerCheckLang.ErrorTitle, rig.UI.txtConfirmTitle.Value);
        string url = rig.ResUrl + "ABFiles.txt";
        // Compares a whole log line including its trailing blank, so a changed wording fails here.
        Assert.Contains($"URL Error[{url}]:the list's resource version 1 is older than the version record's 2 ", rig.Lines(LogLevel.Error));
        // No request for the file shows that the list was refused before the downloads began.
        Assert.Equal(0, rig.Server.AttemptsOf(rig.ServerPath("c.bundle")));
        Assert.False(File.Exists(rig.Installed("ABFiles.txt")), "nothing of the stale list is installed");

        // The cache still has the old list at the first retry: the same dialog again, nothing fetched.
        rig.PressConfirm();
        // The request count is part of the condition because an open dialog alone could still be
        // the first one, before it has closed.
        Assert.True(rig.RunUntil(() => rig.Server.AttemptsOf(rig.ServerPath("ABFiles.txt")) == 2 && rig.DialogOpen));
        Assert.Equal(0, rig.Server.AttemptsOf(rig.ServerPath("c.bundle")));

        rig.ServerList(2, ("c.bundle", NewC), ("d.bundle", D));
        rig.PressConfirm();
        Assert.True(rig.RunUntil(() => check.IsCompleted, 20));
        Assert.True(check.IsCompletedSuccessfully);
        Assert.Equal(2, Mgr.VersionCheck.ResVersion);
        Assert.Equal(NewC, File.ReadAllBytes(rig.Installed("c.bundle")));
        Assert.Equal(D, File.ReadAllBytes(rig.Installed("d.bundle")));
        Assert.StartsWith("2|", File.ReadAllText(rig.Installed("ABFiles.txt")));
        // One request in all: neither of the two refused lists caused a download.
        Assert.Equal(1, rig.Server.AttemptsOf(rig.ServerPath("c.bundle")));
    }

    /// <summary>
    /// With the record at 2, a list at 3 must be accepted as well, and ResVersion then takes the
    /// list's 3 and not the record's 2.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void AListAsNewAsTheRecordOrNewer_IsUsed(int listVersion)
    {
        using var rig = new UpdateRig();
        rig.ServerList(listVersion, ("c.bundle", NewC));
        rig.VersionRecord(resVersion: 2);
        VersionCheckMgr.AutoConfirmDownload = true;

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => check.IsCompleted, 20));
        Assert.True(check.IsCompletedSuccessfully);
        Assert.Equal(listVersion, Mgr.VersionCheck.ResVersion);
        Assert.Equal(NewC, File.ReadAllBytes(rig.Installed("c.bundle")));
    }
}
