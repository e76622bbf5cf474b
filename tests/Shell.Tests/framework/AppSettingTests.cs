/*
 * Checks the values AppSetting derives for the shell: the resource server address, the data
 * folders and their URLs, the platform name, and the settings read from a JSON file. The tests
 * prepare the host configuration, the stored preferences and the static AppSetting members, then
 * read the derived members, in the server tests after a call to SetHttpServer. As that state is
 * static, the class shares the "Shell" collection, whose classes xUnit does not run in parallel
 * with each other.
 */
using CSF;
using Engine.Services;

namespace Shell.Tests.framework;

[Collection("Shell")]
public sealed class AppSettingTests
{
    /// <summary>
    /// The three addresses differ, so the result alone tells which server was chosen.
    /// </summary>
    private const string Local = "http://local.test:9821/";
    private const string Test = "http://test.test:9821/";
    private const string Release = "http://release.test:10095/";

    /// <summary>
    /// A stored choice of 1, 2 or 3 picks the local, test or release server. With any other number
    /// here, such as 0, 9 or -4, localRes decides: local when true, release when false. The server
    /// type follows localRes alone, so the row with false and 1 expects the local address together
    /// with ReleaseServer.
    /// </summary>
    [Theory]
    [InlineData(false, 0, Release, EAppServerType.ReleaseServer)]
    [InlineData(false, 1, Local, EAppServerType.ReleaseServer)]
    [InlineData(false, 2, Test, EAppServerType.ReleaseServer)]
    [InlineData(false, 3, Release, EAppServerType.ReleaseServer)]
    [InlineData(false, 9, Release, EAppServerType.ReleaseServer)]
    [InlineData(true, 0, Local, EAppServerType.LocalServer)]
    [InlineData(true, 2, Test, EAppServerType.LocalServer)]
    [InlineData(true, 3, Release, EAppServerType.LocalServer)]
    [InlineData(true, -4, Local, EAppServerType.LocalServer)]
    public void SetHttpServerChoosesTheServerAndAppendsTheVersionFolder(bool localRes, int debugServer, string expectedBase, EAppServerType expectedType)
    {
        using var t = new ShellTestHost();
        t.Config.Version = "1.2.3";
        AppSetting.Settings = new ShellSettings { LocalServerURL = Local, TestServerURL = Test, ReleaseServerURL = Release };
        AppSetting.IsLocalResServer = localRes;
        // Starting from true makes the change visible: SetHttpServer has to switch it off when
        // localRes is set.
        AppSetting.IsCDN = true;
        // Zero stands for no stored choice. The key is then left unwritten, and GetDebugServer
        // still has to answer 0.
        if (debugServer != 0)
        {
            Preferences.SetInt("DebugServer", debugServer);
        }

        AppSetting.SetHttpServer();

        Assert.Equal(expectedBase + "v1.2.3/", AppSetting.HTTPServerURL);
        Assert.Equal(expectedType, AppSetting.HttpServerType);
        Assert.Equal(!localRes, AppSetting.IsCDN);
        Assert.Equal(debugServer, AppSetting.GetDebugServer());
    }

    [Fact]
    public void ServerOverrideReplacesTheBaseAndKeepsTheVersionFolder()
    {
        using var t = new ShellTestHost();
        t.Config.Version = "2.0.0";
        // The override has no closing slash, yet the result has exactly one between the port and
        // "v2.0.0".
        AppSetting.Settings = new ShellSettings { ServerOverride = "http://127.0.0.1:5000" };
        AppSetting.SetHttpServer();
        Assert.Equal("http://127.0.0.1:5000/v2.0.0/", AppSetting.HTTPServerURL);
    }

    [Fact]
    public void DefaultServerUrlsAreLoopbackOnTheGivenPorts()
    {
        Assert.Equal("http://127.0.0.1:9821/", new ShellSettings().LocalServerURL);
        Assert.EndsWith(":9821/", new ShellSettings().TestServerURL);
        Assert.Equal("http://127.0.0.1:10095/", new ShellSettings().ReleaseServerURL);
    }

