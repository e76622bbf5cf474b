/*
 * Drives Program.Run with argument lists and checks the exit code, the parsed AppOptions and the
 * text written. The Run helper passes a runner that only stores the options, so no game starts and
 * null options mean that the runner was never reached. Accepted lines give code 0 and filled
 * options, refused ones give code 2, null options and a message starting with "brindlewick: ", and
 * help gives code 0 with null options. Options that name files or folders work inside a temporary
 * folder that each test instance makes and deletes.
 */
using System.CommandLine;
using Brindlewick.App;

namespace App.Tests;

/// <summary>The executable's command line: what each option sets, what is refused with a clear error, and the help text.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random suffix keeps cases from seeing
    /// each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "bw-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error must not turn a passing test
        // into a failing one.
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Parses and invokes the command line with a runner that only keeps the options; returns the exit code.</summary>
    private static (int Code, AppOptions Options, string Output, string Error) Run(params string[] args)
    {
        // Stays null unless the runner is called, which is how the tests tell a refused line or a
        // help request from a run.
        AppOptions seen = null;
        var output = new StringWriter();
        var error = new StringWriter();
        // The runner returns 0, so a code of 2 can only come from the handling of the command line
        // itself.
        int code = Program.Run(args, output, error, options =>
        {
            seen = options;
            return 0;
        });
        return (code, seen, output.ToString(), error.ToString());
    }

    [Fact]
    public void WithoutArgumentsTheGameStartsWithTheDefaults()
    {
        (int code, AppOptions options, _, string error) = Run();
        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Equal(AppScenes.Startup, options.Scene);
        // The default window is portrait, 540 wide and 960 high, with no cut-outs and a frame
        // count of 0.
        Assert.Equal((540, 960, 0, 0, 0), (options.Width, options.Height, options.CutoutTop, options.CutoutBottom, options.Frames));
        Assert.False(options.Editor || options.Headless || options.Yes);
        Assert.Null(options.ExitWhen);
    }

    [Fact]
    public void EveryOptionReachesTheRun()
    {
        string data = Path.Combine(_folder, "data");
        string stats = Path.Combine(_folder, "stats.csv");
        string settings = Path.Combine(_folder, "my.settings.json");
        // The settings file has to exist before the run, since a missing one is refused; an empty
        // JSON object is enough here.
        File.WriteAllText(settings, "{}");
        (int code, AppOptions o, _, string error) = Run("uigallery", "--editor", "--release-test", "--local-res-server", "--editor-vercheck", "--loaddelay-test",
            "--ilr-not-ab", "--data-dir", data, "--platform", "Android", "--server", "http://127.0.0.1:1/", "--headless", "--frames", "30",
            "--size", "800X600", "--cutout", "80,40", "--frame-stats", stats, "--yes", "--exit-when", "started",
            "--settings", settings, "--log-level", "warning");
        // The error text is the assertion message, so a failure shows which argument was refused.
        Assert.True(code == 0, error);
        Assert.Equal("uigallery", o.Scene);
        Assert.True(o.Editor && o.ReleaseTest && o.LocalResServerTest && o.EditorVerCheck && o.LoaddelayTest && o.ILRNotABTest && o.Headless && o.Yes);
        Assert.Equal((data, "Android", "http://127.0.0.1:1/"), (o.DataDir, o.Platform, o.Server));
        // "800X600" is written with a capital X on purpose: the separator is accepted in either
        // case. "80,40" splits into top 80 and bottom 40.
        Assert.Equal((30, 800, 600, 80, 40), (o.Frames, o.Width, o.Height, o.CutoutTop, o.CutoutBottom));
        Assert.Equal((stats, AppOptions.ExitWhenStarted, settings), (o.FrameStats, o.ExitWhen, o.SettingsFile));
        Assert.Equal(Engine.Logging.LogLevel.Warning, o.LogLevel);

        // A second run is needed because --screenshot is refused together with --headless. The
        // "shots" folder does not exist yet, so this also shows that a missing parent folder is no
        // error, and leaving out --log-level shows its default, Info.
        string shot = Path.Combine(_folder, "shots", "shot.png");
        (code, o, _, error) = Run("--screenshot", shot, "--exit-when", "shown");
        Assert.True(code == 0, error);
        Assert.Equal((shot, AppOptions.ExitWhenShown, Engine.Logging.LogLevel.Info), (o.Screenshot, o.ExitWhen, o.LogLevel));
    }

    [Theory]
    [InlineData("80", 80, 0)]
    [InlineData("0,12", 0, 12)]
    public void ACutoutIsATopAndAnOptionalBottomHeight(string cutout, int top, int bottom)
    {
        AppOptions o = Run("--cutout", cutout).Options;
        Assert.Equal((top, bottom), (o.CutoutTop, o.CutoutBottom));
    }

    /// <summary>
    /// These values are well-formed for the parser but fail the checks on their content. For
    /// example, "-1" is a number but below 0, and "32x32" has the right shape but both sides are
    /// under 64, while in "9000x600" only the width is out of range.
    /// </summary>
    [Theory]
    [InlineData(new[] { "nosuchscene" }, "unknown scene \"nosuchscene\"; known scenes: main, uigallery")]
    [InlineData(new[] { "--frames", "-1" }, "--frames must be 0 or more")]
    [InlineData(new[] { "--size", "800" }, "--size \"800\" is not WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "32x32" }, "--size \"32x32\" is not WIDTHxHEIGHT with both between 64 and 8192")]
    [InlineData(new[] { "--size", "9000x600" }, "between 64 and 8192")]
    [InlineData(new[] { "--size", "axb" }, "is not WIDTHxHEIGHT")]
    [InlineData(new[] { "--cutout", "-5" }, "--cutout \"-5\" is not TOP[,BOTTOM]")]
    [InlineData(new[] { "--cutout", "1,2,3" }, "is not TOP[,BOTTOM]")]
    [InlineData(new[] { "--cutout", "10,x" }, "is not TOP[,BOTTOM]")]
    public void BadValuesAreRefusedWithCodeTwoNamingTheValue(string[] args, string message)
    {
        (int code, AppOptions options, _, string error) = Run(args);
        Assert.Equal(2, code);
        Assert.Null(options);
        Assert.StartsWith("brindlewick: ", error);
        Assert.Contains(message, error);
    }

    /// <summary>
    /// Here the parser itself objects: a value outside the allowed set, an unknown option, a second
    /// positional argument, text where a number belongs, or an option with its value missing.
    /// </summary>
    [Theory]
    [InlineData("--exit-when", "later")]
    [InlineData("--no-such-option")]
    [InlineData("main", "--bogus")]
    [InlineData("uigallery", "extra")]
    [InlineData("--frames", "many")]
    [InlineData("--log-level", "verbose")]
    [InlineData("--data-dir")]
    public void WhatTheParserRefusesIsOneLineAndCodeTwoNeverTheHelp(params string[] args)
    {
        (int code, AppOptions options, string output, string error) = Run(args);
        Assert.Equal(2, code);
        Assert.Null(options);
        Assert.Equal("", output);
        Assert.StartsWith("brindlewick: ", error);
        // The final line break is trimmed first; otherwise Split would return an extra empty
        // element and a one-line message would count as two.
        Assert.Single(error.TrimEnd('\n', '\r').Split('\n'));
        Assert.DoesNotContain("Usage:", error);
    }

    /// <summary>
    /// The /proc cases rely on Linux refusing to create folders there, even for root, so they fail
    /// whatever rights the test run has.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option \"--bogus\"")]
    [InlineData(new[] { "--release-test" }, "--release-test is a start-up flag of the development mode: add --editor")]
    [InlineData(new[] { "--local-res-server" }, "--local-res-server is a start-up flag of the development mode")]
    [InlineData(new[] { "--editor-vercheck" }, "--editor-vercheck is a start-up flag of the development mode")]
    [InlineData(new[] { "--loaddelay-test" }, "--loaddelay-test is a start-up flag")]
    [InlineData(new[] { "--ilr-not-ab" }, "--ilr-not-ab is a start-up flag")]
    [InlineData(new[] { "--headless", "--screenshot", "x.png" }, "--screenshot needs a window: it cannot be used with --headless")]
    [InlineData(new[] { "--frame-stats", "x.csv" }, "--frame-stats is recorded in headless runs: add --headless")]
    [InlineData(new[] { "--data-dir", "/proc/x" }, "--data-dir \"/proc/x\" cannot be used")]
    [InlineData(new[] { "--screenshot", "/proc/x/shot.png" }, "--screenshot \"/proc/x/shot.png\" cannot be used")]
    public void MeaninglessCombinationsAndUnusablePathsAreUsageErrors(string[] args, string message)
    {
        (int code, AppOptions options, _, string error) = Run(args);
        Assert.Equal(2, code);
        Assert.Null(options);
        Assert.StartsWith("brindlewick: ", error);
        Assert.Contains(message, error);
        Assert.Single(error.TrimEnd('\n', '\r').Split('\n'));
    }

    [Fact]
    public void FilesAndFoldersNamedByOptionsMustBeUsable()
    {
        // An ordinary file, used below both as the data folder itself and as the parent folder of
        // an output file.
        string file = Path.Combine(_folder, "a-file");
        File.WriteAllText(file, "x");
        string missing = Path.Combine(_folder, "missing.settings.json");
        foreach ((string[] args, string message) in new[]
        {
            (new[] { "--settings", missing }, $"--settings \"{missing}\": no such file"),
            (new[] { "--settings", _folder }, "is a folder, not a settings file"),
            (new[] { "--data-dir", file }, $"--data-dir \"{file}\" cannot be used: it is a file, not a folder"),
            (new[] { "--screenshot", Path.Combine(file, "shot.png") }, "is a file, not a folder"),
            (new[] { "--screenshot", _folder }, "is a folder, not a file"),
            (new[] { "--headless", "--frame-stats", Path.Combine(file, "s.csv") }, "is a file, not a folder"),
        })
        {
            (int code, AppOptions options, _, string error) = Run(args);
            // All cases share one test method, so the message names the arguments that failed.
            Assert.True(code == 2, string.Join(" ", args) + ": " + error);
            Assert.Null(options);
            Assert.Contains(message, error);
        }
        // A data folder that does not exist yet is made.
        string fresh = Path.Combine(_folder, "new", "data");
        // Neither "new" nor "data" exists, so both levels have to be created. The folder must also
        // end up empty: checking that it is usable may leave no trial file behind.
        Assert.Equal(0, Run("--data-dir", fresh).Code);
        Assert.True(Directory.Exists(fresh));
        Assert.Empty(Directory.GetFiles(fresh));
    }

    /// <summary>
    /// The size depends on the scene: "race" and "pathdemo" open at 960 by 540, while "heroeditor"
    /// keeps the portrait 540 by 960. A given --size wins, so "lightmaps" opens at 800 by 600.
    /// </summary>
    [Theory]
    [InlineData(new[] { "race" }, 960, 540, false)]
    [InlineData(new[] { "pathdemo", "--gizmos" }, 960, 540, true)]
    [InlineData(new[] { "lightmaps", "--size", "800x600" }, 800, 600, false)]
    [InlineData(new[] { "heroeditor" }, 540, 960, false)]
    public void AToolSceneOpensInItsOwnWindowUnlessASizeIsGivenAndTheOverlayIsASwitch(string[] args, int width, int height, bool gizmos)
    {
        (int code, AppOptions options, _, string error) = Run(args);
        Assert.True(code == 0, error);
        Assert.Equal((width, height, gizmos), (options.Width, options.Height, options.Gizmos));
    }

    [Fact]
    public void HelpListsEverySceneWithItsDescriptionAndEveryOption()
    {
        (int code, AppOptions options, string output, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Null(options);
        foreach (AppScene scene in AppScenes.All)
        {
            // Undoes the wrapping of the help text before comparing: a line break plus a one-space
            // indent becomes two spaces, then one. Replace makes a single pass, so a run of four
            // spaces would still be two and would not match.
            Assert.Contains($"{scene.Name} = {scene.Description}", output.ReplaceLineEndings(" ").Replace("  ", " "));
            // Each scene begins a line of its own.
            Assert.Contains(output.ReplaceLineEndings("\n").Split('\n'), line => line.TrimStart().StartsWith(scene.Name + " = ", StringComparison.Ordinal));
        }
        // Scenes are read from the table, but these names are kept by hand, so a new option is
        // checked only once it is added here.
        foreach (string option in new[] { "--editor", "--data-dir", "--platform", "--server", "--headless", "--frames", "--size", "--cutout", "--screenshot", "--yes", "--exit-when", "--settings", "--gizmos", "--log-level", "--max-fps", "--update-fps" })
        {
            Assert.Contains(option, output);
        }
    }
}
