/*
 * Changes the shell's static state piece by piece, calls ShellState.Reset once and compares each
 * piece with its expected start value. The values set beforehand differ from those expected
 * afterwards, so a registry that Reset skipped would fail its assertion. The state belongs to the
 * process, hence the "Shell" collection, which keeps this test from running beside others in it.
 */
using CSF;
using Engine.Assets;
using MapEditor;

namespace Shell.Tests.framework;

/// <summary>The one reset of the shell's static registries: everything a run or a test can leave behind goes back to its start value.</summary>
[Collection("Shell")]
public sealed class ShellStateTests
{
    [Fact]
    public void ResetPutsEveryRegistryAndSwitchBackAsAtProcessStart()
    {
        using var t = new ShellTestHost();
        t.Host.Scenes.Register("test", _ => { });
        t.Host.Scenes.Load("test");
        Mgr.Initialize();
        Main.I = new Engine.Objects.SceneObject("Main").AddComponent<Main>();
        AppSetting.IsRelease = true;
        AppSetting.Settings = new ShellSettings { PlatformName = "Android" };
        CLog.isShowLog = false;
        BundleLoader.bundleURL["a.bundle"] = "file:///a.bundle";
        BundleLoader.m_BaseDownloadingURL = "http://example.invalid/";
        VerCheckLang.defaultLangType = VerCheckLang.EVLangType.JA;
        VersionCheckMgr.AutoConfirmDownload = true;
        // Null forces Reset to put desktop implementations in place; leaving the current value
        // alone would fail the type checks below.
        PlatformServices.Current = null;
        PlatformServices.GameServices = null;
        UIExtension.grayMaterial = new Material("Grey");

        ShellState.Reset();

        Assert.Null(Mgr.Assetbundle);
        Assert.Null(Mgr.Net);
        Assert.Null(Mgr.UI);
        Assert.Null(Mgr.ILR);
        Assert.Null(Mgr.VersionCheck);
        Assert.Null(Main.I);
        Assert.False(AppSetting.IsRelease);
        // Reads through Settings, so Reset must leave a settings object there and not null.
        Assert.Null(AppSetting.Settings.PlatformName);
        Assert.True(CLog.isShowLog);
        Assert.Empty(BundleLoader.bundleURL);
        Assert.Equal("", BundleLoader.m_BaseDownloadingURL);
        Assert.Equal(VerCheckLang.EVLangType.EN, VerCheckLang.defaultLangType);
        Assert.False(VersionCheckMgr.AutoConfirmDownload);
        Assert.IsType<DesktopPlatformServices>(PlatformServices.Current);
        Assert.IsType<DesktopGameServicesClient>(PlatformServices.GameServices);
        Assert.Null(UIExtension.grayMaterial);
    }
}
