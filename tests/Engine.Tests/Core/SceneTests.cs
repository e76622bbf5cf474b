/*
 * Runs the scene manager of a headless host through loads, unloads and lookups, and checks which
 * objects survive and in what order callbacks arrive. Each test creates its own HeadlessHost
 * first, because a new SceneObject joins the active scene of the running host. RegisterScenes
 * supplies two small scenes, Town and Hud, which both hold an object named Inn so that lookups
 * across scenes can be told apart. Probe components write their callbacks to Journal.Current, and
 * a test calls Take before the step it examines so that the next Take returns only what that step
 * caused.
 */
using Engine.Loop;
using Engine.Objects;

namespace Engine.Tests.Core;

/// <summary>Scene loading (single and additive), objects kept across scenes, finding objects, unloading.</summary>
[Collection("Engine")]
public sealed class SceneTests
{
    /// <summary>
    /// Registers builders only; no object exists until a load runs them. Neither builder uses its
    /// scene argument: objects made during a build land in the scene being loaded, even in an
    /// additive load where another scene stays active.
    /// </summary>
    private static void RegisterScenes(EngineHost host)
    {
        host.Scenes.Register("Town", scene =>
        {
            var square = new SceneObject("Square");
            var well = new SceneObject("Well");
            // Parenting takes Well out of the scene's roots, so Town ends up with two roots,
            // Square and Inn.
            well.Transform.SetParent(square.Transform);
            well.AddComponent<Probe>();
            new SceneObject("Inn");
        });
        host.Scenes.Register("Hud", scene =>
        {
            var hud = new SceneObject("Hud");
            var bar = new SceneObject("Bar");
            bar.Transform.SetParent(hud.Transform);
            // This Inn sits at Hud/Bar/Inn while Town's Inn is a root, so a lookup by bare name
            // and one by path can give different objects.
            new SceneObject("Inn").Transform.SetParent(bar.Transform);
        });
    }

    /// <summary>
    /// Keeps the manager's order, on which the expected arrays depend: scenes in the order they
    /// were loaded, with the persistent scene last.
    /// </summary>
    private static string[] LoadedNames(EngineHost host) => host.Scenes.LoadedScenes.Select(s => s.Name).ToArray();

    [Fact]
    public void SingleLoadReplacesTheScenesButKeepsPersistentObjects()
    {
        using var run = new HeadlessHost();
        EngineHost host = run.Host;
        RegisterScenes(host);
        Probe doomed = new SceneObject("doomed").AddComponent<Probe>();
        var keeper = new SceneObject("keeper");
        var keptChild = new SceneObject("keptChild");
        keptChild.Transform.SetParent(keeper.Transform);
        Probe keptProbe = keptChild.AddComponent<Probe>();
        keptChild.KeepAcrossScenes();
        run.Frames(1);
        // Throws away the entries from creation and the first frame, so the exact comparison below
        // sees only those made by the load.
        Journal.Current.Take();
        Scene loadedEvent = null;
        host.Scenes.SceneLoaded += s => loadedEvent = s;

        Scene town = host.Scenes.Load("Town");

        Assert.Equal(new[] { "Town", SceneManager.PersistentSceneName }, LoadedNames(host));
        Assert.Same(town, host.Scenes.ActiveScene);
        Assert.Same(town, loadedEvent);
        // The old objects are torn down before the new scene's components wake. The kept probe has
        // no entry at all, so surviving a load neither disables nor re-enables it.
        Assert.Equal(new[] { "doomed.OnDisable", "doomed.OnDestroy", "Well.Awake", "Well.OnEnable" }, Journal.Current.Take());
        Assert.False(doomed.SceneObject.IsAlive());
        // Keeping a child keeps its whole root.
        Assert.True(keptProbe.IsActiveAndEnabled);
        Assert.Same(host.Scenes.PersistentScene, keeper.Scene);
        // Well is missing here because it is a child of Square; only top-level objects count as
        // roots.
        Assert.Equal(new[] { "Square", "Inn" }, town.RootObjects.Select(o => o.Name));

        // New objects join the active scene; a second single load still keeps the persistent ones.
        var later = new SceneObject("later");
        // The object is created after the load, so it belongs to Town and goes away with it in the
        // next single load.
        Assert.Same(town, later.Scene);
        host.Scenes.Load("Hud");
        Assert.Equal(new[] { "Hud", SceneManager.PersistentSceneName }, LoadedNames(host));
        Assert.False(later.IsAlive());
        Assert.True(keptChild.IsAlive());
        run.Frames(1);
        Assert.Contains("keptChild.Update", Journal.Current.Take());
        // A Scene reference can still be queried after its scene was replaced; it then reports
        // that it is not loaded.
        Assert.False(town.IsLoaded);
    }

