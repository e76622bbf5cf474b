/*
 * Starts the built tool through the dotnet command and checks what a calling script depends on:
 * the output lines, the exit codes and the error messages. Launch starts the process with both
 * output streams redirected; RunToEnd adds waiting for tools that are expected to exit, while the
 * serving test reads line by line and kills the process itself.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Tools.Tests.ResServer;

/// <summary>Runs the built tool as a real process, as scripts and the end-to-end tests do.</summary>
public sealed class ResServerProcessTests : IDisposable
{
    private readonly ServerFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task TheProcessPrintsTheListeningLineServesAndLogs()
    {
        using Process process = Launch("--root", _folder.Root, "--port", "0", "--log");
        // The server keeps running until it is killed, so the finally block must do that even when
        // a check fails.
        try
        {
            string first = await ReadLine(process.StandardOutput);
            // Port 0 was passed, so this line is the only place to learn the real port. The
            // anchors make any extra text on the line a failure.
            Match match = Regex.Match(first, @"^listening on http://127\.0\.0\.1:(\d+)/$");
            Assert.True(match.Success, first);

            using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false });
            byte[] body = await client.GetByteArrayAsync($"http://127.0.0.1:{match.Groups[1].Value}/v1/Linux/ui/main.bundle");

            Assert.Equal(_folder.Bundle, body);
            Assert.Equal("GET /v1/Linux/ui/main.bundle 200 300000 fault=none attempt=1", await ReadLine(process.StandardOutput));
        }
        finally
        {
            process.Kill();
            await process.WaitForExitAsync();
        }
    }

    [Fact]
    public async Task HelpListsTheOptionsAndTheFaultGrammar()
    {
        using Process process = Launch("--help");
        // Read to the end before waiting: a child that fills the output pipe would block and never
        // exit.
        string output = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.Equal(0, process.ExitCode);
        foreach (string text in new[] { "--root", "--port", "--bind", "--fault", "--log", "PATTERN:KIND[:ARG][@ATTEMPTS]", "truncate:BYTES", "stall", "@2+" })
        {
            Assert.Contains(text, output);
        }
    }

    [Fact]
    public async Task AMissingRootABadFaultAndATakenPortExitWithAMessage()
    {
        // The listener holds its port until the method ends, so the tool's attempt to bind it must
        // fail.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        int port = ((IPEndPoint)taken.LocalEndpoint).Port;

        (int missingCode, string missingError) = await RunToEnd("--root", Path.Combine(_folder.Parent, "nope"));
        (int faultCode, string faultError) = await RunToEnd("--root", _folder.Root, "--fault", "x:explode");
        (int portCode, string portError) = await RunToEnd("--root", _folder.Root, "--port", port.ToString());

        // Unusable arguments exit with 2, and a start that fails on a busy port exits with 1, so a
        // script can tell them apart.
        Assert.Equal(2, missingCode);
        Assert.Contains("does not exist", missingError);
        Assert.Equal(2, faultCode);
        Assert.Contains("unknown fault kind", faultError);
        Assert.Equal(1, portCode);
        Assert.Contains("already in use", portError);
    }

    private async Task<(int Code, string Error)> RunToEnd(params string[] args)
    {
        using Process process = Launch(args);
        // Reading starts before the wait, so a long error text cannot fill the pipe and keep the
        // process from exiting. After 30 seconds the wait is cancelled and throws.
        Task<string> error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await error);
    }

    private static Process Launch(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With the dotnet command the library path comes first and the tool's own arguments
        // follow. ArgumentList handles the quoting, so paths with spaces stay whole.
        start.ArgumentList.Add(ToolPath());
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        return Process.Start(start);
    }

    private static string ToolPath()
    {
        // The referenced tool is copied beside the tests with its runtime configuration; its own build output is the fallback.
        string beside = Path.Combine(AppContext.BaseDirectory, "resserver.dll");
        // Both files are needed, because dotnet cannot run the library as a program without its
        // runtime configuration.
        if (File.Exists(beside) && File.Exists(Path.Combine(AppContext.BaseDirectory, "resserver.runtimeconfig.json")))
        {
            return beside;
        }
        // Only the project part of the path changes: bin/Tools.Tests/x becomes bin/ResServer/x, so
        // the rest of the output path must be the same for both projects.
        string own = AppContext.BaseDirectory.Replace(Path.Combine("bin", "Tools.Tests"), Path.Combine("bin", "ResServer"));
        return Path.Combine(own, "resserver.dll");
    }

    /// <summary>
    /// When the output has ended, a marker text is returned instead of null, so the caller's
    /// comparison fails with a readable message. A silent process fails after 30 seconds.
    /// </summary>
    private static async Task<string> ReadLine(StreamReader reader)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        return await reader.ReadLineAsync(timeout.Token) ?? "(end of output)";
    }
}
