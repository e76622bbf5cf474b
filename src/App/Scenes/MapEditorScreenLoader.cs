using System.Numerics;
using CSF;
using Engine.Data;
using Engine.Maths;
using Engine.Objects;
using Engine.Typography;
using Engine.UI;

namespace Brindlewick.App.Scenes;

/// <summary>
/// Opens the map editor's screen once the editor's bundle manager is ready; when the screen cannot be loaded
/// (the content was not built) it says so on a plain screen and in the log instead of leaving a blank window.
/// </summary>
public sealed class MapEditorScreenLoader : Behaviour
{
    public const string FailedText = "地图编辑器界面加载失败: ";
    public const string BuildHint = "请先构建资源: " + BuiltContent.BuildCommand + " (或 ./run.sh)";

    /// <summary>The screen, once it is open.</summary>
    public SceneObject Screen { get; private set; }

    /// <summary>Completes when the screen is open or its failure is shown.</summary>
    public Task Loaded { get; private set; }

    protected override void Start() => Loaded = Load();

    private async Task Load()
    {
        MapEditor.MapEditor editor = MapEditor.MapEditor.I;
        if (editor == null)
        {
            return;
        }
        await editor.BundlesReady;
        try
        {
            Screen = await Mgr.Assetbundle.LoadTemplate(MapEditor.UIRoot.TemplatePath);
        }
        catch (Exception ex)
        {
            CLog.Error(FailedText + MapEditor.UIRoot.TemplatePath + ": " + ex.Message + ". " + BuildHint);
            ShowFailure(ex.Message);
        }
    }

    private static void ShowFailure(string reason)
    {
        ObjectBuilder canvas = Build.UI("MapEditorFailure").Layer(5)
            .With<Canvas>(c => c.RenderMode = RenderMode.ScreenSpaceOverlay)
            .With<CanvasScaler>(s =>
            {
                s.UiScaleMode = ScaleMode.ScaleWithScreenSize;
                s.ReferenceResolution = new Vector2(MapEditorScene.Width, MapEditorScene.Height);
            })
            .Child(Build.UI("Text").Stretch().With<Text>(t =>
            {
                t.Value = FailedText + reason + "\n" + BuildHint;
                t.FontSize = 22;
                t.Color = new Color(1f, 0.45f, 0.4f, 1f);
                t.Alignment = TextAnchor.MiddleCenter;
            }));
        EngineObject.Instantiate(canvas.Object);
    }
}
