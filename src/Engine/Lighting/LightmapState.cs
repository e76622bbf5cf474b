namespace Engine.Lighting;

/// <summary>The lightmap list and mode of one host (see <see cref="LightmapSettings"/>).</summary>
internal sealed class LightmapState
{
    public LightmapData[] Lightmaps = Array.Empty<LightmapData>();

    public LightmapsMode Mode = LightmapsMode.NonDirectional;

    /// <summary>Grows on every change, so renderers know when to rebuild their lit colours.</summary>
    public int Version;
}
