namespace MapEditor;

/// <summary>A place in a configuration file: the file, and a line and column from 1 (0 when the message concerns the whole file).</summary>
public readonly record struct ConfigLocation(string File, int Line, int Column)
{
    /// <summary>The whole file, with no line.</summary>
    public static ConfigLocation InFile(string file) => new(file, 0, 0);

    /// <summary>"file:line:column", or the file alone when there is no line.</summary>
    public override string ToString() => Line > 0 ? $"{File}:{Line}:{Column}" : File;
}
