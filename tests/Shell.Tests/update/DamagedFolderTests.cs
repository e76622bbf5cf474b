/*
 * Runs the update check against a test server and a data folder that has been damaged in a chosen
 * way. The usual path is to set up the server list, version record and installed files, start the
 * check or a manager, pump the rig until a dialog opens or the task ends, and then compare files,
 * log lines and the installed list. VersionCheckMgr.AutoConfirmDownload decides whether questions
 * wait for the test: it is switched off where a dialog must stay open and on before the repair
 * runs. Damage found while bundles or scripts load is kept by Mgr.VersionCheck as HasDamage, and
 * Repair then shows the dialog.
 */
using CSF;
using Engine.Assets;
using Engine.Bundles;
using Engine.Logging;
using Engine.Services;
using AtomicFile = Engine.Services.AtomicFile;
using Shell.Tests.scripthost;
using static TestSupport.Update.UpdateFiles;

using TestSupport.Update;

namespace Shell.Tests.update;

/// <summary>
/// A data folder damaged between two starts (a disk, a careless user): the damage is found, logged once, shown
/// with a dialog that repairs it, and nothing damaged survives the next start even without the dialog.
/// </summary>
[Collection("Shell")]
public sealed class DamagedFolderTests
{
    private static readonly byte[] A = Bytes("alpha bundle v2, installed");
    /// <summary>
    /// Its length of 25 bytes is written into the expected log lines: cut to 5 bytes, or grown by
    /// "tail!" to 30. Changing this text means changing those lines too.
    /// </summary>
    private static readonly byte[] C = Bytes("charlie bundle, new in v2");

    /// <summary>Damage to an installed file, the log line it gives.</summary>
    public static TheoryData<string, string> InstalledFileDamage => new()
    {
        { "cut short", "installed file c.bundle is damaged (it has 5 bytes, not the 25 of its list entry); it is fetched again" },
        { "grown", "installed file c.bundle is damaged (it has 30 bytes, not the 25 of its list entry); it is fetched again" },
        { "deleted", "installed file c.bundle is damaged (it is missing); it is fetched again" },
    };

    /// <summary>
    /// The installed list says everything is current, so no file is compared; the file's size gives the damage
    /// away. The dialog's confirm fetches it again, and so does the next start when the dialog is never answered.
    /// </summary>
    [Theory]
    [MemberData(nameof(InstalledFileDamage))]
    public void ADamagedInstalledFileIsFetchedAgain_ByTheDialogOrTheNextStart(string damage, string line)
    {
        // Both ways out start from a fresh rig with the same damage, so neither profits from the
        // other's repair.
        foreach (bool answered in new[] { true, false })
        {
            using var rig = new UpdateRig();
            rig.ServerList(2, ("a.bundle", A), ("c.bundle", C));
            rig.VersionRecord(resVersion: 2);
            rig.InstalledList("2|built for tests\n" + Line("a.bundle", A, false, 2) + Line("c.bundle", C, false, 2));
            rig.WriteInstalled("a.bundle", A);
            // "deleted" needs no case: c.bundle is in the installed list but is never written, so
            // it is missing.
            switch (damage)
            {
                case "cut short":
                    rig.WriteInstalled("c.bundle", C[..5]);
                    break;
                case "grown":
                    rig.WriteInstalled("c.bundle", C.Concat(Bytes("tail!")).ToArray());
                    break;
            }
            // Taken before the check starts and compared after the repair, when the snapshot must
            // be the same.
            Dictionary<string, string> outside = rig.OutsideSnapshot();

            Task check = rig.StartCheck();
            Assert.True(rig.RunUntil(() => rig.DialogOpen));
            Assert.Equal(VerCheckLang.Request_Version_Error, rig.UI.txtConfirmContent.Value);
            Assert.Equal(line, Assert.Single(rig.Lines(LogLevel.Error), l => l.StartsWith("installed file ", StringComparison.Ordinal)));
            // The damage is on record before the question is answered: the list's version is back
            // to 0 and c.bundle carries UnsavedVersion. That is what lets the next start repair
            // the file if the dialog is ignored.
            Assert.StartsWith("0|", File.ReadAllText(rig.Installed("ABFiles.txt")));
            Assert.Contains(Line("c.bundle", C, false, ABResInfo.UnsavedVersion), File.ReadAllText(rig.Installed("ABFiles.txt")));

            if (answered)
            {
                // Switched on before the click, so that a question that follows it does not leave
                // the test waiting.
                VersionCheckMgr.AutoConfirmDownload = true;
                rig.PressConfirm();
            }
            else
            {
                // Restarts with the dialog still open. The first check is abandoned, so the
                // variable is pointed at the new one before waiting.
                rig.Restart();
                VersionCheckMgr.AutoConfirmDownload = true;
                check = rig.StartCheck();
            }
            Assert.True(rig.RunUntil(() => check.IsCompleted, 20), damage + " was not repaired");
            Assert.Equal(C, File.ReadAllBytes(rig.Installed("c.bundle")));
            // The undamaged file must not be requested at all; the repair fetches c.bundle alone.
            Assert.Equal(0, rig.Server.AttemptsOf(rig.ServerPath("a.bundle")));
            Assert.StartsWith("2|", File.ReadAllText(rig.Installed("ABFiles.txt")));
            rig.AssertDataFolderSound();
            Assert.Equal(outside, rig.OutsideSnapshot());
        }
    }

