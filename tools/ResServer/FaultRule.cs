using System.Globalization;

namespace Brindlewick.Tools.ResServer;

/// <summary>
/// One fault injection rule, written "PATTERN:KIND[:ARG][@ATTEMPTS]": requests whose path matches the glob
/// PATTERN, on the selected attempts of that path, get the fault KIND.
/// </summary>
/// <remarks>
/// ATTEMPTS is a comma-separated list of "N" (that attempt), "N-M" (those attempts) and "N+" (attempt N and all
/// later ones); attempts count from 1, per request path, for the life of the server; without it every attempt
/// is selected.
/// </remarks>
public sealed class FaultRule
{
    /// <summary>The grammar, as shown in the help text.</summary>
    public const string Grammar = "PATTERN:KIND[:ARG][@ATTEMPTS]";

    private readonly (int From, int To)[] _attempts;

    private FaultRule(string ruleText, PathGlob glob, FaultKind kind, long argument, (int, int)[] attempts)
    {
        Text = ruleText;
        Glob = glob;
        Kind = kind;
        Argument = argument;
        _attempts = attempts;
    }

    /// <summary>The rule as written.</summary>
    public string Text { get; }

    /// <summary>The request paths the rule applies to.</summary>
    public PathGlob Glob { get; }

    public FaultKind Kind { get; }

    /// <summary>
    /// The kind's argument: status code, bytes before truncating, stalling or cutting, bytes per second (0 for
    /// an endless body: as fast as possible), the number of bytes to corrupt (0 = every byte), or the length to announce.
    /// </summary>
    public long Argument { get; }

    /// <summary>Parses one rule; throws <see cref="FormatException"/> with the reason when it is malformed.</summary>
    public static FaultRule Parse(string ruleText)
    {
        if (string.IsNullOrWhiteSpace(ruleText))
        {
            throw new FormatException($"empty fault rule; expected {Grammar}");
        }
        try
        {
            return ParseCore(ruleText.Trim());
        }
        catch (FormatException ex)
        {
            throw new FormatException($"bad fault rule \"{ruleText}\": {ex.Message} (expected {Grammar})", ex);
        }
    }

    /// <summary>Whether the rule applies to this request path on its <paramref name="attempt"/>-th request (from 1).</summary>
    public bool AppliesTo(string path, int attempt) => Selects(attempt) && Glob.IsMatch(path);

    /// <summary>Whether <paramref name="attempt"/> is one of the selected attempts.</summary>
    public bool Selects(int attempt)
    {
        if (_attempts == null)
        {
            return true;
        }
        foreach ((int from, int to) in _attempts)
        {
            if (attempt >= from && attempt <= to)
            {
                return true;
            }
        }
        return false;
    }

    public override string ToString() => Text;

    private static FaultRule ParseCore(string ruleText)
    {
        string rest = ruleText;
        (int, int)[] attempts = null;
        int at = ruleText.LastIndexOf('@');
        if (at >= 0 && at > ruleText.LastIndexOf(':'))
        {
            attempts = ParseAttempts(ruleText[(at + 1)..]);
            rest = ruleText[..at];
        }
        string[] parts = rest.Split(':');
        if (parts.Length < 2)
        {
            throw new FormatException("no fault kind");
        }
        FaultKind kind;
        string argument = null;
        int patternParts;
        if (TryKind(parts[^1], out kind))
        {
            patternParts = parts.Length - 1;
        }
        else if (parts.Length >= 3 && TryKind(parts[^2], out kind))
        {
            argument = parts[^1];
            patternParts = parts.Length - 2;
        }
        else
        {
            throw new FormatException($"unknown fault kind; use one of {string.Join(", ", Enum.GetNames<FaultKind>().Select(n => n.ToLowerInvariant()))}");
        }
        var glob = new PathGlob(string.Join(':', parts, 0, patternParts));
        return new FaultRule(ruleText, glob, kind, ParseArgument(kind, argument), attempts);
    }

    private static bool TryKind(string text, out FaultKind kind) =>
        Enum.TryParse(text, true, out kind) && Enum.IsDefined(kind) && !char.IsDigit(text.FirstOrDefault());

    private static long ParseArgument(FaultKind kind, string text)
    {
        switch (kind)
        {
            case FaultKind.Refuse:
                if (text != null)
                {
                    throw new FormatException("refuse takes no argument");
                }
                return 0;
            case FaultKind.Status:
                return Number(text ?? throw new FormatException("status needs an HTTP status code, e.g. status:503"), 200, 599, "the status code");
            case FaultKind.Truncate:
                return Number(text ?? throw new FormatException("truncate needs the number of bytes to send, e.g. truncate:1000"), 0, long.MaxValue, "the byte count");
            case FaultKind.Slow:
                return Number(text ?? throw new FormatException("slow needs bytes per second, e.g. slow:50000"), 1, long.MaxValue, "the rate");
            case FaultKind.Corrupt:
                return text == null ? 0 : Number(text, 1, long.MaxValue, "the number of bytes to corrupt");
            case FaultKind.Cut:
                return Number(text ?? throw new FormatException("cut needs the number of bytes to keep, e.g. cut:100"), 0, long.MaxValue, "the byte count");
            case FaultKind.Endless:
                return text == null ? 0 : Number(text, 1, long.MaxValue, "the rate");
            case FaultKind.Length:
                return Number(text ?? throw new FormatException("length needs the Content-Length to announce, e.g. length:1000000000"), 0, long.MaxValue, "the length");
            default:
                return text == null ? 0 : Number(text, 0, long.MaxValue, "the byte count");
        }
    }

    private static long Number(string text, long min, long max, string what)
    {
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long value) || value < min || value > max)
        {
            throw new FormatException($"{what} \"{text}\" is not a whole number from {min}{(max == long.MaxValue ? " up" : " to " + max)}");
        }
        return value;
    }

    private static (int, int)[] ParseAttempts(string text)
    {
        var ranges = new List<(int, int)>();
        foreach (string part in text.Split(','))
        {
            string item = part.Trim();
            int from;
            int to;
            if (item.EndsWith('+'))
            {
                from = Attempt(item[..^1]);
                to = int.MaxValue;
            }
            else if (item.Contains('-'))
            {
                string[] bounds = item.Split('-');
                if (bounds.Length != 2)
                {
                    throw new FormatException($"the attempt range \"{item}\" is not N-M");
                }
                from = Attempt(bounds[0]);
                to = Attempt(bounds[1]);
                if (to < from)
                {
                    throw new FormatException($"the attempt range \"{item}\" ends before it starts");
                }
            }
            else
            {
                from = to = Attempt(item);
            }
            ranges.Add((from, to));
        }
        return ranges.ToArray();
    }

    private static int Attempt(string text)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
        {
            throw new FormatException($"the attempt \"{text}\" is not a number from 1 up (use @N, @N-M, @N+ or a comma list)");
        }
        return n;
    }
}
