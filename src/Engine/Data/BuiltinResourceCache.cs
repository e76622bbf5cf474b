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

    /// <summary>A cached object; one destroyed meanwhile counts as not cached, so it is loaded again.</summary>
    public bool TryGet(string key, out object value)
    {
        if (_loaded.TryGetValue(key, out value))
        {
            if (value is Objects.EngineObject obj && obj.IsDestroyed)
            {
                _loaded.Remove(key);
                value = null;
                return false;
            }
            return true;
        }
        return false;
    }

    public void Set(string key, object value) => _loaded[key] = value;
}