    [Fact]
    public void ObjectsParentedUnderAKeptObjectSurviveALoad()
    {
        using var run = new HeadlessHost();
        RegisterScenes(run.Host);
        var keeper = new SceneObject("keeper");
        keeper.KeepAcrossScenes();
        var moved = new SceneObject("moved");
        // The parent lives in the persistent scene, and parenting under it takes the child out of
        // the active scene's roots without a KeepAcrossScenes call of its own.
        moved.Transform.SetParent(keeper.Transform);
        Assert.DoesNotContain(moved, run.Host.Scenes.ActiveScene.RootObjects);

        run.Host.Scenes.Load("Town");
        Assert.True(moved.IsAlive());
        // Taken out again, it becomes a root of the scene it was in: still the persistent one.
        moved.Transform.SetParent(null);
        Assert.Contains(moved, run.Host.Scenes.PersistentScene.RootObjects);
        // The second load shows that the object survives as a persistent root in its own right,
        // now that no kept parent holds it.
        run.Host.Scenes.Load("Hud");
        Assert.True(moved.IsAlive());
    }

    [Fact]
    public void AdditiveLoadKeepsTheActiveSceneAndFindWorksAcrossScenes()
    {
        using var run = new HeadlessHost();
        EngineHost host = run.Host;
        RegisterScenes(host);
        Scene town = host.Scenes.Load("Town");
        var persistentMarker = new SceneObject("Marker");
        persistentMarker.KeepAcrossScenes();

        // Town was loaded first with a single load, so it stays active while Hud is added beside
        // it.
        Scene hud = host.Scenes.Load("Hud", additive: true);

        Assert.Equal(new[] { "Town", "Hud", SceneManager.PersistentSceneName }, LoadedNames(host));
        Assert.Same(town, host.Scenes.ActiveScene);
        Assert.Same(hud, host.Scenes.GetScene("Hud"));
        Assert.Same(hud, SceneObject.Find("Bar").Scene);
        // Lookup by name covers the persistent scene too, although that scene is never the active
        // one.
        Assert.Same(persistentMarker, SceneObject.Find("Marker"));
        // By name: the first match in load order; by path: from a root of any scene.
        Assert.Same(town, SceneObject.Find("Inn").Scene);
        Assert.Same(hud, SceneObject.Find("Hud/Bar/Inn").Scene);
        Assert.Equal("Well", SceneObject.Find("Square/Well").Name);
        // A leading slash changes nothing: both spellings start at a root.
        Assert.Equal("Well", SceneObject.Find("/Square/Well").Name);
        // A path must begin at a root and Bar is a child of Hud, so this finds nothing. The bare
        // name Bar is found at any depth.
        Assert.Null(SceneObject.Find("Bar/Inn"));
        Assert.Null(SceneObject.Find("Nowhere"));
        Assert.Null(SceneObject.Find(""));

        // Inactive objects are not found.
        SceneObject.Find("Bar").SetActive(false);
        // Inn itself was not switched off; the inactive Bar above it is enough to hide it.
        Assert.Null(SceneObject.Find("Hud/Bar/Inn"));
        Assert.Null(SceneObject.Find("Bar"));

        host.Scenes.Unload(hud);
        Assert.Equal(new[] { "Town", SceneManager.PersistentSceneName }, LoadedNames(host));
        Assert.False(hud.IsLoaded);
        Assert.Null(SceneObject.Find("Hud"));
        // Town's Inn is still there, so unloading Hud removed only Hud's own object of that name.
        Assert.NotNull(SceneObject.Find("Inn"));
    }

