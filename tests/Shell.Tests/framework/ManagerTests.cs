/*
 * Checks how managers are created, shared and disposed, each test on its own ShellTestHost with a
 * scene named "test" loaded first. Create has to attach a manager type once to a single
 * __Manager__ object in a persistent scene, and Mgr.Initialize fills static fields on Mgr that
 * Mgr.Dispose later works through. Because those fields are static, the class belongs to the
 * "Shell" collection, whose tests xUnit does not run in parallel with one another.
 */
using CSF;
using Engine.Objects;

namespace Shell.Tests.framework;

[Collection("Shell")]
public sealed class ManagerTests
{
    private static void LoadEmptyScene(ShellTestHost t, Action<Scene> build = null)
    {
        t.Host.Scenes.Register("test", build ?? (_ => { }));
        t.Host.Scenes.Load("test");
    }

    [Fact]
    public void CreateTwiceReturnsOneInstanceAndAnotherTypeSharesThePersistentObject()
    {
        using var t = new ShellTestHost();
        LoadEmptyScene(t);

        NetMgr first = NetMgr.Create();
        NetMgr second = NetMgr.Create();
        UIMgr ui = UIMgr.Create();

        Assert.Same(first, second);
        Assert.Same(first.SceneObject, ui.SceneObject);
        Assert.Equal("__Manager__", first.SceneObject.Name);
        Assert.True(first.SceneObject.Scene.IsPersistent);
        Assert.Single(first.SceneObject.GetComponents<NetMgr>());
    }

    [Fact]
    public void CreateUsesAnExistingManagerObjectOfTheScene()
    {
        using var t = new ShellTestHost();
        SceneObject existing = null;
        LoadEmptyScene(t, _ => existing = new SceneObject("__Manager__"));

        NetMgr net = NetMgr.Create();

        Assert.Same(existing, net.SceneObject);
        // Counts roots over all loaded scenes, so a second holder placed in another loaded scene
        // is caught too.
        int holders = t.Host.Scenes.LoadedScenes.SelectMany(s => s.RootObjects).Count(o => o.Name == "__Manager__");
        Assert.Equal(1, holders);
    }

    [Fact]
    public void InitializeCreatesTheFiveManagersInOrderAndTheySurviveASceneChange()
    {
        using var t = new ShellTestHost();
        LoadEmptyScene(t);

        Mgr.Initialize();

        Type[] order = Mgr.Net.SceneObject.Components.OfType<Behaviour>().Select(c => c.GetType()).ToArray();
        Assert.Equal(new[] { typeof(AssetbundleMgr), typeof(NetMgr), typeof(UIMgr), typeof(ILRMgr), typeof(VersionCheckMgr) }, order);
        Assert.Same(Mgr.Assetbundle.SceneObject, Mgr.VersionCheck.SceneObject);

        t.Host.Scenes.Load("test");
        t.Headless.Frames(1);
        Assert.True(Mgr.UI.IsAlive());
        Assert.Same(Mgr.UI, UIMgr.Create());
    }

    [Fact]
    public void DisposeSkipsAbsentAndDestroyedManagersAndKeepsTheFields()
    {
        using var t = new ShellTestHost();
        LoadEmptyScene(t);
        Mgr.Initialize();
        // Leaves Mgr.Net pointing at a destroyed manager while Mgr.UI becomes a plain null, so
        // Dispose meets both kinds of missing manager in one call.
        Engine.Objects.EngineObject.DestroyImmediate(Mgr.Net);
        Mgr.UI = null;

        Mgr.Dispose();

        Assert.NotNull(Mgr.Assetbundle);
        // NotNull looks at the reference alone, so a destroyed manager passes as long as Dispose
        // leaves the field set.
        Assert.NotNull(Mgr.Net);
    }
}
