/*
 * Defines the command line and connects it to the work behind it. Run parses the arguments and
 * invokes the chosen command; the build command copies its parsed values into a BuildOptions and
 * hands that to RunBuild, which runs a ContentBuilder inside CommandErrors so that known errors
 * become exit codes. The publish command is made elsewhere and only attached here. Output and
 * error writers are passed all the way down, so a caller can capture everything a run prints by
 * giving its own.
 */
using System.CommandLine;
using Brindlewick.Content;
using Brindlewick.Tools.Bundler.Publishing;

namespace Brindlewick.Tools.Bundler;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the command line with its output going to the given writers; returns the exit code (0 done, 1 failed, 2 bad usage).</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error) =>
        BuildCommand(output, error).Parse(args).Invoke(new InvocationConfiguration { Output = output, Error = error });

    /// <summary>The command line of the tool, with its help texts.</summary>
    public static RootCommand BuildCommand(TextWriter output, TextWriter error)
    {
        // May be given several times, each adding one name. With none given the list stays empty,
        // and ContentBuilder puts the default platform in.
        var platform = new Option<string[]>("--platform")
        {
            Description = $"Platform folder name to build for (repeatable; default {BuildOptions.DefaultPlatform})",
            HelpName = "NAME",
        };
        // Without a default factory, an omitted text option arrives as null, and ContentBuilder
        // chooses the fallback named in the help text. A changed fallback there needs a matching
        // change in these descriptions.
        var root = new Option<string>("--root") { Description = "Repository root (default: the folder holding Brindlewick.sln, from the current folder up)", HelpName = "DIR" };
        var outDir = new Option<string>("--out") { Description = "Base of the packaged and server folders (default artifacts)", HelpName = "DIR" };
        var exportDir = new Option<string>("--export-dir") { Description = "Base of the development export folders (default sample/game/Product/AssetBundles)", HelpName = "DIR" };
        var packagedDir = new Option<string>("--packaged-dir") { Description = "Base of the packaged folders (default <out>/content/StreamingAssets)", HelpName = "DIR" };
        var serverDir = new Option<string>("--server-dir") { Description = "Server folder (default <out>/server)", HelpName = "DIR" };
        // Leaving this out and giving an empty value are different: null selects the default
        // folder, an empty string turns previews off. The skeleton and art folder options follow
        // the same rule.
        var previewDir = new Option<string>("--preview-dir") { Description = "Folder for atlas preview images (default <out>/screenshots; empty: none)", HelpName = "DIR" };
        var skeletonDir = new Option<string>("--skeleton-source-dir")
        {
            Description = $"Folder for the hero skeleton files of the designer project (default {SkeletonNames.HeroSourceFolder}; empty: none)",
            HelpName = "DIR",
        };
        var artDir = new Option<string>("--art-dir") { Description = "Folder of loose art files: Textures/<path>.png, UIAtlas/<atlas>/<sprite>.png (default content/Art/Files when present; empty: none)", HelpName = "DIR" };
        var appVersion = new Option<string>("--app-version") { Description = "Application version of the server folder v<version>/ (default: the Version of src/App/App.csproj)", HelpName = "V" };
        // Nullable so that an omitted version can be told from a given one; null is what makes
        // ContentBuilder derive the version from the content.
        var resVersion = new Option<int?>("--res-version")
        {
            Description = $"Resource version of the server set (default: derived from the content: the server folder's version when no file changed, one more when any did, {ResourceVersion.First} for an empty server folder)",
            HelpName = "N",
        };
        // Has a real default because the build always needs a number to compare and to write into
        // the packaged list. The Full subset ignores it and uses the server's version.
        var packagedVersion = new Option<int>("--packaged-version")
        {
            Description = $"Resource version of the packaged sample set (default {GameBundles.PackagedRevision})",
            HelpName = "N",
            DefaultValueFactory = _ => GameBundles.PackagedRevision,
        };
        var subset = new Option<PackagedSubset>("--packaged-subset")
        {
            Description = "What is packaged: Sample = the older, smaller set (a first start downloads the changed and missing files); Full = the server's set; None = nothing",
            HelpName = "Sample|Full|None",
            DefaultValueFactory = _ => PackagedSubset.Sample,
        };
        // The doubled braces print as single ones, so the help shows the literal placeholders that
        // ContentBuilder later replaces. Without {version} in the URL, every resource version maps
        // to the same server folder.
        var resUrl = new Option<string>("--res-url")
        {
            Description = $"Resource URL of each platform in Version.txt; {{platform}} and {{version}} are replaced, and its path names the folder under the server folder (default {BuildOptions.DefaultResUrl})",
            HelpName = "URL",
            DefaultValueFactory = _ => BuildOptions.DefaultResUrl,
        };
        var downloadUrl = new Option<string>("--app-download-url") { Description = "Page to open when the application is too old (default empty)", HelpName = "URL" };
        // Applies to each platform record written by this run; records of other platforms kept
        // from an existing Version.txt retain their own value.
        var forced = new Option<bool>("--forced-update") { Description = "Mark the new resource version as a forced update in Version.txt" };
        var checkVer = new Option<bool>("--check-ver") { Description = "Set IsCheckVer in Version.txt" };
        // Silences only the line per bundle. The resource version, the folder summaries and the
        // closing line are still printed.
        var quiet = new Option<bool>("--quiet") { Description = "Print only the summary and errors" };
        // The default folder is null when the user's configuration folder is unknown, so the help
        // falls back to a phrase. The build itself stops with a usage error in that case unless
        // this option is given.
        var keys = new Option<string>("--keys")
        {
            Description = "Folder of the signing key pair that signs the game script, Version.txt and each remote ABFiles.txt (created when missing; default: the per-user folder "
                + (CSF.ScriptSigner.DefaultKeyFolder ?? "of the user's configuration") + ")",
            HelpName = "DIR",
        };

        // An option is recognised only if it is listed here. A new one needs three steps: declare
        // it above, add it to this list and copy its value in the action below.
        var build = new Command("build", "Build every bundle and the manifest, the packaged folder and the server folder from content/.")
        {
            platform, root, outDir, exportDir, packagedDir, serverDir, previewDir, skeletonDir, artDir, appVersion, resVersion, packagedVersion, subset,
            resUrl, downloadUrl, forced, checkVer, quiet, keys,
        };
        build.SetAction(result =>
        {
            var options = new BuildOptions
            {
                Root = result.GetValue(root),
                OutDir = result.GetValue(outDir),
                ExportDir = result.GetValue(exportDir),
                PackagedDir = result.GetValue(packagedDir),
                ServerDir = result.GetValue(serverDir),
                PreviewDir = result.GetValue(previewDir),
                SkeletonSourceDir = result.GetValue(skeletonDir),
                ArtDir = result.GetValue(artDir),
                AppVersion = result.GetValue(appVersion),
                ResVersion = result.GetValue(resVersion),
                PackagedVersion = result.GetValue(packagedVersion),
                PackagedSubset = result.GetValue(subset),
                ResUrl = result.GetValue(resUrl),
                AppDownloadUrl = result.GetValue(downloadUrl),
                ForcedUpdate = result.GetValue(forced),
                CheckVer = result.GetValue(checkVer),
                Quiet = result.GetValue(quiet),
                KeyFolder = result.GetValue(keys),
            };
            // Added to the list the options object already holds. Repeated names pass through
            // unchanged, as ContentBuilder removes duplicates and checks each name.
            options.Platforms.AddRange(result.GetValue(platform) ?? []);
            // The returned number becomes the result of the invocation and so the exit code of the
            // process.
            return RunBuild(options, output, error);
        });

        return new RootCommand("bundler: builds the Brindlewick content (bundles, manifest, resource lists, version record) and publishes it.")
        {
            build,
            PublishCommand.Build(output, error),
        };
    }

    /// <summary>Runs one build and reports it; returns the exit code.</summary>
    public static int RunBuild(BuildOptions options, TextWriter output, TextWriter error) =>
        CommandErrors.Run(() =>
        {
            // Bad content and file errors thrown here end with code 1, bad options with code 2; an
            // exception of a type CommandErrors does not list passes through to the caller. The
            // closing line is therefore printed only after a complete build.
            BuildReport report = new ContentBuilder(options, output).Run();
            // The bundle count is that of the current set, including bundles only the tools load,
            // so it can be higher than the number in the server folder.
            output.WriteLine($"done: {report.Current.Count} bundles, resource version {report.ResVersion}, {report.Written} files written, {report.Removed} removed");
        }, error);
}