    [Fact]
    public void UnloadingTheActiveSceneMakesAnotherOneActive()
    {
        using var run = new HeadlessHost();
        EngineHost host = run.Host;
        RegisterScenes(host);
        Scene town = host.Scenes.Load("Town");
        Scene hud = host.Scenes.Load("Hud", additive: true);
        // Fetched before the unload, since afterwards there is no Well left to find.
        Probe well = SceneObject.Find("Well").GetComponent<Probe>();
        Journal.Current.Take();

        host.Scenes.Unload(town);

        // Hud is the only loaded scene left besides the persistent one, so it takes over as
        // active.
        Assert.Same(hud, host.Scenes.ActiveScene);
        Assert.Equal(new[] { "Well.OnDisable", "Well.OnDestroy" }, Journal.Current.Take());
        Assert.False(well.IsAlive());
        // The persistent scene cannot be unloaded nor be the active scene.
        host.Scenes.Unload(host.Scenes.PersistentScene);
        // Unloading the persistent scene is ignored without an exception, whereas trying to
        // activate it throws.
        Assert.True(host.Scenes.PersistentScene.IsLoaded);
        Assert.Throws<ArgumentException>(() => host.Scenes.SetActiveScene(host.Scenes.PersistentScene));
        // Town was unloaded above, and a scene that is no longer loaded is refused in the same way
        // as the persistent one.
        Assert.Throws<ArgumentException>(() => host.Scenes.SetActiveScene(town));
    }

    [Fact]
    public void UnknownScenesFailClearly()
    {
        using var run = new HeadlessHost();
        var error = Assert.Throws<InvalidOperationException>(() => run.Host.Scenes.Load("Atlantis"));
        Assert.Contains("Atlantis", error.Message);
        // The async form does not throw at the call. It returns an operation that is already done
        // and carries the failure in its task.
        SceneLoadOperation operation = run.Host.Scenes.LoadAsync("Atlantis");
        Assert.True(operation.IsDone);
        // Task.Exception is an AggregateException, so the real error is its inner one.
        Assert.IsType<InvalidOperationException>(operation.Task.Exception.InnerException);
        Assert.False(run.Host.Scenes.CanLoad("Atlantis"));
    }

    [Fact]
    public void AsyncLoadCompletesOnALaterFrame()
    {
        using var run = new HeadlessHost();
        RegisterScenes(run.Host);
        SceneLoadOperation operation = run.Host.Scenes.LoadAsync("Town", additive: true);
        Assert.False(operation.IsDone);
        // Progress has to stay below 1 until the load is done, so a caller cannot mistake an
        // unfinished load for a complete one.
        Assert.InRange(operation.Progress, 0f, 0.99f);
        Assert.Null(SceneObject.Find("Well"));

        // RunUntil returns false when the frame limit is reached first, so this also bounds the
        // load to three frames.
        Assert.True(run.RunUntil(() => operation.IsDone, maxFrames: 3));
        Assert.Equal(1f, operation.Progress);
        Assert.Equal("Town", operation.Scene.Name);
        Assert.NotNull(SceneObject.Find("Square/Well"));
    }

    /// <summary>
    /// Answers for a single name. Build ignores its scene argument and relies on new objects
    /// joining the scene that is being loaded.
    /// </summary>
    private sealed class SceneSource : ISceneSource
    {
        public bool CanLoad(string sceneName) => sceneName == "FromSource";

        public void Build(string sceneName, Scene scene) => new SceneObject("sourced");
    }

    [Fact]
    public void SceneSourcesAreAskedAfterCodeBuiltScenes()
    {
        using var run = new HeadlessHost();
        run.Host.Scenes.AddSource(new SceneSource());
        // No builder is registered under this name, so only the added source can answer for it.
        Assert.True(run.Host.Scenes.CanLoad("FromSource"));
        Scene scene = run.Host.Scenes.Load("FromSource");
        Assert.Equal("sourced", Assert.Single(scene.RootObjects).Name);
    }

    [Fact]
    public void RootOrderInASceneFollowsSiblingIndex()
    {
        using var run = new HeadlessHost();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        // The root objects of a scene are siblings of each other: moving c to the front turns a,
        // b, c into c, a, b and leaves b at index 2.
        c.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "a", "b" }, run.Host.Scenes.ActiveScene.RootObjects.Select(o => o.Name));
        Assert.Equal(2, b.Transform.GetSiblingIndex());

        // Un-parenting returns an object to the roots of its scene.
        b.Transform.SetParent(a.Transform);
        Assert.Equal(new[] { "c", "a" }, run.Host.Scenes.ActiveScene.RootObjects.Select(o => o.Name));
        // b comes back after c and a, the place it held before it was parented.
        b.Transform.SetParent(null);
        Assert.Equal(new[] { "c", "a", "b" }, run.Host.Scenes.ActiveScene.RootObjects.Select(o => o.Name));
    }
}
