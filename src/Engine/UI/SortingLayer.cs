namespace Engine.UI;

/// <summary>
/// A named sorting layer. Layers draw in the order of the table (<see cref="Value"/>), and within a
/// layer by sorting order; the table of the current host starts with "Default" alone and is filled
/// from settings with <see cref="Configure"/> or <see cref="Add"/>.
/// </summary>
public readonly struct SortingLayer
{
    public const string DefaultName = "Default";

    private SortingLayer(int id, string name, int value)
    {
        Id = id;
        Name = name;
        Value = value;
    }

    /// <summary>A stable number naming the layer; the default layer's is 0.</summary>
    public int Id { get; }

    public string Name { get; }

    /// <summary>The layer's position in drawing order (0 draws first).</summary>
    public int Value { get; }

    /// <summary>All layers in drawing order.</summary>
    public static SortingLayer[] Layers
    {
        get
        {
            var layers = SortingLayerTable.Current.Layers;
            var result = new SortingLayer[layers.Count];
            for (int i = 0; i < layers.Count; i++)
            {
                result[i] = new SortingLayer(layers[i].Id, layers[i].Name, i);
            }
            return result;
        }
    }

    /// <summary>Replaces the drawing order with these names (ids of known names are kept); "Default" is put first when missing.</summary>
    public static void Configure(IEnumerable<string> namesInDrawingOrder)
    {
        ArgumentNullException.ThrowIfNull(namesInDrawingOrder);
        SortingLayerTable.Current.Configure(namesInDrawingOrder);
    }

    /// <summary>Adds a layer drawn after all others (or returns the id of the existing one of that name).</summary>
    public static int Add(string name) => SortingLayerTable.Current.Add(name);

    /// <summary>The id of the named layer, or -1 when there is none.</summary>
    public static int NameToId(string name)
    {
        int index = SortingLayerTable.Current.IndexOfName(name);
        return index < 0 ? -1 : SortingLayerTable.Current.Layers[index].Id;
    }

    /// <summary>The id of the named layer; for an unknown name a warning naming <paramref name="owner"/> and the default layer's id.</summary>
    public static int ResolveId(string name, string owner)
    {
        int id = NameToId(name);
        if (id < 0)
        {
            Logging.Log.Warning($"{owner}: there is no sorting layer \"{name}\"; using \"{DefaultName}\"");
            id = 0;
        }
        return id;
    }

    /// <summary>The name of the layer with that id, or null.</summary>
    public static string IdToName(int id)
    {
        int index = SortingLayerTable.Current.IndexOfId(id);
        return index < 0 ? null : SortingLayerTable.Current.Layers[index].Name;
    }

    public static bool IsValid(int id) => SortingLayerTable.Current.IndexOfId(id) >= 0;

    /// <summary>The drawing position of the layer with that id; unknown ids sort as the default layer.</summary>
    public static int GetLayerValueFromId(int id)
    {
        int index = SortingLayerTable.Current.IndexOfId(id);
        return index >= 0 ? index : SortingLayerTable.Current.IndexOfId(0);
    }

    public static int GetLayerValueFromName(string name) => GetLayerValueFromId(NameToId(name));

    public override string ToString() => $"{Name} ({Value})";
}
