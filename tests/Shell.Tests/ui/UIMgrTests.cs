/*
 * Tests the UI manager on a headless host: finding the canvas and camera, loading the UI root and
 * screens from template bundles, padding for cutouts, refreshing texts, and timed animations.
 * Scene creates the canvas objects and then the manager that looks them up; WithRoot adds the
 * bundles, starts the bundle manager and loads the root on top of that. Tests that need no loaded
 * root call Scene alone. Time moves when a test pumps frames, either through Run or directly on
 * the host, so a task left without frames would not progress. The manager and the bundle manager
 * sit in static fields of Mgr, and LangProbe keeps a static list, so tests build or clear this
 * state before using it.
 */
using System.Numerics;
using CSF;
using Engine.Bundles;
using Engine.Data;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Shell.Tests.resources;

namespace Shell.Tests.ui;

/// <summary>A localised text stand-in that records the order of refreshes.</summary>
public sealed class LangProbe : Behaviour, IRefreshLang
{
    /// <summary>
    /// Static, so names recorded by one test are still there in the next; a test clears the list
    /// before it counts on the contents.
    /// </summary>
    public static readonly List<string> Refreshed = new();

    /// <summary>
    /// Records the object's name, not the component, so an expected order can be written as plain
    /// strings.
    /// </summary>
    public void Refresh() => Refreshed.Add(SceneObject.Name);
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. These tests replace
/// static state such as Mgr.UI and Mgr.Assetbundle, so leaving the collection would let another
/// class swap it in mid-test.
/// </summary>
[Collection("Shell")]
public sealed class UIMgrTests
{
    private const string RootBundle = "ui/uiroot.template.bundle";
    /// <summary>
    /// LoadUI("Login/LoginUI", ...) has to arrive at this name: the path in lower case, under
    /// "ui/", with ".template.bundle" added. A change to either spelling breaks the screen tests.
    /// </summary>
    private const string LoginBundle = "ui/login/loginui.template.bundle";

    /// <summary>The first scene's UI canvas (with insets 80 / 34) and, optionally, the UI camera; the UI manager initialised.</summary>
    private static UIMgr Scene(ShellTestHost t, bool camera = true, int top = 80, int bottom = 34)
    {
        // The scene's own builder does nothing; the objects are made by hand once it is loaded, so
        // a test can leave the camera out.
        t.Host.Scenes.Register("first", _ => { });
        t.Host.Scenes.Load("first");
        var canvasObject = new SceneObject("UICanvas", isRect: true);
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        CanvasAdaptive adaptive = canvasObject.AddComponent<CanvasAdaptive>();
        // The insets are in place before the manager starts. With the defaults, 80 at the top and
        // 34 at the bottom are the numbers that return in the padding assertions.
        adaptive.CutoutsHeight = top;
        adaptive.CutoutsBottonHeight = bottom;
        canvasObject.RectTransform.SizeDelta = new Vector2(1080, 1920);
        if (camera)
        {
            new SceneObject("UICamera").AddComponent<Camera>();
        }
        Mgr.UI = UIMgr.Create();
        Mgr.UI.Initialize();
        return Mgr.UI;
    }

    /// <summary>A UI root with layer nodes at two depths, an inactive one, a plain-transform one and a non-layer child.</summary>
    private static SceneObject Root(params string[] extraNodes)
    {
        // The rect is wrong on purpose: centred anchors, position (11, 22), size 300 x 300 and
        // scale 2. The root test expects zero offsets, full anchors and scale one, which it would
        // not see if the manager left the template's values alone.
        ObjectBuilder root = Build.UI("UIRoot").Rect(new Vector2(0.5f), new Vector2(0.5f), new Vector2(11, 22), new Vector2(300, 300))
            .Scale(new Vector3(2, 2, 2))
            .Children(
                Build.UI("UIBottom").Stretch(),
                Build.UI("UIWindow").Stretch().Child(Build.UI("Frame").Stretch().Child(Build.UI("UIPopup").Stretch())),
                Build.UI("UIHidden").Stretch().Active(false),
                Build.UI("Backdrop").Stretch(),
                Build.UI("UITop").Stretch());
        // Extra names become direct children of the root. Passing "UIWindow" therefore gives two
        // layer nodes with the same name.
        foreach (string extra in extraNodes)
        {
            root.Child(Build.UI(extra).Stretch());
        }
        return root;
    }

