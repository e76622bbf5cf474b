/*
 * Measures what one call of the script's Update costs along five routes, from a plain compiled
 * call to reflection. Run loads the script through ScriptHost, starts the bench's own copy as
 * well, warms up each route's loop and then times it over several rounds. Two copies of the same
 * class are in play, each with its own static state: the direct loops drive the bench's copy, the
 * other three the script domain's. Each loop returns elapsed Stopwatch ticks, which Run converts
 * into nanoseconds per call and compares with the direct call.
 */
using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using CSF;
using Engine.Scripting;
using DirectMain = HotFix_Marrowfen.Main;

namespace ScriptBench;

/// <summary>
/// The per-frame entry "HotFix_Marrowfen.Main.Update(float)" called through the shell's fast path and directly,
/// in the same process: the script domain's copy (loaded from the signed development files) against the
/// bench's own compiled copy of the same source.
/// </summary>
internal static class CallBench
{
    private const float Delta = 1f / 60f;

    public static int Run(long calls, int rounds)
    {
        string dataDir = RepoPaths.NewScratch("calls");
        using var host = new ScriptHost(dataDir);
        (double initMs, double startMs) = host.LoadAndStart();
        ILRMgr ilr = host.Ilr;
        ScriptDomain domain = ilr.appdomain;
        MethodInfo update = ilr.HotFixMainUpdate ?? throw new InvalidOperationException("the script has no Main.Update(float)");
        Action<float> cached = domain.CreateDelegate<Action<float>>(update);
        // The script's Main has the same name as DirectMain but must be a different Type. If both
        // were one type, the bench would compare the code with itself, hence the check below.
        Type scriptMain = update.DeclaringType;
        if (ReferenceEquals(scriptMain, typeof(DirectMain)))
        {
            throw new InvalidOperationException("the script domain returned the bench's own copy of the script");
        }

        // The bench's copy starts as the script's did, so both run the same path through Update.
        string directStart = "yes";
        try
        {
            DirectMain.Start();
        }
        catch (Exception ex)
        {
            // A failed start does not stop the bench; the reason goes into the printed line, so a
            // reader can tell that the two copies may not be doing the same work.
            directStart = "no (" + ex.GetBaseException().Message + ")";
        }
        Console.WriteLine($"script host: Initialize {initMs:F1} ms, StartMain {startMs:F2} ms; script started: {Started(scriptMain)}, bench copy started: {directStart}");

        // The order matters: further down, results[0] is taken as the baseline and results[3] as
        // the fast path. Reflection gets a tenth of the calls, but at least one, so that --calls 5
        // does not lead to a division by zero.
        var paths = new (string Name, long Calls, Func<long, long> Loop)[]
        {
            ("direct call (bench's compiled copy)", calls, n => Direct(n)),
            ("direct call, not inlined", calls, n => DirectNotInlined(n)),
            ("cached delegate (ScriptDomain.CreateDelegate)", calls, n => Delegate(cached, n)),
            ("ILRMgr.CallHotFixMainUpdate (fast path)", calls, n => Manager(ilr, n)),
            ("ScriptDomain.Invoke(handle, args) (reflection)", Math.Max(1, calls / 10), n => Reflection(domain, update, n)),
        };

        // Warm-up: enough calls of each loop for tiered compilation to reach its optimised code.
        foreach ((string _, long _, Func<long, long> loop) in paths)
        {
            // Tiered compilation counts calls per method, so the loops are entered many times with
            // short counts rather than once with a long one.
            for (int i = 0; i < 40; i++)
            {
                loop(20_000);
            }
        }
        // Optimised code is compiled on a background thread; the pause gives it time before the
        // longer second pass.
        Thread.Sleep(300);
        foreach ((string _, long _, Func<long, long> loop) in paths)
        {
            loop(1_000_000);
        }

        // Read after the warm-up, so that the differences printed at the end cover only the
        // measured rounds. If each Update adds one, the defaults give 105,000,000 for the script's
        // copy (two routes of 50,000,000 and one of 5,000,000) and 100,000,000 for the bench's. A
        // missing counter reads -1 both times and shows as 0.
        long scriptFramesBefore = FrameCount(scriptMain);
        long directFramesBefore = FrameCount(typeof(DirectMain));
        var results = new List<(string Name, double Median, double Best, double Bytes, long Calls)>();
        foreach ((string name, long n, Func<long, long> loop) in paths)
        {
            var perCall = new double[rounds];
            double bytes = 0;
            for (int r = 0; r < rounds; r++)
            {
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                long ticks = loop(n);
                // Overwritten in each round, so the reported figure is that of the last one. Only
                // allocations on this thread count.
                bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)n;
                // At a Stopwatch frequency of 10,000,000 a tick is 100 ns, so 250,000 ticks over
                // 10,000,000 calls make 2.5 ns per call.
                perCall[r] = ticks * (1e9 / Stopwatch.Frequency) / n;
            }
            Array.Sort(perCall);
            results.Add((name, perCall[rounds / 2], perCall[0], bytes, n));
        }

