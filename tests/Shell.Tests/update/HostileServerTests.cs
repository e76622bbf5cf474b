/*
 * Runs the update client in an UpdateRig against a server that follows fault rules of the form
 * path:kind:value@request. The first theory attacks the version record and the list: it prepares
 * good server files, lets Spoil make the changes that fault rules do not cover, then follows the
 * run from the error dialog to a completed retry. The second attacks downloaded files, where the
 * run must finish with no button pressed. Both take a snapshot of the outside folders before the
 * check and compare it afterwards, and both depend on static settings that have to be set before
 * StartCheck.
 */
using System.Text;
using CSF;
using Engine.Logging;
using Engine.Loop;
using Engine.Net;
using static TestSupport.Update.UpdateFiles;

using TestSupport.Update;

namespace Shell.Tests.update;

/// <summary>
/// The update against a server that misbehaves on purpose: bodies without end or with lying lengths, cut lists,
/// missing or wrong signatures, absurd sizes, reserved names, a trickle. Each attack on the version record or
/// a list ends at the request error dialog with one line naming it and nothing written; its confirm, once the
/// server behaves, completes the update. Each attack on a file is survived by the slot's retry.
/// </summary>
[Collection("Shell")]
public sealed class HostileServerTests
{
    /// <summary>
    /// These 25 bytes are the limit and the expected length quoted in the error lines of the file
    /// attacks, so changing the text changes those numbers too.
    /// </summary>
    private static readonly byte[] C = Bytes("charlie bundle, new in v2");

    /// <summary>
    /// Serves both as the start of a fault rule and as the key to the file on the server's disk, so
    /// both address the same file.
    /// </summary>
    private const string VersionPath = "/v1.0.0/Version.txt";
    /// <summary>
    /// The cut attacks count bytes of this list. Its first line takes 18 bytes with the line break
    /// and "c.bundle|" takes 9, so cut:27 leaves an entry of two fields and cut:37 leaves ten
    /// characters of the MD5.
    /// </summary>
    private const string ListPath = "/v1.0.0/Linux/ABFiles.txt";

    /// <summary>Attack name, the fault rules it needs, whether the server signs, and a fragment of the error line it must give.</summary>
    public static TheoryData<string, string[], bool, string> RecordAndListAttacks => new()
    {
        { "record without end", new[] { VersionPath + ":endless@1" }, true, "the body is longer than the 16777216 bytes allowed" },
        { "record announcing 300 MB", new[] { VersionPath + ":length:300000000@1" }, true, "the server announced a body of 300000000 bytes, more than the 16777216 allowed" },
        { "list without end", new[] { ListPath + ":endless@1" }, true, "the body is longer than the 16777216 bytes allowed" },
        { "list cut inside an entry line", new[] { ListPath + ":cut:27@1" }, false, "resource list line 2: \"c.bundle|\" has 2 fields, an entry needs File|MD5|Size (is the list cut off?)" },
        { "signed list cut inside an entry line", new[] { ListPath + ":cut:37@1" }, true, "ABFiles.txt.sig is not valid: its signature does not verify against the trusted key" },
        { "record signature missing", new[] { VersionPath + ".sig:status:404@1" }, true, "Version.txt.sig?t=" },
        { "list signature missing", new[] { ListPath + ".sig:status:404@1" }, true, "ABFiles.txt.sig could not be fetched: HTTP/1.1 404 Not Found" },
        { "record changed in transit", new[] { VersionPath + ":corrupt:1@1" }, true, "Version.txt.sig?t=" },
        { "list changed in transit", new[] { ListPath + ":corrupt:1@1" }, true, "ABFiles.txt.sig is not valid: its signature does not verify against the trusted key" },
        { "record signed by another key", Array.Empty<string>(), true, "is not valid: its signature does not verify against the trusted key" },
        { "record trickling at 1 byte a second", new[] { VersionPath + ":slow:1@1" }, true, "slower than 1024 bytes per second" },
        { "file size of 2^64-1", Array.Empty<string>(), true, "the size 18446744073709551615 of \"c.bundle\" is more than the 4294967296 bytes a file may have" },
        { "entry named like the installed list", Array.Empty<string>(), true, "unsafe file name \"ABFiles.txt\": it is the name of the installed resource list" },
        { "entry named with the reserved prefix", Array.Empty<string>(), true, "unsafe file name \"ui/~bw-tmp-0a1b.tmp\": a name starts with \"~bw-\"" },
    };

