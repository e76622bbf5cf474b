using System.Diagnostics;
using System.Globalization;

namespace UpdateBench;

/// <summary>
/// A process started by the benchmark: its output goes to a log file, its wall time is taken from start to exit,
/// and its peak resident memory (VmHWM) is sampled from /proc every few milliseconds while it runs.
/// </summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly StreamWriter _log;
    private readonly Stopwatch _clock;
    private readonly Task _sampler;
    private readonly CancellationTokenSource _stop = new();
    private readonly object _logGate = new();
    private long _peakKb;

    private ChildProcess(Process process, StreamWriter log, Stopwatch clock)
    {
        _process = process;
        _log = log;
        _clock = clock;
        _sampler = Task.Run(SampleAsync);
    }

    /// <summary>Raised (on a reader thread) for every line the process writes to stdout.</summary>
    public event Action<string> Line;

    /// <summary>Raised (on a reader thread) for every line the process writes to stdout or stderr.</summary>
    public event Action<string> AnyLine;

    public int Id => _process.Id;

    /// <summary>Highest VmHWM seen while the process ran, in KiB (0 when /proc is not readable).</summary>
    public long SampledPeakKb => Interlocked.Read(ref _peakKb);

    /// <summary>Starts <paramref name="program"/> with <paramref name="args"/>, writing its output to <paramref name="logPath"/>.</summary>
    public static ChildProcess Start(string program, IEnumerable<string> args, string logPath, string workingDirectory = null)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Directory.GetCurrentDirectory(),
        };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(logPath));
        var log = new StreamWriter(logPath, false);
        var clock = Stopwatch.StartNew();
        Process process = Process.Start(start) ?? throw new InvalidOperationException("cannot start " + program);
        var child = new ChildProcess(process, log, clock);
        process.OutputDataReceived += (_, e) => child.OnLine(e.Data, false);
        process.ErrorDataReceived += (_, e) => child.OnLine(e.Data, true);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return child;
    }

    /// <summary>Waits for the exit (killing the process after <paramref name="timeout"/>) and returns the exit code and wall time.</summary>
    public async Task<(int ExitCode, TimeSpan Wall)> WaitAsync(TimeSpan timeout)
    {
        using var guard = new CancellationTokenSource(timeout);
        try
        {
            await _process.WaitForExitAsync(guard.Token);
        }
        catch (OperationCanceledException)
        {
            Kill();
            throw new TimeoutException($"{_process.StartInfo.FileName} did not exit within {timeout.TotalSeconds:0} s");
        }
        TimeSpan wall = _clock.Elapsed;
        await _process.WaitForExitAsync();
        _stop.Cancel();
        await _sampler;
        return (_process.ExitCode, wall);
    }

    public void Kill()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
            }
        }
        catch (InvalidOperationException)
        {
            // It has exited on its own.
        }
    }

    public void Dispose()
    {
        Kill();
        _stop.Cancel();
        _process.WaitForExit(5000);
        _process.Dispose();
        lock (_logGate)
        {
            _log.Dispose();
        }
        _stop.Dispose();
    }

    /// <summary>VmHWM of a running process in KiB, or 0 when it cannot be read (the process is gone).</summary>
    public static long ReadPeakKb(int pid)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    return ParseKb(line["VmHWM:".Length..]);
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return 0;
    }

    /// <summary>"  123456 kB" as 123456.</summary>
    public static long ParseKb(string text)
    {
        string number = text.Trim();
        int blank = number.IndexOf(' ');
        if (blank > 0)
        {
            number = number[..blank];
        }
        return long.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb) ? kb : 0;
    }

    private async Task SampleAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            long kb = ReadPeakKb(_process.Id);
            if (kb > Interlocked.Read(ref _peakKb))
            {
                Interlocked.Exchange(ref _peakKb, kb);
            }
            try
            {
                await Task.Delay(5, _stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    private void OnLine(string line, bool error)
    {
        if (line == null)
        {
            return;
        }
        lock (_logGate)
        {
            _log.WriteLine(error ? "stderr: " + line : line);
        }
        if (!error)
        {
            Line?.Invoke(line);
        }
        AnyLine?.Invoke(line);
    }
}
