/*
 * Runs the startup component Main in a headless host and checks that it copies its flags to
 * AppSetting, logs the run mode and system information, works through its startup sequence and
 * passes frame, focus and quit events to the script. LoadStartupScene builds and loads a small
 * scene and returns the live Main. The tests then advance frames with t.Headless, send events with
 * t.Host, and read the results from the log, AppSetting, Mgr and the recorded calls.
 */
using CSF;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.Services;

namespace Shell.Tests.framework;

[Collection("Shell")]
public sealed class MainTests
{
    /// <summary>
    /// Keeps each call with its arguments in one list, so a single comparison checks order and
    /// content together.
    /// </summary>
    private sealed class RecordingServices : IPlatformServices
    {
        public readonly List<string> Calls = new();

        public void StartAttribution(string devKey, string appId, string callbackObjectName) =>
            Calls.Add($"attribution {devKey} {appId} {callbackObjectName}");

        public void StartAnalytics() => Calls.Add("analytics");
    }

    private static Main LoadStartupScene(ShellTestHost t, Action<Main> configure = null, bool withCamera = true)
    {
        t.Host.Scenes.Register("first", _ =>
        {
            if (withCamera)
            {
                new SceneObject("UICamera").AddComponent<Camera>();
            }
            new SceneObject("UICanvas", isRect: true);
            var holder = new SceneObject("Main");
            // The object is inactive while Main is added, so configure can set the flags before
            // Main wakes and reads them. Activating it earlier would start Main with its default
            // flags.
            holder.SetActive(false);
            Main main = holder.AddComponent<Main>();
            configure?.Invoke(main);
            holder.SetActive(true);
        });
        t.Host.Scenes.Load("first");
        return Main.I;
    }

    /// <summary>
    /// The release mark is the opposite of editor although ReleaseTest is false, so outside the
    /// editor that flag is ignored. The other two values in the line come from the component
    /// itself: with editor false and localRes true the line says True while
    /// AppSetting.IsLocalResServer stays false.
    /// </summary>
    [Theory]
    [InlineData(false, false, "是否为发布版:True是否使用本地资源测试:False   反射调用未绑定方法:True")]
    [InlineData(false, true, "是否为发布版:True是否使用本地资源测试:True   反射调用未绑定方法:True")]
    [InlineData(true, false, "是否为发布版:False是否使用本地资源测试:False   反射调用未绑定方法:True")]
    [InlineData(true, true, "是否为发布版:False是否使用本地资源测试:True   反射调用未绑定方法:True")]
    public void StartupLineShowsTheRunMode(bool editor, bool localRes, string expected)
    {
        using var t = new ShellTestHost(editor);
        Main main = LoadStartupScene(t, m =>
        {
            m.ReleaseTest = false;
            m.LocalResServerTest = localRes;
            m.ILRNotABTest = true;
        });

        Assert.Same(main, Main.I);
        Assert.Contains("<color=#FF8000>[SYS:]" + expected + "</color>", t.Lines(LogLevel.Info));
        Assert.Equal(!editor, AppSetting.IsRelease);
        Assert.Equal(editor, AppSetting.ILRNotABTest);
        Assert.Equal(editor && localRes, AppSetting.IsLocalResServer);
        // Main has to sit in the persistent scene so that loading another scene does not destroy
        // it.
        Assert.True(main.SceneObject.Scene.IsPersistent);
    }

    [Fact]
    public void EditorCopiesAllFiveFlags()
    {
        using var t = new ShellTestHost(editor: true);
        LoadStartupScene(t, m =>
        {
            // In the editor this flag is obeyed, so an editor run can count as a release.
            m.ReleaseTest = true;
            m.LocalResServerTest = true;
            m.EditorVerCheck = true;
            m.LoaddelayTest = true;
            m.ILRNotABTest = true;
        });
        Assert.True(AppSetting.IsRelease && AppSetting.IsLocalResServer && AppSetting.EditorVerCheckt
            && AppSetting.LoaddelayTest && AppSetting.ILRNotABTest);
    }

    [Fact]
    public void SystemInformationHasTenLinesJoinedByCrlf()
    {
        using var t = new ShellTestHost();
        t.Config.Platform = RuntimePlatform.LinuxPlayer;
        t.Config.Version = "1.4.0";
        t.Config.DeviceName = "bench-7";
        LoadStartupScene(t);

        string info = Assert.Single(t.Lines(LogLevel.Info), l => l.StartsWith("系统信息: ", StringComparison.Ordinal));
        // The separator is CRLF on every platform, so the split must not use Environment.NewLine.
        string[] lines = info.Split("\r\n");
        Assert.Equal(10, lines.Length);
        // Only the start is compared because the line goes on with the current time. The device id
        // and memory size below vary by machine and are matched by pattern.
        Assert.StartsWith("系统信息: Brindlewick版本:" + Application.EngineVersion + " 当前时间:", lines[0]);
        Assert.Equal("<b>Platform:</b>Linux", lines[1]);
        Assert.Equal("<b>StreamingAssetsPath:</b>" + t.Config.StreamingAssetsPath, lines[2]);
        Assert.Equal("<b>PersistentDataPath:</b>" + t.DataDir, lines[3]);
        Assert.Matches("^<b>UDID:</b>.+$", lines[4]);
        Assert.Equal("<b>DeviceName:</b>bench-7", lines[5]);
        Assert.Matches("^<b>SystemMemorySize:</b>[0-9]+$", lines[6]);
        Assert.Equal("<b>BundleIdentifier:</b>com.Orvanta.Brindlewick", lines[7]);
        Assert.Equal("<b>Version:</b>1.4.0", lines[8]);
        Assert.Equal("<b>InternetReachability:</b>ReachableViaLocalAreaNetwork", lines[9]);
    }

