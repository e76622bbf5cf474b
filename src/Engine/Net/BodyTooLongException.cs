using System.Globalization;

namespace Engine.Net;

/// <summary>A response body grew past the limit set for it.</summary>
internal sealed class BodyTooLongException : Exception
{
    public BodyTooLongException(long limit)
        : base(string.Create(CultureInfo.InvariantCulture, $"the body is longer than the {limit} bytes allowed"))
    {
        Limit = limit;
    }

    public long Limit { get; }
}
