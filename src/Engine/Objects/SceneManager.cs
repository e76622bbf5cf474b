using Engine.Loop;

namespace Engine.Objects;

/// <summary>
/// The loaded scenes of a host: the active scene that new objects join, the persistent scene of
/// objects kept across scene changes, and loading by name from registered sources.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "KeepAcrossScenes";

    private readonly EngineHost _host;
    private readonly List<Scene> _loaded = new();
    private readonly List<ISceneSource> _sources = new();
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    internal SceneManager(EngineHost host)
    {
        _host = host;
        PersistentScene = new Scene(PersistentSceneName, persistent: true);
        ActiveScene = new Scene("Untitled");
        _loaded.Add(ActiveScene);
    }

    /// <summary>The scene that newly created objects join.</summary>
    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    /// <summary>Loaded scenes in load order, the persistent scene last.</summary>
    public IEnumerable<Scene> LoadedScenes => _loaded.Append(PersistentScene);

    /// <summary>Raised after a scene was loaded and built.</summary>
    public event Action<Scene> SceneLoaded;

    /// <summary>Registers a scene built in code.</summary>
    public void Register(string sceneName, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        _builders[sceneName] = build ?? throw new ArgumentNullException(nameof(build));
    }

    /// <summary>Adds a source consulted, after code-built scenes, in the order added.</summary>
    public void AddSource(ISceneSource source) => _sources.Add(source ?? throw new ArgumentNullException(nameof(source)));

    public bool CanLoad(string sceneName) => _builders.ContainsKey(sceneName) || _sources.Any(s => s.CanLoad(sceneName));

    public Scene GetScene(string sceneName) => LoadedScenes.FirstOrDefault(s => s.Name == sceneName);

    /// <summary>Makes an empty scene, loaded additively.</summary>
    public Scene CreateScene(string sceneName)
    {
        var scene = new Scene(sceneName);
        _loaded.Add(scene);
        return scene;
    }

    public void SetActiveScene(Scene scene)
    {
        if (scene == null || !scene.IsLoaded || scene.IsPersistent)
        {
            throw new ArgumentException("only a loaded, non-persistent scene can be active", nameof(scene));
        }
        ActiveScene = scene;
    }

    /// <summary>
    /// Loads a scene now. A single load first destroys every object of the other loaded scenes
    /// (objects kept across scenes stay); an additive load keeps them.
    /// </summary>
    public Scene Load(string sceneName, bool additive = false)
    {
        Action<Scene> build = ResolveBuilder(sceneName)
            ?? throw new InvalidOperationException($"scene \"{sceneName}\" is not known to any scene source");
        if (!additive)
        {
            foreach (Scene old in _loaded.ToArray())
            {
                UnloadInternal(old, replaceActive: false);
            }
        }
        var scene = new Scene(sceneName);
        _loaded.Add(scene);
        Scene previous = ActiveScene;
        ActiveScene = scene;
        try
        {
            build(scene);
        }
        finally
        {
            if (additive && previous != null && previous.IsLoaded)
            {
                ActiveScene = previous;
            }
        }
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Loads a scene at the next frame; the operation reports progress and completes with the scene.</summary>
    public SceneLoadOperation LoadAsync(string sceneName, bool additive = false)
    {
        var operation = new SceneLoadOperation();
        if (ResolveBuilder(sceneName) == null)
        {
            operation.Fail(new InvalidOperationException($"scene \"{sceneName}\" is not known to any scene source"));
            return operation;
        }
        RunLoadAsync(operation, sceneName, additive).Forget();
        return operation;
    }

    private async Task RunLoadAsync(SceneLoadOperation operation, string sceneName, bool additive)
    {
        operation.Progress = 0.1f;
        await Wait.NextFrame();
        try
        {
            operation.Progress = 0.9f;
            operation.Complete(Load(sceneName, additive));
        }
        catch (Exception ex)
        {
            operation.Fail(ex);
        }
    }

    /// <summary>Destroys the scene's objects now and removes it from the loaded scenes.</summary>
    public void Unload(Scene scene) => UnloadInternal(scene, replaceActive: true);

    private void UnloadInternal(Scene scene, bool replaceActive)
    {
        if (scene == null || scene.IsPersistent || !scene.IsLoaded)
        {
            return;
        }
        foreach (SceneObject root in scene.RootObjects.ToArray())
        {
            EngineObject.DestroyImmediate(root);
        }
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (ActiveScene == scene && replaceActive)
        {
            ActiveScene = _loaded.LastOrDefault() ?? CreateScene("Untitled");
        }
    }

    private Action<Scene> ResolveBuilder(string sceneName)
    {
        if (_builders.TryGetValue(sceneName, out Action<Scene> build))
        {
            return build;
        }
        ISceneSource source = _sources.FirstOrDefault(s => s.CanLoad(sceneName));
        return source == null ? null : scene => source.Build(sceneName, scene);
    }
}
