using System.CommandLine;
using Brindlewick.App;

namespace App.Tests;

/// <summary>The executable's command line: what each option sets, what is refused with a clear error, and the help text.</summary>
public sealed class CommandLineTests
{
    /// <summary>Parses and invokes the command line with a runner that only keeps the options; returns the exit code.</summary>
    private static (int Code, AppOptions Options, string Output, string Error) Run(params string[] args)
    {
        AppOptions seen = null;
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.BuildCommand(options =>
        {
            seen = options;
            return 0;
        }).Parse(args).Invoke(new InvocationConfiguration { Output = output, Error = error });
        return (code, seen, output.ToString(), error.ToString());
    }

    [Fact]
    public void WithoutArgumentsTheGameStartsWithTheDefaults()
    {
        (int code, AppOptions options, _, string error) = Run();
        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Equal(AppScenes.Startup, options.Scene);
        Assert.Equal((540, 960, 0, 0, 0), (options.Width, options.Height, options.CutoutTop, options.CutoutBottom, options.Frames));
        Assert.False(options.Editor || options.Headless || options.Yes);
        Assert.Null(options.ExitWhen);
    }

    [Fact]
    public void EveryOptionReachesTheRun()
    {
        (int code, AppOptions o, _, _) = Run("uigallery", "--editor", "--release-test", "--local-res-server", "--editor-vercheck", "--loaddelay-test",
            "--ilr-not-ab", "--data-dir", "/tmp/bw", "--platform", "Android", "--server", "http://127.0.0.1:1/", "--headless", "--frames", "30",
            "--size", "800X600", "--cutout", "80,40", "--screenshot", "shot.png", "--frame-stats", "stats.csv", "--yes", "--exit-when", "started",
            "--settings", "my.settings.json");
        Assert.Equal(0, code);
        Assert.Equal("uigallery", o.Scene);
        Assert.True(o.Editor && o.ReleaseTest && o.LocalResServerTest && o.EditorVerCheck && o.LoaddelayTest && o.ILRNotABTest && o.Headless && o.Yes);
        Assert.Equal(("/tmp/bw", "Android", "http://127.0.0.1:1/"), (o.DataDir, o.Platform, o.Server));
        Assert.Equal((30, 800, 600, 80, 40), (o.Frames, o.Width, o.Height, o.CutoutTop, o.CutoutBottom));
        Assert.Equal(("shot.png", "stats.csv", AppOptions.ExitWhenStarted, "my.settings.json"), (o.Screenshot, o.FrameStats, o.ExitWhen, o.SettingsFile));
    }

    [Theory]
    [InlineData("80", 80, 0)]
    [InlineData("0,12", 0, 12)]
    public void ACutoutIsATopAndAnOptionalBottomHeight(string cutout, int top, int bottom)
    {
        AppOptions o = Run("--cutout", cutout).Options;
        Assert.Equal((top, bottom), (o.CutoutTop, o.CutoutBottom));
    }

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

    [Theory]
    [InlineData("--exit-when", "later")]
    [InlineData("--no-such-option")]
    [InlineData("--frames", "many")]
    public void WhatTheParserRefusesNeverStartsTheApp(params string[] args)
    {
        (int code, AppOptions options, _, string error) = Run(args);
        Assert.NotEqual(0, code);
        Assert.Null(options);
        Assert.NotEqual("", error);
    }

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
            Assert.Contains($"{scene.Name} = {scene.Description}", output.ReplaceLineEndings(" ").Replace("  ", " "));
            // Each scene begins a line of its own.
            Assert.Contains(output.ReplaceLineEndings("\n").Split('\n'), line => line.TrimStart().StartsWith(scene.Name + " = ", StringComparison.Ordinal));
        }
        foreach (string option in new[] { "--editor", "--data-dir", "--platform", "--server", "--headless", "--frames", "--size", "--cutout", "--screenshot", "--yes", "--exit-when", "--settings", "--gizmos" })
        {
            Assert.Contains(option, output);
        }
    }
}
