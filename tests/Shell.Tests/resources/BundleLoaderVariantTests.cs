/*
 * Tests BundleLoader's static core without AssetbundleMgr: the choice of bundle variant, the
 * information line and the stepping of operations. Each test fills the loader's fields directly,
 * and since they are shared by the whole process, it calls Reset before and again in a finally
 * block.
 */
using CSF;
using Engine.Bundles;
using Engine.Logging;

namespace Shell.Tests.resources;

[Collection("Shell")]
public sealed class BundleLoaderVariantTests
{
    /// <summary>
    /// The order of the active list is the ranking: with "sd,hd", asking for art.hd gives art.sd.
    /// With no active variant the manifest's first one is taken, here art.hd, and a warning names
    /// it. A bundle without variants keeps its name.
    /// </summary>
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
            // RemoveEmptyEntries turns the empty string into no variants at all, instead of one
            // variant with a blank name.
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
            // The folder need not exist: no frame is run, and the line is written when the load is
            // requested.
            BundleLoader.m_BaseDownloadingURL = "file:///nonexistent/";
            BundleLoader.LoadAssetAsync("a.bundle", "Thing", typeof(object));
            Assert.Contains("Loading Thing from a.bundle bundle", t.Lines(LogLevel.Info));
        }
        finally
        {
            BundleLoader.Reset();
        }
    }

    [Fact]
    public void TheVariantChoiceFollowsANewManifestAndNewActiveVariants()
    {
        using var t = new ShellTestHost();
        BundleLoader.Reset();
        try
        {
            var manifest = new BundleManifest();
            manifest.Add("art.hd", Hash128.Compute(new byte[] { 1 }), variant: "hd");
            manifest.Add("art.sd", Hash128.Compute(new byte[] { 2 }), variant: "sd");
            BundleLoader.m_Manifest = manifest;
            BundleLoader.m_ActiveVariants.Add("sd");
            Assert.Equal("art.sd", BundleLoader.RemapVariantName("art.hd"));

            // The list is changed in place, ahead of "sd", so a choice remembered from the call
            // above must not be reused.
            BundleLoader.m_ActiveVariants.Insert(0, "hd");
            Assert.Equal("art.hd", BundleLoader.RemapVariantName("art.sd"));

            var next = new BundleManifest();
            next.Add("art.ld", Hash128.Compute(new byte[] { 3 }), variant: "ld");
            BundleLoader.m_Manifest = next;
            // The new manifest has no art.hd, but the request is still matched by its base name
            // "art". As "ld" is not active, this is the fallback to the variant available.
            Assert.Equal("art.ld", BundleLoader.RemapVariantName("art.hd"));
        }
        finally
        {
            BundleLoader.Reset();
        }
    }

    /// <summary>An operation that stays for a number of steps, noting each step; one may add another operation while it steps.</summary>
    private sealed class CountdownOperation : BundleLoadOperation
    {
        private readonly List<string> _journal;
        private int _steps;

        public CountdownOperation(string name, int steps, List<string> journal)
        {
            Name = name;
            _steps = steps;
            _journal = journal;
        }

        public string Name { get; }

        public BundleLoadOperation AddWhileStepping { get; set; }

        /// <summary>
        /// True keeps the operation in the loader's list. Starting from 3 steps the results are
        /// true, true, false; starting from 1 the first call already returns false.
        /// </summary>
        public override bool Update()
        {
            _journal.Add(Name);
            if (AddWhileStepping != null)
            {
                // This changes the list while BundleLoader.Update is walking through it. Clearing
                // the property afterwards makes it happen once.
                BundleLoader.m_InProgressOperations.Add(AddWhileStepping);
                AddWhileStepping = null;
            }
            return --_steps > 0;
        }

        public override bool IsDone() => _steps <= 0;
    }

    [Fact]
    public void EachStepRunsTheOperationsInOrderAndDropsTheFinishedOnesKeepingTheOrder()
    {
        using var t = new ShellTestHost();
        BundleLoader.Reset();
        try
        {
            var journal = new List<string>();
            var late = new CountdownOperation("late", 1, journal);
            var ops = new[]
            {
                new CountdownOperation("a", 1, journal),
                new CountdownOperation("b", 3, journal) { AddWhileStepping = late },
                new CountdownOperation("c", 1, journal),
                new CountdownOperation("d", 2, journal),
            };
            BundleLoader.m_InProgressOperations.AddRange(ops);

            // The steps left go from a1, b3, c1, d2 to a0, b2, c0, d1, so a and c are dropped. The
            // operation added by b joins the end of the list but is not stepped until the next
            // Update.
            BundleLoader.Update();
            Assert.Equal(new[] { "a", "b", "c", "d" }, journal);
            Assert.Equal(new BundleLoadOperation[] { ops[1], ops[3], late }, BundleLoader.m_InProgressOperations);

            journal.Clear();
            // Now b goes to 1 while d and late reach 0, which leaves b alone in the list.
            BundleLoader.Update();
            Assert.Equal(new[] { "b", "d", "late" }, journal);
            Assert.Equal(new BundleLoadOperation[] { ops[1] }, BundleLoader.m_InProgressOperations);
        }
        finally
        {
            BundleLoader.Reset();
        }
    }
}
