namespace MapEditor;

/// <summary>How bad a finding in the configuration files is.</summary>
public enum ConfigIssueSeverity
{
    /// <summary>Something the files should not hold, which the editor nevertheless copes with (an unknown member is skipped).</summary>
    Warning,

    /// <summary>Content that is wrong: data is lost, ignored or points at nothing.</summary>
    Error,
}
