/*
 * Compares two ways of loading the same twelve generated table files, by time and by memory, and
 * then measures key lookups. Main parses the options, creates a temporary folder and deletes it
 * afterwards, while Run does the measuring. Run writes sample tables, checks that both loaders
 * return every record, times them alternately, and has PeakMemory start one child process per
 * loader. Those children re-enter Main through the child switch and read the same folder, so it
 * has to exist until Run returns.
 */
using System.Runtime;
using System.Diagnostics;
using System.Globalization;
using Brindlewick.Content;
using MapEditor;
using static Brindlewick.Bench.BenchStats;

namespace TablesBench;

public static class Program
{
    /// <summary>
    /// Must equal the switch PeakMemory.Measure puts on the child's command line.
    /// </summary>
    private const string ChildSwitch = "--child";

    private const string Usage = """
        TablesBench: loading the twelve configuration tables, against System.Text.Json, and key lookups.

          TablesBench [--records N] [--runs R] [--lookups L]

          --records N   at least this many records in the twelve tables together (default 100000)
          --runs R      measured loads of each kind, interleaved; the median is reported (default 9)
          --lookups L   key lookups per measured round (default 10000000)
        """;

    public static int Main(string[] args)
    {
        // Tested before the options are parsed, since the parser would reject the switch as
        // unknown. The other two arguments are the kind of load and the folder.
        if (args.Length == 3 && args[0] == ChildSwitch)
        {
            return PeakMemory.Child(args[1], args[2]);
        }
        int records = 100_000;
        int runs = 9;
        int lookups = 10_000_000;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--records":
                        // The increment moves to the option's value, so the loop continues after
                        // it. Positive throws if the value is missing, zero or negative, naming
                        // the option at the index before.
                        records = Positive<int>(args, ++i);
                        break;
                    case "--runs":
                        runs = Positive<int>(args, ++i);
                        break;
                    case "--lookups":
                        lookups = Positive<int>(args, ++i);
                        break;
                    case "-h" or "--help":
                        Console.WriteLine(Usage);
                        return 0;
                    default:
                        throw new ArgumentException($"unknown option \"{args[i]}\"");
                }
            }
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine("TablesBench: " + ex.Message);
            Console.Error.WriteLine(Usage);
            // Exit code 2 marks a usage error, and nothing has been written to disk yet.
            return 2;
        }

        // The process id keeps simultaneous runs apart. The tables go two levels below the folder
        // that carries it, which is why the cleanup climbs two levels to remove everything.
        string folder = Path.Combine(Path.GetTempPath(), "bw-tablesbench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture), "game", "Client");
        try
        {
            Run(folder, records, runs, lookups);
        }
        finally
        {
            Directory.Delete(Path.GetFullPath(Path.Combine(folder, "..", "..")), recursive: true);
        }
        return 0;
    }

    private static void Run(string folder, int records, int runs, int lookups)
    {
        int scale = 1;
        SampleTables tables = SampleTables.Create(1);
        // Estimates the scale from the size at scale 1: if that gave 1,500 records, 100,000 would
        // need 66.7, rounded up to 67. The loop below raises it further if the total still falls
        // short, so the requested number is a minimum.
        scale = Math.Max(1, (int)Math.Ceiling(records / (double)tables.RecordCount));
        tables = SampleTables.Create(scale);
        while (tables.RecordCount < records)
        {
            tables = SampleTables.Create(++scale);
        }
        Directory.CreateDirectory(folder);
        SampleProjectFiles.Write(tables, folder);
        long bytes = ConfigMgr.TableNames.Sum(t => new FileInfo(DesignerProject.TablePath(folder, t)).Length);
        Console.WriteLine($"tables: {tables.RecordCount:N0} records (sample scale {scale}), {bytes / 1048576.0:F1} MiB of JSON in 12 files");
        Console.WriteLine($".NET {Environment.Version}, {Environment.ProcessorCount} cores, {(GCSettings.IsServerGC ? "server" : "workstation")} GC");

        // Warm both paths (JIT, file cache), then interleave the measured loads.
        int ownCount = Loaders.Count(Loaders.Own(folder));
        int stjCount = Loaders.SystemTextJson(folder).Sum(list => list.Count);
        // Makes sure both loaders did the same work before they are compared; a keyed table that
        // lost a record would show up here as a lower count.
        if (ownCount != tables.RecordCount || stjCount != tables.RecordCount)
        {
            throw new InvalidOperationException($"record counts differ: generated {tables.RecordCount}, loader {ownCount}, System.Text.Json {stjCount}");
        }
        var own = new List<double>();
        var stj = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            // Alternating the loaders spreads any drift in machine load over both, instead of
            // charging it to whichever ran last.
            own.Add(Time(() => Loaders.Own(folder)));
            stj.Add(Time(() => Loaders.SystemTextJson(folder)));
        }
        double ownMedian = Median(own);
        double stjMedian = Median(stj);
        Console.WriteLine();
        Console.WriteLine($"load of all 12 tables, median of {runs} (min..max) ms:");
        Console.WriteLine($"  ConfigMgr.readConfig x12 (keyed tables)      {ownMedian,8:F1}  ({own.Min():F1}..{own.Max():F1})");
        Console.WriteLine($"  System.Text.Json into List<T> x12            {stjMedian,8:F1}  ({stj.Min():F1}..{stj.Max():F1})");
        Console.WriteLine($"  ratio loader / System.Text.Json              {ownMedian / stjMedian,8:F2}  (goal: 1.50 or less)");

        Console.WriteLine();
        Console.WriteLine("memory of one load, each in a fresh process:");
        // The parent's heap already holds data from earlier loads, so each kind is measured in a
        // child of its own.
        foreach (string kind in new[] { PeakMemory.Own, PeakMemory.Stj })
        {
            Console.WriteLine("  " + PeakMemory.Measure(kind, folder));
        }

        ConfigMgr config = Loaders.Own(folder);
        Console.WriteLine();
        Console.WriteLine($"key lookups, {lookups:N0} per round, best of 3:");
        Console.WriteLine($"  dicMonster[int] ({config.dicMonster.Count:N0} records)            {Lookups.Int(config, lookups),14:N0} /s");
        Console.WriteLine($"  dicLanguage[string] ({config.dicLanguage.Count:N0} records)       {Lookups.String(config, lookups),14:N0} /s");
    }

    /// <summary>
    /// Collects twice around the finalizers so that garbage from the previous load, including
    /// objects freed only after finalization, is gone before the clock starts. Collections the load
    /// itself triggers still count.
    /// </summary>
    private static double Time(Action load)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var watch = Stopwatch.StartNew();
        load();
        return watch.Elapsed.TotalMilliseconds;
    }
}
