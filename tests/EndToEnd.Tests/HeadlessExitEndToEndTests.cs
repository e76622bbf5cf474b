using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>
/// A headless run never waits on a question nobody can answer: with --yes a retry dialog is pressed up to the
/// settings' number of times and the next one ends the run with code 3 and its text on standard error; without
/// --yes the first dialog does; development mode needs no server unless its version check is switched on; Ctrl-C
/// ends a run with 130.
/// </summary>
public sealed class HeadlessExitEndToEndTests : EndToEndTestBase
{
    /// <summary>Nothing listens on the discard port of the loopback: every request is refused at once.</summary>
    private const string NoServer = "http://127.0.0.1:9/";

    [Fact]
    public void WithYesAServerThatStaysDownEndsTheRunWithCode3AfterFiveAnswers()
    {
        var watch = Stopwatch.StartNew();
        (int code, string output) = AppProcess.Run(DataDir, NoServer, 60);
        Assert.True(code == 3, $"exit code {code}\n{AppProcess.Tail(output)}");
        for (int answer = 1; answer <= 5; answer++)
        {
            Assert.Contains($"pressing confirm of the dialog ({answer} of 5)", output);
        }
        Assert.DoesNotContain("(6 of 5)", output);
        string[] lines = output.Split('\n');
        string last = lines.Single(l => l.StartsWith("brindlewick: the update still shows a dialog after 5 answers", StringComparison.Ordinal));
        // The dialog's own title and text, in the language of the data folder (English when none was chosen).
        Assert.Contains("Error: Could not get the server information", last);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(45), $"took {watch.Elapsed}");
    }

    [Fact]
    public void WithoutYesTheDownloadQuestionEndsTheRunAtOnceWithCode3()
    {
        var folder = new ServerFolder(ServerRoot);
        folder.Add("e2e/alpha.bundle", 100);
        using var server = ResServerProcess.Start(folder.Root);
        folder.Publish(server.BaseUrl, ResVersion);

        using AppProcess app = AppProcess.StartWith("--headless", "--exit-when", "updated", "--data-dir", DataDir, "--server", server.BaseUrl, "--platform", "Linux");
        (int code, string output) = app.WaitForExit(30);
        Assert.True(code == 3, $"exit code {code}\n{AppProcess.Tail(output)}");
        Assert.Contains("brindlewick: the update asks a question nobody can answer in a headless run (--yes answers it with confirm): ", output);
        Assert.DoesNotContain("pressing confirm", output);
        Assert.Equal(0, server.Gets(ServerFolder.RequestPath("e2e/alpha.bundle")));
    }

    [Fact]
    public void DevelopmentModeNeedsNoServerUnlessItsVersionCheckIsOn()
    {
        (int code, string output) = AppProcess.Run(DataDir, NoServer, 30, "--editor");
        Assert.True(code == 0, $"exit code {code}\n{AppProcess.Tail(output)}");
        Assert.Contains("development mode without the version check", output);
        Assert.DoesNotContain("VersionURL:", output);

        (code, output) = AppProcess.Run(DataDir, NoServer, 60, "--editor", "--editor-vercheck");
        Assert.True(code == 3, $"exit code {code}\n{AppProcess.Tail(output)}");
        Assert.Contains("VersionURL:" + NoServer, output);
    }

    [Fact]
    public void CtrlCEndsAHeadlessRunWith130()
    {
        // Without --exit-when the run goes on until it is stopped.
        using AppProcess app = AppProcess.StartWith("--headless", "--editor", "--data-dir", DataDir, "--server", NoServer, "--platform", "Linux");
        var waited = Stopwatch.StartNew();
        while (!app.Output.Contains("development mode without the version check", StringComparison.Ordinal) && !app.HasExited && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(50);
        }
        Assert.False(app.HasExited, AppProcess.Tail(app.Output));
        app.Interrupt();
        (int code, string output) = app.WaitForExit(20);
        Assert.True(code == 130, $"exit code {code}\n{AppProcess.Tail(output)}");
        Assert.Contains("interrupted (Ctrl-C): exiting", output);
    }
}
