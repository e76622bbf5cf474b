namespace Brindlewick.Tools.Bundler.Publishing;

/// <summary>The stages of a publish, in the order they run.</summary>
public enum PublishPhase
{
    /// <summary>Temporary files an interrupted run left behind.</summary>
    Cleanup,

    /// <summary>The resource files of every new resource version.</summary>
    Files,

    /// <summary>Each platform's resource list (its signature first).</summary>
    Lists,

    /// <summary>The version record that is replaced, kept for a roll-back.</summary>
    Archive,

    /// <summary>Each application version's record (its signature first): from here on devices see the new version.</summary>
    Records,

    /// <summary>Old resource versions and old kept records, then the history of what was published.</summary>
    Prune,
}
