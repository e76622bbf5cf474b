/*
 * Builds small bundles in memory and loads skeletons back from them, without files on disk. Writer
 * supplies the page texture, the atlas and the skeleton text; the tests vary only that text. Load
 * errors are read from the memory log of a headless host, so the host has to exist before a bundle
 * is loaded.
 */
using Engine.Animation;
using Engine.Bundles;
using Engine.Logging;
using Engine.Loop;
using Engine.Maths;
using Engine.Tests.Data;
using TestSupport;

namespace Engine.Tests.Animation;

/// <summary>Skeletons and sprite controllers stored in bundles, on an atlas of the same bundle.</summary>
[Collection("Engine")]
public sealed class AnimationBundleTests
{
    /// <summary>
    /// Inside this class the constant hides the type of the same name, which is why the tests write
    /// Engine.Bundles.Bundle in full. The error message is expected to quote this name.
    /// </summary>
    private const string Bundle = "skeletonanimation/enemy/chain_skeletondata.asset.bundle";

    private static BundleWriter Writer(string skeletonJson)
    {
        // Four bytes per pixel, all 255, make an opaque white page. The sprites sit side by side
        // from x = 0 to 56, within its 64 pixels.
        var rgba = new byte[64 * 64 * 4];
        Array.Fill(rgba, (byte)255);
        return new BundleWriter(Bundle)
            .AddTexture("Chain_Page", TestPng.Encode(64, 64, rgba))
            .AddSpriteAtlas(TestSkeleton.AtlasName, TestSkeleton.AtlasName, new[]
            {
                new SpriteDefinition("body", "Chain_Page", new Rect(0, 0, 40, 20)),
                new SpriteDefinition("fist", "Chain_Page", new Rect(40, 0, 8, 8)),
                new SpriteDefinition("eye_open", "Chain_Page", new Rect(48, 0, 4, 4)),
                new SpriteDefinition("eye_closed", "Chain_Page", new Rect(52, 0, 4, 2)),
            })
            .AddSkeletonData(TestSkeleton.Name, skeletonJson);
    }

    [Fact]
    public void ASkeletonAssetLoadsWithTheAtlasOfItsBundle()
    {
        using var host = new HeadlessHost();
        Engine.Bundles.Bundle bundle = Engine.Bundles.Bundle.LoadFromMemory(Writer(TestSkeleton.Json).ToBytes());

        SkeletonData data = bundle.LoadAsset<SkeletonData>(TestSkeleton.Name);

        Assert.NotNull(data);
        Assert.Equal(BundleAssetKind.SkeletonData, bundle.GetAssetKind(TestSkeleton.Name));
        // The atlas must be the very instance the bundle hands out, not a second copy; the next
        // line checks the same for a repeated skeleton load.
        Assert.Same(bundle.LoadAsset<Engine.Assets.SpriteAtlas>(TestSkeleton.AtlasName), data.Atlas);
        Assert.Same(data, bundle.LoadAsset<SkeletonData>(TestSkeleton.Name));
        Assert.Equal(43f, data.Width, 3);
    }

    [Fact]
    public void ABrokenSkeletonLoadsAsNothingWithAnErrorNamingItAndTheElement()
    {
        using var host = new HeadlessHost();
        // Points the first slot at a bone the skeleton doesn't define. The text is still a valid
        // JSON object, so the writer accepts it and the error appears only on loading.
        string broken = TestSkeleton.With(r => r["slots"]![0]!["bone"] = "spine");
        Engine.Bundles.Bundle bundle = Engine.Bundles.Bundle.LoadFromMemory(Writer(broken).ToBytes());

        Assert.Null(bundle.LoadAsset<SkeletonData>(TestSkeleton.Name));

        LogEntry error = Assert.Single(host.Host.MemoryLog.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains($"asset \"{TestSkeleton.Name}\" of bundle \"{Bundle}\"", error.Message);
        Assert.Contains("slots[0] \"body\": bone \"spine\" is not a bone", error.Message);
    }

    [Fact]
    public void TheWriterRefusesTextThatIsNotAJSONObject()
    {
        var writer = new BundleWriter(Bundle);

        // "[1]" parses but is an array, while "{ nope" below doesn't parse; both are refused when
        // added, before any bundle is written.
        var error = Assert.Throws<InvalidDataException>(() => writer.AddSkeletonData("X_SkeletonData", "[1]"));
        Assert.Contains("\"X_SkeletonData\" is not a JSON object", error.Message);
        Assert.Throws<InvalidDataException>(() => writer.AddSpriteAnimatorController("Walker", "{ nope"));
    }
}
