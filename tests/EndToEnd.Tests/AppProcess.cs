using System.Collections.Concurrent;
using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>The app, started as its own process: headless, answering the download question, exiting once updated.</summary>
public sealed class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _output = new();
    private long _peak;

    private AppProcess(Process process)
    {
        _process = process;
    }

    /// <summary>Every line the app wrote to stdout and stderr so far.</summary>
    public string Output => string.Join("\n", _output);

    public bool HasExited => _process.HasExited;

    /// <summary>The exit code once the process has ended.</summary>
    public int ExitCode => _process.ExitCode;

    /// <summary>
    /// The peak resident memory of the process, in bytes: the largest VmHWM of /proc seen by a sampler that runs
    /// while the process does (0 where the system does not report it).
    /// </summary>
    public long PeakMemoryBytes => Interlocked.Read(ref _peak);

    private void SamplePeak()
    {
        try
        {
            string status = $"/proc/{_process.Id}/status";
            while (!_process.HasExited)
            {
                foreach (string line in File.ReadLines(status))
                {
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    {
                        long bytes = long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0]) * 1024;
                        if (bytes > Interlocked.Read(ref _peak))
                        {
                            Interlocked.Exchange(ref _peak, bytes);
                        }
                    }
                }
                Thread.Sleep(20);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            // The process ended (or was disposed) between two samples.
        }
    }

    /// <summary>Waits until the output holds <paramref name="fragment"/>; fails, naming the output's tail, when the process ends first or time runs out.</summary>
    public string WaitForOutput(string fragment, float seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            string line = _output.FirstOrDefault(l => l.Contains(fragment, StringComparison.Ordinal));
            if (line != null)
            {
                return line;
            }
            if (_process.HasExited && _process.WaitForExit(1000) && !_output.Any(l => l.Contains(fragment, StringComparison.Ordinal)))
            {
                throw new InvalidOperationException($"brindlewick ended (code {_process.ExitCode}) without writing \"{fragment}\":\n{Tail(Output)}");
            }
            if (clock.Elapsed > TimeSpan.FromSeconds(seconds))
            {
                throw new TimeoutException($"brindlewick did not write \"{fragment}\" within {seconds} s:\n{Tail(Output)}");
            }
            Thread.Sleep(20);
        }
    }

    /// <summary>Waits for the end of the process; its exit code, or null when it is still running after <paramref name="seconds"/>.</summary>
    public int? ExitWithin(float seconds)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            return null;
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>
    /// Starts "brindlewick --headless --yes --exit-when updated --data-dir DATA --server URL --platform Linux",
    /// plus <paramref name="extra"/> arguments (an "--exit-when" among them replaces the default one).
    /// </summary>
    public static AppProcess Start(string dataDir, string serverUrl, params string[] extra)
    {
        string[] exitWhen = extra.Contains("--exit-when") ? Array.Empty<string>() : new[] { "--exit-when", "updated" };
        return StartWith(new[] { "--headless", "--yes", "--data-dir", dataDir, "--server", serverUrl, "--platform", "Linux" }.Concat(exitWhen).Concat(extra).ToArray());
    }

    /// <summary>Starts "brindlewick" with exactly <paramref name="args"/>.</summary>
    public static AppProcess StartWith(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = RepoPaths.AppDir,
        };
        start.ArgumentList.Add(RepoPaths.AppDll);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        var app = new AppProcess(Process.Start(start));
        app._process.OutputDataReceived += (_, e) => app.Add(e.Data);
        app._process.ErrorDataReceived += (_, e) => app.Add(e.Data);
        app._process.BeginOutputReadLine();
        app._process.BeginErrorReadLine();
        new Thread(app.SamplePeak) { IsBackground = true, Name = "brindlewick memory sampler" }.Start();
        return app;
    }

    /// <summary>Runs the app to its end and returns its exit code; kills it and fails after <paramref name="seconds"/>.</summary>
    public static (int ExitCode, string Output) Run(string dataDir, string serverUrl, float seconds = 30, params string[] extra)
    {
        using AppProcess app = Start(dataDir, serverUrl, extra);
        return app.WaitForExit(seconds);
    }

    /// <summary>Waits for the app to end and returns its exit code and output; kills it and fails after <paramref name="seconds"/>.</summary>
    public (int ExitCode, string Output) WaitForExit(float seconds = 30)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            Kill();
            throw new TimeoutException($"brindlewick did not exit within {seconds} s:\n{Tail(Output)}");
        }
        _process.WaitForExit();
        return (_process.ExitCode, Output);
    }

    /// <summary>Sends the process an interrupt (SIGINT), as Ctrl-C in its terminal would.</summary>
    public void Interrupt()
    {
        using Process kill = Process.Start(new ProcessStartInfo("kill", new[] { "-s", "INT", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }));
        kill.WaitForExit();
    }

    /// <summary>Ends the process at once, as a crash or a power cut would.</summary>
    public void Kill() => ProcessTree.End(_process);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            Kill();
        }
        _process.Dispose();
    }

    public static string Tail(string text, int lines = 40) => string.Join("\n", text.Split('\n').TakeLast(lines));

    private void Add(string line)
    {
        if (line != null)
        {
            _output.Enqueue(line);
        }
    }
}
