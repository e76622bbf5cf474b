/*
 * Runs the built app through the dotnet command and judges it from outside, by exit code, output
 * and screenshot. Start launches it with both output streams redirected, so a test must read them
 * while the app runs. The screenshot test lets the app end by itself and collects the streams
 * through Finish; the Ctrl-C test listens line by line, because it has to know when the window is
 * open before it sends the signal.
 */
using System.Diagnostics;
using Brindlewick.Tools.ResServer;
using TestSupport;

namespace Screens.Tests;

/// <summary>
/// The app as its own process with a window: run through to the game's first screen with its screenshot (what
/// run.sh does without a display), and Ctrl-C in a window ends it with 130 as headless runs do.
/// </summary>
[Collection("Desktop")]
public sealed class AppWindowProcessTests
{
    /// <summary>
    /// The Release build must already be there, since nothing here builds it.
    /// </summary>
    private static string AppDir => Path.Combine(RepoRoot.Path, "artifacts", "bin", "App", "Release", "net10.0");

    private static Process Start(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppDir,
        };
        // ArgumentList passes each entry as one argument, so paths with spaces need no quoting.
        start.ArgumentList.Add(Path.Combine(AppDir, "brindlewick.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        return Process.Start(start);
    }

    /// <summary>
    /// Expects both reads to be under way already: an app that fills an unread pipe would block and
    /// never exit.
    /// </summary>
    private static async Task<(int Code, string Output)> Finish(Process app, Task<string> output, Task<string> errors, int seconds)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try
        {
            await app.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // Killing comes before awaiting the output, as the reads complete only when the app's
            // streams close. The whole tree goes because a surviving child could hold them open.
            app.Kill(entireProcessTree: true);
            throw new TimeoutException("the app did not exit:\n" + await output + await errors);
        }
        return (app.ExitCode, await output + await errors);
    }

    [DisplayFact]
    public async Task ExitWhenShownWithAScreenshotWritesTheGamesFirstScreen()
    {
        // A unique folder per run holds both the served content and the app's data, so runs do not
        // see each other's state.
        string root = Path.Combine(Path.GetTempPath(), "bw-shown-" + Guid.NewGuid().ToString("N"));
        string shot = Screenshots.Fresh("app-exit-when-shown.png");
        try
        {
            await using ResServerHost server = await GameScreensTests.ServeContent(root);
            using Process app = Start(new[] { "--yes", "--exit-when", "shown", "--screenshot", shot,
                "--server", server.BaseAddress.ToString(), "--data-dir", Path.Combine(root, "data"), "--platform", "Linux" });
            (int code, string log) = await Finish(app, app.StandardOutput.ReadToEndAsync(), app.StandardError.ReadToEndAsync(), 120);
            Assert.True(code == 0, $"exit code {code}:\n{log}");
            Assert.Contains("the game shows its first screen: exiting (--exit-when shown)", log);
            Assert.Contains("screenshot written to " + shot, log);
            Png png = Png.Load(shot);
            Assert.Equal((540, 960), (png.Width, png.Height));
            // The lobby, not the update screen: its golden play button in the lower half, its gold title at the top.
            Assert.True(png.InkCount(Engine.Maths.Rect.MinMax(100, 380, 440, 480), c => c.R > 190 && c.G > 120 && c.B < c.R - 60) > 3000, "the lobby's play button");
            Assert.True(png.InkCount(Engine.Maths.Rect.MinMax(60, 820, 480, 900), c => c.R > 190 && c.G > 150 && c.B < 150) > 800, "the lobby's title");
        }
        finally
        {
            try
            {
                // A file still in use must not turn a passed test into a failure or hide the real
                // one.
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
        }
    }

    [DisplayFact]
    public async Task CtrlCEndsAWindowRunWith130()
    {
        using Process app = Start(new[] { "uigallery" });
        // Lines arrive from both streams on background threads, hence the concurrent queue.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Without this option the rest of the test could continue inside the output handler and
        // hold up further lines.
        var opened = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        app.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the stream.
            if (e.Data != null)
            {
                lines.Enqueue(e.Data);
                if (e.Data.Contains("desktop window", StringComparison.Ordinal))
                {
                    opened.TrySetResult();
                }
            }
        };
        app.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lines.Enqueue(e.Data);
            }
        };
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        try
        {
            // A signal sent before the window exists would test a different path, so the test
            // waits for the line that announces it and then a little longer.
            await opened.Task.WaitAsync(TimeSpan.FromSeconds(60));
            await Task.Delay(300);
            using (Process kill = Process.Start("kill", new[] { "-s", "INT", app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }))
            {
                await kill.WaitForExitAsync();
            }
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            // Also waits for the redirected output to be drained, so the queue is complete when it
            // is searched below.
            await app.WaitForExitAsync(limit.Token);
        }
        finally
        {
            // Reached with a live app when a wait timed out; killing it keeps it from outliving
            // the test.
            if (!app.HasExited)
            {
                app.Kill(entireProcessTree: true);
            }
        }
        // By shell convention an exit caused by a signal is 128 plus its number, and SIGINT is 2,
        // which gives 130.
        Assert.True(app.ExitCode == 130, $"exit code {app.ExitCode}:\n{string.Join("\n", lines)}");
        Assert.Contains(lines, l => l.Contains("interrupted (Ctrl-C): exiting", StringComparison.Ordinal));
    }
}
