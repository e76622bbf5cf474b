using System.Numerics;
using CSF;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Brindlewick.App.Scenes;

/// <summary>
/// The first scene of the game: the UI camera, the UI canvas and the start-up component.
/// </summary>
public static class StartupScene
{
    public static void Build(Scene scene, AppOptions options)
    {
        var cameraObject = new SceneObject("UICamera");
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -100);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.BackgroundColor = new Engine.Maths.Color(0f, 0f, 0f, 1f);

        var canvasObject = new SceneObject("UICanvas", isRect: true);
        canvasObject.Layer = 5;
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        CanvasScaler scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        canvasObject.AddComponent<GraphicRaycaster>();

        new SceneObject("EventSystem").AddComponent<Engine.Events.EventSystem>();

        // The start-up component reads its fields when it wakes: set them first.
        var mainObject = new SceneObject("Main");
        mainObject.SetActive(false);
        Main main = mainObject.AddComponent<Main>();
        main.ReleaseTest = options.ReleaseTest;
        main.LocalResServerTest = options.LocalResServerTest;
        main.EditorVerCheck = options.EditorVerCheck;
        main.LoaddelayTest = options.LoaddelayTest;
        main.ILRNotABTest = options.ILRNotABTest;
        main.TestCutoutsHeight = options.CutoutTop;
        mainObject.SetActive(true);
    }
}
