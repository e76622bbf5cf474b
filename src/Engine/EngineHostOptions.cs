namespace Engine;

/// <summary>How a host is set up: logging and the fixed step of headless runs.</summary>
public sealed class EngineHostOptions
{
    /// <summary>Write log lines to the console as well.</summary>
    public bool ConsoleLog { get; set; }

    /// <summary>The lowest level the console shows (with <see cref="ConsoleLog"/>); the other sinks get every line.</summary>
    public Logging.LogLevel ConsoleLevel { get; set; } = Logging.LogLevel.Info;

    /// <summary>Seconds per frame when the loop is ticked headless.</summary>
    public float FixedStep { get; set; } = 1f / 60f;
}
