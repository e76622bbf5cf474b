namespace MapEditor;

/// <summary>A JSON value that does not fit the record it is read into, at a byte offset of its text.</summary>
internal sealed class ConfigFormatException : Exception
{
    public ConfigFormatException(long offset, string message) : base(message)
    {
        Offset = offset;
    }

    public long Offset { get; }
}
