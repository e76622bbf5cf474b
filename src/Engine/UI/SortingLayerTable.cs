namespace Engine.UI;

/// <summary>The sorting layers of one host, in drawing order; "Default" always exists with id 0.</summary>
internal sealed class SortingLayerTable
{
    private readonly List<(int Id, string Name)> _layers = new() { (0, SortingLayer.DefaultName) };
    private int _nextId = 1;

    public static SortingLayerTable Current => EngineHost.Current?.Service<SortingLayerTable>() ?? Fallback;

    // Without a host only the default layer exists.
    private static readonly SortingLayerTable Fallback = new();

    public IReadOnlyList<(int Id, string Name)> Layers => _layers;

    public int IndexOfName(string name)
    {
        for (int i = 0; i < _layers.Count; i++)
        {
            if (_layers[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The position of the layer with that id, or -1; asked for by every canvas and renderer each frame, so it allocates nothing.</summary>
    public int IndexOfId(int id)
    {
        for (int i = 0; i < _layers.Count; i++)
        {
            if (_layers[i].Id == id)
            {
                return i;
            }
        }
        return -1;
    }

    public void Configure(IEnumerable<string> names)
    {
        var ordered = new List<(int, string)>();
        foreach (string name in names)
        {
            if (string.IsNullOrWhiteSpace(name))
            {
                throw new ArgumentException("a sorting layer needs a name", nameof(names));
            }
            if (ordered.Exists(l => l.Item2 == name))
            {
                throw new ArgumentException($"sorting layer \"{name}\" is listed twice", nameof(names));
            }
            int existing = IndexOfName(name);
            ordered.Add((existing >= 0 ? _layers[existing].Id : _nextId++, name));
        }
        if (!ordered.Exists(l => l.Item2 == SortingLayer.DefaultName))
        {
            ordered.Insert(0, (0, SortingLayer.DefaultName));
        }
        _layers.Clear();
        _layers.AddRange(ordered);
    }

    public int Add(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("a sorting layer needs a name", nameof(name));
        }
        int existing = IndexOfName(name);
        if (existing >= 0)
        {
            return _layers[existing].Id;
        }
        int id = _nextId++;
        _layers.Add((id, name));
        return id;
    }
}