    [Fact]
    public void PersistentUrlOfAnAbsoluteDataFolderHasFourSlashes()
    {
        using var t = new ShellTestHost();
        AppSetting.Settings = new ShellSettings { PlatformName = "Android" };
        Assert.StartsWith("/", t.DataDir);
        Assert.Equal(t.DataDir + "/Android/", AppSetting.PersistentDataPath);
        Assert.Equal("file:///" + t.DataDir + "/Android/", AppSetting.PersistentDataURL);
        Assert.StartsWith("file:////", AppSetting.PersistentDataURL);
        // The packaged files get no "file:" prefix; their URL is the plain path.
        Assert.Equal(AppSetting.StreamingAssetsPath, AppSetting.StreamingAssetsURL);
        Assert.EndsWith("/packaged/Android/", AppSetting.StreamingAssetsPath);
    }

    /// <summary>
    /// The Linux player and the Linux editor share one name, and so the same platform folder.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "Android")]
    [InlineData(RuntimePlatform.IPhonePlayer, "iOS")]
    [InlineData(RuntimePlatform.WindowsPlayer, "Windows")]
    [InlineData(RuntimePlatform.OSXPlayer, "OSX")]
    [InlineData(RuntimePlatform.WebGLPlayer, "WebGL")]
    [InlineData(RuntimePlatform.LinuxPlayer, "Linux")]
    [InlineData(RuntimePlatform.LinuxEditor, "Linux")]
    public void PlatformNameMapsTheRunningPlatform(RuntimePlatform platform, string expected)
    {
        using var t = new ShellTestHost();
        t.Config.Platform = platform;
        Assert.Equal(expected, AppSetting.PlatformName);
    }

    [Fact]
    public void PlatformNameSettingOverridesTheRunningPlatform()
    {
        using var t = new ShellTestHost();
        // The running platform and the setting differ on purpose, so the result shows that the
        // setting wins.
        t.Config.Platform = RuntimePlatform.LinuxPlayer;
        AppSetting.Settings = new ShellSettings { PlatformName = "iOS" };
        Assert.Equal("iOS", AppSetting.PlatformName);
    }

    [Fact]
    public void DevelopmentFoldersAreAbsoluteWithForwardSlashes()
    {
        Assert.True(Path.IsPathRooted(AppSetting.ILRCodeDir));
        // The closing slash is part of the value, so a file name can be appended directly.
        Assert.EndsWith("/Product/ILR/", AppSetting.ILRCodeDir);
        Assert.EndsWith("/Product/AssetBundles/", AppSetting.ExportResBaseDir);
        Assert.DoesNotContain('\\', AppSetting.ILRCodeDir);
        Assert.Equal(101, AppSetting.PlatformType);
    }

    [Fact]
    public void SettingsFileReadsCommentsAndReportsABrokenFileByPath()
    {
        string dir = Directory.CreateTempSubdirectory("bw-settings").FullName;
        string good = Path.Combine(dir, "good.json");
        // The text holds a line comment and a trailing comma, both of which strict JSON forbids
        // but Load has to accept.
        File.WriteAllText(good, "{ // comment\n \"ReleaseServerURL\": \"http://example.test:10095/\", }");
        Assert.Equal("http://example.test:10095/", ShellSettings.Load(good).ReleaseServerURL);
        // A missing file is no error and yields the default addresses. A file that exists but
        // cannot be parsed throws instead, with its path in the message so that the reader knows
        // which file to mend.
        Assert.Equal("http://127.0.0.1:9821/", ShellSettings.Load(Path.Combine(dir, "missing.json")).LocalServerURL);
        string bad = Path.Combine(dir, "bad.json");
        File.WriteAllText(bad, "{ nope");
        var ex = Assert.Throws<InvalidDataException>(() => ShellSettings.Load(bad));
        Assert.Contains(bad, ex.Message);
    }
}
