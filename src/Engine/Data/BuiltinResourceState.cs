namespace Engine.Data;

/// <summary>
/// The built-in resources of one host: the packaged folder, the providers registered in code, the
/// resolver of what templates and materials refer to, and what was loaded (by path and file).
/// </summary>
/// <remarks>Changing the folder, the resolver or a provider forgets what was loaded. Loads may come from any
/// thread; every member is used under <see cref="Gate"/>.</remarks>
internal sealed class BuiltinResourceState
{
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> _providers = new(StringComparer.Ordinal);
    private string _root;
    private IAssetResolver _assetResolver;

    public object Gate { get; } = new();

    /// <summary>Paths being loaded on this state now, to stop a template that refers to itself.</summary>
    public HashSet<string> Loading { get; } = new(StringComparer.Ordinal);

    /// <summary>The packaged folder; null for the default one beside the executable.</summary>
    public string Root
    {
        get => _root;
        set
        {
            _root = value;
            _loaded.Clear();
        }
    }

    /// <summary>The resolver; null for built-in references only.</summary>
    public IAssetResolver AssetResolver
    {
        get => _assetResolver;
        set
        {
            _assetResolver = value;
            _loaded.Clear();
        }
    }

    public void SetProvider(string path, Func<object> provider)
    {
        _providers[path] = provider;
        _loaded.Clear();
    }

    public bool RemoveProvider(string path)
    {
        bool removed = _providers.Remove(path);
        _loaded.Clear();
        return removed;
    }

    public Func<object> Provider(string path) => _providers.GetValueOrDefault(path);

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
