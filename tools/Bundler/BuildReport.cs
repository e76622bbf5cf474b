namespace Brindlewick.Tools.Bundler;

/// <summary>What a build made: the bundles of each set and every folder written, with its counts.</summary>
public sealed class BuildReport
{
    /// <summary>The server's (and export folders') bundles, by name.</summary>
    public IReadOnlyDictionary<string, BuiltBundle> Current { get; internal set; }

    /// <summary>The bundles of the packaged set's build (all of them, also those not packaged), by name.</summary>
    public IReadOnlyDictionary<string, BuiltBundle> Packaged { get; internal set; }

    public List<OutputFolder> Folders { get; } = new();

    /// <summary>The resource version of the server set.</summary>
    public int ResVersion { get; internal set; }

    /// <summary>Why the resource version is what it is: "--res-version", or how it was derived.</summary>
    public string VersionReason { get; internal set; }

    /// <summary>The version record written.</summary>
    public string VersionFile { get; internal set; }

    /// <summary>Atlas preview images written.</summary>
    public List<string> Previews { get; } = new();

    public int Written => Folders.Sum(f => f.Written);

    public int Removed => Folders.Sum(f => f.Removed);
}
