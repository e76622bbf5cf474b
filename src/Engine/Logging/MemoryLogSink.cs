namespace Engine.Logging;

/// <summary>Keeps log lines in memory: the in-window log viewer and tests read it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = new();

    public MemoryLogSink(int capacity = 10000)
    {
        Capacity = capacity;
    }

    public int Capacity { get; }

    public void Write(LogEntry entry)
    {
        lock (_gate)
        {
            if (_entries.Count >= Capacity)
            {
                _entries.RemoveAt(0);
            }
            _entries.Add(entry);
        }
    }

    /// <summary>A snapshot of the lines kept so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return _entries.ToArray();
            }
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
        }
    }

    public bool Contains(string fragment, LogLevel? level = null) =>
        Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal) && (level == null || e.Level == level));
}