    /// <summary>
    /// Writes the root and one login screen as template bundles, and the manifest after both have
    /// been added. Nothing is loaded here; the bundle manager is started later by the caller.
    /// </summary>
    private static void Bundles(BundleWorkspace ws, SceneObject root)
    {
        ws.Add(new BundleWriter(RootBundle).AddTemplate("UIRoot", root));
        // Centred, 100 x 50 and half scale, so a test can tell what LoadUI changes (anchors and
        // offsets) from what it leaves (the scale).
        ws.Add(new BundleWriter(LoginBundle).AddTemplate("LoginUI", Build.UI("LoginUI").Rect(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 50))
            .Scale(new Vector3(0.5f, 0.5f, 0.5f))));
        ws.WriteManifest();
    }

    /// <summary>
    /// Pumps frames until the task ends, and fails if it does not. GetResult then rethrows the
    /// task's own exception rather than an AggregateException, so a fault shows up as itself. Tests
    /// that expect a fault call RunUntilComplete directly instead.
    /// </summary>
    private static void Run(ShellTestHost t, Task task)
    {
        Assert.True(t.Headless.RunUntilComplete(task), "the task did not finish");
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The order matters: the bundles and their manifest must be on disk before the bundle manager
    /// initialises, and the bundle manager must be ready before the UI root is loaded through it. A
    /// null root means the default tree from Root().
    /// </summary>
    private static UIMgr WithRoot(ShellTestHost t, BundleWorkspace ws, SceneObject root = null)
    {
        UIMgr ui = Scene(t);
        Bundles(ws, root ?? Root());
        Mgr.Assetbundle = AssetbundleMgr.Create();
        Run(t, Mgr.Assetbundle.Initialize());
        Run(t, ui.InitializeUIRoot());
        return ui;
    }

    /// <summary>
    /// Offsets are measured from the anchors, so on a stretched rect a positive lower-left value
    /// and a negative upper-right value both move the edges inwards. The comparison allows a small
    /// rounding difference, and the message names the rect that failed.
    /// </summary>
    private static void AssertOffsets(RectTransform rect, Vector2 min, Vector2 max)
    {
        Assert.True(rect.OffsetMin.Approximately(min), $"{rect.Name}: lower-left offset {rect.OffsetMin}, expected {min}");
        Assert.True(rect.OffsetMax.Approximately(max), $"{rect.Name}: upper-right offset {rect.OffsetMax}, expected {max}");
    }

    /// <summary>
    /// Without a camera, Initialize logs one error and still finds the canvas and its adaptation.
    /// It may be called again: the second call picks up the camera created in between.
    /// </summary>
    [Fact]
    public void InitializeFindsCanvasCameraAndAdaptationAndLogsAMissingCamera()
    {
        using var t = new ShellTestHost();
        UIMgr ui = Scene(t, camera: false);

        Assert.Equal("UICanvas", ui.canvas.Name);
        Assert.Same(ui.canvas.GetComponent<CanvasAdaptive>(), ui.canvasAdaptive);
        Assert.Null(ui.UICamera);
        Assert.Equal(new[] { "UI相机未找到" }, t.Lines(LogLevel.Error));

        new SceneObject("UICamera").AddComponent<Camera>();
        ui.Initialize();
        Assert.NotNull(ui.UICamera);
    }

    /// <summary>
    /// Covers the loaded root as a whole: its place under the canvas, the layer nodes collected in
    /// UINodes, and the padding in both directions.
    /// </summary>
    [Fact]
    public void TheRootFillsTheCanvasAndItsActiveLayerNodesArePaddedClearOfTheCutouts()
    {
        using var t = new ShellTestHost();
        using var ws = new BundleWorkspace();
        UIMgr ui = WithRoot(t, ws);

        Assert.True(ui.canvas.Scene.IsPersistent, "the canvas survives scene changes");
        Assert.Same(ui.canvas.Transform, ui.UIRoot.Parent);
        AssertOffsets(ui.UIRoot, Vector2.Zero, Vector2.Zero);
        Assert.Equal((Vector2.Zero, Vector2.One), (ui.UIRoot.AnchorMin, ui.UIRoot.AnchorMax));
        Assert.Equal(Vector3.One, ui.UIRoot.LocalScale);

        // The four keys are the active nodes whose names begin with "UI", including UIPopup two
        // levels below UIWindow. UIHidden is left out as inactive; Frame and Backdrop are not
        // collected either.
        Assert.Equal(new[] { "UIBottom", "UIPopup", "UITop", "UIWindow" }, ui.UINodes.Keys.OrderBy(k => k, StringComparer.Ordinal));
        foreach (RectTransform node in ui.UINodes.Values)
        {
            // The bottom inset 34 raises the lower edge and the top inset 80 lowers the upper
            // edge, giving (0, 34) and (0, -80) relative to the node's parent.
            AssertOffsets(node, new Vector2(0, 34), new Vector2(0, -80));
        }
        // The inactive node keeps the zero offsets of its template, which shows that the padding
        // follows the same selection as UINodes.
        RectTransform hidden = (RectTransform)ui.UIRoot.Find("UIHidden");
        AssertOffsets(hidden, Vector2.Zero, Vector2.Zero);
        Assert.Empty(t.Lines(LogLevel.Error));

        // A background inside a padded node has to reach the canvas edges again, so it gets the
        // opposite offsets: 34 - 34 = 0 at the bottom and -80 + 80 = 0 at the top.
        var bg = new SceneObject("Bg", isRect: true);
        bg.Transform.SetParent(ui.UINodes["UIWindow"], false);
        ui.SetUIBgPadding(bg.RectTransform);
        AssertOffsets(bg.RectTransform, new Vector2(0, -34), new Vector2(0, 80));
        // Null is accepted; the check is simply that no exception is thrown.
        ui.SetUIBgPadding(null);
    }

    /// <summary>
    /// UINodes is keyed by name, so a second "UIWindow" is an error and not an overwrite. The task
    /// is pumped directly because Run would rethrow the expected fault, and the message must name
    /// the duplicate.
    /// </summary>
    [Fact]
    public void TwoLayerNodesWithOneNameFailTheRoot()
    {
        using var t = new ShellTestHost();
        using var ws = new BundleWorkspace();
        UIMgr ui = Scene(t);
        Bundles(ws, Root("UIWindow"));
        Mgr.Assetbundle = AssetbundleMgr.Create();
        Run(t, Mgr.Assetbundle.Initialize());

        Task task = ui.InitializeUIRoot();
        Assert.True(t.Headless.RunUntilComplete(task));
        Assert.True(task.IsFaulted);
        Assert.Contains("UIWindow", task.Exception.InnerException.Message);
    }

    /// <summary>
    /// The whole path selects the bundle and its last segment the template inside it:
    /// "Login/LoginUI" gives LoginUI.
    /// </summary>
    [Fact]
    public async Task LoadUILoadsTheLastPathSegmentFromTheUIBundleAndStretchesItIntoTheNode()
    {
        using var t = new ShellTestHost();
        using var ws = new BundleWorkspace();
        UIMgr ui = WithRoot(t, ws);

        Task<SceneObject> load = ui.LoadUI("Login/LoginUI", "UIWindow");
        Run(t, load);
        SceneObject login = await load;

        Assert.Equal("LoginUI", login.Name);
        Assert.Same(ui.UINodes["UIWindow"], login.Transform.Parent);
        Assert.Equal((Vector2.Zero, Vector2.One), (login.RectTransform.AnchorMin, login.RectTransform.AnchorMax));
        AssertOffsets(login.RectTransform, Vector2.Zero, Vector2.Zero);
        // The template's scale of 0.5 is kept; the stretch replaces anchors and offsets but not
        // the scale.
        Assert.NotEqual(Vector3.One, login.Transform.LocalScale);
        Assert.Empty(t.Lines(LogLevel.Error));

        // "UIWindow/Frame" is not among the nodes collected with the root, so it is looked up as a
        // path below UIRoot and then stored in UINodes under that full path.
        Task<SceneObject> nested = ui.LoadUI("Login/LoginUI", "UIWindow/Frame");
        Run(t, nested);
        Assert.Same(ui.UIRoot.Find("UIWindow/Frame"), (await nested).Transform.Parent);
        Assert.True(ui.UINodes.ContainsKey("UIWindow/Frame"), "a path found is remembered");
    }

    /// <summary>
    /// An unknown node does not fail the load. Both screens end up directly under UIRoot, and the
    /// second request for the same name adds no further log line.
    /// </summary>
    [Fact]
    public async Task AMissingNodeIsLoggedOnceAndTheRootStandsInForIt()
    {
        using var t = new ShellTestHost();
        using var ws = new BundleWorkspace();
        UIMgr ui = WithRoot(t, ws);

        Task<SceneObject> first = ui.LoadUI("Login/LoginUI", "UINowhere");
        Run(t, first);
        Task<SceneObject> second = ui.LoadUI("Login/LoginUI", "UINowhere");
        Run(t, second);

        Assert.Same(ui.UIRoot, (await first).Transform.Parent);
        Assert.Same(ui.UIRoot, (await second).Transform.Parent);
        // Exactly once, whatever else (a task another test left unobserved) reached the log meanwhile.
        Assert.Single(t.Lines(LogLevel.Error), l => l.StartsWith("未找到UI节点:", StringComparison.Ordinal));
        Assert.Contains("未找到UI节点:UINowhere", t.Lines(LogLevel.Error));
    }

    /// <summary>
    /// No bundle was written for ShopUI. The task must end as faulted, so a caller that awaits it
    /// gets an exception and not a null screen.
    /// </summary>
    [Fact]
    public void AScreenThatCannotBeLoadedFailsLoadUI()
    {
        using var t = new ShellTestHost();
        using var ws = new BundleWorkspace();
        UIMgr ui = WithRoot(t, ws);

        Task<SceneObject> load = ui.LoadUI("Shop/ShopUI", "UIWindow");
        Assert.True(t.Headless.RunUntilComplete(load));
        Assert.True(load.IsFaulted);
    }

    /// <summary>
    /// Three probes hang under the canvas in the order A, B, C. B is skipped as inactive and
    /// Outside because it is not under the canvas; going from last to first leaves C, then A.
    /// </summary>
    [Fact]
    public void RefreshLangRefreshesActiveTextsUnderTheCanvasFromTheLastToTheFirst()
    {
        using var t = new ShellTestHost();
        UIMgr ui = Scene(t);
        LangProbe.Refreshed.Clear();
        foreach ((string name, bool active) in new[] { ("A", true), ("B", false), ("C", true) })
        {
            var go = new SceneObject(name, isRect: true);
            go.Transform.SetParent(ui.canvas.Transform, false);
            go.AddComponent<LangProbe>();
            go.SetActive(active);
        }
        new SceneObject("Outside").AddComponent<LangProbe>();

        ui.RefreshLang();

        Assert.Equal(new[] { "C", "A" }, LangProbe.Refreshed);
    }

    /// <summary>
    /// The undefined value 9 behaves like None: the task is already complete when UIAnim returns.
    /// ScaleOut is the shorter one at 0.3 s; the other timed kinds take 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(EUIAnim.None, 0f)]
    [InlineData(EUIAnim.FadeIn, 0.5f)]
    [InlineData(EUIAnim.FadeOut, 0.5f)]
    [InlineData(EUIAnim.ScaleIn, 0.5f)]
    [InlineData(EUIAnim.ScaleOut, 0.3f)]
    [InlineData((EUIAnim)9, 0f)]
    public void UIAnimCompletesAfterTheFixedTimeOfItsKind(EUIAnim anim, float seconds)
    {
        using var t = new ShellTestHost();
        UIMgr ui = Scene(t);
        var target = new SceneObject("Panel", isRect: true);
        target.AddComponent<Image>();

        Task task = ui.UIAnim(target, anim);
        if (seconds == 0f)
        {
            Assert.True(task.IsCompleted, "nothing to wait for");
            return;
        }
        // Checks a window around the nominal time, not an exact frame. With a step of 1/60 s, for
        // example, 0.5 s is 30 frames: the task must still run after 27 and be done after 32.
        int frames = (int)MathF.Round(seconds / t.Headless.Step);
        t.Headless.Frames(frames - 3);
        Assert.False(task.IsCompleted, $"{anim} still running after {(frames - 3) * t.Headless.Step:0.000} s");
        t.Headless.Frames(5);
        Assert.True(task.IsCompleted, $"{anim} done by {(frames + 2) * t.Headless.Step:0.000} s");
    }

    /// <summary>
    /// Follows the scale frame by frame, because the end values alone would not tell an
    /// overshooting curve from a plain one.
    /// </summary>
    [Fact]
    public void ScaleInOvershootsBeforeSettlingAndScaleOutPullsBackBeforeShrinking()
    {
        using var t = new ShellTestHost();
        UIMgr ui = Scene(t);
        var target = new SceneObject("Panel", isRect: true);

        Task open = ui.UIAnim(target, EUIAnim.ScaleIn);
        // The zero scale is set before UIAnim returns, so no frame shows the panel at full size
        // first.
        Assert.Equal(Vector3.Zero, target.Transform.LocalScale);
        float peak = 0;
        while (!open.IsCompleted)
        {
            t.Headless.Frames(1);
            Vector3 s = target.Transform.LocalScale;
            Assert.True(s.X == s.Y && s.Y == s.Z, "all three axes together");
            peak = MathF.Max(peak, s.X);
        }
        // The curve must pass 1 by at least 5 and at most 20 percent and still settle on exactly
        // one.
        Assert.InRange(peak, 1.05f, 1.2f);
        Assert.Equal(Vector3.One, target.Transform.LocalScale);

        Task close = ui.UIAnim(target, EUIAnim.ScaleOut);
        // Two frames is early enough to catch the short growth above 1 before the panel shrinks to
        // zero.
        t.Headless.Frames(2);
        Assert.True(target.Transform.LocalScale.X > 1f, "in-back grows a little first");
        Assert.True(t.Headless.RunUntilComplete(close));
        Assert.Equal(Vector3.Zero, target.Transform.LocalScale);
    }

    /// <summary>
    /// The panel has alpha 0.8, its label the default 1, and a third graphic is inactive. The
    /// differing values show that a fade works with the alpha of the graphic itself and not with
    /// one common value.
    /// </summary>
    [Fact]
    public void FadesTweenEveryActiveGraphicFromAndToItsOwnAlpha()
    {
        using var t = new ShellTestHost();
        UIMgr ui = Scene(t);
        var target = new SceneObject("Panel", isRect: true);
        Image own = target.AddComponent<Image>();
        own.Color = new Color(1, 1, 1, 0.8f);
        var child = new SceneObject("Label", isRect: true);
        child.Transform.SetParent(target.Transform, false);
        Engine.UI.Text label = child.AddComponent<Engine.UI.Text>();
        var off = new SceneObject("Off", isRect: true);
        off.Transform.SetParent(target.Transform, false);
        Image hidden = off.AddComponent<Image>();
        off.SetActive(false);

        Task fadeIn = ui.UIAnim(target, EUIAnim.FadeIn);
        // Both alphas drop to zero before the first frame, and the tween then brings them back to
        // 0.8 and 1. The starting values must therefore be read before they are cleared.
        Assert.Equal(0f, own.Color.A);
        Assert.Equal(0f, label.Color.A);
        Assert.True(t.Headless.RunUntilComplete(fadeIn));
        Assert.Equal(0.8f, own.Color.A, 4);
        Assert.Equal(1f, label.Color.A, 4);
        // The inactive graphic is left at 1 by the fade in, and again by the fade out below.
        Assert.Equal(1f, hidden.Color.A);

        Task fadeOut = ui.UIAnim(target, EUIAnim.FadeOut);
        Assert.True(t.Headless.RunUntilComplete(fadeOut));
        Assert.Equal(0f, own.Color.A, 4);
        Assert.Equal(0f, label.Color.A, 4);
        Assert.Equal(1f, hidden.Color.A);
    }
}
