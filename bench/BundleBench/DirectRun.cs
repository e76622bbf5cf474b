/*
 * Loads the assets one by one through a new DirectLoader and reports time, allocation and
 * collection counts as differences between readings before and after the loop. Results are kept
 * and judged only once the readings are done.
 */
using System.Diagnostics;
using Engine.Loop;

namespace BundleBench;

/// <summary>Times the direct read of every asset (see <see cref="DirectLoader"/>) on a fresh headless engine.</summary>
internal static class DirectRun
{
    public static RunFigures Measure(BenchLayout layout, IReadOnlyList<BenchAsset> assets)
    {
        using var headless = new HeadlessHost();
        // Indexes the loose files, so it comes before the first readings.
        var loader = new DirectLoader(layout);
        var figures = new RunFigures { Mode = "direct" };
        int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        long start = Stopwatch.GetTimestamp();
        var results = new object[assets.Count];
        for (int i = 0; i < assets.Count; i++)
        {
            results[i] = loader.Load(assets[i]);
        }
        // Read before the precise allocation count, whose own cost would otherwise add to the
        // time.
        figures.TotalMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        figures.AllocatedMb = (GC.GetTotalAllocatedBytes(precise: true) - allocated) / 1048576.0;
        figures.Gen0 = GC.CollectionCount(0) - gen0;
        figures.Gen2 = GC.CollectionCount(2) - gen2;
        for (int i = 0; i < assets.Count; i++)
        {
            // A null result or one of the wrong kind counts as failed.
            if (results[i] != null && ShellLoadRun.Fits(assets[i].Call, results[i]))
            {
                figures.Loaded++;
            }
            else
            {
                figures.Failed++;
            }
        }
        foreach ((string step, TimeSpan time) in loader.StepTimes)
        {
            figures.StepMs[step] = time.TotalMilliseconds;
        }
        return figures;
    }
}
