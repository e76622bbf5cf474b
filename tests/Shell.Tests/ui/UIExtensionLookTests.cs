/*
 * Checks the UIExtension helpers that change how a control looks: sprites and textures loaded from
 * bundles, alpha, the click threshold and the grey material. The loading tests start the bundle
 * manager through StartBundles, call a helper that returns before its asset is there, then pump
 * frames until the result or the error appears. The grey tests need no bundles; they work on the
 * material cached in UIExtension.grayMaterial and clear it first.
 */
using System.Numerics;
using CSF;
using Engine.Assets;
using Engine.Data;
using Engine.Logging;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.UI;
using Engine.UI.Controls;
using MapEditor;
using Shell.Tests.resources;

namespace Shell.Tests.ui;

/// <summary>
/// The tests work on static state such as Mgr.Assetbundle, BundleLoader.m_LoadedBundles and
/// UIExtension.grayMaterial. Sharing one xUnit collection keeps them from running in parallel with
/// one another.
/// </summary>
[Collection("Shell")]
public sealed class UIExtensionLookTests
{
    private static void StartBundles(ShellTestHost t, BundleWorkspace ws)
    {
        // The standard bundles are written before the manager is created and initialised. The
        // initialisation finishes only while the headless host is pumped, so the task is run
        // through it instead of being blocked on.
        ws.AddStandard();
        Mgr.Assetbundle = AssetbundleMgr.Create();
        Task init = Mgr.Assetbundle.Initialize();
        Assert.True(t.Headless.RunUntilComplete(init));
    }

    private static Image NewImage(string name = "icon")
    {
        Image image = new SceneObject(name, isRect: true).AddComponent<Image>();
        // A known size of 50 by 50 lets a test see whether a sprite change also resized the image.
        image.RectTransform.SizeDelta = new Vector2(50, 50);
        return image;
    }

    [Fact]
    public void SetSpriteReturnsAtOnceThenShowsTheNamedSpriteOfTheDefaultAtlas()
    {
        using var t = new ShellTestHost();
        using var ws = new BundleWorkspace();
        StartBundles(t, ws);
        Image plain = NewImage("plain");
        Image sized = NewImage("sized");

        plain.SetSprite("2");
        sized.SetSprite("1", autoSetSize: true);
        // Still null straight after the calls, because the atlas load has not finished and no
        // frame has been pumped.
        Assert.Null(plain.Sprite);
        Assert.True(t.Headless.RunUntil(() => plain.Sprite != null && sized.Sprite != null));

        Assert.Equal("2", plain.Sprite.Name);
        Assert.True(BundleLoader.m_LoadedBundles.ContainsKey(BundleWorkspace.Atlas));
        // Without autoSetSize the rectangle keeps its 50 by 50; with it the size becomes the
        // sprite's pixel size divided by the image's PixelsPerUnit.
        Assert.Equal(new Vector2(50, 50), plain.RectTransform.SizeDelta);
        Vector2 native = new(sized.Sprite.Rect.Width / sized.PixelsPerUnit, sized.Sprite.Rect.Height / sized.PixelsPerUnit);
        Assert.Equal(native, sized.RectTransform.SizeDelta);
        Assert.Empty(t.Lines(LogLevel.Error));
    }

    [Fact]
    public void SetSpriteWithAnUnknownNameClearsTheSprite()
    {
        using var t = new ShellTestHost();
        using var ws = new BundleWorkspace();
        StartBundles(t, ws);
        Image image = NewImage();
        image.SetSprite("1");
        // A real sprite has to be in place first, otherwise the later check for null would pass
        // without the helper doing anything.
        Assert.True(t.Headless.RunUntil(() => image.Sprite != null));

        image.SetSprite("no such sprite");
        // An unknown sprite in an atlas that exists clears the image and logs no error, unlike a
        // missing atlas, which keeps the old sprite and does log one.
        Assert.True(t.Headless.RunUntil(() => image.Sprite == null, maxFrames: 30));
        Assert.Empty(t.Lines(LogLevel.Error));
    }

