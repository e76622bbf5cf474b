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

    /// <summary>
    /// Raised for every exception written with <see cref="WriteException"/>, before its line is written: the
    /// engine's central catch points (event dispatch, tweens, main-thread continuations) all write that way, so
    /// a script domain can report exceptions that left script code there.
    /// </summary>
    public event Action<Exception> ExceptionLogged;

    /// <summary>Writes an exception at error level, with its full stack trace, after an optional context.</summary>
    public void WriteException(Exception exception, string context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        try
        {
            ExceptionLogged?.Invoke(exception);
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"an exception observer failed: {ex.Message}");
        }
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
