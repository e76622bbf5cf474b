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
    public void Create_twice_returns_one_instance_and_another_type_shares_the_persistent_object()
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
    public void Create_uses_an_existing_manager_object_of_the_scene()
    {
        using var t = new ShellTestHost();
        SceneObject existing = null;
        LoadEmptyScene(t, _ => existing = new SceneObject("__Manager__"));

        NetMgr net = NetMgr.Create();

        Assert.Same(existing, net.SceneObject);
        int holders = t.Host.Scenes.LoadedScenes.SelectMany(s => s.RootObjects).Count(o => o.Name == "__Manager__");
        Assert.Equal(1, holders);
    }

    [Fact]
    public void Initialize_creates_the_five_managers_in_order_and_they_survive_a_scene_change()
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
    public void Dispose_skips_absent_and_destroyed_managers_and_keeps_the_fields()
    {
        using var t = new ShellTestHost();
        LoadEmptyScene(t);
        Mgr.Initialize();
        Engine.Objects.EngineObject.DestroyImmediate(Mgr.Net);
        Mgr.UI = null;

        Mgr.Dispose();

        Assert.NotNull(Mgr.Assetbundle);
        Assert.NotNull(Mgr.Net);
    }
}