    [Theory]
    [MemberData(nameof(RecordAndListAttacks))]
    public void AnAttackOnTheRecordOrAList_EndsAtTheRequestErrorWithNothingWritten(string attack, string[] faults, bool signed, string line)
    {
        // The timeout is static and outlives this test, so its value is kept for the finally
        // block.
        float stall = WebRequest.DefaultStallTimeout;
        using var rig = new UpdateRig(faults: faults);
        try
        {
            // Half a second is enough to expose a body of one byte a second and keeps that case
            // short; the other attacks run with the normal timeout.
            WebRequest.DefaultStallTimeout = attack.Contains("trickling") ? 0.5f : stall;
            // The list cut at byte 27 runs without required signatures so that the parser gets to
            // report the damage. With signatures required, as for the cut at 37, the signature
            // check reports it.
            AppSetting.Settings.RequireSignedResources = signed;
            rig.ServerList(2, ("c.bundle", C));
            rig.VersionRecord(resVersion: 2);
            // Must be read before Spoil, which appends its bad entries to this text.
            string goodList = File.ReadAllText(rig.ServerFile(ListPath));
            Spoil(rig, attack, goodList);
            // Taken once the server files are ready and before the check starts, so a later
            // difference comes from the update itself.
            Dictionary<string, string> outside = rig.OutsideSnapshot();
            // Answers the download question in advance, so the one dialog that needs a press is
            // the request error.
            VersionCheckMgr.AutoConfirmDownload = true;

            Task check = rig.StartCheck();
            Assert.True(rig.RunUntil(() => rig.DialogOpen, 20), attack + ": no dialog");
            Assert.Equal(VerCheckLang.Request_Version_Error, rig.UI.txtConfirmContent.Value);
            Assert.Equal(VerCheckLang.ErrorTitle, rig.UI.txtConfirmTitle.Value);
            // Assert.Single also fails on a second match, which holds the client to one error line
            // per failed attempt.
            string error = Assert.Single(rig.Lines(LogLevel.Error), l => l.StartsWith("URL Error[", StringComparison.Ordinal));
            Assert.True(error.Contains(line, StringComparison.Ordinal), error);
            // Neither the file nor the list may exist yet, since a list written without its files
            // would describe data that is not there.
            Assert.False(File.Exists(rig.Installed("c.bundle")));
            Assert.False(File.Exists(rig.Installed("ABFiles.txt")));
            rig.AssertDataFolderSound();
            Assert.Equal(outside, rig.OutsideSnapshot());

            // The server behaves again: the dialog's confirm completes the update.
            rig.ServerList(2, ("c.bundle", C));
            // The record is written again as well, because one attack replaces its signature file.
            rig.VersionRecord(resVersion: 2);
            rig.PressConfirm();
            Assert.True(rig.RunUntil(() => check.IsCompleted, 20), attack + ": the retry did not complete");
            Assert.Equal(C, File.ReadAllBytes(rig.Installed("c.bundle")));
            rig.AssertDataFolderSound();
        }
        finally
        {
            WebRequest.DefaultStallTimeout = stall;
        }
    }

    /// <summary>Attack name, the fault rules on the file, and a fragment of the slot's error line.</summary>
    public static TheoryData<string, string, string> FileAttacks => new()
    {
        { "file without end", "c.bundle:endless@1", "the body is longer than the 25 bytes allowed" },
        { "file announcing more than listed", "c.bundle:length:1000000@1", "the server announced a body of 1000000 bytes, more than the 25 allowed" },
        { "file cut short with a matching length", "c.bundle:cut:5@1", "the body has 5 bytes, not the 25 its list entry names" },
        { "large file without end, received on disk", "big.bundle:endless@1", "the body is longer than the 50000 bytes allowed" },
        { "large file changed in transit, received on disk", "big.bundle:corrupt:3@1", "文件MD5值错误" },
    };

