namespace Brindlewick.Tools.Bundler.Publishing;

/// <summary>What a publish did (or, in a dry run, would do).</summary>
public sealed class PublishReport
{
    public PublishReport(PublishPlan plan, bool dryRun)
    {
        Plan = plan;
        DryRun = dryRun;
    }

    public PublishPlan Plan { get; }

    public bool DryRun { get; }

    public int Written { get; internal set; }

    /// <summary>Files put in place as hard links to identical published files.</summary>
    public int Linked { get; internal set; }

    public int Removed { get; internal set; }

    /// <summary>Resource versions pruned.</summary>
    public int Pruned { get; internal set; }

    public int Unchanged => Plan.Unchanged;

    public string Summary => DryRun
        ? $"dry run: {Plan.Steps.Count(s => s.Action is PublishAction.Copy or PublishAction.Write)} to write, "
          + $"{Plan.Steps.Count(s => s.Action == PublishAction.Link)} to link, {Unchanged} unchanged, "
          + $"{Plan.Steps.Count(s => s.Action is PublishAction.Delete or PublishAction.DeleteTree)} to remove; nothing was changed"
        : $"done: {Written} written, {Linked} linked, {Unchanged} unchanged, {Removed} removed, {Pruned} resource versions pruned";
}
