/*
 * Checks how SpriteAtlasManager swaps a loose sprite for the packed one of the same name in the
 * atlas its tag names. Resolve returns the loose sprite while the atlas is unknown and raises
 * AtlasRequested; a listener answers through the callback, or loading the atlas from a bundle
 * makes it known. The manager is static, so the tests count on starting without listeners or
 * atlases from an earlier test.
 */
using Engine.Assets;
using Engine.Bundles;
using Engine.Logging;
using Engine.Loop;
using Engine.Maths;

namespace Engine.Tests.Bundles;

[Collection("Engine")]
public sealed class SpriteAtlasManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes a sprite on a texture of its own that merely carries an atlas tag, which is what leads
    /// Resolve to look for an atlas.
    /// </summary>
    private static Sprite LooseSprite(string name, string tag)
    {
        var texture = new Texture("t", 4, 4);
        return new Sprite(name, texture, new Rect(0, 0, 2, 2)) { AtlasTag = tag };
    }

    [Fact]
    public void ASpriteOfAnUnknownAtlasAsksOnceAndBindsToTheAtlasGivenBack()
    {
        var requests = new List<string>();
        // Keeps the callback so that the answer can come later, after the waiting state has been
        // checked.
        Action<SpriteAtlas> answer = null;
        SpriteAtlasManager.AtlasRequested += (tag, callback) =>
        {
            requests.Add(tag);
            answer = callback;
        };
        Sprite loose = LooseSprite("Gem", "Items");

        Assert.Same(loose, SpriteAtlasManager.Resolve(loose));
        // The second call must not ask again while the first request is unanswered.
        Assert.Same(loose, SpriteAtlasManager.Resolve(loose));
        Assert.Equal(new[] { "Items" }, requests);
        Assert.True(SpriteAtlasManager.WasRequested("Items"));

        var atlas = new SpriteAtlas("Items");
        // Shares only the name "Gem" with the loose sprite; the name is what matches the two
        // inside the atlas.
        Sprite packed = new Sprite("Gem", new Texture("page", 8, 8), new Rect(4, 4, 2, 2));
        atlas.Add(packed);
        answer(atlas);

        Assert.Same(atlas, SpriteAtlasManager.GetAtlas("Items"));
        Assert.Same(packed, SpriteAtlasManager.Resolve(loose));
        // A sprite that is already the packed one resolves to itself.
        Assert.Same(packed, SpriteAtlasManager.Resolve(packed));
        Assert.Single(requests);
        Assert.Null(SpriteAtlasManager.Resolve(null));
    }

    [Fact]
    public void WithoutAListenerTheRequestWaitsForOneAndWarnsOnce()
    {
        Sprite loose = LooseSprite("Gem", "Items");
        SpriteAtlasManager.Resolve(loose);
        SpriteAtlasManager.Resolve(loose);
        Assert.Single(_host.Host.MemoryLog.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"Items\""));
        // A request nobody could hear does not count as made, which lets a later listener still
        // receive it.
        Assert.False(SpriteAtlasManager.WasRequested("Items"));

        var requests = new List<string>();
        SpriteAtlasManager.AtlasRequested += (tag, _) => requests.Add(tag);
        // After a listener has joined and Resolve has run again, exactly one request has been
        // heard.
        SpriteAtlasManager.Resolve(loose);
        Assert.Equal(new[] { "Items" }, requests);
    }

    [Fact]
    public void AnAtlasLoadedFromABundleIsKnownWithoutARequest()
    {
        var requests = new List<string>();
        SpriteAtlasManager.AtlasRequested += (tag, _) => requests.Add(tag);
        Bundle art = Bundle.LoadFromMemory(BundleFixtures.Art().ToBytes());
        Sprite left = art.LoadAsset<Sprite>("ArtLeft");
        // Loading the sprite alone does not make its atlas known, so this call raises a request
        // although the same bundle holds the atlas.
        SpriteAtlasManager.Resolve(left);
        Assert.Equal(new[] { "Icons" }, requests);

        // Loading the atlas registers it under its tag with no callback involved.
        SpriteAtlas icons = art.LoadAsset<SpriteAtlas>("Icons");
        Assert.Same(icons, SpriteAtlasManager.GetAtlas("Icons"));
        Sprite red = icons.GetSprite("Red");
        Assert.Same(red, SpriteAtlasManager.Resolve(red));

        art.Unload(true);
        // Unloading with objects destroys the atlas, and the manager must no longer hand it out.
        Assert.Null(SpriteAtlasManager.GetAtlas("Icons"));
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheOthersStillHear()
    {
        var heard = new List<string>();
        // Subscribed first on purpose: a plain event call would stop at this exception and the
        // second listener would hear nothing.
        SpriteAtlasManager.AtlasRequested += (_, _) => throw new InvalidOperationException("boom");
        SpriteAtlasManager.AtlasRequested += (tag, _) => heard.Add(tag);
        SpriteAtlasManager.Resolve(LooseSprite("Gem", "Items"));
        Assert.Equal(new[] { "Items" }, heard);
        Assert.Contains(_host.Host.MemoryLog.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }
}
