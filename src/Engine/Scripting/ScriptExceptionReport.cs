namespace Engine.Scripting;

/// <summary>One exception thrown in script code, as the domain's exception hook reports it.</summary>
public sealed class ScriptExceptionReport
{
    internal ScriptExceptionReport(long id, ScriptDomain domain, Exception exception, IReadOnlyList<ScriptStackFrame> frames, bool escaped)
    {
        Id = id;
        Domain = domain;
        Exception = exception;
        Frames = frames;
        Escaped = escaped;
        TimeUtc = DateTime.UtcNow;
        ThreadId = Environment.CurrentManagedThreadId;
        StackTrace = string.Join("\n", frames.Select(f => f.ToString()));
    }

    /// <summary>Increasing number of the report within its domain, from 1.</summary>
    public long Id { get; }

    public ScriptDomain Domain { get; }

    public Exception Exception { get; }

    /// <summary>The script frames of the stack, innermost first: where it was thrown, then its callers.</summary>
    public IReadOnlyList<ScriptStackFrame> Frames { get; }

    /// <summary>The script frames as text, one per line (no trailing newline).</summary>
    public string StackTrace { get; }

    /// <summary>
    /// True when host code the script called threw it and it was seen only as it left the script; false
    /// when script code threw it, reported at the throw.
    /// </summary>
    public bool Escaped { get; }

    public DateTime TimeUtc { get; }

    /// <summary>The managed thread that threw (the hook is raised on it).</summary>
    public int ThreadId { get; }

    public override string ToString() => $"{Exception.GetType().FullName}: {Exception.Message}\n{StackTrace}";
}
