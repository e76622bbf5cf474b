/*
 * Checks which components a search finds from a given object, which types AddComponent refuses,
 * and how scene membership decides whether components wake. Tree builds the hierarchy for the
 * search tests, either live or detached, and a Probe on each of its objects lets results be
 * compared by name. Each test first creates a HeadlessHost, which supplies the active scene that
 * live objects join. The last test reads the probes' callbacks from Journal.Current, and Take
 * empties it, so each check sees only what came after the one before.
 */
using Engine.Loop;
using Engine.Objects;

namespace Engine.Tests.Core;

/// <summary>Finding components on an object, its children and its parents; adding components and its errors.</summary>
[Collection("Engine")]
public sealed class ComponentQueryTests
{
    /// <summary>
    /// Sits on object a alone, so a parent search for it has to climb past a1, while a search from
    /// the root finds nothing.
    /// </summary>
    private sealed class Marker : Behaviour
    {
    }

    /// <summary>root{Probe} / a{Probe, Marker} / a1{Probe}; root / b(inactive){Probe} / b1{Probe}.</summary>
    private static SceneObject Tree(bool detached)
    {
        SceneObject Make(string name, SceneObject parent)
        {
            SceneObject obj = detached ? SceneObject.CreateDetached(name) : new SceneObject(name);
            // Only the root is made without a parent.
            if (parent != null)
            {
                obj.Transform.SetParent(parent.Transform, false);
            }
            obj.AddComponent<Probe>();
            return obj;
        }
        SceneObject root = Make("root", null);
        SceneObject a = Make("a", root);
        a.AddComponent<Marker>();
        Make("a1", a);
        SceneObject b = Make("b", root);
        Make("b1", b);
        // Only b itself is switched off. b1 stays active in its own right and is inactive through
        // its parent alone.
        b.SetActive(false);
        return root;
    }

    [Theory]
    [InlineData(false, false, "root,a,a1")]
    [InlineData(false, true, "root,a,a1,b,b1")]
    [InlineData(true, false, "root,a,a1")]
    [InlineData(true, true, "root,a,a1,b,b1")]
    public void ChildrenSearchIsDepthFirstAndSkipsInactiveBranchesUnlessAsked(bool detached, bool includeInactive, string expected)
    {
        using var run = new HeadlessHost();
        SceneObject root = Tree(detached);
        Assert.Equal(expected, string.Join(",", root.GetComponentsInChildren<Probe>(includeInactive).Select(p => p.Name)));

        // The search starts inside the inactive branch here: without includeInactive, b does not
        // find itself, and b1 is not found either, though only its parent was switched off.
        SceneObject b = root.Transform.Find("b").SceneObject;
        Probe first = b.GetComponentInChildren<Probe>(includeInactive);
        Assert.Equal(includeInactive ? "b" : null, first?.Name);
        Assert.Equal(includeInactive ? "b1" : null, b.Transform.Find("b1").SceneObject.GetComponentInChildren<Probe>(includeInactive)?.Name);
    }

    [Fact]
    public void OwnAndParentLookups()
    {
        using var run = new HeadlessHost();
        SceneObject root = Tree(detached: false);
        SceneObject a1 = root.Transform.Find("a/a1").SceneObject;

        Assert.Equal("a", a1.GetComponentInParent<Marker>().Name);
        // A parent search begins at the object itself, so a1 finds its own Probe before the one on
        // a.
        Assert.Equal("a1", a1.GetComponentInParent<Probe>().Name);
        Assert.Null(root.GetComponentInParent<Marker>());
        Assert.Same(a1.Transform, a1.GetComponent<Transform>());
        // Asking for the base type also returns derived ones: a has a Probe and a Marker, which
        // makes two.
        Assert.Equal(2, a1.GetComponentInParent<Marker>().SceneObject.GetComponents<Behaviour>().Length);
        Assert.True(root.TryGetComponent(out Probe probe));
        Assert.Same(probe, root.GetComponent(typeof(Probe)));
        Assert.False(root.TryGetComponent(out Marker _));

        // Destroyed components are no longer found, even before the end of the frame for immediate destroys.
        EngineObject.DestroyImmediate(probe);
        Assert.Null(root.GetComponent<Probe>());
        Assert.DoesNotContain(probe, root.GetComponentsInChildren<Probe>());
    }

    [Fact]
    public void AddComponentRefusesWhatIsNotAComponent()
    {
        using var run = new HeadlessHost();
        var obj = new SceneObject("obj");
        Assert.Throws<ArgumentException>(() => obj.AddComponent(typeof(string)));
        Assert.Throws<ArgumentException>(() => obj.AddComponent(typeof(Behaviour)));
        Assert.Throws<ArgumentNullException>(() => obj.AddComponent(null));
        // An object already has its Transform, so a second one is refused as an invalid operation
        // and not as a bad argument.
        Assert.Throws<InvalidOperationException>(() => obj.AddComponent(typeof(Transform)));
        EngineObject.DestroyImmediate(obj);
        Assert.Throws<InvalidOperationException>(() => obj.AddComponent<Probe>());
    }

    [Fact]
    public void ObjectsJoinTheActiveSceneAndDetachedOnesJoinNone()
    {
        using var run = new HeadlessHost();
        var live = new SceneObject("live");
        SceneObject template = SceneObject.CreateDetached("template");
        template.AddComponent<Probe>();
        Assert.Same(run.Host.Scenes.ActiveScene, live.Scene);
        Assert.True(live.ActiveInHierarchy);
        Assert.Null(template.Scene);
        Assert.False(template.ActiveInHierarchy);
        run.Frames(1);
        // The template has a Probe, yet a whole frame leaves the journal empty, because components
        // on detached objects do not wake.
        Assert.Empty(Journal.Current.Take());

        // Placing a detached tree under a live object wakes it; taking it out again disables it.
        template.Transform.SetParent(live.Transform);
        Assert.Equal(new[] { "template.Awake", "template.OnEnable" }, Journal.Current.Take());
        // The new parent is detached too, so the template leaves the scene and is disabled, but
        // not destroyed.
        template.Transform.SetParent(SceneObject.CreateDetached("elsewhere").Transform);
        Assert.Equal(new[] { "template.OnDisable" }, Journal.Current.Take());
        Assert.Null(template.Scene);
    }
}
