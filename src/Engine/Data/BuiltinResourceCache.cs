namespace Engine.Data;

/// <summary>The built-in resources one host loaded, by path and file; emptied when providers or the folder change.</summary>
internal sealed class BuiltinResourceCache
{
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);
    private int _generation = -1;

    /// <summary>Paths being loaded on this cache now, to stop a template that refers to itself.</summary>
    public HashSet<string> Loading { get; } = new(StringComparer.Ordinal);

    public object Gate { get; } = new();

    public void Validate(int generation)
    {
        if (_generation != generation)
        {
            _loaded.Clear();
            _generation = generation;
        }
    }

    public bool TryGet(string key, out object value) => _loaded.TryGetValue(key, out value);

    public void Set(string key, object value) => _loaded[key] = value;
}
