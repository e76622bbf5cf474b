using CSF;
using Engine.Bundles;
using Engine.Logging;

namespace Shell.Tests.resources;

[Collection("Shell")]
public sealed class BundleLoaderVariantTests
{
    [Theory]
    [InlineData("sd,hd", "art.hd", "art.sd", false)]
    [InlineData("hd", "art.sd", "art.hd", false)]
    [InlineData("", "art.sd", "art.hd", true)]
    [InlineData("sd", "ui/main.bundle", "ui/main.bundle", false)]
    public void VariantNamesAreRemappedToTheBestRankedActiveVariant(string active, string asked, string expected, bool warns)
    {
        using var t = new ShellTestHost();
        BundleLoader.Reset();
        try
        {
            var manifest = new BundleManifest();
            manifest.Add("art.hd", Hash128.Compute(new byte[] { 1 }), variant: "hd");
            manifest.Add("art.sd", Hash128.Compute(new byte[] { 2 }), variant: "sd");
            manifest.Add("ui/main.bundle", Hash128.Compute(new byte[] { 3 }));
            BundleLoader.m_Manifest = manifest;
            BundleLoader.m_ActiveVariants.AddRange(active.Split(',', StringSplitOptions.RemoveEmptyEntries));

            Assert.Equal(expected, BundleLoader.RemapVariantName(asked));
            Assert.Equal(warns, t.Lines(LogLevel.Warning).Any(l => l.Contains("no matching active variant") && l.Contains(expected)));
        }
        finally
        {
            BundleLoader.Reset();
        }
    }

    [Fact]
    public void InTheDefaultLogModeEachLoadWritesItsInformationLine()
    {
        using var t = new ShellTestHost();
        BundleLoader.Reset();
        try
        {
            BundleLoader.m_Manifest = new BundleManifest();
            BundleLoader.m_BaseDownloadingURL = "file:///nonexistent/";
            BundleLoader.LoadAssetAsync("a.bundle", "Thing", typeof(object));
            Assert.Contains("Loading Thing from a.bundle bundle", t.Lines(LogLevel.Info));
        }
        finally
        {
            BundleLoader.Reset();
        }
    }
}
