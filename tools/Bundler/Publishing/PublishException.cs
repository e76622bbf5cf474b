namespace Brindlewick.Tools.Bundler.Publishing;

/// <summary>A publish that cannot go on: the built folder is incomplete, or publishing it would break what devices read.</summary>
public sealed class PublishException : Exception
{
    public PublishException(string message)
        : base(message)
    {
    }

    public PublishException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
