/*
 * Measures how far a misbehaving resource server can push up the app's memory, and turns the
 * result into an exit code. RunAsync lists the cases, runs them one after another through
 * RunOneAsync and compares each peak with that of the first. RunOneAsync builds a signed server
 * folder, starts the server, publishes the version record with the server's address, then starts
 * the app and watches it for a fixed time. Each case has its own folder and processes, so nothing
 * carries over but the returned peak and log line.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace UpdateBench;

/// <summary>
/// The app's peak memory against a hostile resource server (the --hostile mode): for each attack a fresh server
/// process with its fault and a fresh app process (headless, answering the download question), sampled for the
/// same time as an idle run whose first request fails at once (the app then waits at its dialog, having
/// received nothing). Prints the peak resident memory of each, and its distance to the idle run beside the goal.
/// </summary>
internal static class HostileBench
{
    /// <summary>
    /// Limit on the growth over the idle run, not on the peak itself, in units of 1024 KiB.
    /// </summary>
    private const double GoalMb = 200;
    private const string Platform = "Linux";
    private static readonly TimeSpan Window = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Faults go to the server at its start, Listed becomes the entries of the resource list, and
    /// Expect is the text that marks the app's reaction in its output. A listed size of -1 stands
    /// for 2^64-1, which a long cannot hold.
    /// </summary>
    private sealed record Attack(string Name, string[] Faults, (string File, long Size)[] Listed, string Expect);

    public static async Task<int> RunAsync(string appDll, string resServerDll, string root)
    {
        string appVersion = Program.AppVersion(appDll);
        // The idle case must stay first, because results[0] is the baseline for the whole table.
        var attacks = new List<Attack>
        {
            new("idle: the version record answered 503", new[] { $"/v{appVersion}/Version.txt:status:503" }, Small, "URL Error["),
            new("version record without end", new[] { $"/v{appVersion}/Version.txt:endless" }, Small, "URL Error["),
            new("version record announcing 300 MB", new[] { $"/v{appVersion}/Version.txt:length:300000000" }, Small, "URL Error["),
            new("resource list without end", new[] { "*/ABFiles.txt:endless" }, Small, "URL Error["),
            new("list entry of 2^64-1 bytes", Array.Empty<string>(), new[] { ("hostile/huge.bundle", -1L) }, "URL Error["),
            new("5 entries of 16 MB (in memory), bodies without end", new[] { "**/*.bundle:endless" },
                Enumerable.Range(0, 5).Select(i => ($"hostile/mem{i}.bundle", 16L * 1024 * 1024)).ToArray(), "DownLoad Error:"),
            new("1 entry of 1 GB (to disk), body without end", new[] { "**/*.bundle:endless" }, new[] { ("hostile/disk.bundle", 1L * 1024 * 1024 * 1024) }, "DownLoad Error:"),
            new("5 entries of 16 MB announcing 1 TB", new[] { "**/*.bundle:length:1000000000000" },
                Enumerable.Range(0, 5).Select(i => ($"hostile/lie{i}.bundle", 16L * 1024 * 1024)).ToArray(), "DownLoad Error:"),
        };

        Console.WriteLine($"hostile bench: app {appVersion}, each run sampled for {Window.TotalSeconds:0} s from its start (VmHWM of /proc/<pid>/status every 5 ms); " +
            $"{Environment.ProcessorCount} cores, .NET {Environment.Version}");
        Console.WriteLine();
        var results = new List<(Attack Attack, double PeakMb, string Line)>();
        foreach (Attack attack in attacks)
        {
            // The number of finished results serves as the case's index, so the first folder is
            // case-0.
            results.Add(await RunOneAsync(attack, appDll, resServerDll, appVersion, root, results.Count));
        }
        double idle = results[0].PeakMb;
        Console.WriteLine();
        Console.WriteLine("| attack                                              | peak RSS | above idle | goal     | met | first line of the app about it");
        Console.WriteLine("|-----------------------------------------------------|----------|------------|----------|-----|-------------------------------");
        bool met = true;
        foreach ((Attack attack, double peak, string line) in results)
        {
            double above = peak - idle;
            // Compared before rounding: 199.6 MB above idle prints as 200 and still meets the
            // goal. The idle row is 0 above itself.
            bool ok = above < GoalMb;
            met &= ok;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {attack.Name,-51} | {peak,5:0} MB | {above,7:0} MB | < {GoalMb:0} MB | {(ok ? "yes" : "NO"),-3} | {Shorten(line)}"));
        }
        return met ? 0 : 1;
    }

    /// <summary>
    /// For cases whose fault hits the version record or the list itself, where the listed file
    /// hardly matters.
    /// </summary>
    private static readonly (string File, long Size)[] Small = { ("hostile/small.bundle", 1000) };

    private static async Task<(Attack, double, string)> RunOneAsync(Attack attack, string appDll, string resServerDll, string appVersion, string root, int index)
    {
        string caseRoot = Path.Combine(root, "case-" + index.ToString(CultureInfo.InvariantCulture));
        // Removes what an earlier run left, so the app starts without any downloaded data.
        if (Directory.Exists(caseRoot))
        {
            Directory.Delete(caseRoot, true);
        }
        string server = Path.Combine(caseRoot, "server");
        string platformDir = Path.Combine(server, "v" + appVersion, Platform);
        Directory.CreateDirectory(platformDir);
        // The same resource version as in the version record below; change both together.
        var list = new StringBuilder("900001|hostile bench\n");
        foreach ((string file, long size) in attack.Listed)
        {
            // The files hold a few real bytes; the server's fault supplies the rest without end.
            byte[] data = Encoding.ASCII.GetBytes("hostile bench " + file);
            string path = Path.Combine(platformDir, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            File.WriteAllBytes(path, data);
            string listed = size < 0 ? ulong.MaxValue.ToString(CultureInfo.InvariantCulture) : size.ToString(CultureInfo.InvariantCulture);
            // The digest is that of the short file on disk, while the size is the claimed one:
            // mem0.bundle holds 33 bytes but is listed with 16777216.
            list.Append(file).Append('|').Append(Convert.ToHexStringLower(MD5.HashData(data))).Append('|').Append(listed).Append('\n');
        }
        BenchServerFolder.WriteSigned(Path.Combine(platformDir, "ABFiles.txt"), list.ToString());

        // The server has to run before the version record is written, since the record's ResURL
        // contains its base URL. The app starts only after both.
        Program.RunningServer running = await Program.StartServerAsync(resServerDll, server, Path.Combine(caseRoot, "resserver.log"), attack.Faults);
        BenchServerFolder.WriteSigned(Path.Combine(server, "v" + appVersion, "Version.txt"), $$"""
            [
              { "Platform": "{{Platform}}", "AppVersion": "{{appVersion}}", "ResVersion": 900001, "IsForcedUpdate": false,
                "IsCheckVer": true, "ResURL": "{{running.BaseUrl}}v{{appVersion}}/{{Platform}}/", "AppDownloadURL": "", "AppDownloadURL_MC": "" }
            ]

            """);

        string firstLine = null;
        ChildProcess app = ChildProcess.Start("dotnet",
            new[] { appDll, "--headless", "--yes", "--exit-when", "updated", "--server", running.BaseUrl, "--data-dir", Path.Combine(caseRoot, "data"), "--platform", Platform },
            Path.Combine(caseRoot, "app.out.txt"));
        // AnyLine covers stdout and stderr, so the message is found on either; later matches are
        // ignored.
        app.AnyLine += line =>
        {
            if (firstLine == null && line.Contains(attack.Expect, StringComparison.Ordinal))
            {
                firstLine = line;
            }
        };
        // Waits the full window even if the app exits early, in which case the peak sampled so far
        // stands.
        await Task.Delay(Window);
        // VmHWM is the kernel's high-water mark, so a spike between two samples still shows in the
        // next one. 102400 KiB gives 100 MB.
        double peak = app.SampledPeakKb / 1024.0;
        app.Kill();
        // Waits up to five seconds for the exit, so that the app has stopped using its data folder
        // before that is deleted below.
        app.Dispose();
        running.Dispose();
        // What a killed run leaves (a temporary file of up to a listed size) is not kept between cases.
        Directory.Delete(Path.Combine(caseRoot, "data"), true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {attack.Name}: peak {peak:0.0} MB; {Shorten(firstLine ?? "(no line about it yet)")}"));
        return (attack, peak, firstLine ?? "(no line)");
    }

    private static string Shorten(string line)
    {
        // Only tells whether a blank follows at index 13 or later; Math.Min keeps the start index
        // within short lines.
        int cut = line.IndexOf(' ', Math.Min(line.Length, 13));
        // Drops the first two blank-separated fields of a line that starts with a digit: "0012
        // 34.567 URL Error[503]" becomes "URL Error[503]". With a single blank the inner search
        // gives -1, the start becomes 0 and the line stays whole.
        string text = cut > 0 && line.Length > 13 && char.IsDigit(line[0]) ? line[(line.IndexOf(' ', line.IndexOf(' ') + 1) + 1)..] : line;
        text = text.Trim();
        return text.Length <= 110 ? text : text[..110] + "...";
    }
}
