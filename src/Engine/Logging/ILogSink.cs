namespace Engine.Logging;

/// <summary>Receives every line of the engine log (console, file, in-window viewer, tests).</summary>
/// <remarks>Sinks may be called from any thread; implementations must be thread-safe.</remarks>
public interface ILogSink
{
    void Write(LogEntry entry);
}
