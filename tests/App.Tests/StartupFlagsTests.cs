/*
 * Follows command-line flags through the start-up scene into the shell's static state, such as
 * AppSetting and VersionCheckMgr. StartUp parses the arguments, sets the server addresses, creates
 * a host, loads the scene and then runs the caller's check while the host is still alive. Because
 * that state is shared by the whole process, the class belongs to the "App state" collection and
 * resets it around each case. The last test skips the scene and asks BuiltContent directly what is
 * missing from a packaged folder.
 */
using Brindlewick.App;
using CSF;
using Engine;
using Engine.Objects;
using Engine.Services;

namespace App.Tests;

/// <summary>
/// Each start-up flag of the command line, through the start-up scene's component, reaches the run mode it is
/// for: in development mode the component's values become the run-mode flags, on a "device" (no --editor) the run
/// is a release whatever the scene says; the server choice and the version check follow them.
/// </summary>
[Collection("App state")]
public sealed class StartupFlagsTests : IDisposable
{
    public StartupFlagsTests()
    {
        // Resetting before as well as after each case keeps out whatever another class left in the
        // static state.
        ShellState.Reset();
    }

    public void Dispose() => ShellState.Reset();

    /// <summary>Loads the start-up scene for the command line (its component wakes; no frame runs) and returns what it logged.</summary>
    private static string StartUp(string[] args, Action<EngineHost> check)
    {
        AppOptions options = null;
        // This run only parses: the runner keeps the options and returns 0, and the scene is
        // loaded by hand below.
        Assert.Equal(0, Program.Run(args, TextWriter.Null, TextWriter.Null, o =>
        {
            options = o;
            return 0;
        }));
        // The two addresses differ, so the resulting URL shows which server was chosen.
        AppSetting.Settings = new ShellSettings { LocalServerURL = "http://local.example:9821/", ReleaseServerURL = "http://release.example:10095/" };
        using var host = new EngineHost();
        // These values must be in place before Load, because the scene's component wakes during it
        // and takes its run mode from them.
        host.Service<ApplicationConfig>().IsEditor = options.Editor;
        host.Service<ApplicationConfig>().Version = "1.0.0";
        AppScenes.RegisterAll(host.Scenes, options);
        host.Scenes.Load(AppScenes.Startup);
        // The check has to run before the host is disposed at the end of this method, as it looks
        // up live scene objects.
        check(host);
        return string.Join("\n", host.MemoryLog.Entries.Select(e => e.Message));
    }

    /// <summary>
    /// Without --editor the run is a release although no flag asks for it. The version check is
    /// skipped only in the --editor rows that have neither --release-test nor --editor-vercheck.
    /// </summary>
    [Theory]
    // args, IsRelease, IsLocalResServer, EditorVerCheckt, LoaddelayTest, ILRNotABTest, the version check skipped
    [InlineData(new string[0], true, false, false, false, false, false)]
    [InlineData(new[] { "--editor" }, false, false, false, false, false, true)]
    [InlineData(new[] { "--editor", "--release-test" }, true, false, false, false, false, false)]
    [InlineData(new[] { "--editor", "--local-res-server" }, false, true, false, false, false, true)]
    [InlineData(new[] { "--editor", "--editor-vercheck" }, false, false, true, false, false, false)]
    [InlineData(new[] { "--editor", "--loaddelay-test" }, false, false, false, true, false, true)]
    [InlineData(new[] { "--editor", "--ilr-not-ab" }, false, false, false, false, true, true)]
    [InlineData(new[] { "--editor", "--release-test", "--ilr-not-ab" }, true, false, false, false, true, false)]
    public void EachFlagSetsItsRunModeInDevelopmentModeOnly(string[] args, bool release, bool localServer, bool verCheck, bool loadDelay, bool ilrNotAb, bool skipsCheck)
    {
        string log = StartUp(args, _ =>
        {
            Assert.Equal((release, localServer, verCheck, loadDelay, ilrNotAb),
                (AppSetting.IsRelease, AppSetting.IsLocalResServer, AppSetting.EditorVerCheckt, AppSetting.LoaddelayTest, AppSetting.ILRNotABTest));
            Assert.Equal(skipsCheck, VersionCheckMgr.SkipsVersionCheck);
            // Development mode reads the exported bundles unless it runs as a release.
            Assert.Equal(release, ResUtil.GetRelativePath().Length == 0);
        });
        // The logged text is compared character by character, including the three spaces, and its
        // last value is True in each case.
        Assert.Contains("是否为发布版:" + (release ? "True" : "False") + "是否使用本地资源测试:" + (localServer ? "True" : "False") + "   反射调用未绑定方法:True", log);
    }

    [Theory]
    [InlineData(new string[0], "http://release.example:10095/v1.0.0/", EAppServerType.ReleaseServer)]
    [InlineData(new[] { "--editor" }, "http://release.example:10095/v1.0.0/", EAppServerType.ReleaseServer)]
    [InlineData(new[] { "--editor", "--local-res-server" }, "http://local.example:9821/v1.0.0/", EAppServerType.LocalServer)]
    public void TheLocalServerFlagChoosesTheLocalServer(string[] args, string url, EAppServerType type)
    {
        StartUp(args, _ =>
        {
            // Chooses the server after the scene has set the flags. The URL is the chosen address
            // plus "v", the version and a slash, so "1.0.0" gives "v1.0.0/".
            AppSetting.SetHttpServer();
            Assert.Equal((url, type), (AppSetting.HTTPServerURL, AppSetting.HttpServerType));
        });
    }

    [Fact]
    public void TheCutOutOptionIsTheStartUpComponentsTestHeightAndTheCanvasAdaptsToTheScreen()
    {
        StartUp(new[] { "--cutout", "80,40" }, _ =>
        {
            // Only the top height, 80, reaches this value; the bottom 40 does not change it.
            Assert.Equal(80, Main.I.TestCutoutsHeight);
            Assert.NotNull(SceneObject.Find("UICanvas").GetComponent<CanvasAdaptive>());
        });
    }

    [Fact]
    public void AStartWithoutBuiltContentSaysHowToBuildIt()
    {
        // Only the path is made here, so the first call to Problem finds no file list.
        string packaged = Path.Combine(Path.GetTempPath(), "bw-packaged-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new EngineHost();
            AppSetting.Settings = new ShellSettings { PlatformName = "Linux" };
            host.Service<ApplicationConfig>().StreamingAssetsPath = packaged;
            string problem = BuiltContent.Problem(developmentFolders: false);
            Assert.Contains(Path.Combine(packaged, "Linux") + "/ABFiles.txt is missing beside the executable", problem);
            Assert.Contains("run `" + BuiltContent.BuildCommand + "` in the repository (or ./run.sh", problem);
            Directory.CreateDirectory(Path.Combine(packaged, "Linux"));
            File.WriteAllText(Path.Combine(packaged, "Linux", "ABFiles.txt"), "1|packaged\n");
            // Writing the list alone is enough to clear the problem, although no bundle lies
            // beside it.
            Assert.Null(BuiltContent.Problem(developmentFolders: false));
        }
        finally
        {
            // If an assertion fails before the folder is created, deleting it would throw and hide
            // the real failure.
            if (Directory.Exists(packaged))
            {
                Directory.Delete(packaged, true);
            }
        }
    }
}
