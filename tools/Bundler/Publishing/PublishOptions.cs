namespace Brindlewick.Tools.Bundler.Publishing;

/// <summary>What one publish (or roll-back) reads and writes.</summary>
public sealed class PublishOptions
{
    public const int DefaultKeepVersions = 3;

    /// <summary>Fewest resource versions kept: the current one and the one devices may still be updating from.</summary>
    public const int MinKeepVersions = 2;

    /// <summary>The built server folder (as <c>bundler build</c> writes it); not read by a roll-back.</summary>
    public string From { get; set; }

    /// <summary>The published folder that the web server serves; created when missing.</summary>
    public string To { get; set; }

    /// <summary>Only this application-version folder ("1.0.0" for v1.0.0/); null: every one the built folder has.</summary>
    public string AppVersion { get; set; }

    /// <summary>
    /// Resource versions of each platform that stay published, the current one included: an older version is
    /// removed once this many newer ones have been published.
    /// </summary>
    public int KeepVersions { get; set; } = DefaultKeepVersions;

    /// <summary>Print what would change and change nothing.</summary>
    public bool DryRun { get; set; }

    /// <summary>Put back the version record that the last publish replaced instead of publishing.</summary>
    public bool Rollback { get; set; }

    /// <summary>No line per step, only warnings and the summary.</summary>
    public bool Quiet { get; set; }
}
