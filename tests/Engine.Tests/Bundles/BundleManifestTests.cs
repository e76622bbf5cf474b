/*
 * Checks how a bundle manifest answers dependency questions and survives being written and read
 * back. The tests share the small graph built by Sample, which has a dependency reached by two
 * paths, a cycle and two variants.
 */
using Engine.Bundles;

namespace Engine.Tests.Bundles;

public sealed class BundleManifestTests
{
    /// <summary>
    /// Gives a repeatable hash for each number, so expected values can be computed again in the
    /// asserts.
    /// </summary>
    private static Hash128 H(int n) => Hash128.Compute(BitConverter.GetBytes(n));

    private static BundleManifest Sample()
    {
        var m = new BundleManifest();
        // Names bundles that are only added further down: Add accepts this, and ToBytes does the
        // checking.
        m.Add("ui/main.bundle", H(1), new[] { "ui/common.bundle", "fonts/cjk.bundle" });
        m.Add("ui/common.bundle", H(2), new[] { "textures/atlas.bundle" });
        m.Add("textures/atlas.bundle", H(3));
        m.Add("fonts/cjk.bundle", H(4), new[] { "textures/atlas.bundle" });
        m.Add("loop/a.bundle", H(5), new[] { "loop/b.bundle" });
        m.Add("loop/b.bundle", H(6), new[] { "loop/a.bundle" });
        m.Add("art.hd", H(7), variant: "hd");
        m.Add("art.sd", H(8), variant: "sd");
        return m;
    }

    [Fact]
    public void AllDependenciesAreTransitiveDeepestFirstWithoutRepeats()
    {
        BundleManifest m = Sample();
        // The atlas is needed by both others, so it comes first and only once.
        Assert.Equal(new[] { "textures/atlas.bundle", "fonts/cjk.bundle", "ui/common.bundle" }, m.GetAllDependencies("ui/main.bundle"));
        // Returned in name order, not in the order given to Add.
        Assert.Equal(new[] { "fonts/cjk.bundle", "ui/common.bundle" }, m.GetDirectDependencies("ui/main.bundle"));
        // The two loop bundles need each other; the walk stops and leaves out the bundle that was
        // asked about.
        Assert.Equal(new[] { "loop/a.bundle" }, m.GetAllDependencies("loop/b.bundle"));
        Assert.Empty(m.GetAllDependencies("textures/atlas.bundle"));
        Assert.Empty(m.GetAllDependencies("unknown.bundle"));
    }

    [Fact]
    public void RoundTripKeepsBundlesHashesDependenciesAndVariants()
    {
        BundleManifest m = Sample();
        byte[] bytes = m.ToBytes();
        BundleManifest read = BundleManifest.Read(bytes);

        Assert.Equal(m.GetAllAssetBundles(), read.GetAllAssetBundles());
        Assert.Equal(new[] { "art.hd", "art.sd" }, read.GetAllAssetBundlesWithVariant());
        Assert.Equal(H(4), read.GetAssetBundleHash("fonts/cjk.bundle"));
        Assert.False(read.GetAssetBundleHash("unknown").IsValid);
        Assert.Equal(m.GetAllDependencies("ui/main.bundle"), read.GetAllDependencies("ui/main.bundle"));
        // Writing the manifest that was read gives the same bytes, so the format has one stable
        // form.
        Assert.Equal(bytes, read.ToBytes());
        // Parsing accepts upper case digits, and printing returns to the usual case.
        Assert.Equal(H(4).ToString(), Hash128.Parse(H(4).ToString().ToUpperInvariant()).ToString());
    }

    [Fact]
    public void ADependencyOutsideTheManifestIsRejected()
    {
        var m = new BundleManifest();
        m.Add("a.bundle", H(1), new[] { "ghost.bundle" });
        Assert.Contains("ghost.bundle", Assert.Throws<InvalidDataException>(() => m.ToBytes()).Message);
        Assert.Throws<InvalidDataException>(() => BundleManifest.Read(System.Text.Encoding.UTF8.GetBytes("{\"format\":\"other\"}")));
    }
}
