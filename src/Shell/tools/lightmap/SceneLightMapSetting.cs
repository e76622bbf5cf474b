using Engine.Assets;
using Engine.Lighting;
using Engine.Objects;

/// <summary>
/// Keeps a scene's baked lightmaps inside the scene: <see cref="SaveSettings"/> captures the scene's lightmap list
/// and mode (and every object's slot, through its <see cref="RendererLightMapSetting"/>); when the component is
/// created in a running scene it puts the list and mode back.
/// </summary>
/// <remarks>Nothing in the application calls <see cref="SaveSettings"/>; a tool or a person does, before the scene is stored.</remarks>
public class SceneLightMapSetting : Behaviour
{
    /// <summary>Per lightmap slot: the colour texture.</summary>
    public Texture[] lightmapFar = Array.Empty<Texture>();

    /// <summary>Per lightmap slot: the direction texture (null where the lightmap has none).</summary>
    public Texture[] lightmapNear = Array.Empty<Texture>();

    public LightmapsMode mode;

    protected override void Awake() => LoadSettings();

    /// <summary>Captures the scene's lightmap mode and list, then every active object's lightmap slot and area.</summary>
    public void SaveSettings()
    {
        mode = LightmapSettings.LightmapsMode;
        lightmapFar = Array.Empty<Texture>();
        lightmapNear = Array.Empty<Texture>();
        LightmapData[] maps = LightmapSettings.Lightmaps;
        if (maps.Length > 0)
        {
            lightmapFar = new Texture[maps.Length];
            lightmapNear = new Texture[maps.Length];
            for (int i = 0; i < maps.Length; i++)
            {
                lightmapFar[i] = maps[i]?.LightmapColor;
                lightmapNear[i] = maps[i]?.LightmapDir;
            }
        }
        foreach (RendererLightMapSetting setting in ObjectSettings())
        {
            setting.SaveSettings();
        }
    }

    /// <summary>
    /// Sets the scene's lightmap mode; then, unless both arrays are empty, replaces the lightmap list with one slot per
    /// element of the longer array, each given the textures its index has in each array.
    /// </summary>
    public void LoadSettings()
    {
        LightmapSettings.LightmapsMode = mode;
        int far = lightmapFar?.Length ?? 0;
        int near = lightmapNear?.Length ?? 0;
        int count = Math.Max(far, near);
        if (count == 0)
        {
            return;
        }
        var maps = new LightmapData[count];
        for (int i = 0; i < count; i++)
        {
            maps[i] = new LightmapData
            {
                LightmapColor = i < far ? lightmapFar[i] : null,
                LightmapDir = i < near ? lightmapNear[i] : null,
            };
        }
        LightmapSettings.Lightmaps = maps;
    }

    /// <summary>The object settings on active objects of this component's scene, in hierarchy order.</summary>
    private IEnumerable<RendererLightMapSetting> ObjectSettings()
    {
        Scene scene = SceneObject.Scene;
        IEnumerable<SceneObject> roots = scene != null ? scene.RootObjects : new[] { Transform.Root.SceneObject };
        return roots.ToArray().SelectMany(root => root.GetComponentsInChildren<RendererLightMapSetting>());
    }
}
