/*
 * Drives the tables tool by its argument list and checks its exit codes: 0 for a clean check, 1
 * when a check finds errors and 2 when the command cannot run. The in-process tests go through
 * Run, which captures both streams; the last test starts the built tables.dll as a separate
 * process, so the real entry point is covered too.
 */
using System.Diagnostics;
using Brindlewick.Tools.Tables;
using MapEditor;

namespace Tools.Tests.Tables;

/// <summary>The `tables` command line: the check CI runs on the sample project, its exit codes, and the generator.</summary>
public sealed class TablesCommandTests
{
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void TheCheckOfTheRepositorySampleProjectPasses()
    {
        (int code, string output, string error) = Run("check");
        // Both streams are used as the failure message, so a failing build log shows the findings
        // themselves.
        Assert.True(code == 0, output + error);
        Assert.StartsWith("tables: 0 errors, 0 warnings in ", output);
        // No --project was given, so this ending shows that the tool found the sample folder by
        // itself.
        Assert.EndsWith(DesignerProject.SampleClientFolder, output.TrimEnd());
    }

    /// <summary>
    /// Each row pairs arguments with text the error must contain. The temporary folder does exist,
    /// so it gets past the first row's complaint and is refused for not being a project.
    /// </summary>
    public static TheoryData<string[], string> Unusable => new()
    {
        { new[] { "check", "--project", "/no/such/folder" }, "does not exist" },
        { new[] { "check", "--project", Path.GetTempPath() }, "is not a designer project" },
        { new[] { "check", "--format", "xml" }, "xml" },
        { new[] { "check", "--frobnicate" }, "--frobnicate" },
        { new[] { "lint" }, "lint" },
        { new[] { "generate", "--scale", "0", "--project", Path.GetTempPath() }, "--scale must be 1 or more" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void ACheckThatCannotRunExitsWith2AndSaysWhy(string[] args, string reason)
    {
        (int code, _, string error) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void GenerateWritesAProjectThatChecksCleanAndWritesNothingTheSecondTime()
    {
        using var project = new TablesProject();
        // The maps file goes to ProtoConfig beside game, two levels above the client folder; this
        // nesting keeps it inside project.Root, where Dispose removes it.
        string fresh = Path.Combine(project.Root, "fresh", "game", "Client");
        Directory.CreateDirectory(fresh);

        (int code, string output, _) = Run("generate", "--project", fresh);
        Assert.Equal(0, code);
        Assert.Contains("13 files written", output);
        // The second run finds its own output unchanged and must leave each file alone.
        Assert.Contains("0 files written", Run("generate", "--project", fresh).Output);
        Assert.Equal(0, Run("check", "--project", fresh).Code);
        Assert.True(File.Exists(Path.Combine(project.Root, "fresh", "ProtoConfig", "Config", "Maps", "MapConfig.txt")));
    }

    [Fact]
    public void TheBuiltExecutableChecksAProjectAndReportsErrorsWithExitCode1()
    {
        using var project = new TablesProject();
        // Renaming the colour row leaves the maps set in BattleSnow without colours.
        project.Replace("MapColorConfig", "\"BattleSnow\"", "\"BattleSnowy\"");
        string tool = Path.Combine(AppContext.BaseDirectory, "tables.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in new[] { tool, "check", "--project", project.ClientDir, "--format", "json" })
        {
            start.ArgumentList.Add(arg);
        }
        using Process process = Process.Start(start)!;
        // Output is read before waiting, because a child that fills its redirected pipe blocks
        // until someone reads it.
        string output = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the tool did not finish");
        Assert.Equal(1, process.ExitCode);
        Assert.Contains("\"code\": \"map-color-missing\"", output);
        // The message sits inside a JSON string, so its quotes appear in the output with a
        // backslash before them.
        Assert.Contains("is in the scene \\\"BattleSnow\\\", which MapColorConfig has no colours for", output);
    }
}
