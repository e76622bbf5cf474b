namespace Engine.Logging;

/// <summary>The engine log of one host: fans every line out to its sinks.</summary>
public sealed class Logger
{
    private readonly object _gate = new();
    private ILogSink[] _sinks = Array.Empty<ILogSink>();

    public void AddSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks = _sinks.Append(sink).ToArray();
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
        }
    }

    public IReadOnlyList<ILogSink> Sinks => _sinks;

    /// <summary>Writes an exception at error level, with its full stack trace, after an optional context.</summary>
    public void WriteException(Exception exception, string context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        string message = context == null
            ? $"{exception.GetType().FullName}: {exception.Message}"
            : $"{context}: {exception.GetType().FullName}: {exception.Message}";
        Write(LogLevel.Error, message, exception.ToString());
    }

    public void Write(LogLevel level, string message, string stackTrace = null)
    {
        var entry = new LogEntry(DateTime.Now, level, message ?? "null", stackTrace);
        foreach (ILogSink sink in _sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception ex)
            {
                Console.Error.WriteLine($"log sink {sink.GetType().Name} failed: {ex.Message}");
            }
        }
    }
}
