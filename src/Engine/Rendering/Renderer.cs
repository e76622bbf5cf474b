using Engine.Logging;
using Engine.Objects;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// Base of the components that draw world geometry through a camera (sprites, meshes, particle
/// effects): they are ordered by sorting layer, then by the order within it, like canvases.
/// </summary>
public abstract class Renderer : Behaviour
{
    [Serialized]
    private int _sortingLayerId;

    [Serialized]
    private int _sortingOrder;

    /// <summary>The id of the sorting layer (see <see cref="SortingLayer"/>); unknown ids sort as the default layer.</summary>
    public int SortingLayerId
    {
        get => _sortingLayerId;
        set => _sortingLayerId = value;
    }

    /// <summary>The sorting layer by name; setting an unknown name logs a warning and selects the default layer.</summary>
    public string SortingLayerName
    {
        get => SortingLayer.IdToName(_sortingLayerId) ?? SortingLayer.DefaultName;
        set => _sortingLayerId = SortingLayer.ResolveId(value, $"renderer \"{Name}\"");
    }

    /// <summary>Order within the sorting layer; higher draws later (on top).</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }
}
