using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Data;
using Engine.Immediate;
using Engine.Lighting;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.Services;
using static Brindlewick.App.Scenes.ToolSceneKit;

namespace Brindlewick.App.Scenes;

/// <summary>
/// The tool scene "lightmaps": a village square at night, its pictures lit by two lightmaps baked by the content build.
/// "SaveSettings" captures the lighting into the scene's <see cref="SceneLightMapSetting"/> and each object's
/// <see cref="RendererLightMapSetting"/> and stores the square as a template file; "Reload" throws the square and the
/// scene's lighting away and loads the stored square fresh, so its components put the lighting back as they are
/// created (without a capture the fresh square stays unlit). "Bake" lights the square again.
/// </summary>
/// <remarks>Best seen landscape (960 x 540 by default). Objects that tests look for have the names in the constants of this class.</remarks>
public static class LightmapsScene
{
    public const string VillageName = "Village";

    /// <summary>The stored square, in the writable data folder.</summary>
    public static string CaptureFile => Path.Combine(Application.PersistentDataPath, "Tools", "lightmaps-village.template");

    public static void Create(Scene scene, AppOptions options) => Build();

    /// <summary>Builds the scene, the square baked; returns its panel.</summary>
    public static LightmapsPanel Build()
    {
        MainCamera(new Color(0.05f, 0.06f, 0.1f, 1f), VillageLayout.Height / 2f);
        var panel = new SceneObject("LightmapsPanel").AddComponent<LightmapsPanel>();
        panel.Village = Square();
        Bake(panel.Village);
        panel.Status = "Baked: 2 lightmaps";
        return panel;
    }

    /// <summary>The square without lighting: every picture with a <see cref="RendererLightMapSetting"/>, the root with the <see cref="SceneLightMapSetting"/>.</summary>
    public static SceneObject Square()
    {
        SceneObject village = Child(null, VillageName);
        village.AddComponent<SceneLightMapSetting>();
        Lit(WorldSprite(village.Transform, "Plaza", Sprite(VillageLayout.ArtFolder + "Plaza"), Vector3.Zero, -100));
        foreach ((string picture, Vector2 at) in VillageLayout.Pieces)
        {
            Lit(WorldSprite(village.Transform, picture, Sprite(VillageLayout.ArtFolder + picture), new Vector3(at, 0f), (int)(-at.Y * 10f)));
        }
        return village;
    }

    private static void Lit(SpriteRenderer renderer)
    {
        // A setting added to a running object hands the renderer its (still empty) values; the bake comes after.
        renderer.SceneObject.AddComponent<RendererLightMapSetting>();
        renderer.LightmapIndex = -1;
    }

    /// <summary>
    /// What the baking did: the scene's two lightmaps, the plaza on the ground's and everything else on the props',
    /// each renderer given its area of the lightmap (its place within the square).
    /// </summary>
    public static void Bake(SceneObject village)
    {
        LightmapSettings.LightmapsMode = LightmapsMode.NonDirectional;
        LightmapSettings.Lightmaps = new[]
        {
            new LightmapData { LightmapColor = Texture(VillageLayout.ArtFolder + "Lightmap_Ground") },
            new LightmapData { LightmapColor = Texture(VillageLayout.ArtFolder + "Lightmap_Props") },
        };
        foreach (SpriteRenderer renderer in village.GetComponentsInChildren<SpriteRenderer>())
        {
            Rect bounds = renderer.LocalBounds;
            Vector3 position = renderer.Transform.Position;
            float x = position.X + bounds.XMin + VillageLayout.Width / 2f, y = position.Y + bounds.YMin + VillageLayout.Height / 2f;
            renderer.LightmapIndex = renderer.Name == "Plaza" ? 0 : 1;
            renderer.LightmapScaleOffset = new Vector4(bounds.Width / VillageLayout.Width, bounds.Height / VillageLayout.Height, x / VillageLayout.Width, y / VillageLayout.Height);
        }
    }

    /// <summary>Forgets the scene's lighting: the lightmap list, its mode, and every renderer's slot.</summary>
    public static void ClearLighting()
    {
        LightmapSettings.Lightmaps = null;
        LightmapSettings.LightmapsMode = LightmapsMode.NonDirectional;
    }
}
