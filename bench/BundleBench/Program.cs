/*
 * Measures how much time the shell's bundle manager adds over reading and decoding the same assets
 * from loose files, and whether the time per asset holds as their number grows. Main parses the
 * options, generates the content, then runs either one chosen mode or the full sequence of rounds,
 * report, cache check and scaling run. A bundle run is cold or warm by what its temporary data
 * folder holds, so the order of runs on one folder decides what is measured. Bundle runs change
 * process-wide state (current directory, shell statics), so one is disposed before the next is
 * made.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Bundles;
using Engine.Loop;

namespace BundleBench;

/// <summary>
/// The bundle benchmark: generates 200 bundles holding 1,000 assets (textures, icons, sprite atlases and
/// sprites, text tables, UI templates; template bundles depend on others) and then, in one process,
/// times loading all of them through the shell's bundle manager cold (read from the export folder,
/// empty bundle cache) and warm (a fresh engine whose bundle cache is filled), the same loads again in
/// the warm process (bundles open), and the direct read and decode of the same bytes from loose files.
/// </summary>
internal static class Program
{
    /// <summary>
    /// Inclusive upper bound for warm over direct total time; the median of the rounds' ratios is
    /// held against it, so 1.08 meets it and 1.14 misses.
    /// </summary>
    private const double GoalRatio = 1.1;
    /// <summary>
    /// Inclusive upper bound for the time per asset of the large set over that of the small one;
    /// 1.0 would be perfectly linear.
    /// </summary>
    private const double LinearGoal = 1.2;

    /// <summary>
    /// Returns 2 for an argument it can't use, before anything is generated; 1 when a load failed
    /// in the rounds or the scaling run missed its goal; otherwise 0. The warm/direct goal and the
    /// cache check are printed but don't change the code, and a cold, warm or direct run under
    /// --only ends with 0.
    /// </summary>
    private static int Main(string[] args)
    {
        int rounds = 5;
        string outDir = null;
        string only = null;
        int iterations = 20;
        int scale = 10;
        for (int i = 0; i < args.Length; i++)
        {
            // Values are checked in the case guards, so a missing, non-numeric or out-of-range one
            // matches no option and falls to the default: --rounds 0 and a trailing --out both end
            // with code 2. A case that takes a value also moves i past it, or the value would be
            // read as the next option.
            switch (args[i])
            {
                case "--rounds" when i + 1 < args.Length && int.TryParse(args[i + 1], out int n) && n > 0:
                    rounds = n;
                    i++;
                    break;
                case "--out" when i + 1 < args.Length:
                    outDir = args[++i];
                    break;
                case "--only" when i + 1 < args.Length && args[i + 1] is "cold" or "warm" or "direct" or "scale":
                    only = args[++i];
                    break;
                case "--iterations" when i + 1 < args.Length && int.TryParse(args[i + 1], out int it) && it > 0:
                    iterations = it;
                    i++;
                    break;
                // At least 2, because at 1 the small and the large set would be the same assets
                // and their ratio would say nothing.
                case "--scale" when i + 1 < args.Length && int.TryParse(args[i + 1], out int sc) && sc >= 2:
                    scale = sc;
                    i++;
                    break;
                case "--help" or "-h":
                    Console.WriteLine("usage: BundleBench [--rounds N] [--out DIR] [--only cold|warm|direct|scale [--iterations N]] [--scale N]");
                    Console.WriteLine("  --rounds N      measured rounds after one warm-up round (default 5); each round runs cold, warm, hot and direct");
                    Console.WriteLine("  --out DIR       where the bundles are generated (default artifacts/bench/bundles/ of the repository)");
                    Console.WriteLine("  --only MODE     run one mode N times (default 20) and print each, e.g. under dotnet-trace; \"scale\" runs only the scaling run");
                    Console.WriteLine("  --scale N       the scaling run: warm loads of 1,000 and of N x 1,000 assets (default 10) from one cache, per asset");
                    return 0;
                default:
                    Console.Error.WriteLine($"BundleBench: unknown or incomplete argument \"{args[i]}\" (see --help)");
                    return 2;
            }
        }

        BenchLayout layout = outDir != null ? new BenchLayout(outDir) : BenchLayout.Default();
        Stopwatch generation = Stopwatch.StartNew();
        BenchContent.Result content;
        using (new HeadlessHost())
        {
            content = BenchContent.Generate(layout);
        }
        IReadOnlyList<BenchAsset> assets = content.Assets;
        Console.WriteLine($"bundle bench: {assets.Count} assets in {content.BundleCount} bundles (+ the manifest bundle), " +
            $"{content.BundleBytes / 1048576.0:0.0} MB; generated into {Path.GetRelativePath(Directory.GetCurrentDirectory(), layout.Root)} " +
            $"in {generation.Elapsed.TotalSeconds:0.0} s ({content.FilesWritten} files changed)");
        Console.WriteLine("  mix: " + string.Join(", ", assets.GroupBy(a => a.Call).Select(g => $"{g.Count()} {Describe(g.Key)}")));
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, .NET {Environment.Version}, {(Debugger.IsAttached ? "debugger attached" : "no debugger")}");
        Console.WriteLine($"goal: warm (bundle cache) within {GoalRatio:0.0} times of the direct read and decode; loading {10}x as many assets within {LinearGoal:0.0} times the time per asset");
        Console.WriteLine();

        if (only == "scale")
        {
            // The scaling run generates its own content, so it needs the output folder but not the
            // assets made above. It runs at least three rounds, even with --rounds 1, so that the
            // median can drop an outlier on either side.
            return RunScaling(outDir, scale, Math.Max(3, rounds)) ? 0 : 1;
        }
        if (only != null)
        {
            return RunOnly(layout, assets, only, iterations);
        }

        var measured = new List<Round>();
        Round first = null;
        // Runs rounds + 1 times: with the default 5, round 0 takes the JIT cost and is kept apart
        // in first, and rounds 1 to 5 go into the medians. As rounds is at least 1, measured is
        // never empty, which the median look-ups in Report need.
        for (int r = 0; r <= rounds; r++)
        {
            Round round = RunRound(layout, assets);
            if (r == 0)
            {
                first = round;
            }
            else
            {
                measured.Add(round);
            }
            Console.WriteLine($"  round {r}{(r == 0 ? " (warm-up)" : "")}: cold {round.Cold.TotalMs:0.0} ms, warm {round.Warm.TotalMs:0.0} ms, " +
                $"hot {round.Hot.TotalMs:0.0} ms, direct {round.Direct.TotalMs:0.0} ms, warm/direct {round.Ratio:0.00}");
        }
        Console.WriteLine();
        bool ok = Report(assets.Count, content.BundleCount, measured, first);
        CheckCache(layout, assets);
        Console.WriteLine();
        bool linear = RunScaling(outDir, scale, Math.Max(3, rounds));
        return ok && linear ? 0 : 1;
    }

    private sealed record Round(RunFigures Cold, RunFigures Warm, RunFigures Hot, RunFigures Direct, int Cached)
    {
        /// <summary>
        /// Both times come from the same round, so a spell in which the machine is slow largely
        /// cancels out: 420 ms over 400 ms gives 1.05.
        /// </summary>
        public double Ratio => Warm.TotalMs / Direct.TotalMs;
    }

    /// <summary>
    /// Measures cold, warm, hot and direct in that order on a new, uniquely named data folder. The
    /// folder starts without a cache, so the first run is cold and fills it for the warm run.
    /// </summary>
    private static Round RunRound(BenchLayout layout, IReadOnlyList<BenchAsset> assets)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "bw-bundlebench-" + Guid.NewGuid().ToString("N"));
        try
        {
            RunFigures cold, warm, hot;
            Settle();
            using (var run = new ShellLoadRun(layout, assets, dataDir))
            {
                double manifest = run.Initialize();
                cold = run.LoadAll("cold");
                cold.ManifestMs = manifest;
            }
            // Counted after the cold engine is disposed and before the warm one starts, so the
            // number shows what the cold load alone stored.
            int cached = CachedCount(dataDir);
            Settle();
            using (var run = new ShellLoadRun(layout, assets, dataDir))
            {
                double manifest = run.Initialize();
                warm = run.LoadAll("warm");
                warm.ManifestMs = manifest;
                // Uses the engine of the warm run, whose bundles are still open. No Settle comes
                // between the two, and ManifestMs stays 0 because nothing is initialized again.
                hot = run.LoadAll("hot");
            }
            Settle();
            RunFigures direct = DirectRun.Measure(layout, assets);
            return new Round(cold, warm, hot, direct, cached);
        }
        finally
        {
            TryDelete(dataDir);
        }
    }

    /// <summary>
    /// Repeats one mode for profiling and prints each iteration, without medians or goals. Main has
    /// already handled "scale", so mode is cold, warm or direct here.
    /// </summary>
    private static int RunOnly(BenchLayout layout, IReadOnlyList<BenchAsset> assets, string mode, int iterations)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "bw-bundlebench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Fills the cache once for all warm iterations. The engine is scoped to this block, so
            // it is gone before the first measured one is made.
            if (mode == "warm")
            {
                using var fill = new ShellLoadRun(layout, assets, dataDir);
                fill.Initialize();
                fill.LoadAll("fill");
            }
            for (int i = 0; i < iterations; i++)
            {
                Settle();
                RunFigures f;
                if (mode == "direct")
                {
                    f = DirectRun.Measure(layout, assets);
                }
                else
                {
                    // The previous iteration has filled the cache, so the folder must go for the
                    // next load to be cold; the mode passed to LoadAll is only a label.
                    if (mode == "cold")
                    {
                        TryDelete(dataDir);
                    }
                    using var run = new ShellLoadRun(layout, assets, dataDir);
                    run.Initialize();
                    f = run.LoadAll(mode);
                }
                Console.WriteLine($"  {mode} {i}: {f.TotalMs:0.0} ms, {f.Frames} frames, {f.Loaded} loaded, {f.Failed} failed; " +
                    $"updates {f.UpdatesMs:0.0}, continuations {f.ContinuationsMs:0.0}, layout {f.LayoutMs:0.0}, render {f.RenderMs:0.0}, rest {f.RestOfFrameMs:0.0}, between {f.BetweenFramesMs:0.0} ms");
            }
            return 0;
        }
        finally
        {
            TryDelete(dataDir);
        }
    }

    /// <summary>
    /// Prints the table, the failures and the ratios, and returns whether every load succeeded in
    /// all rounds, warm-up included. The verdict on GoalRatio is only printed.
    /// </summary>
    private static bool Report(int count, int bundleCount, List<Round> rounds, Round first)
    {
        // Picks a whole round's figures by their total, so the columns of a row belong together
        // instead of being separate medians. Index Count / 2 is the middle of an odd number (the
        // third of 5) and the upper middle of an even one (the third of 4).
        RunFigures Median(Func<Round, RunFigures> pick) => rounds.Select(pick).OrderBy(f => f.TotalMs).ElementAt(rounds.Count / 2);
        RunFigures cold = Median(r => r.Cold), warm = Median(r => r.Warm), hot = Median(r => r.Hot), direct = Median(r => r.Direct);
        double[] ratios = rounds.Select(r => r.Ratio).OrderBy(x => x).ToArray();
        // A median of quotients, not a quotient of medians: the warm and direct rows may come from
        // different rounds, so dividing their printed totals can give another number.
        double ratio = ratios[ratios.Length / 2];

        Console.WriteLine($"loading all {count:N0} assets, median of {rounds.Count} rounds (each row is the round with the median total)");
        Console.WriteLine("                                  total ms  per asset µs     min     max | frames  issue | in frames: updates  contin.  layout+render | between frames | alloc MB  gen0  gen2");
        foreach ((string label, Func<Round, RunFigures> pick, RunFigures f) in new (string, Func<Round, RunFigures>, RunFigures)[]
        {
            ("cold (export folder, no cache)", r => r.Cold, cold),
            ("warm (bundle cache filled)", r => r.Warm, warm),
            ("hot (same process, all open)", r => r.Hot, hot),
            ("direct (ReadAllBytes + decode)", r => r.Direct, direct),
        })
        {
            double min = rounds.Min(r => pick(r).TotalMs), max = rounds.Max(r => pick(r).TotalMs);
            // Frame columns mean nothing for the direct read, so it gets dashes padded to the
            // widths of the numbers; a width changed in one branch must change in the other and in
            // the header.
            string frames = f.Mode == "direct"
                ? $"{"-",6} {"-",6} | {"-",18} {"-",8} {"-",14} | {"-",14}"
                : $"{f.Frames,6} {f.IssueMs,6:0.0} | {f.UpdatesMs,18:0.0} {f.ContinuationsMs,8:0.0} {f.LayoutMs + f.RenderMs + f.RestOfFrameMs,14:0.0} | {f.BetweenFramesMs,14:0.0}";
            Console.WriteLine($"  {label,-30} {f.TotalMs,9:0.0} {f.PerAssetUs(count),13:0.0} {min,7:0.0} {max,7:0.0} | {frames} | {f.AllocatedMb,8:0.0} {f.Gen0,5} {f.Gen2,5}");
        }
        Console.WriteLine($"  every bundle open: cold after {cold.AllOpenMs:0.0} ms (frame {cold.AllOpenFrames}), warm after {warm.AllOpenMs:0.0} ms (frame {warm.AllOpenFrames}); " +
            $"manifest (Initialize, not in the totals): cold {cold.ManifestMs:0.0} ms, warm {warm.ManifestMs:0.0} ms");
        Console.WriteLine("  direct by step: " + string.Join(", ", direct.StepMs.Select(p => $"{p.Key} {p.Value:0.0}")) +
            $", the rest (look-ups, sprite objects) {direct.TotalMs - direct.StepMs.Values.Sum():0.0} ms");
        Console.WriteLine($"  first round of the process (JIT): cold {first.Cold.TotalMs:0.0} ms, warm {first.Warm.TotalMs:0.0} ms, " +
            $"hot {first.Hot.TotalMs:0.0} ms, direct {first.Direct.TotalMs:0.0} ms");

        // Unlike the medians, the failure check takes in the warm-up round: slow first loads are
        // expected, failed ones are not.
        Round[] all = rounds.Prepend(first).ToArray();
        foreach ((string mode, Func<Round, RunFigures> pick) in new (string, Func<Round, RunFigures>)[] { ("cold", r => r.Cold), ("warm", r => r.Warm), ("hot", r => r.Hot), ("direct", r => r.Direct) })
        {
            int failed = all.Sum(r => pick(r).Failed);
            if (failed > 0)
            {
                string error = all.Select(r => pick(r).FirstError).FirstOrDefault(e => e != null);
                Console.WriteLine($"  FAILED: {mode}: {failed} loads failed over {all.Length} rounds ({all.Sum(r => pick(r).ErrorLines)} error lines; first: {error})");
            }
        }
        int minCached = all.Min(r => r.Cached);
        Console.WriteLine($"  bundle cache after each cold load: {minCached} entries or more (expected {bundleCount})");
        Console.WriteLine();
        bool met = ratio <= GoalRatio;
        Console.WriteLine($"warm / direct = {ratio:0.00} (median of the rounds' ratios: {string.Join(" ", ratios.Select(x => x.ToString("0.00", CultureInfo.InvariantCulture)))}); " +
            $"cold / direct = {rounds.Select(r => r.Cold.TotalMs / r.Direct.TotalMs).OrderBy(x => x).ElementAt(rounds.Count / 2):0.00}; " +
            $"hot / direct = {rounds.Select(r => r.Hot.TotalMs / r.Direct.TotalMs).OrderBy(x => x).ElementAt(rounds.Count / 2):0.00}");
        Console.WriteLine(met ? $"result: goal met (warm within {GoalRatio:0.0} times of the direct read)" : $"result: goal MISSED (warm is {ratio:0.00} times the direct read; goal {GoalRatio:0.0})");
        return all.All(r => r.Cold.Failed + r.Warm.Failed + r.Hot.Failed + r.Direct.Failed == 0);
    }

    /// <summary>
    /// The scaling run: <paramref name="scale"/> copies of the mix (their own bundles, generated beside the main
    /// content), one cold load of all of them to fill a bundle cache, then in each round warm loads of the first
    /// 1,000 assets and of all of them, each in a fresh engine. Per-asset times of the two are compared.
    /// </summary>
    private static bool RunScaling(string outDir, int scale, int rounds)
    {
        // A sibling folder named after the scale, ending in "-x10" for 10, keeps this content
        // apart from the main mix and from other scales.
        var layout = new BenchLayout(Path.Combine((outDir != null ? new BenchLayout(outDir) : BenchLayout.Default()).Root + "-x" + scale.ToString(CultureInfo.InvariantCulture)));
        var generation = Stopwatch.StartNew();
        BenchContent.Result content;
        using (new HeadlessHost())
        {
            content = BenchContent.Generate(layout, scale);
        }
        IReadOnlyList<BenchAsset> all = content.Assets;
        // The first 1 / scale of the list, e.g. 1,000 of 10,000. Being a subset, it is covered by
        // the one cache fill below.
        IReadOnlyList<BenchAsset> small = all.Take(all.Count / scale).ToList();
        Console.WriteLine($"scaling: {small.Count} and {all.Count} assets ({content.BundleCount} bundles, {content.BundleBytes / 1048576.0:0} MB) in " +
            $"{Path.GetRelativePath(Directory.GetCurrentDirectory(), layout.Root)}, generated in {generation.Elapsed.TotalSeconds:0.0} s ({content.FilesWritten} files changed)");
        string dataDir = Path.Combine(Path.GetTempPath(), "bw-bundlebench-scale-" + Guid.NewGuid().ToString("N"));
        var smallRuns = new List<RunFigures>();
        var largeRuns = new List<RunFigures>();
        try
        {
            using (var fill = new ShellLoadRun(layout, all, dataDir))
            {
                fill.Initialize();
                RunFigures cold = fill.LoadAll("fill");
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  cold load of all {all.Count} (fills the cache): {cold.TotalMs:0} ms, {cold.Failed} failed"));
            }
            for (int r = 0; r < rounds; r++)
            {
                // Both sizes run back to back in each round, so entry i of the two lists comes
                // from the same round; the ratios by round below depend on that pairing. The data
                // folder is kept throughout, so each run starts warm.
                foreach ((IReadOnlyList<BenchAsset> set, List<RunFigures> runs) in new[] { (small, smallRuns), (all, largeRuns) })
                {
                    Settle();
                    using var run = new ShellLoadRun(layout, set, dataDir);
                    run.Initialize();
                    runs.Add(run.LoadAll($"warm {set.Count}"));
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  round {r + 1}: warm {small.Count}: {smallRuns[^1].TotalMs:0.0} ms, warm {all.Count}: {largeRuns[^1].TotalMs:0.0} ms"));
            }
        }
        finally
        {
            TryDelete(dataDir);
        }
        RunFigures s = smallRuns.OrderBy(f => f.TotalMs).ElementAt(smallRuns.Count / 2);
        RunFigures l = largeRuns.OrderBy(f => f.TotalMs).ElementAt(largeRuns.Count / 2);
        var ratios = smallRuns.Select((f, i) => largeRuns[i].PerAssetUs(all.Count) / f.PerAssetUs(small.Count)).OrderBy(x => x).ToList();
        // The medians' ratio: steadier on a shared machine than the median of the rounds' ratios, which pairs two noisy figures.
        double ratio = l.PerAssetUs(all.Count) / s.PerAssetUs(small.Count);
        Console.WriteLine();
        Console.WriteLine($"warm loads, median of {rounds} rounds   assets  total ms  µs/asset | issuing calls: ms  µs/call | loader's step (updates): ms  µs/asset | contin. ms  µs/asset | between frames ms | frames  gen0  gen2  failed");
        foreach ((RunFigures f, int n) in new[] { (s, small.Count), (l, all.Count) })
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {"",-34} {n,6} {f.TotalMs,9:0.0} {f.PerAssetUs(n),9:0.0} | {f.IssueMs,17:0.0} {f.IssueMs * 1000 / n,8:0.0} | {f.UpdatesMs,27:0.0} {f.UpdatesMs * 1000 / n,9:0.0} | {f.ContinuationsMs,10:0.0} {f.ContinuationsMs * 1000 / n,9:0.0} | {f.BetweenFramesMs,17:0.0} | {f.Frames,6} {f.Gen0,5} {f.Gen2,5} {f.Failed,7}"));
        }
        // PerAssetUs divides out the set size: 1,000 assets in 200 ms are 200 µs each and 10,000
        // in 2,300 ms are 230, so the ratio is 1.15 and within 1.2. A failed load in either median
        // run also misses the goal, since its time would not compare.
        bool met = ratio <= LinearGoal && s.Failed + l.Failed == 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"per-asset time {all.Count} / {small.Count} = {ratio:0.00} (medians of the rounds; the rounds' own ratios: {string.Join(" ", ratios.Select(x => x.ToString("0.00", CultureInfo.InvariantCulture)))}); goal <= {LinearGoal}: {(met ? "met" : "MISSED")}"));
        return met;
    }

    /// <summary>Proves the warm path never fetches: a fresh engine whose bundles are all registered at a missing URL still loads everything from the cache.</summary>
    private static void CheckCache(BenchLayout layout, IReadOnlyList<BenchAsset> assets)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "bw-bundlebench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var fill = new ShellLoadRun(layout, assets, dataDir))
            {
                fill.Initialize();
                fill.LoadAll("fill");
            }
            // The manifest keeps its real URL, because Initialize throws without it; only the
            // assets' bundles point nowhere. A bundle missing from the cache then shows up as
            // failed loads in the printed line.
            using var run = new ShellLoadRun(layout, assets, dataDir, exportUnreachable: true);
            run.Initialize();
            RunFigures f = run.LoadAll("cache check");
            Console.WriteLine($"cache check: with every bundle's URL pointing at a missing folder, {f.Loaded} of {assets.Count} assets loaded from the bundle cache alone" +
                (f.Failed > 0 ? $" — {f.Failed} FAILED ({f.FirstError})" : ""));
        }
        finally
        {
            TryDelete(dataDir);
        }
    }

    /// <summary>
    /// Counts files in all subfolders of the cache, leaving out names that end in .tmp. A missing
    /// cache folder gives 0 instead of an exception from the enumeration.
    /// </summary>
    private static int CachedCount(string dataDir)
    {
        string root = Path.Combine(dataDir, BundleCache.FolderName);
        return Directory.Exists(root) ? Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Count(f => !f.EndsWith(".tmp", StringComparison.Ordinal)) : 0;
    }

    private static string Describe(LoadCall call) => call switch
    {
        LoadCall.Texture => "background textures",
        LoadCall.Icon => "icon textures",
        LoadCall.Atlas => "sprite atlases",
        LoadCall.Sprite => "atlas sprites",
        LoadCall.Text => "text tables",
        LoadCall.Template => "UI templates",
        _ => call.ToString(),
    };

    /// <summary>
    /// Clears the previous run's garbage so that it isn't collected on the next one's time. The
    /// second collection is needed because objects with finalizers survive the first and can be
    /// freed only once those have run.
    /// </summary>
    private static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>
    /// Deletes a data folder if it exists. An IOException, such as from a file still in use, is
    /// swallowed because this runs in finally blocks, where it would replace the exception under
    /// way or discard finished figures; other exceptions pass through.
    /// </summary>
    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (IOException)
        {
        }
    }
}
