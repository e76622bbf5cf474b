namespace Engine.Logging;

/// <summary>Static entry to the current host's engine log.</summary>
/// <remarks>Without a host (a plain unit test, a tool) lines go to the console.</remarks>
public static class Log
{
    private static readonly Logger Fallback = CreateFallback();

    private static Logger CreateFallback()
    {
        var logger = new Logger();
        logger.AddSink(new ConsoleLogSink());
        return logger;
    }

    private static Logger Current => EngineHost.Current?.Logger ?? Fallback;

    public static void Info(string message) => Current.Write(LogLevel.Info, message);

    public static void Warning(string message) => Current.Write(LogLevel.Warning, message);

    public static void Error(string message) => Current.Write(LogLevel.Error, message);

    /// <summary>Writes an exception at error level, with its full stack trace.</summary>
    public static void Exception(Exception exception, string context = null) => Current.WriteException(exception, context);
}
