using Brindlewick.App.Scenes;
using Engine.Objects;

namespace Brindlewick.App;

/// <summary>
/// The scene table: every scene the executable can start with, one record each, in the order <c>--help</c>
/// lists them. A new scene (an editor, a tool) adds its one line to <see cref="All"/>.
/// </summary>
public static class AppScenes
{
    public const string Startup = "main";

    /// <summary>The window of the scenes made for a landscape screen.</summary>
    private static readonly (int, int) Landscape = (960, 540);

    /// <summary>Every scene: its name on the command line, what it is (one line, for the help text) and what builds it.</summary>
    public static readonly IReadOnlyList<AppScene> All = new AppScene[]
    {
        new(Startup, "the game's start-up: update check, bundles, UI root, game script", StartupScene.Create),
        new("uigallery", "every UI control and trigger at work, texts in five languages", UiGalleryScene.Create),
        new(MapEditorScene.Name, "the battle-map editor: waves of monsters and board symbols of the designer project's maps (see --project)", MapEditorScene.Create,
            (MapEditorScene.Width, MapEditorScene.Height), UsesProject: true),
        new("animgallery", "every monster and hero skeleton, the sprite characters and an animation curve", AnimGalleryScene.Create),
        new("race", "the race test scene: eight horses on dolly tracks, cameras by priority, slow motion at the finish", RaceScene.Create, Landscape),
        new("heroeditor", "the hero model offset editor: a hero at the five places of the battle layout, sliders per slot, save to the table", HeroEditorScene.Create, UsesProject: true),
        new("treemenu", "the tree menu of the designer project's chapters, levels and stages; a stage's row reports its id", TreeMenuScene.Create, UsesProject: true),
        new("lightmaps", "a village square lit by baked lightmaps: capture the lighting, reload the square and see it come back", LightmapsScene.Create, Landscape),
        new("pathdemo", "walkers going back and forth on waypoint paths in a garden; --gizmos draws the routes", PathDemoScene.Create, Landscape),
    };

    /// <summary>The scene of that name, or null.</summary>
    public static AppScene Find(string name) => All.FirstOrDefault(s => s.Name == name);

    public static bool Exists(string name) => Find(name) != null;


    /// <summary>Registers every scene's builder with the host's scene manager, each given the run's options.</summary>
    public static void RegisterAll(SceneManager scenes, AppOptions options)
    {
        foreach (AppScene scene in All)
        {
            scenes.Register(scene.Name, s => scene.Build(s, options));
        }
    }
}
