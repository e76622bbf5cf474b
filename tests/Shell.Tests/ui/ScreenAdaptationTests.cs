/*
 * Checks how a canvas and its elements adapt to the screen's shape and to cut-outs at its top. The
 * helper sets the screen, builds an inactive canvas with its scaler and CanvasAdaptive, and
 * activates it once the preset is in place. CanvasAdaptive then yields a width or height match and
 * two insets, which UIAdaptive uses to move or stretch elements. Tests of elements must therefore
 * build the canvas and initialise the managers before activating the element. RectInfo, which
 * stores and restores a layout, is tested here without a canvas.
 */
using System.Numerics;
using CSF;
using Engine.Objects;
using Engine.Services;
using Engine.UI;

namespace Shell.Tests.ui;

/// <summary>
/// The tests change the static Screen and Mgr, so they must not run in parallel with others that
/// use them; sharing a collection keeps them in sequence.
/// </summary>
[Collection("Shell")]
public sealed class ScreenAdaptationTests
{
    private static CanvasAdaptive AdaptCanvas(ShellTestHost t, int width, int height, int cutoutTop = 0, float? cutoutPixels = null, int preset = 0)
    {
        Screen.SetSize(width, height);
        Screen.SetSimulatedCutouts(cutoutTop);
        t.Host.Scenes.Register("adapt", _ => { });
        t.Host.Scenes.Load("adapt");
        var canvasObject = new SceneObject("UICanvas", isRect: true);
        // The canvas stays inactive until the scaler mode and the preset are set, so activation
        // already sees both.
        canvasObject.SetActive(false);
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().UiScaleMode = ScaleMode.ScaleWithScreenSize;
        CanvasAdaptive adaptive = canvasObject.AddComponent<CanvasAdaptive>();
        // The same property takes the preset going in and gives the final top inset once the
        // canvas is active.
        adaptive.CutoutsHeight = preset;
        canvasObject.SetActive(true);
        return adaptive;
    }

    /// <summary>
    /// The limit is 9 / 16 = 0.5625. A 1080 x 2340 screen has 0.4615, so it matches width, with a
    /// height scale of 0.5625 / 0.4615 = 1.21875. At the limit or wider, height is matched and the
    /// scale stays at 1, even for 1536 x 2048, where the division would give 0.75.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 0f, AspectMode.WidthControlsHeight, 1.21875f)]
    [InlineData(1080, 1920, 1f, AspectMode.HeightControlsWidth, 1f)]
    [InlineData(1536, 2048, 1f, AspectMode.HeightControlsWidth, 1f)]
    [InlineData(540, 960, 1f, AspectMode.HeightControlsWidth, 1f)]
    public void CanvasMatchesWidthOnlyOnScreensNarrowerThanNineBySixteen(int w, int h, float match, AspectMode mode, float hightScale)
    {
        using var t = new ShellTestHost();
        CanvasAdaptive adaptive = AdaptCanvas(t, w, h);
        Assert.Equal(match, adaptive.canvas.MatchWidthOrHeight);
        Assert.Equal(mode, adaptive.aspect.AspectMode);
        Assert.Equal(hightScale, adaptive.HightScale, 4);
        Assert.Equal((float)w / h, adaptive.aspect.AspectRatio, 5);
    }

    /// <summary>
    /// This screen matches width at 1080, so one pixel is one canvas unit. The preset of 30 holds
    /// when there is no cut-out, and 130 is capped at 100. The bottom inset is half the top in
    /// whole numbers, so 89 gives 44.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(0, 30, 30, 15)]
    [InlineData(89, 0, 89, 44)]
    [InlineData(130, 0, 100, 50)]
    public void CutoutsBecomeACappedTopInsetAndHalfOfItAtTheBottom(int cutout, int preset, int top, int bottom)
    {
        using var t = new ShellTestHost();
        CanvasAdaptive adaptive = AdaptCanvas(t, 1080, 2340, cutout, preset: preset);
        Assert.Equal(top, adaptive.CutoutsHeight);
        Assert.Equal(bottom, adaptive.CutoutsBottonHeight);
    }

