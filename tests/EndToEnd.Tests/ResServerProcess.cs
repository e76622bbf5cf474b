using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>The resource server started as its own process (with --log), its port and its request lines.</summary>
public sealed class ResServerProcess : IDisposable
{
    private static readonly Regex Listening = new(@"^listening on (http://\S+/)$");

    private readonly Process _process;
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly TaskCompletionSource<string> _baseUrl = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ResServerProcess(Process process)
    {
        _process = process;
    }

    /// <summary>Base URL of the server, ending in "/".</summary>
    public string BaseUrl { get; private set; }

    /// <summary>Starts the server over <paramref name="root"/> on a free loopback port and waits until it listens.</summary>
    public static ResServerProcess Start(string root, params string[] faults)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(RepoPaths.ResServerDll);
        start.ArgumentList.Add("--root");
        start.ArgumentList.Add(root);
        start.ArgumentList.Add("--port");
        start.ArgumentList.Add("0");
        start.ArgumentList.Add("--log");
        foreach (string fault in faults)
        {
            start.ArgumentList.Add("--fault");
            start.ArgumentList.Add(fault);
        }
        var server = new ResServerProcess(Process.Start(start));
        server._process.OutputDataReceived += (_, e) => server.OnLine(e.Data);
        server._process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                server._requests.Enqueue("stderr: " + e.Data);
            }
        };
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        if (!SpinWait.SpinUntil(() => server._baseUrl.Task.IsCompleted, TimeSpan.FromSeconds(20)))
        {
            server.Dispose();
            throw new TimeoutException("resserver did not print its listening line: " + string.Join(" | ", server._requests));
        }
        server.BaseUrl = server._baseUrl.Task.GetAwaiter().GetResult();
        return server;
    }

    /// <summary>The request lines so far: "GET /path STATUS BYTES fault=... attempt=N".</summary>
    public IReadOnlyList<string> Requests => _requests.ToArray();

    /// <summary>GET requests of a path (query excluded) that were answered.</summary>
    public int Gets(string path) => Requests.Count(l => l.StartsWith("GET " + path + " ", StringComparison.Ordinal));

    public void Dispose()
    {
        ProcessTree.End(_process);
        _process.Dispose();
    }

    private void OnLine(string line)
    {
        if (line == null)
        {
            return;
        }
        Match match = Listening.Match(line);
        if (match.Success)
        {
            _baseUrl.TrySetResult(match.Groups[1].Value);
            return;
        }
        _requests.Enqueue(line);
    }
}
