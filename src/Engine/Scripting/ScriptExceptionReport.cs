namespace Engine.Scripting;

/// <summary>One exception thrown in script code, as the domain's exception hook reports it.</summary>
public sealed class ScriptExceptionReport
{
    internal ScriptExceptionReport(long id, ScriptDomain domain, Exception exception, IReadOnlyList<ScriptStackFrame> frames, bool escaped, bool thrownByHost)
    {
        ThrownByHost = thrownByHost;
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
    /// True when it was seen only as it left the script (at <see cref="ScriptDomain.Invoke(System.Reflection.MethodInfo, object, object[])"/>
    /// or a central catch point); false when it was reported as it was thrown.
    /// </summary>
    public bool Escaped { get; }

    /// <summary>True when host code (called by the script) threw it; false when script code did.</summary>
    public bool ThrownByHost { get; }

    public DateTime TimeUtc { get; }

    /// <summary>The managed thread that threw (the hook is raised on it).</summary>
    public int ThreadId { get; }

    public override string ToString() => $"{Exception.GetType().FullName}: {Exception.Message}\n{StackTrace}";
}
