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
        ("race", "the race test scene: eight horses on dolly tracks, cameras by priority, slow motion at the finish"),
        ("pathdemo", "walkers going back and forth on waypoint paths in a garden; --gizmos draws the routes"),
        ("animgallery", "every monster and hero skeleton, the sprite characters and an animation curve"),
    };

    public static bool Exists(string name) => All.Any(s => s.Name == name);

    /// <summary>The window size a scene is made for when --size is not given, or null for the default (portrait 540 x 960).</summary>
    public static (int Width, int Height)? WindowSize(string name) => name switch
    {
        "race" or "pathdemo" => (960, 540),
        _ => null,
    };

    /// <summary>Registers every scene's builder with the host's scene manager.</summary>
    public static void RegisterAll(SceneManager scenes, AppOptions options)
    {
        scenes.Register(Startup, scene => StartupScene.Build(scene, options));
        scenes.Register("uigallery", UiGalleryScene.Build);
        scenes.Register("race", scene => RaceScene.Create(scene, options));
        scenes.Register("pathdemo", scene => PathDemoScene.Create(scene, options));
        scenes.Register("animgallery", AnimGalleryScene.Build);
    }
}