    [Fact]
    public void AnImageDestroyedBeforeTheAtlasArrivesIsLeftAloneAndNothingIsReported()
    {
        using var t = new ShellTestHost();
        using var ws = new BundleWorkspace();
        StartBundles(t, ws);
        Image image = NewImage();

        image.SetSprite("1");
        // Destroyed while the load is still under way, so the code that runs after the load meets
        // a dead image.
        EngineObject.DestroyImmediate(image.SceneObject);
        Assert.True(t.Headless.RunUntil(() => BundleLoader.m_LoadedBundles.ContainsKey(BundleWorkspace.Atlas)));
        // The bundle being listed does not prove that the waiting SetSprite has resumed, so a few
        // more frames give it the chance to touch the image or log something.
        t.Headless.Frames(3);

        Assert.Null(image.Sprite);
        Assert.DoesNotContain(t.Log, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void AMissingAtlasLeavesTheImageUnchangedAndSurfacesAsAnUnhandledError()
    {
        using var t = new ShellTestHost();
        using var ws = new BundleWorkspace();
        StartBundles(t, ws);
        Image image = NewImage();
        var previous = new Sprite("old", new Texture("old", 1, 1), new Rect(0, 0, 1, 1));
        image.Sprite = previous;

        image.SetSprite("1", "NoSuchAtlas");
        // No task comes back to the caller, so the failure can be seen only as a log entry with
        // the main thread context's prefix for unhandled errors.
        Assert.True(t.Headless.RunUntil(() => t.Log.Any(e => e.Message.StartsWith(MainThreadContext.UnhandledPrefix, StringComparison.Ordinal)), maxFrames: 60));

        Assert.Same(previous, image.Sprite);
        // Single also fails on a second entry, so the missing atlas must be reported exactly once.
        LogEntry unhandled = t.Log.Single(e => e.Message.StartsWith(MainThreadContext.UnhandledPrefix, StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, unhandled.Level);
        Assert.Contains("NoSuchAtlas", unhandled.Message);
    }

    [Fact]
    public void SetTexturesLoadsTheTextureBundleAndSkipsADestroyedRawImage()
    {
        using var t = new ShellTestHost();
        using var ws = new BundleWorkspace();
        StartBundles(t, ws);
        RawImage shown = new SceneObject("shown", isRect: true).AddComponent<RawImage>();
        RawImage gone = new SceneObject("gone", isRect: true).AddComponent<RawImage>();

        shown.SetTextures("Hero/Face01");
        gone.SetTextures("Hero/Face01");
        EngineObject.DestroyImmediate(gone.SceneObject);
        Assert.True(t.Headless.RunUntil(() => shown.Texture != null));
        // The two loads need not finish in the same frame; the extra frames let the one for the
        // destroyed image run out before it is checked.
        t.Headless.Frames(2);

        // The folder part of "Hero/Face01" is not in the texture's name.
        Assert.Equal("Face01", shown.Texture.Name);
        Assert.Null(gone.Texture);
        Assert.Empty(t.Lines(LogLevel.Error));
    }

    [Fact]
    public void SetAlphaKeepsTheColourAndAlphaUnClickSetsTheHitThreshold()
    {
        using var t = new ShellTestHost();
        Text text = new SceneObject("label", isRect: true).AddComponent<Text>();
        text.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var go = new SceneObject("button", isRect: true);
        Image image = go.AddComponent<Image>();
        Button button = go.AddComponent<Button>();

        text.SetAlpha(0.5f);
        button.AlphaUnClick();

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), text.Color);
        // AlphaUnClick is called on the button but acts on the Image of the same object.
        Assert.Equal(0.3f, image.AlphaHitTestMinimumThreshold);
    }

    [Fact]
    public void GreyOnSharesTheBuiltInGreyMaterialAndGreyOffRestoresTheDefaultNotTheOldOne()
    {
        using var t = new ShellTestHost();
        // The cached material is static and may remain from an earlier test, so it is cleared to
        // make SetGray fetch it anew.
        UIExtension.grayMaterial = null;
        Image a = NewImage("a");
        Image b = NewImage("b");
        var custom = new Material("Custom");
        a.Material = custom;

        a.SetGray();
        b.SetGray(true);

        Assert.Equal(Material.GreyUiShader, a.Material.Shader);
        // Both images hold the very same instance, so changing that material would change every
        // grey image at once.
        Assert.Same(a.Material, b.Material);
        Assert.Same(UIExtension.grayMaterial, a.Material);

        a.SetGray(false);
        // Turning grey off drops the material altogether; the "Custom" one from before is not
        // remembered, so a caller who needs it must set it again.
        Assert.False(a.HasCustomMaterial);
        Assert.Same(Graphic.DefaultGraphicMaterial, a.Material);
    }

    [Fact]
    public void ADestroyedGreyMaterialIsNeverAssigned()
    {
        using var t = new ShellTestHost();
        UIExtension.grayMaterial = null;
        Image image = NewImage();
        image.SetGray();
        Material first = UIExtension.grayMaterial;

        // The cache now holds a reference to a dead object, so SetGray has to check that the
        // material is alive and not only that it is set.
        EngineObject.DestroyImmediate(first);
        image.SetGray();

        Assert.NotSame(first, image.Material);
        // Two outcomes are accepted: the image falls back to the default material, or it gets a
        // grey one that is alive.
        Assert.True(!image.HasCustomMaterial || image.Material.IsAlive());
    }

    [Fact]
    public void WithoutAGreyMaterialTheImageGetsTheDefaultAndTheNextCallTriesAgain()
    {
        using var t = new ShellTestHost();
        UIExtension.grayMaterial = null;
        Image image = NewImage();
        image.Material = new Material("Custom");
        // With the built-in entry gone the grey material cannot be found, and the custom material
        // still gives way to the default.
        Assert.True(BuiltinResources.Unregister(AssetbundleMgr.GrayMaterialPath));
        try
        {
            image.SetGray();
            Assert.False(image.HasCustomMaterial);
            // A failed lookup leaves the cache empty, which is what allows the next SetGray to try
            // again.
            Assert.Null(UIExtension.grayMaterial);
        }
        finally
        {
            // The registry is static, so the entry is put back even when an assertion fails; later
            // tests would otherwise find no grey material.
            ShellTestHost.RegisterGreyMaterial();
        }

        image.SetGray();
        Assert.Equal(Material.GreyUiShader, image.Material.Shader);
    }

    [Fact]
    public void ButtonGreyReachesItsOwnImageAndActiveDescendantsOnly()
    {
        using var t = new ShellTestHost();
        UIExtension.grayMaterial = null;
        var root = new SceneObject("button", isRect: true);
        Image own = root.AddComponent<Image>();
        Button button = root.AddComponent<Button>();
        Image child = NewImage("icon");
        child.Transform.SetParent(root.Transform);
        Image hidden = NewImage("hidden");
        hidden.Transform.SetParent(root.Transform);
        // Inactive before SetGray is called, so the search through the button's descendants passes
        // over it.
        hidden.SceneObject.SetActive(false);

        button.SetGray();
        Assert.True(own.HasCustomMaterial);
        Assert.True(child.HasCustomMaterial);
        Assert.False(hidden.HasCustomMaterial);

        button.SetGray(false);
        Assert.False(own.HasCustomMaterial);
        Assert.False(child.HasCustomMaterial);

        ((Button)null).SetGray();
        // An extension call on null is an ordinary static call, so the helper has to handle null
        // itself. A destroyed button is a separate case, as the reference is still there; neither
        // call may throw.
        EngineObject.DestroyImmediate(button);
        button.SetGray();
    }
}
