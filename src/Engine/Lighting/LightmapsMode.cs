namespace Engine.Lighting;

/// <summary>How the scene's lightmaps are read.</summary>
public enum LightmapsMode
{
    /// <summary>The colour texture alone: a renderer's colour is multiplied by its area of the lightmap.</summary>
    NonDirectional = 0,

    /// <summary>
    /// The colour texture shaded by the direction texture: each texel's dominant light direction (rgb, mapped from
    /// 0..1 to -1..1) against the surface facing the viewer, divided by its directionality (alpha).
    /// </summary>
    CombinedDirectional = 1,
}
