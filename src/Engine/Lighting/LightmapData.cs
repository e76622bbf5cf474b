using Engine.Assets;

namespace Engine.Lighting;

/// <summary>One lightmap slot of the scene: its colour texture and, for directional lightmaps, its direction texture.</summary>
public sealed class LightmapData
{
    /// <summary>The baked light: a renderer's colour is multiplied by it; null leaves renderers unlit.</summary>
    public Texture LightmapColor { get; set; }

    /// <summary>The dominant light direction per texel, or null.</summary>
    public Texture LightmapDir { get; set; }
}