    /// <summary>
    /// A folder under the list's name would block writing the file. It is renamed and not deleted,
    /// because its content may belong to somebody.
    /// </summary>
    [Fact]
    public void AFolderWhereTheInstalledListBelongsIsMovedAside_AndItsContentKept()
    {
        using var rig = new UpdateRig();
        rig.ServerList(2, ("c.bundle", C));
        rig.VersionRecord(resVersion: 2);
        Directory.CreateDirectory(rig.Installed("ABFiles.txt"));
        File.WriteAllText(Path.Combine(rig.Installed("ABFiles.txt"), "somebody's notes.txt"), "keep me");
        VersionCheckMgr.AutoConfirmDownload = true;

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => check.IsCompleted, 20));
        Assert.True(File.Exists(rig.Installed("ABFiles.txt")));
        Assert.StartsWith("2|", File.ReadAllText(rig.Installed("ABFiles.txt")));
        // The new name is the aside prefix, the old name and a further part after a dash, hence
        // the pattern. Exactly one such folder may exist, and the log must name it.
        string aside = Assert.Single(Directory.GetDirectories(rig.InstalledDir, InstalledFiles.AsidePrefix + "ABFiles.txt-*"));
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(aside, "somebody's notes.txt")));
        Assert.Contains(rig.Lines(LogLevel.Error), l => l == "a folder stood where the file " + VersionCheckMgr.InstalledListPath + " belongs; it was moved aside to " + aside);
        rig.AssertDataFolderSound();
    }

    /// <summary>
    /// The leftovers lie in the platform folder, in a subfolder and in the bundle cache, so the
    /// clean-up has to search the data folder in depth.
    /// </summary>
    [Fact]
    public void TemporaryFilesLeftByAnInterruptedWriteAreRemovedAtTheNextStart()
    {
        using var rig = new UpdateRig();
        rig.PackagedList(2, ("a.bundle", A));
        rig.VersionRecord(resVersion: 2);
        string[] leftovers =
        {
            Path.Combine(rig.InstalledDir, AtomicFile.TempPrefix + "0123456789abcdef.tmp"),
            Path.Combine(rig.InstalledDir, "ui", AtomicFile.TempPrefix + "fedcba9876543210.tmp"),
            Path.Combine(rig.DataDir, "BundleCache", "ui", AtomicFile.TempPrefix + "00aa00aa00aa00aa.tmp"),
        };
        foreach (string leftover in leftovers)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(leftover));
            File.WriteAllText(leftover, "half a file");
        }
        // Has the extension but not the prefix of a temporary file. It must survive, which shows
        // that the clean-up does not go by ".tmp" alone.
        string notOurs = Path.Combine(rig.InstalledDir, "ui", "notes.tmp");
        File.WriteAllText(notOurs, "a file of somebody else's that merely ends in .tmp");

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => check.IsCompleted));
        Assert.All(leftovers, l => Assert.False(File.Exists(l), l));
        Assert.True(File.Exists(notOurs));
        // The count covers the three leftovers and not notes.tmp.
        Assert.Contains(rig.Lines(LogLevel.Info), l => l == "removed 3 temporary file(s) left in " + rig.DataDir + " by an interrupted write");
    }

    /// <summary>An entry named like another one plus ".tmp" is an ordinary file: both are fetched and stay.</summary>
    [Fact]
    public void AnEntryNamedLikeAnotherPlusTmp_IsKeptBesideIt()
    {
        // If a write used the target's name plus ".tmp" as its temporary file, saving c.bundle or
        // the installed list would overwrite these entries. Temporary files have a reserved prefix
        // instead, so the names cannot meet.
        byte[] tmp = Bytes("a file whose name ends in .tmp");
        using var rig = new UpdateRig();
        rig.ServerList(2, ("c.bundle", C), ("c.bundle.tmp", tmp), ("ABFiles.txt.tmp", tmp));
        rig.VersionRecord(resVersion: 2);
        VersionCheckMgr.AutoConfirmDownload = true;

        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => check.IsCompleted, 20));
        Assert.Equal(C, File.ReadAllBytes(rig.Installed("c.bundle")));
        Assert.Equal(tmp, File.ReadAllBytes(rig.Installed("c.bundle.tmp")));
        Assert.Equal(tmp, File.ReadAllBytes(rig.Installed("ABFiles.txt.tmp")));
        rig.AssertDataFolderSound();
    }

    /// <summary>
    /// One flipped byte in the downloaded manifest bundle: the bundle manager cannot open it from the data folder,
    /// the file is marked not installed with one line, the request error dialog's confirm fetches it again, and the
    /// bundle manager then starts.
    /// </summary>
    [Fact]
    public void AManifestBundleDamagedOnDiskIsRepairedByTheDialog()
    {
        using var rig = new UpdateRig();
        (byte[] manifest, byte[] config) = Bundles();
        // The manifest bundle is stored under the platform's name and is downloaded like any other
        // entry.
        rig.ServerList(2, (UpdateRig.Platform, manifest), ("data/config.bundle", config));
        rig.VersionRecord(resVersion: 2);
        VersionCheckMgr.AutoConfirmDownload = true;
        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => check.IsCompleted, 20));

        byte[] flipped = (byte[])manifest.Clone();
        // Flips a single bit in the third byte from the end. The length stays the same, so
        // comparing sizes cannot reveal this damage; it shows when the bundle is opened.
        flipped[^3] ^= 0x10;
        File.WriteAllBytes(rig.Installed(UpdateRig.Platform), flipped);
        // Switched off again so that the repair dialog stays open for the test to inspect.
        VersionCheckMgr.AutoConfirmDownload = false;
        AppSetting.IsRelease = true;
        Task start = Mgr.Assetbundle.Initialize();
        Assert.True(rig.RunUntil(() => start.IsCompleted));
        // The task ends without a manifest, and the failure is passed on through HasDamage, which
        // Repair works from.
        Assert.Null(BundleLoader.Manifest);
        Assert.True(Mgr.VersionCheck.HasDamage);
        Assert.Single(rig.Lines(LogLevel.Error), l => l.StartsWith("damaged game data: Linux (", StringComparison.Ordinal)
            && l.EndsWith("; it is marked not installed and fetched again", StringComparison.Ordinal));

        Task repair = Mgr.VersionCheck.Repair();
        Assert.True(rig.RunUntil(() => rig.DialogOpen));
        Assert.Equal(VerCheckLang.Request_Version_Error, rig.UI.txtConfirmContent.Value);
        VersionCheckMgr.AutoConfirmDownload = true;
        rig.PressConfirm();
        Assert.True(rig.RunUntil(() => repair.IsCompleted, 20));
        Assert.Equal(manifest, File.ReadAllBytes(rig.Installed(UpdateRig.Platform)));

        // The repair puts the file back but the manifest is still not loaded, so the bundle
        // manager is initialised a second time.
        start = Mgr.Assetbundle.Initialize();
        Assert.True(rig.RunUntil(() => start.IsCompleted));
        Assert.NotNull(BundleLoader.Manifest);
        // Loading a text through the manifest proves that the repaired bundle can be used and not
        // merely that its bytes match.
        Task<TextAsset> text = Mgr.Assetbundle.LoadAsset<TextAsset>("Data/Config", "Greeting");
        Assert.True(rig.RunUntil(() => text.IsCompleted));
        Assert.Equal("hello", ResultOf(text).Text);
        Assert.False(Mgr.VersionCheck.HasDamage);
        rig.AssertDataFolderSound();
    }

    /// <summary>
    /// The script bundle on the device no longer matches its signature: the player is told that the game data is
    /// damaged. Cancel quits; confirm fetches the bundle again, and the script then loads.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AScriptThatFailsItsSignatureShowsTheDamagedDataQuestion(bool confirm)
    {
        // Installs a sound script bundle first, then replaces it on disk, so the damage appears
        // after a successful update.
        using var rig = new UpdateRig();
        byte[] dll = TestScripts.ContractScript.Dll;
        const string scriptBundle = "data/hotfix/hotfix_marrowfen.bytes.bundle";
        byte[] good = new BundleWriter(scriptBundle).AddBytes("HotFix_Marrowfen", dll).AddText("HotFix_Marrowfen_sig", TestScripts.Sign(dll)).ToBytes();
        (byte[] manifest, _) = Bundles((scriptBundle, good));
        rig.ServerList(2, (UpdateRig.Platform, manifest), (scriptBundle, good));
        rig.VersionRecord(resVersion: 2);
        VersionCheckMgr.AutoConfirmDownload = true;
        Task check = rig.StartCheck();
        Assert.True(rig.RunUntil(() => check.IsCompleted, 20));

        // One bit of the script changes while the signature is still that of the unchanged bytes.
        // The bundle around it is written anew and is well formed, so it opens and the mismatch is
        // found at the signature check.
        byte[] changed = (byte[])dll.Clone();
        changed[^1] ^= 0x01;
        File.WriteAllBytes(rig.Installed(scriptBundle), new BundleWriter(scriptBundle).AddBytes("HotFix_Marrowfen", changed).AddText("HotFix_Marrowfen_sig", TestScripts.Sign(dll)).ToBytes());
        VersionCheckMgr.AutoConfirmDownload = false;
        AppSetting.IsRelease = true;
        Task start = Mgr.Assetbundle.Initialize();
        Assert.True(rig.RunUntil(() => start.IsCompleted));
        Task load = Mgr.ILR.Initialize();
        Assert.True(rig.RunUntil(() => load.IsCompleted));
        // Unlike the damaged manifest, this failure faults the task, and it also sets HasDamage so
        // that Repair knows what to ask.
        Assert.IsType<ScriptLoadException>(load.Exception?.InnerException);
        Assert.True(Mgr.VersionCheck.HasDamage);
        bool quit = false;
        Application.QuitRequested += () => quit = true;

        Task repair = Mgr.VersionCheck.Repair();
        Assert.True(rig.RunUntil(() => rig.DialogOpen));
        Assert.Equal(VerCheckLang.Version_Data_Damaged, rig.UI.txtConfirmContent.Value);
        Assert.True(rig.UI.btnCancel.SceneObject.ActiveSelf, "the damaged-data question offers quit");
        if (!confirm)
        {
            // Waits until the dialog's tween has ended before pressing cancel.
            Assert.True(rig.RunUntil(() => !Engine.Tweening.DOTween.IsTweening(rig.UI.goConfirm.Transform)));
            rig.UI.btnCancel.OnClick.Invoke();
            Assert.True(rig.RunUntil(() => quit));
            // Quitting leaves the repair unfinished; completing it would tell the caller that the
            // game can go on.
            Assert.False(repair.IsCompleted);
            return;
        }
        VersionCheckMgr.AutoConfirmDownload = true;
        rig.PressConfirm();
        Assert.True(rig.RunUntil(() => repair.IsCompleted, 20));
        Assert.Equal(good, File.ReadAllBytes(rig.Installed(scriptBundle)));
        // The script manager is initialised again to read the bundle that was fetched, and this
        // time the task must succeed.
        load = Mgr.ILR.Initialize();
        Assert.True(rig.RunUntil(() => load.IsCompleted));
        Assert.True(load.IsCompletedSuccessfully, load.Exception?.ToString());
        Assert.True(Mgr.ILR.IsScriptLoaded);
        // The script was really loaded here, so its domain is released before the test ends.
        Mgr.ILR.appdomain.Dispose();
    }

    /// <summary>A manifest naming the given bundles, and a small config bundle with one text asset.</summary>
    private static (byte[] Manifest, byte[] Config) Bundles(params (string Name, byte[] Bytes)[] more)
    {
        byte[] config = new BundleWriter("data/config.bundle").AddText("Greeting", "hello").ToBytes();
        var manifest = new BundleManifest();
        // The hash is taken from the 16 bytes at offset 16 of the finished bundle, so a bundle has
        // to be built before the manifest that lists it.
        manifest.Add("data/config.bundle", Hash128.FromBytes(config.AsSpan(16, 16)), Array.Empty<string>());
        foreach ((string name, byte[] bytes) in more)
        {
            manifest.Add(name, Hash128.FromBytes(bytes.AsSpan(16, 16)), Array.Empty<string>());
        }
        // The manifest is itself wrapped in a bundle named after the platform. It is built last,
        // once the config bundle and the bundles passed in have been entered.
        return (new BundleWriter(UpdateRig.Platform).AddManifest(manifest).ToBytes(), config);
    }
}
