/*
 * Turns the command line into an AppOptions and hands it to the function that runs the app, whose
 * result becomes the process exit code. Run parses with the command from BuildCommand and reports
 * parse errors itself. Otherwise it invokes the command's action, which copies the parsed values
 * into the options, settles the window size and cut-outs, has UsageChecks check the result and
 * only then starts the run. Values refused in the action surface as ArgumentException, so both
 * routes end in one line on the error writer and UsageError.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using Engine.Logging;

namespace Brindlewick.App;

/// <summary>
/// Keeps no state between calls: each Run builds a new command, so it can be called repeatedly in
/// one process with different writers and run functions.
/// </summary>
public static class Program
{
    /// <summary>The exit code of a usage error: a bad option, value or combination, said in one line on standard error.</summary>
    public const int UsageError = 2;

    /// <summary>
    /// With only the arguments passed, Run falls back to the console's writers and a new AppRunner.
    /// </summary>
    public static int Main(string[] args) => Run(args);

    /// <summary>
    /// Parses the command line and runs it (the app unless <paramref name="run"/> says otherwise). A line the parser
    /// refuses is a usage error: one line on <paramref name="error"/> and <see cref="UsageError"/>, never the help.
    /// </summary>
    public static int Run(string[] args, TextWriter output = null, TextWriter error = null, Func<AppOptions, int> run = null)
    {
        // The same configuration reaches the action through Invoke, so usage errors found there go
        // to the caller's error writer too.
        var config = new InvocationConfiguration { Output = output ?? Console.Out, Error = error ?? Console.Error };
        ParseResult result = BuildCommand(run).Parse(args);
        // A line that asks for help can carry parse errors as well; the HelpAction test lets the
        // help win in that case.
        if (result.Errors.Count > 0 && result.Action is not HelpAction)
        {
            // Only the first parse error is reported, which keeps the output to one line however
            // many there are.
            config.Error.WriteLine("brindlewick: " + UsageChecks.OneLine(result.Errors[0].Message) + " (brindlewick --help lists the options)");
            return UsageError;
        }
        return result.Invoke(config);
    }

    /// <summary>The command line of the executable, with its help texts; <paramref name="run"/> runs the parsed options (the app by default).</summary>
    public static RootCommand BuildCommand(Func<AppOptions, int> run = null)
    {
        // The action below captures this variable, so the default must be set before a parsed line
        // is invoked. The AppRunner itself is created only when the options are run, not for help
        // or a usage error.
        run ??= options => new AppRunner(options).Run();
        var scene = new Argument<string>("scene")
        {
            Description = "Scene to start, one of the scenes listed above",
            DefaultValueFactory = _ => AppScenes.Startup,
        };
        var editor = new Option<bool>("--editor") { Description = "Development (editor) mode: the start-up flags below apply and the development workspace is used" };
        var releaseTest = new Option<bool>("--release-test") { Description = "Editor mode: run as a release build (bundles and script from the downloaded resources)" };
        var localRes = new Option<bool>("--local-res-server") { Description = "Editor mode: use the local-network resource server" };
        var verCheck = new Option<bool>("--editor-vercheck") { Description = "Editor mode: run the version check" };
        var loadDelay = new Option<bool>("--loaddelay-test") { Description = "Editor mode: the load-delay test switch" };
        var ilrNotAb = new Option<bool>("--ilr-not-ab") { Description = "Editor mode: load the game script from the development code folder" };
        var dataDir = new Option<string>("--data-dir") { Description = "Writable data folder (default: the per-user data folder)", HelpName = "DIR" };
        var platform = new Option<string>("--platform") { Description = "Platform folder name to use (Android, iOS, Windows, OSX, WebGL, Linux)", HelpName = "NAME" };
        var server = new Option<string>("--server") { Description = "Resource server base URL, replacing the chosen one", HelpName = "URL" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, with a fixed 1/60 s frame step; a dialog of the update that nobody can answer ends the run with code 3 (see --yes)" };
        // A plain int, so leaving the option out gives 0, the same as asking to run until closed.
        var frames = new Option<int>("--frames") { Description = "Stop after N frames (0: run until closed)", HelpName = "N" };
        // The sizes in this text are typed by hand, while the ones applied come from the
        // WindowSize of the records in AppScenes; change both together.
        var size = new Option<string>("--size") { Description = "Window size in pixels (default 540x960; the race, path demo and lightmap scenes 960x540; the map editor 1600x900)", HelpName = "WxH" };
        var cutout = new Option<string>("--cutout") { Description = "Simulated screen cut-outs: top height and optional bottom height in pixels", HelpName = "TOP[,BOTTOM]" };
        var screenshot = new Option<string>("--screenshot") { Description = "Window runs: write the last frame drawn (at --frames, at --exit-when, or when the window closes) as a PNG file; exit code 1 when it could not be written", HelpName = "FILE" };
        var frameStats = new Option<string>("--frame-stats") { Description = "Headless runs: write each frame's start, main-thread time and download slots, and the peak memory, to FILE at exit", HelpName = "FILE" };
        var yes = new Option<bool>("--yes") { Description = "Answer the download question of the update with confirm; in a headless run, also press a retry dialog's confirm, up to the settings' HeadlessRetries times (default 5)" };
        var exitWhen = new Option<string>("--exit-when")
        {
            Description = "Exit when the stage is reached: \"updated\" exits with code 0 once the version check has completed, \"started\" once the game script's start entry has run, \"shown\" once the script closed the update screen and its first screen shows; non-zero if the start-up failed before",
            HelpName = "STAGE",
        };
        // Any other stage becomes a parse error, which Run reports before the action is reached.
        exitWhen.AcceptOnlyFromAmong(AppOptions.ExitWhenUpdated, AppOptions.ExitWhenStarted, AppOptions.ExitWhenShown);
        var logLevel = new Option<string>("--log-level")
        {
            Description = "Lowest level of the lines the console shows: info (default), warning or error; the log file keeps every line",
            HelpName = "LEVEL",
            DefaultValueFactory = _ => "info",
        };
        // These names must match the cases of ParseLogLevel, where a name it doesn't know turns
        // into Info without an error.
        logLevel.AcceptOnlyFromAmong("info", "warning", "error");
        // Nullable because 0 and -1 both have meanings of their own; null is what tells "not
        // given" apart, leaving the choice to the settings.
        var maxFps = new Option<int?>("--max-fps")
        {
            Description = "Window: most frames presented a second (0: the display's rate, 60 when vertical sync is not honoured; -1: no cap; default from the settings' FrameCap)",
            HelpName = "N",
        };
        var updateFps = new Option<int?>("--update-fps")
        {
            Description = "Engine frames a second while the resource update downloads (default from the settings' UpdateFrameRate, 1000); the display still shows at most --max-fps",
            HelpName = "N",
        };
        var project = new Option<string>("--project")
        {
            Description = "Designer project: the working directory of editor mode, the editor and the tools, holding Assets/GameRes/BundleRes/Data/Config/ (default: the development workspace " + DevelopmentWorkspace.ClientFolder + " found above the current folder)",
            HelpName = "DIR",
        };
        var gizmos = new Option<bool>("--gizmos") { Description = "Draw the authoring overlay: the paths, waypoints and markers of the scene's components" };
        var settings = new Option<string>("--settings") { Description = "Settings file (default: " + CSF.ShellSettings.FileName + " beside the executable)", HelpName = "FILE" };

        // The scene list is built from AppScenes.All, so a record added there shows up in the help
        // without a change here.
        var root = new RootCommand("Brindlewick: the game's native shell and its designer tools.\n\nScenes:\n"
            + string.Join("\n", AppScenes.All.Select(s => $"  {s.Name} = {s.Description}")))
        {
            // An option takes part in parsing and help only when it is listed here, and its value
            // reaches the app only if the action below also reads it.
            scene, editor, releaseTest, localRes, verCheck, loadDelay, ilrNotAb, dataDir, platform, server,
            headless, frames, size, cutout, screenshot, frameStats, yes, exitWhen, maxFps, updateFps, settings, project, gizmos, logLevel,
        };
        root.SetAction(result =>
        {
            // Size and cut-outs are missing from this initializer because they arrive as text and
            // are parsed into the options further down.
            var options = new AppOptions
            {
                Scene = result.GetValue(scene),
                Editor = result.GetValue(editor),
                ReleaseTest = result.GetValue(releaseTest),
                LocalResServerTest = result.GetValue(localRes),
                EditorVerCheck = result.GetValue(verCheck),
                LoaddelayTest = result.GetValue(loadDelay),
                ILRNotABTest = result.GetValue(ilrNotAb),
                DataDir = result.GetValue(dataDir),
                Platform = result.GetValue(platform),
                Server = result.GetValue(server),
                Headless = result.GetValue(headless),
                Frames = result.GetValue(frames),
                Screenshot = result.GetValue(screenshot),
                FrameStats = result.GetValue(frameStats),
                Yes = result.GetValue(yes),
                ExitWhen = result.GetValue(exitWhen),
                SettingsFile = result.GetValue(settings),
                MaxFps = result.GetValue(maxFps),
                UpdateFps = result.GetValue(updateFps),
                Project = result.GetValue(project),
                Gizmos = result.GetValue(gizmos),
                LogLevel = ParseLogLevel(result.GetValue(logLevel)),
            };
            // The run itself stays outside this block, so an ArgumentException thrown while the
            // app is running isn't reported as a usage error.
            try
            {
                // A null matches neither pattern, so an omitted option passes; 1 and 100000 are
                // both accepted.
                if (options.UpdateFps is <= 0 or > 100000)
                {
                    throw new ArgumentException("--update-fps must be between 1 and 100000");
                }
                // The scene's own size counts only when --size is absent: "race" alone gets
                // 960x540, while "race --size 800x600" gets 800x600. An unknown scene name, or a
                // scene without a size, doesn't match the pattern and leaves the options' initial
                // size.
                if (string.IsNullOrEmpty(result.GetValue(size)) && AppScenes.Find(options.Scene)?.WindowSize is (int width, int height))
                {
                    options.Width = width;
                    options.Height = height;
                }
                ParseSize(result.GetValue(size), options);
                ParseCutout(result.GetValue(cutout), options);
                // Comes last so that the check sees the final size and cut-outs, not their initial
                // values.
                UsageChecks.Check(options);
            }
            catch (ArgumentException ex)
            {
                result.InvocationConfiguration.Error.WriteLine("brindlewick: " + UsageChecks.OneLine(ex.Message));
                return UsageError;
            }
            return run(options);
        });
        return root;
    }

    /// <summary>
    /// "info" has no case of its own and is covered by the default one.
    /// </summary>
    internal static LogLevel ParseLogLevel(string text) => text switch
    {
        "warning" => LogLevel.Warning,
        "error" => LogLevel.Error,
        _ => LogLevel.Info,
    };

    internal static void ParseSize(string text, AppOptions options)
    {
        // No text means no change, which preserves a size already taken from the scene.
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        string[] parts = text.ToLowerInvariant().Split('x');
        // Lower-casing first lets "1280X720" split into 1280 and 720. "800x600x2" fails on the
        // part count and "63x720" on the lower limit; 64 and 8192 themselves pass. The options are
        // written only after every test, so a refused text changes nothing.
        if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 64 || h < 64 || w > 8192 || h > 8192)
        {
            throw new ArgumentException($"--size \"{text}\" is not WIDTHxHEIGHT with both between 64 and 8192");
        }
        options.Width = w;
        options.Height = h;
    }

    internal static void ParseCutout(string text, AppOptions options)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        string[] parts = text.Split(',');
        // Split returns at least one part, so the first can be read without a length test; ",20"
        // fails because that part is empty.
        if (parts.Length > 2 || !int.TryParse(parts[0], out int top) || top < 0)
        {
            throw new ArgumentException($"--cutout \"{text}\" is not TOP[,BOTTOM] with non-negative pixel heights");
        }
        // With "40" the test below stops at the part count, so bottom stays 0. "40,20" gives 40
        // and 20, while "40," has an empty second part and is refused.
        int bottom = 0;
        if (parts.Length == 2 && (!int.TryParse(parts[1], out bottom) || bottom < 0))
        {
            throw new ArgumentException($"--cutout \"{text}\" is not TOP[,BOTTOM] with non-negative pixel heights");
        }
        options.CutoutTop = top;
        options.CutoutBottom = bottom;
    }
}
