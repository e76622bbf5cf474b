/*
 * Turns the command line into one publish or roll-back. Build declares the options and registers
 * an action that copies the parsed values into a PublishOptions; Run hands those to a Publisher
 * and leaves it to CommandErrors to turn the outcome into an exit code. Both writers are bound
 * when the command is built, so the action reports to the same pair on each invocation.
 */
using System.CommandLine;

namespace Brindlewick.Tools.Bundler.Publishing;

/// <summary>The "publish" command line: options, help texts and exit codes.</summary>
public static class PublishCommand
{
    public static Command Build(TextWriter output, TextWriter error)
    {
        var from = new Option<string>("--from") { Description = "The built server folder (bundler build --server-dir; default artifacts/server)", HelpName = "DIR" };
        var to = new Option<string>("--to") { Description = "The published folder that the web server serves (created when missing)", HelpName = "DIR" };
        // The default and the help text use the same constants, so changing one in PublishOptions
        // changes both.
        var keep = new Option<int>("--keep")
        {
            Description = $"Resource versions of each platform that stay published, the current one included: an older version is removed once this many newer ones are published (default {PublishOptions.DefaultKeepVersions}, at least {PublishOptions.MinKeepVersions})",
            HelpName = "N",
            DefaultValueFactory = _ => PublishOptions.DefaultKeepVersions,
        };
        var appVersion = new Option<string>("--app-version") { Description = "Only this application-version folder v<V>/ (default: every one the folder has)", HelpName = "V" };
        var dryRun = new Option<bool>("--dry-run") { Description = "Print what would change; change nothing" };
        var rollback = new Option<bool>("--rollback") { Description = "Put back the version record that the last publish into --to replaced (devices that updated already keep their version)" };
        var quiet = new Option<bool>("--quiet") { Description = "Print only warnings and the summary" };

        var command = new Command("publish",
            "Publish a built server folder into the folder a web server serves: new resource files first, then each platform's list, "
            + "then the version record, each moved into place whole; older resource versions stay until --keep newer ones exist. "
            + "Run it again after an interruption to finish.")
        {
            from, to, keep, appVersion, dryRun, rollback, quiet,
        };
        // A missing --from falls back to artifacts/server only for a publish. With --rollback it
        // stays null, because a roll-back reads no built folder; a --from that was given is passed
        // on either way. There is no fallback for --to, so To is null when it is left out.
        command.SetAction(result => Run(new PublishOptions
        {
            From = result.GetValue(from) ?? (result.GetValue(rollback) ? null : Path.Combine("artifacts", "server")),
            To = result.GetValue(to),
            KeepVersions = result.GetValue(keep),
            AppVersion = result.GetValue(appVersion),
            DryRun = result.GetValue(dryRun),
            Rollback = result.GetValue(rollback),
            Quiet = result.GetValue(quiet),
        }, output, error));
        return command;
    }

    /// <summary>Runs one publish and reports it; returns the exit code (0 done, 1 failed, 2 bad usage).</summary>
    public static int Run(PublishOptions options, TextWriter output, TextWriter error) =>
        CommandErrors.Run(() => new Publisher(options, output).Run(), error);
}
