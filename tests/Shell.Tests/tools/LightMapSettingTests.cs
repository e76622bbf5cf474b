/*
 * Covers the two components that keep baked lighting with a scene: SceneLightMapSetting holds the
 * mode and the lightmap list, RendererLightMapSetting the slot of one renderer. SaveSettings
 * copies the live values into the component's fields, and LoadSettings writes them back, which
 * also happens when the component wakes on a new object. LightmapSettings is static, so the tests
 * share it; the "Shell" collection keeps them from running in parallel with others of that
 * collection, and each test gets a fresh ShellTestHost.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Lighting;
using Engine.Objects;
using Engine.Rendering;

namespace Shell.Tests.Tools;

/// <summary>Capturing a scene's lightmaps into its objects and putting them back when the objects are created again.</summary>
[Collection("Shell")]
public sealed class LightMapSettingTests : IDisposable
{
    private readonly ShellTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Adds nothing to Renderer; it only gives the tests a component that carries a lightmap index
    /// and area.
    /// </summary>
    private sealed class Lit : Renderer
    {
    }

    private static Texture Tex(string name) => new(name, 2, 2);

    /// <summary>
    /// Sets the slot after the component is added, and adds no RendererLightMapSetting, so the
    /// values stand until a test adds one.
    /// </summary>
    private static SceneObject LitObject(string name, int index, Vector4 area)
    {
        var obj = new SceneObject(name);
        Lit renderer = obj.AddComponent<Lit>();
        renderer.LightmapIndex = index;
        renderer.LightmapScaleOffset = area;
        return obj;
    }

    [Fact]
    public void ACaptureRestoresTheListTheModeAndEveryRenderersSlotInAFreshScene()
    {
        // Created first: a scene setting that wakes puts its (empty) capture back.
        SceneLightMapSetting scene = new SceneObject("Lighting").AddComponent<SceneLightMapSetting>();
        Texture far0 = Tex("far0"), far1 = Tex("far1"), near0 = Tex("near0");
        LightmapSettings.LightmapsMode = LightmapsMode.CombinedDirectional;
        LightmapSettings.Lightmaps = new[]
        {
            new LightmapData { LightmapColor = far0, LightmapDir = near0 },
            new LightmapData { LightmapColor = far1 },
        };
        SceneObject a = LitObject("a", 1, new Vector4(0.5f, 0.5f, 0.25f, 0f));
        SceneObject hidden = LitObject("hidden", 0, new Vector4(1, 1, 0, 0));
        // A setting created on a running object gives the renderer its own (default) values; the bake comes after.
        RendererLightMapSetting aSetting = a.AddComponent<RendererLightMapSetting>();
        // LitObject set index 1, and adding the setting has overwritten it with 0. Index and area
        // are therefore written again before the capture.
        Assert.Equal(0, a.GetComponent<Renderer>().LightmapIndex);
        a.GetComponent<Renderer>().LightmapIndex = 1;
        a.GetComponent<Renderer>().LightmapScaleOffset = new Vector4(0.5f, 0.5f, 0.25f, 0f);
        RendererLightMapSetting hiddenSetting = hidden.AddComponent<RendererLightMapSetting>();
        hidden.SetActive(false);
        // The 7 is a marker: had the capture reached this inactive object, its setting would hold
        // 7 below and not 0.
        hidden.GetComponent<Renderer>().LightmapIndex = 7;

        // This one call also makes the settings of the active renderers capture themselves;
        // aSetting is never saved directly in this test.
        scene.SaveSettings();
        Assert.Equal(LightmapsMode.CombinedDirectional, scene.mode);
        Assert.Equal(new[] { far0, far1 }, scene.lightmapFar);
        // The second lightmap has no direction texture, so its place holds null. That keeps both
        // arrays the same length and their indices aligned.
        Assert.Equal(new[] { near0, null }, scene.lightmapNear);
        Assert.Equal(1, aSetting.lightmapIndex);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.25f, 0f), aSetting.lightmapScaleOffset);
        // The inactive object is not captured.
        Assert.Equal(0, hiddenSetting.lightmapIndex);

        // The lighting is lost; copies of the captured objects bring it back when they are created.
        LightmapSettings.Lightmaps = null;
        LightmapSettings.LightmapsMode = LightmapsMode.NonDirectional;
        SceneObject restored = EngineObject.Instantiate(a);
        // Changes one copy only. The next copy of a must still get index 1, since it loads the
        // captured fields of the setting and not the state of an earlier copy.
        restored.GetComponent<Renderer>().LightmapIndex = -1;
        // Waking the copied scene setting is what brings back the mode and the list; LoadSettings
        // is not called directly.
        EngineObject.Instantiate(scene.SceneObject);
        Renderer copy = EngineObject.Instantiate(a).GetComponent<Renderer>();

        Assert.Equal(LightmapsMode.CombinedDirectional, LightmapSettings.LightmapsMode);
        LightmapData[] maps = LightmapSettings.Lightmaps;
        Assert.Equal(2, maps.Length);
        Assert.Same(far0, maps[0].LightmapColor);
        Assert.Same(near0, maps[0].LightmapDir);
        Assert.Same(far1, maps[1].LightmapColor);
        Assert.Null(maps[1].LightmapDir);
        Assert.Equal(1, copy.LightmapIndex);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.25f, 0f), copy.LightmapScaleOffset);
    }

    [Fact]
    public void ASceneWithoutLightmapsCapturesEmptyArraysAndItsRestoreSetsOnlyTheMode()
    {
        SceneLightMapSetting scene = new SceneObject("Lighting").AddComponent<SceneLightMapSetting>();
        LightmapSettings.LightmapsMode = LightmapsMode.CombinedDirectional;
        scene.SaveSettings();
        // A capture without lightmaps gives empty arrays, not null.
        Assert.Empty(scene.lightmapFar);
        Assert.Empty(scene.lightmapNear);

        var existing = new[] { new LightmapData { LightmapColor = Tex("kept") } };
        LightmapSettings.Lightmaps = existing;
        LightmapSettings.LightmapsMode = LightmapsMode.NonDirectional;
        scene.LoadSettings();
        Assert.Equal(LightmapsMode.CombinedDirectional, LightmapSettings.LightmapsMode);
        // Empty arrays mean that nothing was captured, so loading leaves the current list in place
        // and restores just the mode.
        Assert.Same(existing[0], Assert.Single(LightmapSettings.Lightmaps));
    }

    [Fact]
    public void ArraysOfDifferentLengthsRestoreTheLongerCount()
    {
        SceneLightMapSetting scene = new SceneObject("Lighting").AddComponent<SceneLightMapSetting>();
        // With three far and two near textures the list gets max(3, 2) = 3 entries, and the third
        // has no direction texture.
        scene.lightmapFar = new[] { Tex("f0"), Tex("f1"), Tex("f2") };
        scene.lightmapNear = new[] { Tex("n0"), Tex("n1") };
        scene.LoadSettings();
        LightmapData[] maps = LightmapSettings.Lightmaps;
        Assert.Equal(new[] { "f0", "f1", "f2" }, maps.Select(m => m.LightmapColor.Name));
        Assert.Equal(new[] { "n0", "n1", null }, maps.Select(m => m.LightmapDir?.Name));

        // A null array counts as length zero: max(0, 2) = 2 entries remain, all without a colour
        // texture.
        scene.lightmapFar = null;
        scene.LoadSettings();
        Assert.Equal(2, LightmapSettings.Lightmaps.Length);
        Assert.All(LightmapSettings.Lightmaps, m => Assert.Null(m.LightmapColor));
    }

    [Fact]
    public void AnObjectWithoutARendererKeepsItsFieldsAndIsLeftAlone()
    {
        var plain = new SceneObject("plain");
        RendererLightMapSetting setting = plain.AddComponent<RendererLightMapSetting>();
        setting.lightmapIndex = 4;
        setting.lightmapScaleOffset = new Vector4(2, 2, 1, 1);
        // With no renderer to read from or write to, both calls must return without an error and
        // without resetting the fields to defaults.
        setting.SaveSettings();
        setting.LoadSettings();
        Assert.Equal(4, setting.lightmapIndex);
        Assert.Equal(new Vector4(2, 2, 1, 1), setting.lightmapScaleOffset);
        Assert.False(RendererLightMapSetting.IsLightMapGo(plain));
        Assert.False(RendererLightMapSetting.IsLightMapGo(null));
        // The object has a renderer but no RendererLightMapSetting, so the renderer is enough for
        // a yes.
        Assert.True(RendererLightMapSetting.IsLightMapGo(LitObject("lit", 0, Vector4.One)));
    }
}
