namespace Engine.Logging;

/// <summary>Writes log lines to standard output (information) and standard error (warnings, errors).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();

    public void Write(LogEntry entry)
    {
        string text = Format(entry);
        lock (_gate)
        {
            if (entry.Level == LogLevel.Info)
            {
                Console.Out.WriteLine(text);
            }
            else
            {
                Console.Error.WriteLine(text);
            }
        }
    }

    internal static string Format(LogEntry entry)
    {
        string level = entry.Level switch
        {
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR",
            _ => "INFO ",
        };
        string line = $"{entry.Time:HH:mm:ss.fff} {level} {entry.Message}";
        return string.IsNullOrEmpty(entry.StackTrace) ? line : line + Environment.NewLine + entry.StackTrace;
    }
}
