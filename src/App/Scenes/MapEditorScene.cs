using Engine.Events;
using Engine.Objects;

namespace Brindlewick.App.Scenes;

/// <summary>
/// The scene "mapeditor": the battle-map editor on the designer project (the working directory, see
/// <c>--project</c>). The editor's root is created first (it reads the tables and the maps and starts the bundle
/// manager), then its screen, the template <see cref="MapEditor.UIRoot.TemplatePath"/>, once the bundles are open.
/// </summary>
public static class MapEditorScene
{
    public const string Name = "mapeditor";

    /// <summary>The window's default size: landscape.</summary>
    public const int Width = 1600;
    public const int Height = 900;

    public static void Create(Scene scene, AppOptions options)
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var root = new SceneObject("MapEditor");
        root.AddComponent<MapEditor.MapEditor>();
        root.AddComponent<MapEditorScreenLoader>();
    }
}
