/*
 * Measures start-up in two ways and prints one table of cold and warm medians. Run first starts
 * the bench's own executable repeatedly as a child, where HostChild times the script host and
 * reports over standard output. It then starts the built app against a local resource server and
 * timestamps the lines the app prints. In both parts the first run on a data folder gives the cold
 * figure and the second run on that folder the warm one, so their order matters. Each run becomes
 * an array of milliseconds whose column 0 is the total, and the median helpers pick figures by
 * column.
 */
using System.Diagnostics;
using System.Globalization;

namespace ScriptBench;

/// <summary>
/// Time from process start to the game script's start entry, cold (a data folder never used before) and warm
/// (the next run on it), for the app's whole start-up chain and for the script host part alone.
/// </summary>
internal static class StartupBench
{
    public const string HostChildSwitch = "--host-child";
    /// <summary>
    /// Marks the child's line of figures so that RunHostChild can find it among whatever else the
    /// script host prints; HostChild and RunHostChild both depend on it.
    /// </summary>
    private const string ResultPrefix = "RESULT ";
    /// <summary>
    /// Text searched for in the app's output; the app timing ends at the first line containing it,
    /// so the wording has to match what the app prints.
    /// </summary>
    private const string StartedLine = "the game script's start entry has run";
    private const string DownloadLine = "download question answered";

    /// <summary>Lines of the app's console output that mark its stages, in order: label, text the line contains ("" = any line).</summary>
    private static readonly (string Label, string Text)[] AppStages =
    {
        ("  first log line (runtime and host up)", ""),
        ("  attribution and analytics started", "Analytics started"),
        ("  version request sent", "VersionURL:"),
        ("  script loaded (end of ILRMgr.Initialize)", "是否启用调试:"),
    };

    /// <summary>
    /// Collects the rows first and prints them last, so output from the steps before does not break
    /// up the table. Returns 1 only when the ReadyToRun publish fails; an app part that could not
    /// be measured still gives 0, with the reason printed below the table.
    /// </summary>
    public static int Run(int repeats, bool skipApp, bool readyToRun = false)
    {
        // The short-circuit order matters: publishing happens only when the app part will run, and
        // before any measurement, so a failed build costs no bench time.
        if (readyToRun && !skipApp && !PublishReadyToRun())
        {
            return 1;
        }
        var table = new List<(string What, string Cold, string Warm, string Note)>();

        var hostCold = new List<double[]>();
        var hostWarm = new List<double[]>();
        for (int r = 0; r < repeats; r++)
        {
            // A new folder in each repeat makes the first child cold; the second child gets the
            // same folder and is therefore warm. Reusing a folder across repeats would turn later
            // cold samples into warm ones.
            string dir = RepoPaths.NewScratch("host");
            hostCold.Add(RunHostChild(dir));
            hostWarm.Add(RunHostChild(dir));
            CallBench.TryDelete(dir);
        }
        // Columns follow the order in which HostChild writes its figures: 0 is the total, 1
        // Initialize and 2 StartMain. The total also holds runtime start and host construction, so
        // it exceeds the sum of the other two.
        table.Add(("script host: process start -> StartMain returned", Median(hostCold, 0), Median(hostWarm, 0), "in-process host, development files"));
        table.Add(("  of which ILRMgr.Initialize", Median(hostCold, 1), Median(hostWarm, 1), "read, verify signature, load, register"));
        table.Add(("  of which ILRMgr.StartMain", Median(hostCold, 2), Median(hostWarm, 2), "the script's Main.Start"));

        string appNote = null;
        if (!skipApp)
        {
            // Adds its rows to the table only after all repeats have succeeded, so an early return
            // leaves just the script host rows, plus the note explaining why.
            appNote = RunApp(repeats, table, readyToRun);
        }

        Console.WriteLine();
        Console.WriteLine($"start-up to the script's start entry, median of {repeats} run(s), milliseconds");
        Console.WriteLine($"  {"what",-56} {"cold",9} {"warm",9}  note");
        foreach ((string what, string cold, string warm, string note) in table)
        {
            Console.WriteLine($"  {what,-56} {cold,9} {warm,9}  {note}");
        }
        if (appNote != null)
        {
            Console.WriteLine();
            Console.WriteLine(appNote);
        }
        return 0;
    }

