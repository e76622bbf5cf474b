using System.Collections.Concurrent;

namespace Brindlewick.Tools.ResServer;

/// <summary>Counts the requests of every path, for the attempt selection of fault rules.</summary>
internal sealed class AttemptCounter
{
    private readonly ConcurrentDictionary<string, int> _counts = new(StringComparer.Ordinal);

    /// <summary>Counts one more request of the path and returns its number, from 1.</summary>
    public int Next(string path) => _counts.AddOrUpdate(path, 1, (_, n) => n + 1);

    public int Count(string path) => _counts.TryGetValue(path, out int n) ? n : 0;
}
