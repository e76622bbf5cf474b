namespace Brindlewick.Content;

/// <summary>Bad content input: the message starts with where it came from (a file, or the authoring source).</summary>
public sealed class ContentException : Exception
{
    public ContentException(string origin, string message, Exception inner = null)
        : base(string.IsNullOrEmpty(origin) ? message : origin + ": " + message, inner)
    {
        Origin = origin;
    }

    /// <summary>The file or authoring source at fault.</summary>
    public string Origin { get; }
}
