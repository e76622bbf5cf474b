/*
 * Exercises bundles from end to end: a writer turns assets into bytes, and Bundle.LoadFromMemory
 * opens them and hands out objects. Each test builds its bytes with BundleWriter or
 * BundleFixtures, opens them, and checks the loaded objects, the exception or the log. Open
 * bundles are registered by name in static state, so the art bundle is opened before the ui bundle
 * wherever references between them must resolve. Asynchronous loads and scene loads move on only
 * when a test runs frames on the headless host.
 */
using Engine.Assets;
using Engine.Bundles;
using Engine.Data;
using Engine.Logging;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;

namespace Engine.Tests.Bundles;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, which matters here
/// because loaded bundles are shared static state.
/// </summary>
[Collection("Engine")]
public sealed class BundleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one gets its own host,
    /// and Dispose ends it before the next begins.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Filters the host's in-memory log at the time of enumeration, so a test sees the messages
    /// written up to its assertion.
    /// </summary>
    private IEnumerable<string> Lines(LogLevel level) => _host.Host.MemoryLog.Entries.Where(e => e.Level == level).Select(e => e.Message);

    [Fact]
    public void WrittenBundleReadsBackEveryKindOfAssetWithReferencesIntoItsDependency()
    {
        // Four values in two channels are two stereo moments; Samples.Length further down counts
        // single values and therefore stays 4.
        var clip = new AudioClip("Beep", new[] { 0f, 0.5f, -0.5f, 1f }, 2, 22050);
        var manifest = new BundleManifest();
        manifest.Add("a.bundle", Hash128.Compute(new byte[] { 1 }));
        byte[] artBytes = BundleFixtures.Art().AddAudio("Beep", clip).AddFont("Face", new byte[] { 0, 1, 0, 0 }).AddBytes("Blob", new byte[] { 9, 8 })
            .AddManifest(manifest).ToBytes();

        // Opened before the ui bundle, whose material and panel point at the texture in here;
        // without it those references load as null with a warning.
        Bundle art = Bundle.LoadFromMemory(artBytes);
        Bundle ui = Bundle.LoadFromMemory(BundleFixtures.Ui().ToBytes());

        Assert.Equal(BundleFixtures.ArtBundle, art.Name);
        Assert.Equal(new[] { BundleFixtures.ArtBundle }, ui.GetDependencies());
        // Names come back sorted and not in the order of adding, and the manifest appears under a
        // fixed name although none was passed to AddManifest.
        Assert.Equal(new[] { "Art", "ArtLeft", "Beep", "Blob", "BundleManifest", "Face", "Icons" }, art.GetAllAssetNames());
        Assert.Equal(new[] { "Look", "Notes", "Panel" }, ui.GetAllAssetNames());
        // Scenes are listed apart from assets, yet Contains answers for a scene name too.
        Assert.Equal(new[] { "Arena" }, ui.GetAllScenePaths());
        Assert.True(ui.Contains("Arena"));
        Assert.False(art.IsStreamedSceneBundle);

        Texture texture = art.LoadAsset<Texture>("Art");
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        Assert.Equal(new Color32(0, 0, 255, 255), texture.GetPixel(3, 0));
        // A second load gives the same object, and the Assert.Same checks on sprites, atlas and
        // material below rely on that identity.
        Assert.Same(texture, art.LoadAsset<Texture>("Art"));
        Assert.Equal(AssetReference.InBundle(BundleFixtures.ArtBundle, "Art"), AssetReference.Of(texture));

        Sprite left = art.LoadAsset<Sprite>("ArtLeft");
        Assert.Same(texture, left.Texture);
        Assert.Equal(new Rect(0, 0, 2, 2), left.Rect);
        Assert.Equal(new System.Numerics.Vector2(0, 1), left.Pivot);
        Assert.Equal("Icons", left.AtlasTag);
        // The name "Art" serves two types: asked for as a sprite, the picture gives one covering
        // its full 4 by 2 pixels.
        Sprite whole = art.LoadAsset<Sprite>("Art");
        Assert.Equal(new Rect(0, 0, 4, 2), whole.Rect);

        SpriteAtlas atlas = art.LoadAsset<SpriteAtlas>("Icons");
        Assert.Equal("Icons", atlas.Tag);
        Assert.Equal(new Rect(2, 0, 2, 2), atlas.GetSprite("Blue").Rect);
        Assert.Equal(new System.Numerics.Vector4(1, 0, 1, 0), atlas.GetSprite("Blue").Border);
        Assert.Same(texture, atlas.GetSprite("Red").Texture);

        AudioClip beep = art.LoadAsset<AudioClip>("Beep");
        Assert.Equal((2, 22050, 4), (beep.Channels, beep.Frequency, beep.Samples.Length));
        // Compared to three decimals, so a small rounding of the stored samples is allowed.
        Assert.Equal(0.5f, beep.Samples[1], 3);
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, art.LoadAsset<Font>("Face").Data);
        Assert.Equal(new byte[] { 9, 8 }, art.LoadAsset<TextAsset>("Blob").Bytes);
        Assert.Equal(manifest.GetAssetBundleHash("a.bundle"), art.LoadAsset<BundleManifest>("BundleManifest").GetAssetBundleHash("a.bundle"));

        Assert.Equal("héllo", ui.LoadAsset<TextAsset>("Notes").Text);
        Material look = ui.LoadAsset<Material>("Look");
        Assert.Equal(Material.GreyUiShader, look.Shader);
        Assert.Same(texture, look.MainTexture);
        SceneObject panel = ui.LoadAsset<SceneObject>("Panel");
        Assert.Equal("Panel", panel.Name);
        // The loaded object is a template that belongs to no scene.
        Assert.Null(panel.Scene);
        Assert.Same(texture, panel.GetComponent<AssetHolder>().Picture);
        // Asking for a component type under the name of an object template returns the component
        // sitting on that object.
        Assert.Equal(7, ui.LoadAsset<AssetHolder>("Panel").Number);
        Assert.NotNull(panel.Transform.Find("Title"));
    }

    /// <summary>
    /// The cases are an unknown name, a known name with an unrelated type, a name in the wrong
    /// case, and an atlas asked for as a texture. A miss is an ordinary answer: null, with no
    /// exception and no error in the log.
    /// </summary>
    [Theory]
    [InlineData("Nothing", typeof(object))]
    [InlineData("Art", typeof(Font))]
    [InlineData("art", typeof(Texture))]
    [InlineData("Icons", typeof(Texture))]
    public void MissingAssetOrOtherTypeLoadsAsNull(string name, Type type)
    {
        Bundle art = Bundle.LoadFromMemory(BundleFixtures.Art().ToBytes());
        Assert.Null(art.LoadAsset(name, type));
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void SameContentGivesTheSameBytesWhateverTheOrderOfAdding()
    {
        byte[] png = BundleFixtures.Png();
        // Here the dependencies go in as b, a and the text before the picture; the next line
        // reverses both. Equal bytes mean the output depends on neither order.
        byte[] a = new BundleWriter("x.bundle").AddDependency("b.bundle").AddDependency("a.bundle").AddText("T", "t").AddTexture("P", png).ToBytes();
        byte[] b = new BundleWriter("x.bundle").AddTexture("P", png).AddText("T", "t").AddDependency("a.bundle").AddDependency("b.bundle").ToBytes();
        Assert.Equal(a, b);
        // The hash can be had from a writer without making the file, and it equals the one the
        // opened bundle reports.
        Assert.Equal(new BundleWriter("x.bundle").AddText("T", "t").AddTexture("P", png).AddDependency("a.bundle").AddDependency("b.bundle").ComputeHash(),
            Bundle.LoadFromMemory(a).Hash);
        byte[] other = new BundleWriter("x.bundle").AddText("T", "u").AddTexture("P", png).ToBytes();
        // The sixteen bytes from offset 16 are read as a hash, which must differ once the text is
        // "u" instead of "t" and the dependencies are left out.
        Assert.NotEqual(Hash128.FromBytes(a.AsSpan(16, 16)), Hash128.FromBytes(other.AsSpan(16, 16)));
    }

    [Fact]
    public void DamagedOrCutFilesAreNotTakenForBundles()
    {
        byte[] good = BundleFixtures.Art().ToBytes();
        byte[] flipped = (byte[])good.Clone();
        // Flipping one bit near the end keeps the length and the start of the file intact, so only
        // a check over the content can notice it.
        flipped[^5] ^= 0x40;
        // Losing ten bytes makes the real length disagree with what the header states, which gives
        // a different message from damaged content.
        byte[] cut = good[..^10];
        byte[] notBundle = System.Text.Encoding.UTF8.GetBytes("<html>not found</html> and some more text here");

        Assert.Contains("damaged", Assert.Throws<InvalidDataException>(() => Bundle.LoadFromMemory(flipped)).Message);
        Assert.Contains("header says", Assert.Throws<InvalidDataException>(() => Bundle.LoadFromMemory(cut)).Message);
        Assert.Contains("not a bundle", Assert.Throws<InvalidDataException>(() => Bundle.LoadFromMemory(notBundle)).Message);
        // A failed load must leave nothing registered, or the name would stay taken for a later
        // good copy.
        Assert.Empty(Bundle.GetAllLoadedBundles());
    }

    [Fact]
    public void WriterRejectsBadInputNamingTheAsset()
    {
        var writer = new BundleWriter("w.bundle").AddText("Same", "1");
        // A duplicate name and an unreadable picture are refused by the Add call itself, with the
        // asset's name in quotes in the message.
        Assert.Contains("\"Same\"", Assert.Throws<ArgumentException>(() => writer.AddBytes("Same", new byte[1])).Message);
        Assert.Contains("\"Broken\"", Assert.Throws<InvalidDataException>(() => writer.AddTexture("Broken", new byte[] { 1, 2, 3 })).Message);

        // AddSprite accepts a texture name the writer does not hold; the reference is checked only
        // when the bytes are made.
        var missingTexture = new BundleWriter("w.bundle").AddSprite(new SpriteDefinition("S", "NoSuch", new Rect(0, 0, 1, 1)));
        Assert.Contains("NoSuch", Assert.Throws<InvalidOperationException>(() => missingTexture.ToBytes()).Message);

        // The rectangle starts at x = 1 and is 4 wide, so it ends at 5, beyond the right edge of
        // the picture. This too shows up only in ToBytes, and the message names the sprite, not
        // the atlas.
        var outside = new BundleWriter("w.bundle").AddTexture("Art", BundleFixtures.Png())
            .AddSpriteAtlas("A", "A", new[] { new SpriteDefinition("Wide", "Art", new Rect(1, 0, 4, 2)) });
        Assert.Contains("Wide", Assert.Throws<InvalidOperationException>(() => outside.ToBytes()).Message);
    }

    [Fact]
    public void ANameOpensOnceUntilUnloadedAndUnloadingWithObjectsDestroysThem()
    {
        byte[] bytes = BundleFixtures.Art().ToBytes();
        Bundle first = Bundle.LoadFromMemory(bytes);
        Assert.Throws<InvalidOperationException>(() => Bundle.LoadFromMemory(bytes));
        Texture kept = first.LoadAsset<Texture>("Art");

        // Passing false closes the bundle and frees its name but leaves loaded objects alive; the
        // closed bundle itself throws on further loads.
        first.Unload(false);
        Assert.Throws<InvalidOperationException>(() => first.LoadAsset<Texture>("Art"));
        Assert.Null(Bundle.GetLoadedBundle(BundleFixtures.ArtBundle));
        Assert.True(kept.IsAlive());

        Bundle second = Bundle.LoadFromMemory(bytes);
        Texture again = second.LoadAsset<Texture>("Art");
        // The reopened bundle makes its own objects and does not pick up the texture that outlived
        // the first one.
        Assert.NotSame(kept, again);
        // Passing true also destroys what this bundle loaded.
        second.Unload(true);
        Assert.False(again.IsAlive());
    }

    [Fact]
    public void AsynchronousLoadCompletesAtAFrameAfterItsImageWasDecodedOffTheMainThread()
    {
        Bundle art = Bundle.LoadFromMemory(BundleFixtures.Art().ToBytes());
        BundleAssetRequest request = art.LoadAssetAsync<Sprite>("ArtLeft");
        // No frame has run since the request, so it is still open even if the thread pool has
        // already finished decoding.
        Assert.False(request.IsDone);
        Assert.Equal(0f, request.Progress);
        Assert.Null(request.Asset);

        // The image decodes on the thread pool; the sprite is made on the main thread at a later frame.
        int frames = 0;
        Assert.True(_host.RunUntil(() => request.IsDone && frames++ >= 0, 10f));

        Assert.Equal(1f, request.Progress);
        // The synchronous call returns the object the request made, so both ways of loading share
        // one instance.
        Assert.Same(art.LoadAsset<Sprite>("ArtLeft"), request.Asset);
        Assert.NotNull(((Sprite)request.Asset).Texture);
    }

    [Fact]
    public void AnAssetWithNothingToDecodeCompletesAtTheNextFrame()
    {
        Bundle.LoadFromMemory(BundleFixtures.Art().ToBytes());
        Bundle ui = Bundle.LoadFromMemory(BundleFixtures.Ui().ToBytes());
        BundleAssetRequest request = ui.LoadAssetAsync("Notes");
        Assert.False(request.IsDone);

        // One frame is enough, but it is needed: the request is not complete on return even for
        // plain text.
        _host.Frames(1);

        Assert.True(request.IsDone);
        Assert.Same(ui.LoadAsset("Notes"), request.Asset);
    }

    [Fact]
    public void BundleSceneLoadsAdditivelyWithProgressAndItsReferencesResolved()
    {
        Bundle art = Bundle.LoadFromMemory(BundleFixtures.Art().ToBytes());
        Bundle.LoadFromMemory(BundleFixtures.Ui().ToBytes());
        // The lobby gives the additive load a scene to leave in place, which is checked at the
        // end.
        _host.Host.Scenes.Register("Lobby", _ => new SceneObject("LobbyRoot"));
        _host.Host.Scenes.Load("Lobby");

        // "Arena" was not registered with the scene manager; it is found by name in the open ui
        // bundle.
        SceneLoadOperation load = _host.Host.Scenes.LoadAsync("Arena", additive: true);
        var progress = new List<float>();
        Assert.True(_host.RunUntil(() =>
        {
            // Progress is sampled at each call of the condition, so the list can show a value
            // strictly between 0 and 1 and not just the two ends.
            progress.Add(load.Progress);
            return load.IsDone;
        }));

        Assert.Equal(1f, load.Progress);
        Assert.Contains(progress, p => p > 0f && p < 1f);
        Assert.Equal(new[] { "ArenaRoot", "ArenaLight" }, load.Scene.RootObjects.Select(o => o.Name));
        // The scene holds the very texture the art bundle hands out, not a second copy.
        Assert.Same(art.LoadAsset<Texture>("Art"), load.Scene.RootObjects[0].GetComponent<AssetHolder>().Picture);
        Assert.NotNull(_host.Host.Scenes.GetScene("Lobby"));
        Assert.True(load.Scene.RootObjects[0].ActiveInHierarchy);
    }

    [Fact]
    public void TemplateReferringToADependencyThatIsNotOpenLoadsWithAWarning()
    {
        // The art bundle is left closed on purpose: the panel must still load, with a null picture
        // and a warning naming both the asset and the bundle it was expected in.
        Bundle ui = Bundle.LoadFromMemory(BundleFixtures.Ui().ToBytes());
        SceneObject panel = ui.LoadAsset<SceneObject>("Panel");
        Assert.Null(panel.GetComponent<AssetHolder>().Picture);
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("\"Art\"") && l.Contains(BundleFixtures.ArtBundle));
    }
}
