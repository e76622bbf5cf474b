namespace Engine.Lighting;

/// <summary>
/// The scene-wide lightmaps: the list of lightmap slots that renderers pick by their lightmap index, and the mode
/// they are read in. Sprite and skeleton renderers multiply their colour by their area of their lightmap.
/// </summary>
/// <remarks>Kept by the current host (a fresh host has none); main thread only.</remarks>
public static class LightmapSettings
{
    /// <summary>The lightmap slots; setting replaces the list (null is an empty list). The array is copied.</summary>
    public static LightmapData[] Lightmaps
    {
        get => (LightmapData[])State.Lightmaps.Clone();
        set => State.Lightmaps = value == null ? Array.Empty<LightmapData>() : (LightmapData[])value.Clone();
    }

    public static LightmapsMode LightmapsMode
    {
        get => State.Mode;
        set => State.Mode = value;
    }

    /// <summary>Number of lightmap slots.</summary>
    public static int Count => State.Lightmaps.Length;

    /// <summary>The slot at <paramref name="index"/>, or null when there is none.</summary>
    public static LightmapData Get(int index)
    {
        LightmapData[] maps = State.Lightmaps;
        return index >= 0 && index < maps.Length ? maps[index] : null;
    }

    internal static LightmapState State => EngineHost.Require("the lightmaps").Service<LightmapState>();
}
