/*
 * Tests loading scenes from JSON, both from files in a folder and from bytes held in memory. The
 * constructor writes one scene, Main, with two roots and two children, and registers its folder as
 * a source with the host's scene manager. LifeRecorder.Calls then shows which objects woke, were
 * enabled, started and updated, and in what order.
 */
using Engine.Data;
using Engine.Loop;
using Engine.Objects;

namespace Engine.Tests.Data;

[Collection("Engine")]
public sealed class JsonSceneSourceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "bw-scenes-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();

    public JsonSceneSourceTests()
    {
        Directory.CreateDirectory(_folder);
        // The list is static, so entries from an earlier test have to go before this one compares
        // the whole sequence.
        LifeRecorder.Calls.Clear();
        SceneObject first = Build.Object("First").With<LifeRecorder>(r => r.Label = "first");
        SceneObject second = Build.Object("Second")
            .With<LifeRecorder>(r =>
            {
                r.Label = "second";
                // A reference from one root to another; both are written in one WriteScene call so
                // that it can be restored on loading.
                r.Other = first;
            })
            .Child(Build.Object("Sleeping").Active(false).With<LifeRecorder>(r => r.Label = "sleeping"))
            .Child(Build.Object("Off").With<LifeRecorder>(r =>
            {
                r.Label = "off";
                r.Enabled = false;
            }));
        File.WriteAllBytes(Path.Combine(_folder, "Main.scene"), TemplateWriter.WriteScene(new[] { first, second }));
        _host.Host.Scenes.AddSource(new JsonSceneSource(_folder));
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void LoadingASceneFilePlacesItsRootsThenWakesThemAndStartsThemNextFrame()
    {
        Assert.True(_host.Host.Scenes.CanLoad("Main"));

        Scene scene = _host.Host.Scenes.Load("Main");

        Assert.Equal(new[] { "First", "Second" }, scene.RootObjects.Select(o => o.Name));
        Assert.Same(scene, _host.Host.Scenes.ActiveScene);
        Assert.Same(scene.RootObjects[0], scene.RootObjects[1].GetComponent<LifeRecorder>().Other);
        // Sleeping is inactive and leaves no entry at all. Off is active but disabled, so it wakes
        // without being enabled. Second already sees First by name, so references are set before
        // waking begins.
        Assert.Equal(new[]
        {
            "first.Awake(other=null)", "first.OnEnable",
            "second.Awake(other=First)", "second.OnEnable",
            "off.Awake(other=null)",
        }, LifeRecorder.Calls);

        _host.Frames(1);

        // Skips the five entries made by the load. Both Start calls come before the first Update,
        // and Off gets neither.
        Assert.Equal(new[] { "first.Start", "second.Start", "first.Update", "second.Update" }, LifeRecorder.Calls.Skip(5));
    }

    [Fact]
    public void AsynchronousLoadsFinishWithTheScene()
    {
        SceneLoadOperation operation = _host.Host.Scenes.LoadAsync("Main");

        Assert.True(_host.RunUntil(() => operation.IsDone, 5f));
        Assert.Equal("Main", operation.Scene.Name);
        Assert.Equal(2, operation.Scene.RootCount);
        // Start runs in the frame after the load, so one more frame is needed once the operation
        // is done.
        _host.Frames(1);
        Assert.Contains("second.Start", LifeRecorder.Calls);
    }

    [Fact]
    public void UnknownNamesAndBrokenFilesAreReported()
    {
        File.WriteAllText(Path.Combine(_folder, "Broken.scene"), "{ nope");
        // Made without a folder, this source serves the scenes added to it by name.
        var memory = new JsonSceneSource();
        memory.Add("InMemory", File.ReadAllBytes(Path.Combine(_folder, "Main.scene")));
        _host.Host.Scenes.AddSource(memory);

        Assert.False(_host.Host.Scenes.CanLoad("Missing"));
        Assert.False(_host.Host.Scenes.CanLoad("../Main"));
        // Unlike a missing name, a damaged scene is found and then fails on parsing, with an error
        // that names the scene.
        var error = Assert.Throws<InvalidDataException>(() => _host.Host.Scenes.Load("Broken"));
        Assert.Contains("scene \"Broken\"", error.Message);
        Assert.Equal(2, _host.Host.Scenes.Load("InMemory").RootCount);
    }
}