    /// <summary>
    /// The 25-byte c.bundle stays under the in-memory limit set below and the 50 000-byte
    /// big.bundle exceeds it, so the cases reach both ways of receiving a file.
    /// </summary>
    [Theory]
    [MemberData(nameof(FileAttacks))]
    public void AnAttackOnAFile_IsRetriedByItsSlot_AndNothingIsLeftBehind(string attack, string fault, string line)
    {
        byte[] big = new byte[50_000];
        // The fixed seed gives the same bytes on every run.
        new Random(3).NextBytes(big);
        using var rig = new UpdateRig(faults: new[] { "/v1.0.0/Linux/" + fault });
        // Files above 10 000 bytes are received straight into a temporary file.
        AppSetting.Settings.MaxInMemoryFileBytes = 10_000;
        rig.ServerList(2, ("c.bundle", C), ("big.bundle", big));
        rig.VersionRecord(resVersion: 2);
        Dictionary<string, string> outside = rig.OutsideSnapshot();
        VersionCheckMgr.AutoConfirmDownload = true;

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => check.IsCompleted, 20), attack + ": the update did not complete");
        Assert.Contains(rig.Lines(LogLevel.Error), l => l.Contains(line));
        // The file name is the part before the first colon: "c.bundle:cut:5@1" gives "c.bundle".
        string file = fault.Split(':')[0];
        // Two requests are the spoiled one and one successful retry; more would mean that good
        // data was refused.
        Assert.Equal(2, rig.Server.AttemptsOf(rig.ServerPath(file)));
        Assert.Equal(C, File.ReadAllBytes(rig.Installed("c.bundle")));
        Assert.Equal(big, File.ReadAllBytes(rig.Installed("big.bundle")));
        rig.AssertDataFolderSound();
        Assert.Equal(outside, rig.OutsideSnapshot());
    }

    /// <summary>
    /// Changes the server files for the four attacks that need other content or another signature.
    /// The remaining attack names match no case and leave the files alone, as their damage comes
    /// from fault rules.
    /// </summary>
    private static void Spoil(UpdateRig rig, string attack, string goodList)
    {
        // The appended entries carry a correct MD5 and size, so the name is the one thing wrong
        // with them.
        string md5 = MD5Utils.MD5ByteFile(C);
        switch (attack)
        {
            case "record signed by another key":
                string record = File.ReadAllText(rig.ServerFile(VersionPath));
                // The signature is properly made over the record's bytes, but with a newly
                // generated key, so what fails is the match with the trusted key and not the
                // signature's format.
                File.WriteAllText(rig.ServerFile(VersionPath) + ".sig", CSF.ScriptSigner.Sign(CSF.ScriptSigner.GenerateKeyPair().PrivateKeyPem, Encoding.UTF8.GetBytes(record)));
                break;
            case "file size of 2^64-1":
                // Replaces the whole list by one entry whose size is the largest value a ulong
                // holds. It still parses as a number, so the limit on file size has to refuse it.
                rig.WriteServer("v1.0.0/Linux/ABFiles.txt", $"2|built for tests\nc.bundle|{md5}|18446744073709551615\n");
                break;
            case "entry named like the installed list":
                // Relies on the good list ending in a line break; without one the new entry would
                // run into the last line.
                rig.WriteServer("v1.0.0/Linux/ABFiles.txt", goodList + $"ABFiles.txt|{md5}|{C.Length}\n");
                break;
            case "entry named with the reserved prefix":
                rig.WriteServer("v1.0.0/Linux/ABFiles.txt", goodList + $"ui/~bw-tmp-0a1b.tmp|{md5}|{C.Length}\n");
                break;
        }
    }
}
