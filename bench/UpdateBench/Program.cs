/*
 * Drives a shell update and a curl download of the same files as child processes and turns their
 * timings into a pass or fail exit code. Main reads the options, finds the built app and server,
 * prepares the folders, then hands each chosen scenario to RunScenarioAsync. That starts a server,
 * publishes its address, alternates app and curl runs, and ends with an idle run that needs the
 * last round's data folder. Report reduces the runs to a table and a verdict. The engine frame
 * rate is the one mutable field: Main sets it before any run, and RunAppAsync and Report read it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using static Brindlewick.Bench.BenchStats;

namespace UpdateBench;

/// <summary>
/// The update benchmark: generates a server folder of 300 files (150 MB), starts the resource server as a process
/// on loopback and, in the same run, times the shell's real update (the app process, headless, answering the
/// download question, exiting once updated, recording every frame) against fetching the same URLs with
/// <c>curl --parallel --parallel-max 5</c>. Prints the figures beside the goals and the model of the gap.
/// </summary>
internal static class Program
{
    /// <summary>
    /// Report compares this and the memory goal with a strict less-than, so exactly 20 ms counts as
    /// missed, while the two ratio goals below still pass when the ratio equals them.
    /// </summary>
    private const double FrameP99GoalMs = 20;
    private const double MemoryGoalMb = 120;
    private const double LoopbackGoal = 2.5;
    private const double ThrottledGoal = 1.2;
    /// <summary>
    /// In bytes a second for one response, not for the whole server: 5 * 1048576 = 5242880, so five
    /// parallel responses may together move about 25 MB/s.
    /// </summary>
    private const long DefaultThrottle = 5 * 1048576;
    /// <summary>
    /// 30 files of 5 MB add up to 150 MB.
    /// </summary>
    private const int MemoryFiles = 30;
    private const int MemoryFileBytes = 5 * 1048576;

    /// <summary>Engine frames a second of the download loop (the app's UpdateFrameRate setting, default 1000).</summary>
    private static double _fps = 1000;
    /// <summary>
    /// Used only for the theoretical floor in Report. The curl command line carries its own literal
    /// 5, so the two have to be changed together for the comparison to stay like for like.
    /// </summary>
    private const int BenchSlots = 5;

    /// <summary>
    /// Exit codes: 0 when the goals are met or help was asked for, 1 when a goal is missed, 2 for a
    /// bad argument or a missing prerequisite. A failing run throws instead of returning a code,
    /// which ends the benchmark at once.
    /// </summary>
    private static async Task<int> Main(string[] args)
    {
        int rounds = 3;
        string outDir = null;
        long throttle = DefaultThrottle;
        string only = null;
        bool hostile = false;
        // Each option that takes a value matches only if the value is present and valid, and then
        // steps i past it. Anything else falls to the default case: "--rounds 0" or a trailing
        // "--out" prints an error and returns 2.
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rounds" when i + 1 < args.Length && int.TryParse(args[i + 1], out int n) && n > 0:
                    rounds = n;
                    i++;
                    break;
                case "--out" when i + 1 < args.Length:
                    outDir = args[++i];
                    break;
                case "--throttle" when i + 1 < args.Length && long.TryParse(args[i + 1], out long bps) && bps > 0:
                    throttle = bps;
                    i++;
                    break;
                case "--update-fps" when i + 1 < args.Length && int.TryParse(args[i + 1], out int fps) && fps > 0:
                    _fps = fps;
                    i++;
                    break;
                case "--only" when i + 1 < args.Length && args[i + 1] is "loopback" or "throttled" or "memory":
                    only = args[++i];
                    break;
                case "--hostile":
                    hostile = true;
                    break;
                case "--help" or "-h":
                    Console.WriteLine("usage: UpdateBench [--rounds N] [--out DIR] [--throttle BPS] [--update-fps N] [--only loopback|throttled|memory] [--hostile]");
                    Console.WriteLine("  --rounds N      app updates (each on a fresh data folder) and curl runs per scenario (default 3, plus one curl warm-up)");
                    Console.WriteLine("  --out DIR       where the server folders, app copy, data folders and logs go (default artifacts/bench/update/)");
                    Console.WriteLine("  --throttle BPS  the throttled scenario's rate per response in bytes a second (default 5 MB/s, 5242880)");
                    Console.WriteLine("  --update-fps N  the app's engine frames a second during the download (--update-fps of the app; default 1000)");
                    Console.WriteLine("  --only S        one scenario: loopback (300 files, full speed), throttled (the same, each response at BPS), memory (30 files of 5 MB)");
                    Console.WriteLine("  --hostile       instead: the app's peak memory against a hostile server (endless bodies, lying lengths) beside an idle run");
                    return 0;
                default:
                    Console.Error.WriteLine($"UpdateBench: unknown or incomplete argument \"{args[i]}\" (see --help)");
                    return 2;
            }
        }

        string repo = FindRepository();
        // The benchmark's own output path decides which build is measured: a /Debug/ segment picks
        // the Debug app and server, any other path Release. Backslashes are replaced first so that
        // one test serves Windows paths too.
        string configuration = AppContext.BaseDirectory.Replace('\\', '/').Contains("/Debug/", StringComparison.Ordinal) ? "Debug" : "Release";
        string appDir = Path.Combine(repo, "artifacts", "bin", "App", configuration, "net10.0");
        string resServerDll = Path.Combine(repo, "artifacts", "bin", "ResServer", configuration, "net10.0", "resserver.dll");
        string root = Path.GetFullPath(outDir ?? Path.Combine(repo, "artifacts", "bench", "update"));
        // Both builds are checked before anything is generated, so a missing one costs no time and
        // leaves no half-made output.
        foreach (string needed in new[] { Path.Combine(appDir, "brindlewick.dll"), resServerDll })
        {
            if (!File.Exists(needed))
            {
                Console.Error.WriteLine($"UpdateBench: {needed} is missing; build the solution in {configuration} first");
                return 2;
            }
        }
        // Branches off before the curl lookup, so this mode runs without curl. It has its own
        // default output folder, and the rounds, throttle and scenario options are not passed on
        // to it.
        if (hostile)
        {
            return await HostileBench.RunAsync(Path.Combine(appDir, "brindlewick.dll"), resServerDll, Path.GetFullPath(outDir ?? Path.Combine(repo, "artifacts", "bench", "hostile")));
        }
        string curl = FindOnPath("curl");
        if (curl == null)
        {
            Console.Error.WriteLine("UpdateBench: curl is not installed (apt-get install -y curl)");
            return 2;
        }

        string appVersion = AppVersion(Path.Combine(appDir, "brindlewick.dll"));
        var folder = new BenchServerFolder(Path.Combine(root, "server"), appVersion);
        var generation = Stopwatch.StartNew();
        int written = folder.Generate();
        // RunAppAsync starts the app from this copy, with the copy as its working directory, and
        // not from the build output.
        string mirror = Path.Combine(root, "app");
        AppMirror.Create(appDir, mirror, BenchServerFolder.Platform);
        Console.WriteLine($"update bench: {folder.Files.Count} files, {folder.Files.Sum(f => f.Size) / 1048576.0:0.0} MB " +
            $"({folder.Files.Min(f => f.Size) / 1024.0:0} KB to {folder.Files.Max(f => f.Size) / 1048576.0:0.00} MB, median {Median(folder.Files.Select(f => (double)f.Size)) / 1024.0:0} KB) " +
            $"in {Path.GetRelativePath(Directory.GetCurrentDirectory(), root)} ({written} files written, {generation.Elapsed.TotalSeconds:0.0} s); app {appVersion} ({configuration}), empty packaged list");
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, .NET {Environment.Version}, {CurlVersion(curl)}");
        Console.WriteLine();

        // Scenarios are combined with &=, so a missed goal does not stop the later ones from
        // running; one miss is enough to make the final result 1.
        bool met = true;
        if (only is null or "loopback")
        {
            met &= await RunScenarioAsync("loopback", folder, mirror, resServerDll, curl, root, rounds, Array.Empty<string>(), LoopbackGoal, memoryGoal: false);
        }
        if (only is null or "throttled")
        {
            string rate = throttle.ToString(CultureInfo.InvariantCulture);
            // Throttled rounds are one fewer than asked for but at least one: 3 gives 2, and 1
            // stays 1.
            met &= await RunScenarioAsync($"throttled to {throttle / 1048576.0:0.##} MB/s per response", folder, mirror, resServerDll, curl, root,
                Math.Max(1, rounds - 1), new[] { "**/*.bundle:slow:" + rate }, ThrottledGoal, memoryGoal: false);
        }
        if (only is null or "memory")
        {
            var memoryFolder = new BenchServerFolder(Path.Combine(root, "server-memory"), appVersion, MemoryFiles, MemoryFileBytes);
            int memoryWritten = memoryFolder.Generate();
            Console.WriteLine($"memory scenario: {MemoryFiles} files of {MemoryFileBytes / 1048576} MB in {Path.GetRelativePath(Directory.GetCurrentDirectory(), memoryFolder.Root)} ({memoryWritten} written)");
            // NaN as the ratio goal switches that check off in Report, which leaves the memory and
            // frame-time goals to decide this scenario.
            met &= await RunScenarioAsync("memory", memoryFolder, mirror, resServerDll, curl, root, rounds, Array.Empty<string>(), double.NaN, memoryGoal: true);
        }
        Console.WriteLine(met ? "result: goals met" : "result: a goal MISSED");
        return met ? 0 : 1;
    }

    /// <summary>One scenario: a resource server of its own (with the given fault switches), a curl warm-up, then rounds of an update and a curl run, and the idle process.</summary>
    private static async Task<bool> RunScenarioAsync(string name, BenchServerFolder folder, string mirror, string resServerDll, string curl, string root, int rounds,
        string[] faults, double goalRatio, bool memoryGoal)
    {
        Console.WriteLine();
        Console.WriteLine($"=== {name}: {folder.Files.Count} files, {folder.Files.Sum(f => f.Size) / 1048576.0:0.0} MB ===");
        // The tag goes into log and data folder names, so only letters and digits are kept, at
        // most 12 of them. "throttled to 5 MB/s per response" becomes "throttledto5". Scenarios
        // need distinct tags, or they would share data folders and overwrite each other's logs.
        string tag = new string(name.Where(char.IsLetterOrDigit).Take(12).ToArray());
        using RunningServer server = await StartServerAsync(resServerDll, folder.Root, Path.Combine(root, "logs", $"resserver-{tag}.log"), faults);
        string baseUrl = server.BaseUrl;
        // This has to wait for the server: it listens on a port chosen at start, so the base URL
        // is not known earlier. It also has to come before the first app run, which is pointed at
        // that URL.
        folder.PublishVersion(baseUrl);
        Console.WriteLine($"resource server: {baseUrl} (its own process, pid {server.Process.Id}){(faults.Length > 0 ? " --fault " + string.Join(" --fault ", faults) : "")}");

        var curlRuns = new List<TimeSpan>();
        var appRuns = new List<AppRun>();
        // The warm-up takes index 0 of curlRuns. Report gets it separately and only prints it; the
        // medians and ratios start from index 1.
        curlRuns.Add(await RunCurlAsync(curl, folder, baseUrl, root, tag + "-warm-up"));
        // App and curl runs alternate, so run r of each lie next to each other in time and Report
        // can divide one by the other.
        for (int r = 1; r <= rounds; r++)
        {
            appRuns.Add(await RunAppAsync(mirror, baseUrl, root, folder, r, fresh: true, tag));
            curlRuns.Add(await RunCurlAsync(curl, folder, baseUrl, root, tag + "-" + r.ToString(CultureInfo.InvariantCulture)));
        }
        // With fresh false and the round number of the last update, this run reuses that update's
        // data folder and finds nothing to fetch. Its peak memory is the baseline that Report
        // subtracts, so it must come after the loop.
        AppRun idle = await RunAppAsync(mirror, baseUrl, root, folder, rounds, fresh: false, tag);
        Console.WriteLine();
        return Report(folder, appRuns, idle, curlRuns.Skip(1).ToList(), curlRuns[0], root, goalRatio, memoryGoal);
    }

    /// <summary>
    /// Holds two readings of peak memory: the one in the app's own frame table (Stats.PeakKb) and
    /// the one sampled from outside by ChildProcess. Report takes the larger of the two.
    /// </summary>
    private sealed record AppRun(string Name, int ExitCode, TimeSpan Wall, FrameStats Stats, long SampledPeakKb);

    /// <summary>
    /// Returns only once the server has printed its "listening on" line, so callers can send
    /// requests straight away. The caller owns the result and must dispose it to release the
    /// process.
    /// </summary>
    internal static async Task<RunningServer> StartServerAsync(string dll, string serverRoot, string log, params string[] faults)
    {
        // Continuations run asynchronously so that the code awaiting the URL does not run inside
        // the Line handler that completes the task.
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Port 0 asks the system for any free port, so runs do not collide on a fixed one; the
        // real port is read back from the server's output.
        var args = new List<string> { dll, "--root", serverRoot, "--port", "0" };
        foreach (string fault in faults)
        {
            args.Add("--fault");
            args.Add(fault);
        }
        ChildProcess process = ChildProcess.Start("dotnet", args, log);
        process.Line += line =>
        {
            if (line.StartsWith("listening on ", StringComparison.Ordinal))
            {
                // TrySetResult ignores a second matching line, where SetResult would throw.
                listening.TrySetResult(line["listening on ".Length..].Trim());
            }
        };
        Task done = await Task.WhenAny(listening.Task, Task.Delay(TimeSpan.FromSeconds(30)));
        // After 30 seconds without the line the process is disposed here, because no RunningServer
        // exists yet to own it.
        if (done != listening.Task)
        {
            process.Dispose();
            throw new TimeoutException("resserver did not print its listening line; see " + log);
        }
        string url = await listening.Task;
        // The base URL is made to end in a slash because RunCurlAsync appends relative paths to it
        // directly.
        return new RunningServer(process, url.EndsWith('/') ? url : url + "/");
    }

    internal sealed class RunningServer : IDisposable
    {
        public RunningServer(ChildProcess process, string baseUrl)
        {
            Process = process;
            BaseUrl = baseUrl;
        }

        public ChildProcess Process { get; }

        public string BaseUrl { get; }

        public void Dispose() => Process.Dispose();
    }

    /// <summary>
    /// Runs the app once to completion and returns its wall time, frame table and peak memory. A
    /// fresh run starts from a deleted data folder, so every file has to be downloaded, and is
    /// verified afterwards; an idle run keeps the folder and skips the check. Any exit code but 0
    /// throws, so a failed update never enters the medians.
    /// </summary>
    private static async Task<AppRun> RunAppAsync(string mirror, string baseUrl, string root, BenchServerFolder folder, int round, bool fresh, string tag)
    {
        string name = (fresh ? $"update-{round}" : "idle") + "-" + tag;
        string dataDir = Path.Combine(root, "data", $"{tag}-round-{round}");
        if (fresh && Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, true);
        }
        string stats = Path.Combine(root, "logs", name + ".frames.txt");
        // Removes the table of an earlier benchmark, so that the figures read below can only come
        // from this run. Deleting a file that does not exist does nothing.
        File.Delete(stats);
        string exe = Path.Combine(mirror, "brindlewick");
        // The native launcher is used only if it exists and its owner may execute it; otherwise
        // "dotnet" runs the dll, which then becomes the first argument. The Windows test must stay
        // ahead of GetUnixFileMode, which is not supported there.
        bool apphost = File.Exists(exe) && !OperatingSystem.IsWindows() && (File.GetUnixFileMode(exe) & UnixFileMode.UserExecute) != 0;
        var args = new List<string>();
        if (!apphost)
        {
            args.Add(Path.Combine(mirror, "brindlewick.dll"));
        }
        args.AddRange(new[] { "--headless", "--yes", "--exit-when", "updated", "--server", baseUrl, "--data-dir", dataDir, "--platform", BenchServerFolder.Platform, "--frame-stats", stats,
            "--update-fps", _fps.ToString(CultureInfo.InvariantCulture) });
        Settle();
        using ChildProcess app = ChildProcess.Start(apphost ? exe : "dotnet", args, Path.Combine(root, "logs", name + ".out.txt"), mirror);
        (int code, TimeSpan wall) = await app.WaitAsync(TimeSpan.FromMinutes(10));
        if (code != 0)
        {
            throw new InvalidOperationException($"the app ({name}) exited with code {code}; see {Path.Combine(root, "logs", name + ".out.txt")}");
        }
        FrameStats frames = FrameStats.Read(stats);
        // Hashing happens after the app has exited and its wall time is taken, so it does not
        // count towards the measurement.
        string verified = fresh ? Verify(folder, Path.Combine(dataDir, BenchServerFolder.Platform)) : "";
        Console.WriteLine($"  app {name}: exit {code}, {wall.TotalSeconds:0.00} s, {frames.Rows.Count} frames, {frames.Download.Count} with download slots, " +
            $"{frames.Starts} slot starts, VmHWM {frames.PeakKb / 1024.0:0.0} MB{verified}");
        return new AppRun(name, code, wall, frames, app.SampledPeakKb);
    }

    /// <summary>Every file of the server folder is in the data folder with its size and digest.</summary>
    private static string Verify(BenchServerFolder folder, string installedDir)
    {
        // Goes by the server folder's list, so extra files in the data folder go unnoticed. The
        // length is compared first, which spares hashing a file of the wrong size. The digest
        // comparison is case-sensitive, so Md5 has to be lowercase hex.
        foreach (BenchFile file in folder.Files)
        {
            string path = Path.Combine(installedDir, file.File);
            if (!File.Exists(path))
            {
                throw new InvalidOperationException($"{file.File} is missing from {installedDir} after the update");
            }
            using FileStream stream = File.OpenRead(path);
            if (stream.Length != file.Size || Convert.ToHexStringLower(MD5.HashData(stream)) != file.Md5)
            {
                throw new InvalidOperationException($"{path} does not match its list entry after the update");
            }
        }
        return $", all {folder.Files.Count} files verified";
    }

    private static async Task<TimeSpan> RunCurlAsync(string curl, BenchServerFolder folder, string baseUrl, string root, string name)
    {
        // All curl runs share this folder. It is emptied each time, so every run writes all its
        // files anew and the size check cannot pass on leftovers.
        string target = Path.Combine(root, "curl", "files");
        if (Directory.Exists(target))
        {
            Directory.Delete(target, true);
        }
        Directory.CreateDirectory(target);
        // curl pairs each url with the output that follows it, so the two lines of a file must
        // stay together. Passing them in a config file also keeps hundreds of URLs off the command
        // line.
        var config = new StringBuilder();
        foreach (BenchFile file in folder.Files)
        {
            config.Append("url = \"").Append(baseUrl).Append(folder.RelativeUrl(file.File)).Append("\"\n");
            config.Append("output = \"").Append(Path.Combine(target, file.File)).Append("\"\n");
        }
        string configPath = Path.Combine(root, "curl", "urls.cfg");
        File.WriteAllText(configPath, config.ToString());
        Settle();
        using ChildProcess process = ChildProcess.Start(curl,
            new[] { "--parallel", "--parallel-max", "5", "--create-dirs", "--fail", "--silent", "--show-error", "--config", configPath },
            Path.Combine(root, "logs", $"curl-{name}.out.txt"));
        (int code, TimeSpan wall) = await process.WaitAsync(TimeSpan.FromMinutes(5));
        if (code != 0)
        {
            throw new InvalidOperationException($"curl exited with code {code}; see {Path.Combine(root, "logs", $"curl-{name}.out.txt")}");
        }
        // Only presence and size are checked here, not the digest, and only after the wall time
        // has been taken.
        foreach (BenchFile file in folder.Files)
        {
            var info = new FileInfo(Path.Combine(target, file.File));
            if (!info.Exists || info.Length != file.Size)
            {
                throw new InvalidOperationException($"curl did not fetch {file.File} whole");
            }
        }
        Console.WriteLine($"  curl {name}: {wall.TotalSeconds:0.000} s, {folder.Files.Sum(f => f.Size) / 1048576.0 / wall.TotalSeconds:0} MB/s");
        return wall;
    }

    /// <summary>
    /// Reduces one scenario to figures, prints them and returns whether its goals were met. Most
    /// times are medians over the runs, but frame times and the download loop breakdown come from
    /// one representative run, and the memory goal is judged on the worst run. Needs at least one
    /// app run and one curl run.
    /// </summary>
    private static bool Report(BenchServerFolder folder, List<AppRun> runs, AppRun idle, List<TimeSpan> curlRuns, TimeSpan curlWarmup, string root, double goalRatio, bool memoryGoal)
    {
        // The representative run is the middle one by wall time: of 3 runs index 1, the median; of
        // 2 runs also index 1, the slower one.
        AppRun run = runs.OrderBy(r => r.Wall).ElementAt(runs.Count / 2);
        FrameStats s = run.Stats;
        double curl = Median(curlRuns.Select(c => c.TotalSeconds));
        double appWall = Median(runs.Select(r => r.Wall.TotalSeconds));
        // The download phase leaves out the app's start and exit, which curl has hardly any of.
        // The goal ratio is built on this time; the process ratio in the table uses the full wall
        // time.
        double download = Median(runs.Select(r => r.Stats.DownloadWall.TotalSeconds));
        // Each update is divided by the curl run of its own round, and the goal is held against
        // the median of these ratios, not against the ratio of the medians. The index is capped at
        // the last curl run in case there are fewer of them than updates.
        var ratios = runs.Select((r, i) => r.Stats.DownloadWall.TotalSeconds / curlRuns[Math.Min(i, curlRuns.Count - 1)].TotalSeconds).ToList();
        double ratio = Median(ratios);
        double idleWall = idle.Wall.TotalSeconds;
        double p50 = FrameStats.Percentile(s.Download, 50);
        double p99 = FrameStats.Percentile(s.Download, 99);
        double max = s.Download.Count == 0 ? double.NaN : s.Download.Max(r => r.TickMs);
        double peakMb = runs.Max(r => Math.Max(r.Stats.PeakKb, r.SampledPeakKb)) / 1024.0;
        double idleMb = Math.Max(idle.Stats.PeakKb, idle.SampledPeakKb) / 1024.0;
        // Worst update minus idle: a peak of 210 MB over an idle 95 MB gives 115 MB, which meets a
        // goal of 120. The median below is printed for comparison and decides nothing.
        double aboveIdle = peakMb - idleMb;
        double medianAbove = Median(runs.Select(r => Math.Max(r.Stats.PeakKb, r.SampledPeakKb) / 1024.0 - idleMb));

        int files = folder.Files.Count;
        double mb = folder.Files.Sum(f => f.Size) / 1048576.0;
        FrameBudget budget = FrameBudget.Of(s.Download);
        // One frame for each start plus one more for every five starts: 1 + 1/5 = 1.2. For 300
        // files at 1000 frames a second the floor is 300 * 1.2 / 1000 = 0.36 s, however fast the
        // server is.
        double ruleFramesPerStart = 1 + 1.0 / BenchSlots;
        double floor = files * ruleFramesPerStart / _fps;
        double framesPerStart = s.Starts == 0 ? double.NaN : (double)budget.Frames / s.Starts;
        // A scenario without a ratio or memory goal counts as having met it, so only the goals
        // that apply can fail it.
        bool ratioMet = double.IsNaN(goalRatio) || ratio <= goalRatio;
        bool memoryMet = !memoryGoal || aboveIdle < MemoryGoalMb;

        Console.WriteLine($"figures (median of {runs.Count} update{(runs.Count == 1 ? "" : "s")} and {curlRuns.Count} curl run{(curlRuns.Count == 1 ? "" : "s")} after a curl warm-up of {curlWarmup.TotalSeconds:0.000} s; the app at {_fps:0} engine frames a second during the download):");
        Console.WriteLine();
        Console.WriteLine("| measure                                      | shell (app process)   | curl --parallel-max 5 | goal                    | met |");
        Console.WriteLine("|----------------------------------------------|-----------------------|-----------------------|-------------------------|-----|");
        Row("wall time, process start to exit", $"{appWall:0.00} s", $"{curl:0.000} s", "", "");
        Row("wall time, first to last download frame", $"{download:0.00} s", $"{curl:0.000} s", "", "");
        Row("ratio (download phase / curl), per round", $"{ratio:0.00} x", "1.0 x", double.IsNaN(goalRatio) ? "" : $"<= {goalRatio:0.0} x", double.IsNaN(goalRatio) ? "" : ratioMet ? "yes" : "NO");
        Row("ratio (process / curl)", $"{appWall / curl:0.0} x", "1.0 x", "", "");
        Row("throughput (download phase)", $"{mb / download:0} MB/s", $"{mb / curl:0} MB/s", "", "");
        Row("main-thread frame time p50 (download)", $"{p50:0.00} ms", "", "", "");
        Row("main-thread frame time p99 (download)", $"{p99:0.00} ms", "", $"< {FrameP99GoalMs:0} ms", p99 < FrameP99GoalMs ? "yes" : "NO");
        Row("main-thread frame time max (download)", $"{max:0.00} ms", "", "", "");
        Row("peak RSS (VmHWM) update (worst) / idle", $"{peakMb:0.0} / {idleMb:0.0} MB", "", "", "");
        Row("peak RSS above the idle process (worst)", $"{aboveIdle:0.0} MB", "", memoryGoal ? $"< {MemoryGoalMb:0} MB" : "", memoryGoal ? memoryMet ? "yes" : "NO" : "");
        Row("peak RSS above the idle process (median)", $"{medianAbove:0.0} MB", "", "", "");
        Row($"floor of the rules: {files} x {ruleFramesPerStart:0.00} frames / {_fps:0}", $"{floor:0.000} s", "", "", "");
        Console.WriteLine();
        // Retries are the slot starts beyond one per file: 303 starts for 300 files make 3.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"download loop: {budget.Frames} frames ({framesPerStart:0.00} per start) = {budget.StartFrames} frames starting a slot ({s.Starts} starts, {s.Starts - files} retries) + {budget.PassEndFrames} pass-closing frames + {budget.WaitFrames} frames with every slot busy + {budget.TailFrames} tail frames"));
        Console.WriteLine($"ratios per round: {string.Join(", ", ratios.Select(x => x.ToString("0.00", CultureInfo.InvariantCulture)))}; " +
            $"peak RSS above idle per update: {string.Join(", ", runs.Select(r => string.Create(CultureInfo.InvariantCulture, $"{Math.Max(r.Stats.PeakKb, r.SampledPeakKb) / 1024.0 - idleMb:0.0} MB")))}");
        Console.WriteLine($"idle process (same command on the updated data folder, nothing to fetch): {idleWall:0.00} s, VmHWM {idleMb:0.0} MB");
        Console.WriteLine($"frame tables: {Path.Combine(root, "logs")}/*.frames.txt (frame, start ms, main-thread ms, slots, in flight, starts)");
        // The frame-time goal applies in every scenario, unlike the other two. The comparisons are
        // the same as those behind the table's "met" column and must stay in step with them.
        return p99 < FrameP99GoalMs && ratioMet && memoryMet;
    }

    /// <summary>
    /// The widths match the dashes of the header, which are two longer for the spaces around each
    /// cell. Padding does not cut, so a longer text pushes its row out of line.
    /// </summary>
    private static void Row(string measure, string app, string curl, string goal, string met) =>
        Console.WriteLine($"| {measure,-44} | {app,-21} | {curl,-21} | {goal,-23} | {met,-3} |");

    /// <summary>Lets the machine settle between runs: a full collection of this process and a short pause.</summary>
    private static void Settle()
    {
        // Collecting now makes it less likely that this process does garbage collection work while
        // a child is being timed. The pause blocks the calling thread, and callers settle before
        // they start the child.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Thread.Sleep(300);
    }

    /// <summary>
    /// Cuts the build metadata after a plus sign, so "1.2.3+abc" gives "1.2.3". A dll without a
    /// product version counts as "1.0.0".
    /// </summary>
    internal static string AppVersion(string dll)
    {
        string version = FileVersionInfo.GetVersionInfo(dll).ProductVersion ?? "1.0.0";
        int plus = version.IndexOf('+');
        return plus >= 0 ? version[..plus] : version;
    }

    private static string CurlVersion(string curl)
    {
        using var process = Process.Start(new ProcessStartInfo(curl, "--version") { RedirectStandardOutput = true, UseShellExecute = false });
        string first = process?.StandardOutput.ReadLine() ?? "curl";
        process?.WaitForExit();
        string[] parts = first.Split(' ');
        return parts.Length >= 2 ? parts[0] + " " + parts[1] : first;
    }

    /// <summary>
    /// Returns the first match in PATH order, or null. Empty entries are skipped because combining
    /// one with the name would give a bare relative path and so look in the working directory.
    /// </summary>
    private static string FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string path = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    /// <summary>
    /// Climbs from the working directory to the root first, then from the benchmark's own folder,
    /// so it also works when started from outside the repository. If both climbs find a solution
    /// file, the working directory's wins.
    /// </summary>
    private static string FindRepository()
    {
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (DirectoryInfo dir = new(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Brindlewick.sln")))
                {
                    return dir.FullName;
                }
            }
        }
        throw new InvalidOperationException("cannot find the repository (Brindlewick.sln) above the working directory");
    }
}
