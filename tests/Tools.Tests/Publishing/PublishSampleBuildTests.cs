/*
 * Builds the sample content with the real ContentBuilder, publishes it from the command line and
 * reads it back through DeviceView with the build's public key. A second build with the next
 * resource version is then published into the same folder, and both versions must be whole. The
 * class is in the "Bundler" collection, so xUnit does not run it in parallel with other classes of
 * that collection.
 */
using Brindlewick.Content;
using Brindlewick.Tools.Bundler;
using CSF;
using Tools.Tests.Bundler;

namespace Tools.Tests.Publishing;

/// <summary>The sample content as <c>bundler build</c> makes it, published and read back as a device would.</summary>
[Collection("Bundler")]
public sealed class PublishSampleBuildTests : IDisposable
{
    private readonly string _root = BundlerFixture.NewRoot();

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void ABuiltSampleFolderPublishesWhole_AndANewerBuildBesideIt()
    {
        BuildOptions options = BundlerFixture.Options(_root);
        options.ResUrl = "https://cdn.example.com/res/{platform}/{version}/";
        new ContentBuilder(options, null).Run();
        string built = Path.Combine(_root, "out", "server");
        string published = Path.Combine(_root, "published");

        (int code, string output, string error) = PublishFixture.Command("publish", "--from", built, "--to", published, "--quiet");
        Assert.True(code == 0, error);
        Assert.DoesNotContain("warning", output);
        // The Bundler signs the record and the lists with the build's key; the device checks them with it.
        string key = ScriptSigner.ReadPublicKey(options.KeyFolder);
        DeviceOutcome device = DeviceView.Fresh(published, "Linux", key);
        // Version is 0 for any outcome but an install, so this also fails on a bad signature or
        // digest.
        Assert.Equal(GameBundles.CurrentRevision, device.Version);
        Assert.Equal($"res/Linux/{GameBundles.CurrentRevision}", device.List.Folder);

        // Only the version is raised; the second build uses the same options and output folder.
        options.ResVersion = GameBundles.CurrentRevision + 1;
        new ContentBuilder(options, null).Run();
        (code, output, error) = PublishFixture.Command("publish", "--from", built, "--to", published, "--quiet");
        Assert.True(code == 0, error);
        Assert.Equal(GameBundles.CurrentRevision + 1, DeviceView.Fresh(published, "Linux", key).Version);
        // device.List was read before the second publish, so this stands for a device still
        // downloading the older version.
        Assert.Null(DeviceView.MissingFile(published, device.List));
    }
}
