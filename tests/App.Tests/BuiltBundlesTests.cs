/*
 * Builds a small sprite-character bundle on the spot, places it under a temporary packaged folder
 * and checks that BuiltBundles.Open finds, loads and reuses it. Each test first creates an
 * EngineHost and points its ApplicationConfig at that folder, because the lookup depends on this
 * setting. The second test leaves the folder uncreated and checks the error text against the
 * folders that BuiltBundles.Folders reports.
 */
using Brindlewick.App;
using Brindlewick.Content;
using CSF;
using Engine;
using Engine.Animation;
using Engine.Bundles;
using Engine.Services;

namespace App.Tests;

/// <summary>Where the app finds the bundles of the content build: the packaged files beside the program, and the error when a bundle is built nowhere.</summary>
public sealed class BuiltBundlesTests : IDisposable
{
    private readonly string _packaged = Path.Combine(Path.GetTempPath(), "bw-built-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never wrote a bundle leaves no folder, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(_packaged))
        {
            Directory.Delete(_packaged, true);
        }
    }

    [Fact]
    public void APackagedBundleOpensFromThePlatformFolderOnceAndIsThenTheOpenOne()
    {
        using var host = new EngineHost();
        host.Service<ApplicationConfig>().StreamingAssetsPath = _packaged;
        (string name, string controller) = BundleNaming.SpriteCharacter(SpriteCharacterNames.Walker);
        var set = new BundleSet(GameBundles.CurrentRevision);
        SpriteCharacters.Walker().AddTo(set.Add(name));
        string file = Path.Combine(_packaged, AppSetting.PlatformName, name);
        // A bundle name may hold a subfolder, as in "animation/never-built.bundle", so the parent
        // comes from the full file path.
        Directory.CreateDirectory(Path.GetDirectoryName(file));
        File.WriteAllBytes(file, set.Bundles[0].Build());

        Bundle bundle = BuiltBundles.Open(name);

        Assert.Equal(name, bundle.Name);
        Assert.NotNull(bundle.LoadAsset<SpriteAnimatorController>(controller));
        Assert.Equal(Path.GetFullPath(AppSetting.StreamingAssetsPath), Path.GetFullPath(BuiltBundles.FindFolder(name)));
        // Opening it again must not open the file a second time (that would be two bundles of one name).
        Assert.Same(bundle, BuiltBundles.Open(name));
    }

    [Fact]
    public void ABundleBuiltNowhereIsAnErrorThatSaysWhereItLookedAndWhatToRun()
    {
        using var host = new EngineHost();
        host.Service<ApplicationConfig>().StreamingAssetsPath = _packaged;
        const string name = "animation/never-built.bundle";

        var error = Assert.Throws<BundleNotBuiltException>(() => BuiltBundles.Open(name));

        Assert.Contains(name, error.Message);
        Assert.Contains(Path.Combine(_packaged, AppSetting.PlatformName), error.Message);
        Assert.Contains("./run.sh", error.Message);
        Assert.All(BuiltBundles.Folders(), folder => Assert.Contains(folder, error.Message));
        // A failed open must leave nothing registered under the name.
        Assert.Null(Bundle.GetLoadedBundle(name));
    }
}
