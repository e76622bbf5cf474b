using System.Numerics;
using CSF;
using Engine.Data;
using Engine.Events;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;

namespace Brindlewick.App.Scenes;

/// <summary>
/// The first scene of the game: the UI camera, the UI canvas drawn through it with its screen adaptation, the
/// event system and the start-up component, each a template of the builder's presets placed in the scene.
/// </summary>
public static class StartupScene
{
    public static void Create(Scene scene, AppOptions options)
    {
        Camera camera = Place(Build.Object("UICamera").Position(new Vector3(0, 0, -100)).With<Camera>(c =>
        {
            c.Orthographic = true;
            c.BackgroundColor = Color.Black;
        })).GetComponent<Camera>();
        // The canvas adapts to the screen's shape and cut-outs (CanvasAdaptive); the UI manager pads its layers with the insets.
        Place(Build.ScreenCanvas("UICanvas", camera: camera).With<CanvasAdaptive>());
        Place(Build.Object("EventSystem").With<EventSystem>());
        // The start-up component reads its fields when it wakes, so the template carries them.
        Place(Build.Object("Main").With<Main>(main =>
        {
            main.ReleaseTest = options.ReleaseTest;
            main.LocalResServerTest = options.LocalResServerTest;
            main.EditorVerCheck = options.EditorVerCheck;
            main.LoaddelayTest = options.LoaddelayTest;
            main.ILRNotABTest = options.ILRNotABTest;
            main.TestCutoutsHeight = options.CutoutTop;
        }));
    }

    private static SceneObject Place(ObjectBuilder template) => EngineObject.Instantiate((SceneObject)template);
}
