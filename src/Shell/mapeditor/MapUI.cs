using CSF;
using Engine.Objects;

namespace MapEditor;

/// <summary>The battle scene of the selected map behind the monster grid: an instance of the template "Prefabs/scene/" + its <c>mapScene</c>.</summary>
public sealed class MapUI : Behaviour
{
    /// <summary>The folder of the battle scene templates.</summary>
    public const string ScenePrefix = "Prefabs/scene/";

    /// <summary>The battle scene instance now shown, or null.</summary>
    public SceneObject sceneObject;

    private int _requests;
    private int _loading;

    /// <summary>Whether a scene is being loaded.</summary>
    public bool IsLoading => _loading > 0;

    /// <summary>The name of the scene on show (the selected map's <c>mapScene</c> when it loaded).</summary>
    public string SceneName { get; private set; }

    /// <summary>
    /// Loads the selected map's battle scene and shows it in place of the former one. Without a battle record the
    /// former scene stays; a scene that cannot be loaded leaves it too and is logged. When several loads overlap,
    /// the one asked for last is shown.
    /// </summary>
    public async Task Refresh()
    {
        string scene = MapEditor.I?.SceneConfig?.mapScene;
        if (string.IsNullOrEmpty(scene) || Mgr.Assetbundle == null)
        {
            return;
        }
        int request = ++_requests;
        SceneObject instance;
        _loading++;
        try
        {
            instance = await Mgr.Assetbundle.LoadTemplate(ScenePrefix + scene);
        }
        catch (Exception ex)
        {
            CLog.Error("战斗场景加载失败: " + ScenePrefix + scene + ": " + ex.Message);
            return;
        }
        finally
        {
            _loading--;
        }
        if (request != _requests || IsDestroyed || !SceneObject.IsAlive())
        {
            EngineObject.Destroy(instance);
            return;
        }
        instance.Transform.SetParent(Transform, false);
        instance.Transform.SetAsFirstSibling();
        if (sceneObject.IsAlive())
        {
            EngineObject.Destroy(sceneObject);
        }
        sceneObject = instance;
        SceneName = scene;
    }
}