    /// <summary>In the child: the script host's load and start, timed from this process's start.</summary>
    public static int HostChild(string dataDir)
    {
        // StartTime is local time, so it is converted before being subtracted from UtcNow.
        // Counting from here includes the runtime's own start, which a stopwatch started in this
        // method would miss.
        DateTime processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        using var host = new ScriptHost(dataDir);
        (double init, double start) = host.LoadAndStart();
        // Taken before the host is disposed at the end of the method, so teardown is not part of
        // the total.
        double total = (DateTime.UtcNow - processStart).TotalMilliseconds;
        // Writes, for example, "RESULT 812.4 300.1 95.0". The invariant culture keeps the decimal
        // point a dot whatever the machine's locale, as the parent parses with the same culture.
        Console.WriteLine(ResultPrefix + string.Join(" ", new[] { total, init, start }.Select(v => v.ToString("F1", CultureInfo.InvariantCulture))));
        return 0;
    }

    /// <summary>
    /// Runs this program again as a child and returns its three figures: total, Initialize,
    /// StartMain. A fresh process is needed because the total counts from process start and must
    /// include runtime start and JIT work.
    /// </summary>
    private static double[] RunHostChild(string dataDir)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Under the dotnet host the process path names dotnet itself, so the bench's assembly has
        // to come first in the arguments; started from its own executable, the program needs no
        // such argument.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
        {
            start.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        }
        start.ArgumentList.Add(HostChildSwitch);
        start.ArgumentList.Add(dataDir);
        using Process child = Process.Start(start);
        // Standard error is drained in the background while standard output is read to its end.
        // Reading them one after the other could deadlock once the child fills the pipe nobody is
        // reading.
        Task<string> errors = child.StandardError.ReadToEndAsync();
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        string line = output.Split('\n').FirstOrDefault(l => l.StartsWith(ResultPrefix, StringComparison.Ordinal));
        // A zero exit code alone is not enough: without the marked line there are no figures to
        // return, so both cases throw with the child's complete output.
        if (child.ExitCode != 0 || line == null)
        {
            throw new InvalidOperationException($"the script host child failed (exit {child.ExitCode}):\n{output}\n{errors.GetAwaiter().GetResult()}");
        }
        // A carriage return left at the end by splitting on line feeds does no harm, since
        // double.Parse accepts trailing white space.
        return line.Substring(ResultPrefix.Length).Split(' ').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
    }

    /// <summary>The app's start-up chain against the resource server; returns a note on what was measured or why not.</summary>
    private static string RunApp(int repeats, List<(string, string, string, string)> table, bool readyToRun)
    {
        if (!File.Exists(RepoPaths.App) || !File.Exists(RepoPaths.ResServer) || !Directory.Exists(RepoPaths.ServerFolder))
        {
            return "app start-up chain: not measured; build the solution and the content first (needs "
                + $"{RepoPaths.App}, {RepoPaths.ResServer} and {RepoPaths.ServerFolder})";
        }
        using Process server = StartServer(out string url, out string serverProblem);
        // A null server is allowed in the using declaration above; disposal is then simply
        // skipped.
        if (server == null)
        {
            return "app start-up chain: not measured; the resource server did not start: " + serverProblem;
        }
        try
        {
            // A first run on a fresh folder downloads the update; its downloaded files seed the cold runs,
            // so these start with everything a first run has except the download.
            string prime = RepoPaths.NewScratch("prime");
            AppRun first = RunApp(url, prime);
            // Without one successful first run there are no downloaded files to seed the others,
            // so the app part ends here and shows the app's last lines.
            if (!first.Started)
            {
                return "app start-up chain: the script's start entry was not reached (exit code "
                    + first.ExitCode + "); only the script host part above is measured. Last lines of the app:\n"
                    + string.Join("\n", first.Tail);
            }
            var cold = new List<double[]>();
            var warm = new List<double[]>();
            var r2rCold = new List<double[]>();
            var r2rWarm = new List<double[]>();
            for (int r = 0; r < repeats; r++)
            {
                // With --r2r both builds run in each repeat, one after the other, so they see the same load.
                foreach ((string exe, List<double[]> c0, List<double[]> w0) in readyToRun
                    ? new[] { (RepoPaths.App, cold, warm), (RepoPaths.ReadyToRunApp, r2rCold, r2rWarm) }
                    : new[] { (RepoPaths.App, cold, warm) })
                {
                    string dir = RepoPaths.NewScratch("app");
                    // Only the downloads are copied, so the first run on this folder still has to
                    // create its logs and caches, while the second finds them in place.
                    CopyDownloaded(prime, dir);
                    AppRun c = RunApp(url, dir, exe);
                    AppRun w = RunApp(url, dir, exe);
                    if (!c.Started || !w.Started)
                    {
                        // Shows the output of the run that failed, or the cold run's when both
                        // did.
                        return "app start-up chain: a later run did not reach the script's start entry (exit codes "
                            + $"{c.ExitCode}, {w.ExitCode}):\n" + string.Join("\n", (c.Started ? w : c).Tail);
                    }
                    // The total goes in front, which moves stage s to column s + 1; the stage rows
                    // below read with that offset.
                    c0.Add(c.Stages.Prepend(c.Milliseconds).ToArray());
                    w0.Add(w.Stages.Prepend(w.Milliseconds).ToArray());
                    CallBench.TryDelete(dir);
                }
            }
            CallBench.TryDelete(prime);
            table.Add(("app: process start -> script start entry", Median(cold, 0), Median(warm, 0), "brindlewick --headless --editor --ilr-not-ab"));
            for (int s = 0; s < AppStages.Length; s++)
            {
                (string c, string w) = (Median(cold, s + 1, "F0"), Median(warm, s + 1, "F0"));
                // A stage that no run reached has "-" in both columns and gets no row.
                if (c != "-" || w != "-")
                {
                    table.Add((AppStages[s].Label, c, w, "since process start"));
                }
            }
            if (readyToRun)
            {
                table.Add(("app, ReadyToRun: process start -> script start entry", Median(r2rCold, 0), Median(r2rWarm, 0), "the same, published with -p:PublishReadyToRun=true"));
                // Uses numbers rather than the formatted medians. With 800 ms against 1000 ms the
                // ratio is 0.80, and the note reads 20 % faster.
                double ratioCold = MedianValue(r2rCold, 0) / MedianValue(cold, 0);
                double ratioWarm = MedianValue(r2rWarm, 0) / MedianValue(warm, 0);
                table.Add(("  ReadyToRun / plain build", ratioCold.ToString("F2", CultureInfo.InvariantCulture), ratioWarm.ToString("F2", CultureInfo.InvariantCulture),
                    $"{(1 - ratioCold) * 100:F0} % / {(1 - ratioWarm) * 100:F0} % faster"));
            }
            table.Add(("  first run with the download (for reference)", first.Milliseconds.ToString("F0", CultureInfo.InvariantCulture), "",
                first.DownloadSeen ? "fresh data folder, update downloaded over loopback" : "fresh data folder"));
            return "app figures are measured to the app's \"" + StartedLine + "\" line, which --exit-when started writes one to two\n"
                + "frames (17 to 33 ms at the headless 60 fps pace) after the frame in which the start entry returned.";
        }
        finally
        {
            // Reached on every way out, early returns included. Disposing a Process only releases
            // its handle, so the server and its children have to be killed explicitly.
            try
            {
                server.Kill(true);
            }
            catch (InvalidOperationException)
            {
            }
        }
    }

    /// <summary>
    /// Result of one app run. Milliseconds is NaN if the start line never appeared, and a stage is
    /// NaN if no line matched it; the median helpers filter those values out.
    /// </summary>
    private sealed record AppRun(bool Started, int ExitCode, double Milliseconds, bool DownloadSeen, string[] Tail, double[] Stages);

    /// <summary>
    /// Drops NaN and takes the element at half the count, which for an even count is the upper of
    /// the two middle values: of 10, 20, 30 and 40 it returns 30. Gives NaN when nothing is left.
    /// </summary>
    private static double MedianValue(List<double[]> runs, int index)
    {
        double[] values = runs.Select(r => r[index]).Where(v => !double.IsNaN(v)).Order().ToArray();
        return values.Length == 0 ? double.NaN : values[values.Length / 2];
    }

    /// <summary>Publishes the app with ReadyToRun code for this machine's runtime identifier beside the bench's scratch folders.</summary>
    private static bool PublishReadyToRun()
    {
        // The publish folder is derived from the path RunApp later executes, so the two cannot
        // drift apart.
        string output = Path.GetDirectoryName(RepoPaths.ReadyToRunApp);
        string rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in new[] { "publish", Path.Combine(RepoPaths.Root, "src", "App", "App.csproj"), "-c", "Release", "-r", rid, "--self-contained", "false",
            "-p:PublishReadyToRun=true", "-o", output, "-nologo", "-v", "quiet" })
        {
            start.ArgumentList.Add(arg);
        }
        Console.WriteLine($"publishing the app with ReadyToRun ({rid}) to {output}");
        using Process publish = Process.Start(start);
        Task<string> errors = publish.StandardError.ReadToEndAsync();
        string text = publish.StandardOutput.ReadToEnd();
        publish.WaitForExit();
        if (publish.ExitCode != 0)
        {
            Console.Error.WriteLine("ScriptBench: dotnet publish failed:\n" + text + errors.GetAwaiter().GetResult());
            return false;
        }
        return true;
    }

    /// <summary>
    /// Starts the app and reads its output live, stamping each line on arrival. A null exe means
    /// the plain build.
    /// </summary>
    private static AppRun RunApp(string url, string dataDir, string exe = null)
    {
        var start = new ProcessStartInfo(exe ?? RepoPaths.App)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = RepoPaths.Root,
        };
        foreach (string arg in new[] { "--headless", "--yes", "--editor", "--ilr-not-ab", "--server", url, "--data-dir", dataDir, "--exit-when", "started" })
        {
            start.ArgumentList.Add(arg);
        }
        // Started before the process, so the cost of creating it counts too.
        var clock = Stopwatch.StartNew();
        using Process app = Process.Start(start);
        Task<string> errors = app.StandardError.ReadToEndAsync();
        var tail = new Queue<string>();
        double? startedAt = null;
        bool download = false;
        double[] stages = Enumerable.Repeat(double.NaN, AppStages.Length).ToArray();
        string line;
        while ((line = app.StandardOutput.ReadLine()) != null)
        {
            double now = clock.Elapsed.TotalMilliseconds;
            for (int s = 0; s < AppStages.Length; s++)
            {
                // Only the first match sets a stage. The first entry's empty text is contained in
                // any string, so the very first line fills it.
                if (double.IsNaN(stages[s]) && line.Contains(AppStages[s].Text, StringComparison.Ordinal))
                {
                    stages[s] = now;
                }
            }
            if (startedAt == null && line.Contains(StartedLine, StringComparison.Ordinal))
            {
                startedAt = now;
            }
            download |= line.Contains(DownloadLine, StringComparison.Ordinal);
            tail.Enqueue(line);
            // Keeps the last 12 lines for failure notes; error output, if any, is added as one
            // more entry after the loop.
            if (tail.Count > 12)
            {
                tail.Dequeue();
            }
        }
        // Output has already closed here, so this wait covers only a process that lingers
        // afterwards.
        if (!app.WaitForExit(60_000))
        {
            app.Kill(true);
        }
        string err = errors.GetAwaiter().GetResult();
        if (!string.IsNullOrWhiteSpace(err))
        {
            tail.Enqueue(err.Trim());
        }
        // Started needs both the line and exit code 0, so a run that reached the script but then
        // failed is not measured.
        return new AppRun(startedAt != null && app.ExitCode == 0, app.ExitCode, startedAt ?? double.NaN, download, tail.ToArray(), stages);
    }

    /// <summary>
    /// Starts the resource server and waits for its first line, which carries the address. On
    /// success the caller owns the process; otherwise the result is null and problem says why.
    /// </summary>
    private static Process StartServer(out string url, out string problem)
    {
        url = null;
        problem = null;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The server folder's version record names port 10095 in its resource URL.
        foreach (string arg in new[] { RepoPaths.ResServer, "--root", RepoPaths.ServerFolder, "--port", "10095" })
        {
            start.ArgumentList.Add(arg);
        }
        Process server = Process.Start(start);
        string first = server.StandardOutput.ReadLine();
        if (first == null || !first.StartsWith("listening on ", StringComparison.Ordinal))
        {
            server.WaitForExit(5000);
            problem = (first ?? "") + " " + server.StandardError.ReadToEnd().Trim();
            server.Dispose();
            return null;
        }
        url = first.Substring("listening on ".Length).Trim();
        return server;
    }

    /// <summary>Copies the downloaded resources (the platform folders) of a run's data folder, nothing the app made for itself.</summary>
    private static void CopyDownloaded(string from, string to)
    {
        // Top-level folders the copy leaves out, compared by exact name. Files lying directly in
        // the data folder are not copied either.
        string[] own = { "Logs", "BundleCache", CSF.PlatformFiles.FolderName };
        foreach (string dir in Directory.GetDirectories(from))
        {
            if (!own.Contains(Path.GetFileName(dir)))
            {
                CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
            }
        }
    }

    /// <summary>
    /// The target must not already contain the same files, because File.Copy without the overwrite
    /// flag throws.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        foreach (string dir in Directory.GetDirectories(from))
        {
            CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }

    /// <summary>
    /// Same choice of value as MedianValue, but as text: "-" for no values, no decimals for column
    /// 0 and one for the others unless a format is given.
    /// </summary>
    private static string Median(List<double[]> runs, int column, string format = null)
    {
        double[] values = runs.Select(r => r[column]).Where(v => !double.IsNaN(v)).OrderBy(v => v).ToArray();
        return values.Length == 0 ? "-" : values[values.Length / 2].ToString(format ?? (column == 0 ? "F0" : "F1"), CultureInfo.InvariantCulture);
    }
}
