namespace Engine.Lighting;

/// <summary>The lightmap list and mode of one host (see <see cref="LightmapSettings"/>).</summary>
internal sealed class LightmapState
{
    public LightmapData[] Lightmaps = Array.Empty<LightmapData>();

    public LightmapsMode Mode = LightmapsMode.NonDirectional;
}
