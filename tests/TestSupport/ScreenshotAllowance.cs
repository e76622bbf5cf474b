namespace TestSupport;

/// <summary>
/// How far a screenshot may differ from its reference: a pixel differs when a channel is off by more than
/// <see cref="ChannelTolerance"/>, and the comparison fails when more than <see cref="MaxDifferentPixels"/> do.
/// </summary>
/// <remarks>The default is <see cref="Strict"/>: every pixel the same. Anything looser carries its reason, in words, where it is used.</remarks>
public sealed record ScreenshotAllowance
{
    private ScreenshotAllowance(int channelTolerance, int maxDifferentPixels, string reason)
    {
        ChannelTolerance = channelTolerance;
        MaxDifferentPixels = maxDifferentPixels;
        Reason = reason;
    }

    /// <summary>Every pixel as in the reference.</summary>
    public static ScreenshotAllowance Strict { get; } = new(0, 0, "");

    public int ChannelTolerance { get; }

    public int MaxDifferentPixels { get; }

    /// <summary>Why the screen cannot be compared strictly; empty for <see cref="Strict"/>.</summary>
    public string Reason { get; }

    /// <summary>An allowance beyond the strict default; <paramref name="reason"/> says why the screen needs it.</summary>
    public static ScreenshotAllowance Because(string reason, int channelTolerance = 0, int maxDifferentPixels = 0)
    {
        if (string.IsNullOrWhiteSpace(reason))
        {
            throw new ArgumentException("an allowance beyond the strict comparison needs its reason", nameof(reason));
        }
        ArgumentOutOfRangeException.ThrowIfNegative(channelTolerance);
        ArgumentOutOfRangeException.ThrowIfNegative(maxDifferentPixels);
        return new ScreenshotAllowance(channelTolerance, maxDifferentPixels, reason);
    }

    public override string ToString() => Reason.Length == 0
        ? "strict (every pixel the same)"
        : $"channels within {ChannelTolerance}, at most {MaxDifferentPixels} pixels off ({Reason})";
}
