using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

/// <summary>
/// Keeps one object's lightmap slot and its area in that lightmap: <see cref="SaveSettings"/> reads them from the
/// object's renderer; when the component is created in a running scene it gives them back to the renderer.
/// </summary>
/// <remarks>An object without a renderer is skipped silently, on capture and on restore.</remarks>
public class RendererLightMapSetting : Behaviour
{
    public int lightmapIndex;

    /// <summary>Scale (x, y) and offset (z, w) of the object's area within its lightmap.</summary>
    public Vector4 lightmapScaleOffset;

    /// <summary>True when <paramref name="go"/> exists and has a renderer.</summary>
    public static bool IsLightMapGo(SceneObject go) => go.IsAlive() && go.GetComponent<Renderer>() != null;

    protected override void Awake() => LoadSettings();

    /// <summary>Stores the renderer's lightmap slot and area.</summary>
    public void SaveSettings()
    {
        if (!IsLightMapGo(SceneObject))
        {
            return;
        }
        Renderer renderer = SceneObject.GetComponent<Renderer>();
        lightmapIndex = renderer.LightmapIndex;
        lightmapScaleOffset = renderer.LightmapScaleOffset;
    }

    /// <summary>Gives the stored slot and area back to the renderer.</summary>
    public void LoadSettings()
    {
        if (!IsLightMapGo(SceneObject))
        {
            return;
        }
        Renderer renderer = SceneObject.GetComponent<Renderer>();
        renderer.LightmapIndex = lightmapIndex;
        renderer.LightmapScaleOffset = lightmapScaleOffset;
    }
}
