/*
 * Runs the app as a real process with --project and judges it by its exit code and printed text.
 * The missing folder is checked on a run that ends by itself, whereas editor mode is started in
 * the background and its output polled.
 */
namespace EndToEnd.Tests;

/// <summary>The app's --project option: the designer project it names becomes the working directory of editor mode.</summary>
public sealed class ProjectOptionEndToEndTests : EndToEndTestBase
{
    [Fact]
    public void AProjectFolderThatDoesNotExistIsRefusedWithExitCode2()
    {
        (int code, string output) = AppProcess.Run(DataDir, "http://127.0.0.1:9/", 30, "--project", Path.Combine(DataDir, "no-such-project"));
        Assert.Equal(2, code);
        Assert.Contains("--project \"" + Path.Combine(DataDir, "no-such-project") + "\" is not a folder", output);
    }

    [Fact]
    public void EditorModeRunsInTheNamedProjectAndSaysWhenItHoldsNoTables()
    {
        string project = Path.Combine(DataDir, "designer", "game", "Client");
        Directory.CreateDirectory(project);
        string warning = project + " has no Assets/GameRes/BundleRes/Data/Config/ folder; the editor will find no tables there";
        using AppProcess app = AppProcess.Start(DataDir, "http://127.0.0.1:9/", "--editor", "--project", project);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Exit and the 60-second limit also end the loop, so a missing warning fails the assertion
        // below with the output's tail instead of hanging.
        while (!app.Output.Contains(warning, StringComparison.Ordinal) && !app.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(50);
        }
        Assert.True(app.Output.Contains(warning, StringComparison.Ordinal), AppProcess.Tail(app.Output));
    }
}
