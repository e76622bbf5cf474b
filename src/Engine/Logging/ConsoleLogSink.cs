namespace Engine.Logging;

/// <summary>
/// Writes log lines to standard output (information) and standard error (warnings, errors), from
/// <see cref="MinimumLevel"/> up, as <see cref="ConsoleText"/> renders them: rich-text colour tags become terminal
/// colours on a terminal, every tag is dropped elsewhere, and continuation lines are indented under their entry.
/// </summary>
/// <remarks>
/// A stream counts as a terminal when it is not redirected, the environment does not set NO_COLOR and TERM is not
/// "dumb". The file log keeps each entry as it was logged (<see cref="Format"/>).
/// </remarks>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly bool _outColours;
    private readonly bool _errorColours;
    private readonly bool _trueColour;

    public ConsoleLogSink()
        : this(ColoursWanted() && !Console.IsOutputRedirected, ColoursWanted() && !Console.IsErrorRedirected)
    {
    }

    /// <summary>A sink that writes colours to standard output and standard error as told.</summary>
    public ConsoleLogSink(bool outColours, bool errorColours)
    {
        _outColours = outColours;
        _errorColours = errorColours;
        string colourTerm = Environment.GetEnvironmentVariable("COLORTERM") ?? "";
        _trueColour = colourTerm.Contains("truecolor", StringComparison.OrdinalIgnoreCase) || colourTerm.Contains("24bit", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Entries below this level are not written (the app's --log-level).</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogEntry entry)
    {
        if (entry.Level < MinimumLevel)
        {
            return;
        }
        bool info = entry.Level == LogLevel.Info;
        string text = ConsoleText.Format(entry, info ? _outColours : _errorColours, _trueColour);
        lock (_gate)
        {
            if (info)
            {
                Console.Out.WriteLine(text);
            }
            else
            {
                Console.Error.WriteLine(text);
            }
        }
    }

    /// <summary>An entry as logged, for the log file: time, level, the message unchanged, then any stack trace.</summary>
    internal static string Format(LogEntry entry)
    {
        string line = $"{entry.Time:HH:mm:ss.fff} {LevelName(entry.Level)} {entry.Message}";
        return string.IsNullOrEmpty(entry.StackTrace) ? line : line + Environment.NewLine + entry.StackTrace;
    }

    /// <summary>The level as a log line names it, five characters wide.</summary>
    internal static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };

    private static bool ColoursWanted() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR")) &&
        !string.Equals(Environment.GetEnvironmentVariable("TERM"), "dumb", StringComparison.Ordinal);
}
