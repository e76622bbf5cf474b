namespace Engine.Tests.Core;

/// <summary>The ordered notifications that probes heard, kept per host as a service.</summary>
public sealed class Journal
{
    private readonly List<string> _entries = new();

    public static Journal Current => EngineHost.Current.Service<Journal>();

    public void Add(string entry) => _entries.Add(entry);

    /// <summary>Returns what was recorded since the last call and starts afresh.</summary>
    public string[] Take()
    {
        string[] taken = _entries.ToArray();
        _entries.Clear();
        return taken;
    }
}