    [Fact]
    public void SequenceRunsItsFirstStepsThenStopsAtAFailingStageAsAnUnhandledError()
    {
        using var t = new ShellTestHost();
        var services = new RecordingServices();
        // Current is static, so the finally block puts desktop services back; otherwise later
        // tests would go on calling this recorder.
        PlatformServices.Current = services;
        try
        {
            AppSetting.Settings = new ShellSettings { AttributionDevKey = "abcdefghijklmnopqrstuv" };
            // Leaving out the camera shows that its absence is logged but does not stop the
            // sequence, as the canvas is still found afterwards.
            Main main = LoadStartupScene(t, withCamera: false);
            // The sequence runs as a task, and the frames give it time to reach the failing stage
            // before the checks.
            t.Headless.Frames(3);

            Assert.Equal(new[] { "attribution abcdefghijklmnopqrstuv com.Orvanta.Brindlewick AppsFlyerTrackerCallbacks", "analytics" }, services.Calls);
            Assert.EndsWith("/v" + Application.Version + "/", AppSetting.HTTPServerURL);
            Assert.NotNull(Mgr.VersionCheck);
            Assert.Contains("UI相机未找到", t.Lines(LogLevel.Error));
            Assert.NotNull(Mgr.UI.canvas);
            // The exception must appear exactly once, as an unhandled error that names the stage
            // and keeps a stack trace, and isStart must stay false.
            LogEntry failure = Assert.Single(t.Log, e => e.Message.StartsWith(MainThreadContext.UnhandledPrefix, StringComparison.Ordinal));
            Assert.Equal(LogLevel.Error, failure.Level);
            Assert.Contains("version check", failure.Message);
            Assert.Contains("StartUp", failure.StackTrace);
            Assert.False(main.isStart);
            Assert.True(main.StartupTask.IsFaulted);
        }
        finally
        {
            PlatformServices.Current = new DesktopPlatformServices();
        }
    }

    [Fact]
    public void DesktopServicesNeverLogTheDeveloperKey()
    {
        using var t = new ShellTestHost();
        AppSetting.Settings = new ShellSettings { AttributionDevKey = "SECRETkey1234567890abc" };
        PlatformServices.StartUp();
        Assert.DoesNotContain(t.Log, e => e.Message.Contains("SECRETkey"));
        // Shows that the start did write to the log, so the check above does not pass merely
        // because nothing was logged.
        Assert.Contains(t.Log, e => e.Message.Contains("Attribution started"));
    }

    [Fact]
    public void FramesFocusAndQuitReachTheScriptOnlyWhenAllowed()
    {
        using var t = new ShellTestHost();
        Main main = LoadStartupScene(t);
        t.Headless.Frames(2);
        var calls = new List<string>();
        Mgr.ILR.ScriptCalled += (method, _) => calls.Add(method);

        // Until IsScriptLoaded is set, focus changes and frames are dropped, not queued: the list
        // stays empty, and they do not turn up later.
        t.Host.SendFocus(false);
        t.Host.SendFocus(true);
        t.Headless.Frames(2);
        Assert.Empty(calls);

        Mgr.ILR.IsScriptLoaded = true;
        t.Host.SendFocus(false);
        // Losing focus is not forwarded even with the script loaded; only gaining it is.
        Assert.Empty(calls);
        t.Host.SendFocus(true);
        Assert.Equal(new[] { "OnFocus" }, calls);
        // A loaded script is enough for focus but not for frames, which also need isStart. Once
        // that is set below, two frames add two Update calls.
        t.Headless.Frames(1);
        Assert.Equal(new[] { "OnFocus" }, calls);

        main.isStart = true;
        t.Headless.Frames(2);
        Assert.Equal(new[] { "OnFocus", "Update", "Update" }, calls);

        t.Host.SendQuit();
        Assert.Equal("OnApplicationQuit", calls[^1]);
    }

    [Fact]
    public void QuitBeforeTheScriptIsLoadedForwardsNothing()
    {
        using var t = new ShellTestHost();
        LoadStartupScene(t);
        t.Headless.Frames(1);
        var calls = new List<string>();
        Mgr.ILR.ScriptCalled += (method, _) => calls.Add(method);
        // The handler is attached before the quit is sent, so an empty list means that Main held
        // the call back, not that it was missed.
        t.Host.SendQuit();
        Assert.Empty(calls);
    }
}