        double direct = results[0].Median;
        Console.WriteLine();
        Console.WriteLine($"per-frame entry HotFix_Marrowfen.Main.Update(float), {rounds} rounds each after warm-up; median (best) per call");
        Console.WriteLine($"  {"path",-50} {"calls/round",12} {"ns/call",9} {"(best)",8} {"x direct",9} {"bytes/call",11}");
        foreach ((string name, double median, double best, double b, long n) in results)
        {
            Console.WriteLine($"  {name,-50} {n,12:N0} {median,9:F2} {best,8:F2} {median / direct,9:F2} {b,11:F2}");
        }
        double ratio = results[3].Median / direct;
        Console.WriteLine();
        // The comparison uses the unrounded ratio, so 3.004 prints as 3.00 and still counts as
        // missed. The outcome is only printed; the return value stays 0.
        Console.WriteLine($"fast path / direct: {ratio:F2} (goal: within 3) -> {(ratio <= 3 ? "met" : "missed")}");
        Console.WriteLine($"calls counted by Main.FrameCount during the measured rounds: script domain's copy {FrameCount(scriptMain) - scriptFramesBefore:N0}, bench's copy {FrameCount(typeof(DirectMain)) - directFramesBefore:N0}");
        TryDelete(dataDir);
        return 0;
    }

    /// <summary>
    /// The loops are written out one by one instead of sharing one that takes a delegate, since
    /// that extra call would be timed too. Here the JIT is free to inline Update, so the result can
    /// lie below the cost of a real call.
    /// </summary>
    private static long Direct(long n)
    {
        long start = Stopwatch.GetTimestamp();
        for (long i = 0; i < n; i++)
        {
            DirectMain.Update(Delta);
        }
        return Stopwatch.GetTimestamp() - start;
    }

    private static long DirectNotInlined(long n)
    {
        long start = Stopwatch.GetTimestamp();
        for (long i = 0; i < n; i++)
        {
            CallNotInlined(Delta);
        }
        return Stopwatch.GetTimestamp() - start;
    }

    /// <summary>
    /// Without the attribute the JIT could inline this wrapper, and the loop would measure the same
    /// thing as Direct.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void CallNotInlined(float delta) => DirectMain.Update(delta);

    private static long Delegate(Action<float> update, long n)
    {
        long start = Stopwatch.GetTimestamp();
        for (long i = 0; i < n; i++)
        {
            update(Delta);
        }
        return Stopwatch.GetTimestamp() - start;
    }

    private static long Manager(ILRMgr ilr, long n)
    {
        long start = Stopwatch.GetTimestamp();
        for (long i = 0; i < n; i++)
        {
            ilr.CallHotFixMainUpdate(Delta);
        }
        return Stopwatch.GetTimestamp() - start;
    }

    private static long Reflection(ScriptDomain domain, MethodInfo update, long n)
    {
        long start = Stopwatch.GetTimestamp();
        for (long i = 0; i < n; i++)
        {
            domain.Invoke(update, null, Delta);
        }
        return Stopwatch.GetTimestamp() - start;
    }

    /// <summary>The script's frame counter (Main.FrameCount), or -1 when the script has none.</summary>
    private static long FrameCount(Type main) =>
        main.GetProperty("FrameCount", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) is long count ? count : -1;

    /// <summary>
    /// Looked up by name because the script's type is known only at run time. A missing property,
    /// or one that is not a bool, gives "unknown".
    /// </summary>
    private static string Started(Type main) =>
        main.GetProperty("IsStarted", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) is bool started ? (started ? "yes" : "no") : "unknown";

    /// <summary>
    /// A scratch directory that is locked, protected or already gone must not fail a finished
    /// benchmark, so these exceptions are swallowed and the directory may stay behind.
    /// </summary>
    internal static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