    /// <summary>
    /// With insets of 89 and 44, Top gives 20 + 89 = 109 and Botton gives 20 - 44 = -24. Center
    /// moves by half the difference, 20 + 45 / 2 = 42.5. X never changes.
    /// </summary>
    [Theory]
    [InlineData(EAdaptiveType.None, 10f, 20f)]
    [InlineData(EAdaptiveType.Top, 10f, 109f)]
    [InlineData(EAdaptiveType.Botton, 10f, -24f)]
    [InlineData(EAdaptiveType.Center, 10f, 42.5f)]
    public void ElementsMoveWithTheInsetsFromTheirCapturedPosition(EAdaptiveType type, float x, float y)
    {
        using var t = new ShellTestHost();
        AdaptCanvas(t, 1080, 2340, 89);
        // The element is neither a child of the canvas nor given a reference to it, so the
        // managers are initialised after the canvas exists and before the element wakes.
        Mgr.Initialize();
        Mgr.UI.Initialize();
        var element = new SceneObject("element", isRect: true);
        element.SetActive(false);
        element.RectTransform.AnchoredPosition = new Vector2(10, 20);
        UIAdaptive adaptive = element.AddComponent<UIAdaptive>();
        adaptive.AdaptiveType = type;
        element.SetActive(true);
        // Reset works from the captured position, so running it after activation must not add an
        // inset twice.
        adaptive.Reset();

        Assert.Equal(new Vector2(x, y), element.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void FullBackgroundReachesOverBothInsets()
    {
        using var t = new ShellTestHost();
        AdaptCanvas(t, 1080, 2340, 89);
        Mgr.Initialize();
        Mgr.UI.Initialize();
        var element = new SceneObject("bg", isRect: true);
        element.SetActive(false);
        element.AddComponent<UIAdaptive>().AdaptiveType = EAdaptiveType.FullBackground;
        element.SetActive(true);
        // The background grows past its anchors by the full inset on each side: 89 above and 44
        // below.
        Assert.Equal(new Vector2(0, 89), element.RectTransform.OffsetMax);
        Assert.Equal(new Vector2(0, -44), element.RectTransform.OffsetMin);
    }

    [Fact]
    public void RectInfoCapturesAndAppliesALayoutAndReportsAPlainObject()
    {
        using var t = new ShellTestHost();
        t.Host.Scenes.Register("r", _ => { });
        t.Host.Scenes.Load("r");
        var element = new SceneObject("panel", isRect: true);
        RectTransform rect = element.RectTransform;
        rect.AnchorMin = new Vector2(0.1f, 0.2f);
        rect.AnchorMax = new Vector2(0.9f, 0.8f);
        rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(5, 6);
        rect.SizeDelta = new Vector2(-10, 40);
        var info = new RectInfo(element);

        // The anchors and position are overwritten after the capture, so the checks below pass
        // only if applying the stored layout brings them back.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(99, 99);
        info.ApplyRectTramsform();

        Assert.Equal(new Vector2(0.1f, 0.2f), rect.AnchorMin);
        Assert.Equal(new Vector2(0.9f, 0.8f), rect.AnchorMax);
        Assert.Equal(new Vector2(5, 6), rect.AnchoredPosition);
        Assert.Equal(new Vector2(-10, 40), rect.SizeDelta);
        Assert.Equal(new Vector3(5, 6, 0), info.anchoredPosition);

        // An object made without isRect does not make the constructor throw; it logs a message
        // that ends with the object's name.
        _ = new RectInfo(new SceneObject("plain"));
        Assert.Contains(t.Log, e => e.Message == "请添加正确的对象[plain]");
    }

    [Theory]
    // screen, cut-out in pixels, insets in canvas units (1080 x 1920 reference): the pixels over the canvas's scale
    [InlineData(540, 960, 80, 160, 80)]
    [InlineData(720, 1280, 60, 90, 45)]
    [InlineData(540, 1170, 40, 80, 40)]
    [InlineData(540, 960, 130, 200, 100)]
    [InlineData(1080, 2340, 89, 89, 44)]
    public void CutoutsAreMeasuredInPixelsAndGivenInCanvasUnits(int w, int h, int cutout, int top, int bottom)
    {
        using var t = new ShellTestHost();
        CanvasAdaptive adaptive = AdaptCanvas(t, w, h, cutout);
        Assert.Equal((top, bottom), (adaptive.CutoutsHeight, adaptive.CutoutsBottonHeight));
    }

    /// <summary>
    /// Each change to the screen must take effect at once, as no frame is run. The preset of 20 has
    /// to be remembered apart from the computed inset: if the earlier 80 served as the new minimum,
    /// the inset could never shrink to 40 and then 20.
    /// </summary>
    [Fact]
    public void AResizedScreenAdaptsTheCanvasAgainFromThePresetInset()
    {
        using var t = new ShellTestHost();
        CanvasAdaptive adaptive = AdaptCanvas(t, 540, 960, 40, preset: 20);
        Assert.Equal((1f, 80, 40), (adaptive.canvas.MatchWidthOrHeight, adaptive.CutoutsHeight, adaptive.CutoutsBottonHeight));

        Screen.SetSize(540, 1170);
        Assert.Equal(0f, adaptive.canvas.MatchWidthOrHeight);
        Assert.Equal(AspectMode.WidthControlsHeight, adaptive.aspect.AspectMode);
        Assert.Equal(0.5625f / (540f / 1170f), adaptive.HightScale, 4);
        // The match switches from height to width, but the scale is 0.5 either way, so the insets
        // stay at 80 and 40.
        Assert.Equal((80, 40), (adaptive.CutoutsHeight, adaptive.CutoutsBottonHeight));

        // Twice the pixels per canvas unit: the same cut-out is half as many units, never below the preset.
        Screen.SetSize(1080, 1920);
        Assert.Equal((1f, 1f), (adaptive.canvas.MatchWidthOrHeight, adaptive.HightScale));
        Assert.Equal((40, 20), (adaptive.CutoutsHeight, adaptive.CutoutsBottonHeight));
        Screen.SetSimulatedCutouts(0);
        // With the cut-out gone, the preset alone remains, and the bottom inset is half of it.
        Assert.Equal((20, 10), (adaptive.CutoutsHeight, adaptive.CutoutsBottonHeight));
    }
}
