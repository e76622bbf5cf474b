using Brindlewick.App.Scenes;
using Engine.Objects;

namespace Brindlewick.App;

/// <summary>The scenes the executable can start with, by name.</summary>
public static class AppScenes
{
    public const string Startup = "main";

    /// <summary>Scene names with a one-line description, for the help text.</summary>
    public static readonly (string Name, string Description)[] All =
    {
        (Startup, "the game's start-up: update check, bundles, UI root, game script"),
        ("uigallery", "every UI control and trigger at work, texts in five languages"),
        (MapEditorScene.Name, "the battle-map editor: waves of monsters and board symbols of the designer project's maps (see --project)"),
        ("animgallery", "every monster and hero skeleton, the sprite characters and an animation curve"),
    };

    public static bool Exists(string name) => All.Any(s => s.Name == name);

    /// <summary>Registers every scene's builder with the host's scene manager.</summary>
    public static void RegisterAll(SceneManager scenes, AppOptions options)
    {
        scenes.Register(Startup, scene => StartupScene.Build(scene, options));
        scenes.Register("uigallery", UiGalleryScene.Build);
        scenes.Register(MapEditorScene.Name, MapEditorScene.Build);
        scenes.Register("animgallery", AnimGalleryScene.Build);
    }
}
