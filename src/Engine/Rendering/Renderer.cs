using System.Numerics;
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

    [Serialized]
    private int _lightmapIndex = -1;

    [Serialized]
    private Vector4 _lightmapScaleOffset = new(1f, 1f, 0f, 0f);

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

    /// <summary>The slot of the scene's lightmap list (see <see cref="Lighting.LightmapSettings"/>) this renderer is lit by; -1 (the default) for none.</summary>
    public int LightmapIndex
    {
        get => _lightmapIndex;
        set => _lightmapIndex = value;
    }

    /// <summary>The renderer's area within its lightmap: scale (x, y) and offset (z, w) of its 0..1 bounds; (1, 1, 0, 0) by default.</summary>
    public Vector4 LightmapScaleOffset
    {
        get => _lightmapScaleOffset;
        set => _lightmapScaleOffset = value;
    }
}
