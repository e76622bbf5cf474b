/*
 * Tests the AtlasLoader component, which answers SpriteAtlasManager's requests by loading atlas
 * bundles through Mgr.Assetbundle. A sprite that carries an atlas tag stays as it is until its
 * atlas arrives, and resolving it again then gives the sprite from the atlas. The tests cover that
 * path, the listener count and the two ways a request can go without an atlas.
 */
using CSF;
using Engine.Assets;
using Engine.Bundles;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;

namespace Shell.Tests.resources;

[Collection("Shell")]
public sealed class AtlasLoaderTests
{
    private static AtlasLoader NewLoader() => new SceneObject("Atlases").AddComponent<AtlasLoader>();

    [Fact]
    public void ARequestBeforeTheManagersExistIsNeverAnswered()
    {
        using var t = new ShellTestHost();
        AtlasLoader loader = NewLoader();
        int answers = 0;
        // Mgr.Assetbundle has not been set up here. The request is dropped without an error or a
        // later retry, so the callback does not run.
        loader.RequestAtlas("ItemIcon", _ => answers++);
        t.Headless.Frames(5);
        Assert.Equal(0, answers);
        Assert.Empty(t.Lines(LogLevel.Error));
    }

    [Fact]
    public void DisablingAndEnablingLeavesExactlyOneSubscription()
    {
        using var t = new ShellTestHost();
        AtlasLoader loader = NewLoader();
        // The subscription follows both the component's Enabled flag and its object's active
        // state. A second listener would answer the same request twice.
        Assert.Equal(1, SpriteAtlasManager.RequestListenerCount);
        loader.Enabled = false;
        Assert.Equal(0, SpriteAtlasManager.RequestListenerCount);
        loader.Enabled = true;
        loader.SceneObject.SetActive(false);
        loader.SceneObject.SetActive(true);
        Assert.Equal(1, SpriteAtlasManager.RequestListenerCount);
    }

    [Fact]
    public void ASpriteOfAnUnloadedAtlasGetsTheAtlasFromItsBundle()
    {
        using var t = new ShellTestHost();
        using var ws = new BundleWorkspace();
        ws.AddStandard();
        Mgr.Assetbundle = AssetbundleMgr.Create();
        Assert.True(t.Headless.RunUntilComplete(Mgr.Assetbundle.Initialize()));
        NewLoader();
        // The name "2" matches a sprite in the sample atlas, and the tag names the atlas to look
        // in.
        var placeholder = new Sprite("2", new Texture("low", 1, 1), new Rect(0, 0, 1, 1)) { AtlasTag = "ItemIcon" };

        // The first Resolve hands back the placeholder itself and sets off the request; the atlas
        // arrives in later frames.
        Assert.Same(placeholder, SpriteAtlasManager.Resolve(placeholder));
        Assert.True(t.Headless.RunUntil(() => SpriteAtlasManager.GetAtlas("ItemIcon") != null));

        Sprite bound = SpriteAtlasManager.Resolve(placeholder);
        Assert.Equal("2", bound.Name);
        Assert.Equal("ItemIcon_page", bound.Texture.Name);
        Assert.True(BundleLoader.m_LoadedBundles.ContainsKey(BundleWorkspace.Atlas));
    }

    [Fact]
    public void ATagWhoseAtlasBundleIsMissingCallsBackWithNothingAfterTheError()
    {
        using var t = new ShellTestHost();
        using var ws = new BundleWorkspace();
        ws.AddStandard();
        Mgr.Assetbundle = AssetbundleMgr.Create();
        Assert.True(t.Headless.RunUntilComplete(Mgr.Assetbundle.Initialize()));
        AtlasLoader loader = NewLoader();

        var answers = new List<SpriteAtlas>();
        // No bundle exists for "Heroes", yet the callback still runs, with null, so a caller is
        // not left waiting.
        loader.RequestAtlas("Heroes", answers.Add);
        loader.RequestAtlas("ItemIcon", answers.Add);
        Assert.True(t.Headless.RunUntil(() => answers.Count == 2));

        // The answers arrive in the order of the requests, failure first.
        Assert.Null(answers[0]);
        Assert.Equal("ItemIcon", answers[1].Tag);
        Assert.Contains("加载资源失败:uiatlas/heroes.atlas.bundle  AssName:Heroes", t.Lines(LogLevel.Error));
    }
}
