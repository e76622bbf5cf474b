/*
 * Runs nginx as a child process through a bash script, so that a test can fetch a folder over real
 * HTTP. Start launches the script, gathers both output streams in one queue and polls until a
 * "listening on " line arrives; the queue's text becomes the exception message if that fails.
 * Requests come from the access log under the prefix folder, not from the process output, and Gets
 * counts over that list. Whoever receives the instance must dispose it, which ends the process
 * tree.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>
/// nginx serving a published folder through the repository's deploy/nginx/serve (as the current user, its
/// configuration, pid file, logs and temporary folders under <c>prefix</c>), on a free loopback port.
/// </summary>
public sealed partial class NginxProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Filled by the output callbacks, which run on other threads while Start may be reading it.
    /// </summary>
    private readonly ConcurrentQueue<string> _output = new();
    private readonly string _prefix;

    private NginxProcess(Process process, string prefix, int port)
    {
        _process = process;
        _prefix = prefix;
        BaseUrl = $"http://127.0.0.1:{port}/";
    }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string BaseUrl { get; }

    /// <summary>Picks a free port, starts nginx on it and waits until it accepts connections.</summary>
    public static NginxProcess Start(string root, string prefix, string limitRate = null)
    {
        string failure = null;
        // Another process can take the port between FreePort releasing it and nginx binding it, so
        // a clash gets a new port, up to five attempts in all.
        for (int attempt = 0; attempt < 5; attempt++)
        {
            int port = FreePort();
            var start = new ProcessStartInfo("bash")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (string arg in new[] { RepoPaths.NginxServe, "--root", root, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--prefix", prefix })
            {
                start.ArgumentList.Add(arg);
            }
            if (limitRate != null)
            {
                start.ArgumentList.Add("--limit-rate");
                start.ArgumentList.Add(limitRate);
            }
            var nginx = new NginxProcess(Process.Start(start), prefix, port);
            var listening = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            nginx._process.OutputDataReceived += (_, e) =>
            {
                nginx.Add(e.Data);
                if (e.Data != null && e.Data.StartsWith("listening on ", StringComparison.Ordinal))
                {
                    listening.TrySetResult();
                }
            };
            nginx._process.ErrorDataReceived += (_, e) => nginx.Add(e.Data);
            nginx._process.BeginOutputReadLine();
            nginx._process.BeginErrorReadLine();
            var clock = Stopwatch.StartNew();
            // Stops on the listening line, on an early exit or after 20 seconds; the last two both
            // count as a failed attempt.
            while (!listening.Task.IsCompleted && !nginx._process.HasExited && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                Thread.Sleep(20);
            }
            if (listening.Task.IsCompleted)
            {
                return nginx;
            }
            nginx.Dispose();
            failure = string.Join("\n", nginx._output);
            // Only a port clash is worth another attempt; a different failure, a timeout included,
            // would just repeat with a new port.
            if (!failure.Contains("Address already in use", StringComparison.Ordinal))
            {
                break;
            }
        }
        throw new InvalidOperationException("nginx did not start through deploy/nginx/serve (scripts/setup-machine installs nginx):\n" + failure);
    }

    /// <summary>The requests answered so far, from nginx's access log: method, path with query, status.</summary>
    public IReadOnlyList<(string Method, string Target, int Status)> Requests()
    {
        string log = Path.Combine(_prefix, "access.log");
        if (!File.Exists(log))
        {
            return Array.Empty<(string, string, int)>();
        }
        // nginx still has the log open for writing, so the reader has to share write access.
        using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var requests = new List<(string, string, int)>();
        while (reader.ReadLine() is string line)
        {
            // Lines that don't match are skipped, so a line still being written can't break the
            // parse.
            Match match = RequestLine().Match(line);
            if (match.Success)
            {
                requests.Add((match.Groups[1].Value, match.Groups[2].Value, int.Parse(match.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture)));
            }
        }
        return requests;
    }

    /// <summary>Answered GETs of a path, any query.</summary>
    public int Gets(string path) => Requests().Count(r => r.Method == "GET" && (r.Target == path || r.Target.StartsWith(path + "?", StringComparison.Ordinal)));

    public void Dispose()
    {
        // Must come before Dispose: on a disposed Process, HasExited throws the exception that End
        // swallows, and nginx would keep running.
        ProcessTree.End(_process);
        _process.Dispose();
    }

    /// <summary>
    /// Port 0 makes the system choose a free port. It is released again on return, so it is a
    /// candidate, not a reservation.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// A null line marks the end of a redirected stream and is not output.
    /// </summary>
    private void Add(string line)
    {
        if (line != null)
        {
            _output.Enqueue(line);
        }
    }

    /// <summary>
    /// For example, "GET /a.txt?t=5 HTTP/1.1" 200 yields GET, /a.txt?t=5 and 200; Gets("/a.txt")
    /// counts it, but not /a.txt2.
    /// </summary>
    [GeneratedRegex("\"([A-Z]+) (\\S+) HTTP/[0-9.]+\" ([0-9]{3}) ")]
    private static partial Regex RequestLine();
}
