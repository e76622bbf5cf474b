/*
 * Writes a small bundle holding a texture, an atlas and skeleton JSON, then loads the skeleton
 * through AssetbundleMgr. The bundle is added first, then the manifest is written, and only then
 * is the manager created, initialized and asked for the asset.
 */
using CSF;
using Engine.Animation;
using Engine.Bundles;
using Engine.Logging;
using Engine.Maths;

namespace Shell.Tests.resources;

/// <summary>Skeleton data loaded through the bundle manager as the editors ask for a model.</summary>
[Collection("Shell")]
public sealed class SkeletonDataLoadTests
{
    /// <summary>
    /// The atlas and sprite names match those given to the bundle writer below, and the 40 by 60
    /// attachment is the size the test expects back.
    /// </summary>
    private const string Json = """
        {
          "format": "brindlewick.skeleton", "version": 1, "atlas": "Dot_Atlas",
          "bones": [ { "name": "root" }, { "name": "body", "parent": "root", "y": 1 } ],
          "slots": [ { "name": "body", "bone": "body", "attachment": "body" } ],
          "attachments": [ { "slot": "body", "name": "body", "sprite": "dot", "width": 40, "height": 60 } ],
          "animations": [ { "name": "idle", "timelines": [ { "type": "rotate", "bone": "body", "keys": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 10 } ] } ] } ]
        }
        """;

    [Fact]
    public void AModelLoadsAsSkeletonDataFromItsLowerCasedBundle()
    {
        using var t = new ShellTestHost();
        using var ws = new BundleWorkspace();
        ws.AddStandard();
        // The request below says "Enemy/Dot", so loading works only if the path is lower-cased to
        // this name.
        string bundle = "skeletonanimation/enemy/dot_skeletondata.asset.bundle";
        ws.Add(new BundleWriter(bundle)
            .AddTexture("Dot_Page", BundleWorkspace.Png(4, 4))
            .AddSpriteAtlas("Dot_Atlas", "Dot_Atlas", new[] { new SpriteDefinition("dot", "Dot_Page", new Rect(0, 0, 4, 4)) })
            .AddSkeletonData("Dot_SkeletonData", Json));
        ws.WriteManifest();
        Mgr.Assetbundle = AssetbundleMgr.Create();
        Task init = Mgr.Assetbundle.Initialize();
        Assert.True(t.Headless.RunUntilComplete(init));

        Task<SkeletonData> load = Mgr.Assetbundle.LoadAsset<SkeletonData>(
            AppSetting.SkeletonDataAssetDir + "Enemy/Dot" + AppSetting.SkeletonDataName + AppSetting.SkeletonDataExtName, "Dot" + AppSetting.SkeletonDataName);
        Assert.True(t.Headless.RunUntilComplete(load));

        // The task has already finished here, and GetResult rethrows a load failure as its own
        // exception, not wrapped in an AggregateException.
        SkeletonData data = load.GetAwaiter().GetResult();
        Assert.NotNull(data);
        Assert.Equal((40f, 60f), (data.Width, data.Height));
        Assert.Equal("idle", data.Animations[0].Name);
        Assert.Empty(t.Lines(LogLevel.Error));
    }
}
