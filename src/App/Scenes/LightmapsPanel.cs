/*
 * Drives the lightmap scene from three immediate-mode buttons, which act on the square held in
 * Village and report through Status. Capture has the square's own components record the lighting
 * and then writes the square to CaptureFile; Reload swaps Village for a fresh copy of that file,
 * or for an unlit square when none can be read; Bake lights the current square again. Village has
 * to be set before a button is pressed, as the handlers use it unchecked.
 */
using CSF;
using Engine.Data;
using Engine.Immediate;
using Engine.Lighting;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;
using Engine.Services;

namespace Brindlewick.App.Scenes;

/// <summary>The lightmap scene's buttons and status line (top left): capture and store, reload fresh, bake.</summary>
public sealed class LightmapsPanel : Behaviour
{
    public SceneObject Village;

    public string Status = "";

    /// <summary>Captures the lighting into the square's components and stores the square.</summary>
    public void Capture()
    {
        SceneLightMapSetting scene = Village.GetComponent<SceneLightMapSetting>();
        // Has to run before the write: the file holds the square's components as they stand, so
        // lighting recorded afterwards would not reach it.
        scene.SaveSettings();
        string file = LightmapsScene.CaptureFile;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file));
            AtomicFile.WriteAllBytes(file, TemplateWriter.Write(Village));
            Status = $"Captured {scene.lightmapFar.Length} lightmaps into {Path.GetFileName(file)}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Status = "Could not store the capture: " + ex.Message;
            Log.Error($"the lightmap capture could not be written to {file}: {ex.Message}");
        }
    }

    /// <summary>Throws the square and the lighting away and loads the stored square (or, without one, the square as built).</summary>
    public void Reload()
    {
        Destroy(Village);
        // The lighting is static and outlives the square, so it is cleared before the new copy is
        // created; clearing after Instantiate would wipe what the copy's components had just
        // restored.
        LightmapsScene.ClearLighting();
        string file = LightmapsScene.CaptureFile;
        // Stays null when the file is missing or reading fails in one of the caught ways; both
        // lead to the unlit square below.
        SceneObject stored = null;
        if (File.Exists(file))
        {
            try
            {
                stored = TemplateReader.Read(File.ReadAllBytes(file), BuiltinResources.AssetResolver);
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Error($"the stored square {file} could not be read: {ex.Message}");
            }
        }
        if (stored != null)
        {
            Village = Instantiate(stored);
            Village.Name = LightmapsScene.VillageName;
            DestroyImmediate(stored);
            Status = LightmapSettings.Count > 0
                ? $"Reloaded: {LightmapSettings.Count} lightmaps restored by the scene"
                : "Reloaded: the capture held no lightmaps";
        }
        else
        {
            Village = LightmapsScene.Square();
            Status = "Reloaded without a capture: no lighting";
        }
    }

    public void Bake()
    {
        LightmapsScene.Bake(Village);
        Status = "Baked: 2 lightmaps";
    }

    protected override void OnGui()
    {
        Gui.Box(new Rect(10, 10, 440, 100));
        if (Gui.Button(new Rect(20, 20, 110, 36), "SaveSettings"))
        {
            Capture();
        }
        if (Gui.Button(new Rect(136, 20, 110, 36), "Reload"))
        {
            Reload();
        }
        if (Gui.Button(new Rect(252, 20, 110, 36), "Bake"))
        {
            Bake();
        }
        Gui.Label(new Rect(20, 64, 420, 40), Status);
    }
}
