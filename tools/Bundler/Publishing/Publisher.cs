namespace Brindlewick.Tools.Bundler.Publishing;

/// <summary>
/// Publishes a built server folder into the folder a web server serves (or rolls the last publish back): plans
/// every step first, prints them, and carries them out in order unless it is a dry run.
/// </summary>
/// <remarks>
/// One publish at a time per published folder (a lock file in its ".publish" folder). A run stopped at any
/// point leaves a folder that devices read consistently; running the same publish again finishes it.
/// </remarks>
public sealed class Publisher
{
    private readonly PublishOptions _options;
    private readonly TextWriter _log;

    public Publisher(PublishOptions options, TextWriter log)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _log = log ?? TextWriter.Null;
    }

    /// <summary>Called after each step is carried out; an exception thrown here stops the publish there, as a kill would.</summary>
    public Action<PublishStep> AfterStep { get; set; }

    /// <exception cref="ArgumentException">Bad options.</exception>
    /// <exception cref="PublishException">The built folder is not complete, or publishing it would break what devices read.</exception>
    /// <exception cref="IOException">A file cannot be read or written.</exception>
    public PublishReport Run()
    {
        if (string.IsNullOrWhiteSpace(_options.To))
        {
            throw new ArgumentException("--to names the published folder");
        }
        if (!_options.Rollback && string.IsNullOrWhiteSpace(_options.From))
        {
            throw new ArgumentException("--from names the built server folder");
        }
        if (_options.KeepVersions < PublishOptions.MinKeepVersions)
        {
            throw new ArgumentException($"--keep must be at least {PublishOptions.MinKeepVersions}: the current resource version and the previous one, which devices may still be updating from");
        }
        if (_options.AppVersion != null && (_options.AppVersion.Length == 0 || CSF.ResFilePath.Validate("v" + _options.AppVersion) != null || _options.AppVersion.Contains('/')))
        {
            throw new ArgumentException($"\"{_options.AppVersion}\" is not an application version");
        }
        string to = Path.GetFullPath(_options.To);
        string from = _options.Rollback ? null : Path.GetFullPath(_options.From);
        if (from != null && (PublishPaths.IsWithin(Slashed(to), Slashed(from)) || PublishPaths.IsWithin(Slashed(from), Slashed(to))))
        {
            throw new ArgumentException($"the built folder {from} and the published folder {to} must not lie inside each other");
        }

        if (_options.DryRun)
        {
            return Execute(Plan(from, to), to);
        }
        Directory.CreateDirectory(PublishPaths.Full(to, PublishPaths.StateFolder));
        using FileStream held = Lock(to);
        return Execute(Plan(from, to), to);
    }

    private PublishPlan Plan(string from, string to) =>
        _options.Rollback ? new RollbackPlanner(to, _options).Plan() : new PublishPlanner(from, to, _options).Plan();

    private PublishReport Execute(PublishPlan plan, string to)
    {
        var report = new PublishReport(plan, _options.DryRun);
        string what = _options.Rollback ? $"roll back {to}" : $"publish {Path.GetFullPath(_options.From)} to {to} (keeping {_options.KeepVersions} resource versions per platform)";
        _log.WriteLine((_options.DryRun ? "dry run: " : "") + what);
        foreach (string warning in plan.Warnings.Distinct(StringComparer.Ordinal))
        {
            _log.WriteLine("warning: " + warning);
        }
        if (plan.Steps.Count == 0)
        {
            _log.WriteLine("nothing to change: the published folder holds this publish already");
        }
        foreach (PublishStep step in plan.Steps)
        {
            if (!_options.Quiet)
            {
                _log.WriteLine((_options.DryRun ? "would " : "") + step);
            }
            if (_options.DryRun)
            {
                continue;
            }
            Carry(step, to, report);
            AfterStep?.Invoke(step);
        }
        _log.WriteLine(report.Summary);
        return report;
    }

    private static void Carry(PublishStep step, string to, PublishReport report)
    {
        string target = PublishPaths.Full(to, step.Path);
        switch (step.Action)
        {
            case PublishAction.Copy:
                PublishFiles.CopyVerified(step.Source, target, step.Md5);
                report.Written++;
                break;
            case PublishAction.Link:
                if (PublishFiles.LinkOrCopy(PublishPaths.Full(to, step.Source), target, step.Md5))
                {
                    report.Linked++;
                }
                else
                {
                    report.Written++;
                }
                break;
            case PublishAction.Write:
                PublishFiles.Write(target, step.Bytes);
                report.Written++;
                break;
            case PublishAction.Delete:
                PublishFiles.Delete(target);
                report.Removed++;
                break;
            case PublishAction.DeleteTree:
                PublishFiles.DeleteTree(target);
                report.Removed++;
                if (step.Pruned != null)
                {
                    report.Pruned++;
                }
                break;
        }
    }

    private static FileStream Lock(string to)
    {
        string path = PublishPaths.Full(to, PublishPaths.LockFile);
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex)
        {
            throw new PublishException($"another publish into {to} is running ({path} is locked)", ex);
        }
    }

    private static string Slashed(string path) => Path.TrimEndingDirectorySeparator(path).Replace(Path.DirectorySeparatorChar, '/');
}
