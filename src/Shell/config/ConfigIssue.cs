namespace MapEditor;

/// <summary>One finding about the configuration files: how bad, what kind (a short code), where and what.</summary>
public sealed class ConfigIssue
{
    /// <summary>The text is not JSON.</summary>
    public const string JsonSyntax = "json-syntax";

    /// <summary>A value of the wrong JSON type for its member, or a file that is not an array of records.</summary>
    public const string WrongType = "wrong-type";

    /// <summary>A table file that does not exist or is empty.</summary>
    public const string MissingFile = "missing-file";

    /// <summary>A file that exists but cannot be read.</summary>
    public const string ReadFailed = "read-failed";

    /// <summary>A second record with a key the table already holds.</summary>
    public const string DuplicateKey = "duplicate-key";

    /// <summary>A member that the record type does not declare.</summary>
    public const string UnknownMember = "unknown-member";

    /// <summary>A second edited map of a type and id already read.</summary>
    public const string DuplicateMap = "duplicate-map";

    public ConfigIssue(ConfigIssueSeverity severity, string code, ConfigLocation location, string message)
    {
        Severity = severity;
        Code = code ?? throw new ArgumentNullException(nameof(code));
        Location = location;
        Message = message ?? throw new ArgumentNullException(nameof(message));
    }

    public ConfigIssueSeverity Severity { get; }

    /// <summary>A short lower-case name of the kind of finding, e.g. "duplicate-key".</summary>
    public string Code { get; }

    public ConfigLocation Location { get; }

    public string Message { get; }

    /// <summary>"file:line:column: error: message [code]".</summary>
    public override string ToString() =>
        $"{Location}: {(Severity == ConfigIssueSeverity.Error ? "error" : "warning")}: {Message} [{Code}]";
}
