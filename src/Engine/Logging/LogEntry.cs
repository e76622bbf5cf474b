namespace Engine.Logging;

/// <summary>One line written to the engine log, with an optional stack trace.</summary>
public sealed record LogEntry(DateTime Time, LogLevel Level, string Message, string StackTrace);
