/*
 * Checks that EngineObject.Instantiate makes a deep copy of an object tree that is independent of
 * its source. Template builds a detached tree whose Holder components have fields of many kinds,
 * with references that point inside the tree and outside it. The tests copy that tree or smaller
 * objects, then compare fields, references, placement and wake-up order. Holder notes in Awake
 * what it can see of its peer, and Probe writes its callbacks to Journal.Current, which tests
 * empty with Take before the step they examine.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;

namespace Engine.Tests.Core;

/// <summary>Deep copies of object trees: structure, stored fields, references remapped into the copy, wake-up.</summary>
[Collection("Engine")]
public sealed class InstantiateTests
{
    /// <summary>
    /// A plain class and not an engine object, so the copy needs its own instance and its own list,
    /// while Ref must be redirected to the copied object.
    /// </summary>
    private sealed class Payload
    {
        public SceneObject Ref;
        public int Number;
        public List<int> Numbers;
    }

    /// <summary>
    /// A struct field with a reference inside: copying the value alone would leave Where pointing
    /// into the template.
    /// </summary>
    private struct Slot
    {
        public Transform Where;
        public int Index;
    }

    /// <summary>
    /// Has one field for each kind of value a copy must handle. A new kind needs a field here, a
    /// value in Template and a check in the deep copy test.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public SceneObject Target;
        public Transform Part;
        public Holder Peer;
        public Probe Listener;
        public SceneObject Outside;
        public Probe OutsideProbe;
        public List<SceneObject> Parts = new();
        public Transform[] Chain;
        public Payload Data;
        public Slot Slot;
        public Vector3 Offset;
        public string Title;
        /// <summary>
        /// Although public, the dictionary is not carried over: the copy begins with the empty one
        /// from this initializer.
        /// </summary>
        public Dictionary<string, int> Cache = new();

        /// <summary>
        /// The attribute makes a private field part of the copied state: 42 arrives in the copy.
        /// </summary>
        [Serialized]
        private int _stored;

        /// <summary>
        /// Private and unmarked, so the copy starts at 0 although the template holds 99.
        /// </summary>
        private int _runtime;

        /// <summary>
        /// The detached template never wakes and leaves both flags false, so a true value in a copy
        /// was set by the copy's own Awake.
        /// </summary>
        public bool PeerWasSetAtAwake;
        public bool PeerWasCopyAtAwake;

        public int Stored
        {
            get => _stored;
            set => _stored = value;
        }

        public int Runtime
        {
            get => _runtime;
            set => _runtime = value;
        }

        protected override void Awake()
        {
            PeerWasSetAtAwake = Peer != null;
            // Equal roots mean that the peer belongs to the same tree. A copy woken before its
            // references were redirected would see a peer under the template's root.
            PeerWasCopyAtAwake = Peer != null && Peer.SceneObject.Transform.Root == Transform.Root;
        }
    }

    /// <summary>A template: Enemy { Gun { Muzzle }, Shield(inactive) } with cross references and one reference outside.</summary>
    private static (SceneObject Root, Holder RootHolder, Holder GunHolder) Template(SceneObject outside)
    {
        // Every object is created detached, so no component wakes while the tree is being built
        // and its fields are still unset.
        SceneObject root = SceneObject.CreateDetached("Enemy");
        root.Layer = 5;
        root.Tag = "Foe";
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        SceneObject gun = SceneObject.CreateDetached("Gun");
        gun.Transform.SetParent(root.Transform, false);
        gun.Transform.LocalPosition = new Vector3(0, 1, 0);
        SceneObject muzzle = SceneObject.CreateDetached("Muzzle");
        muzzle.Transform.SetParent(gun.Transform, false);
        SceneObject shield = SceneObject.CreateDetached("Shield");
        shield.Transform.SetParent(root.Transform, false);
        shield.SetActive(false);
        // The probe sits in the inactive branch, so its entries appear in the journal only once
        // Shield is switched on.
        shield.AddComponent<Probe>().Id = "shield";

        var rootHolder = root.AddComponent<Holder>();
        var listener = root.AddComponent<Probe>();
        listener.Id = "listener";
        var gunHolder = gun.AddComponent<Holder>();
        // Disabled but on an active object, which separates waking from being enabled.
        gunHolder.Enabled = false;

        rootHolder.Target = muzzle;
        rootHolder.Part = gun.Transform;
        rootHolder.Peer = gunHolder;
        rootHolder.Listener = listener;
        rootHolder.Outside = outside;
        // Outside may be null; this field is then null, and Parts below gets a null as its second
        // entry.
        rootHolder.OutsideProbe = outside?.GetComponent<Probe>();
        rootHolder.Parts.Add(gun);
        rootHolder.Parts.Add(outside);
        rootHolder.Chain = new[] { root.Transform, muzzle.Transform };
        rootHolder.Data = new Payload { Ref = shield, Number = 7, Numbers = new List<int> { 1, 2 } };
        rootHolder.Slot = new Slot { Where = muzzle.Transform, Index = 3 };
        rootHolder.Offset = new Vector3(4, 5, 6);
        rootHolder.Title = "boss";
        rootHolder.Stored = 42;
        rootHolder.Runtime = 99;
        rootHolder.Cache["hp"] = 10;
        // The two holders now refer to each other, so the copying has to cope with a cycle.
        gunHolder.Peer = rootHolder;
        return (root, rootHolder, gunHolder);
    }

    [Fact]
    public void CopyIsADeepCopyWithReferencesRemappedInsideIt()
    {
        using var run = new HeadlessHost();
        var outside = new SceneObject("Player");
        Probe outsideProbe = outside.AddComponent<Probe>();
        var (template, rootHolder, gunHolder) = Template(outside);
        // The live Player object's probe has already written its wake-up entries; this drops them.
        Journal.Current.Take();

        SceneObject copy = EngineObject.Instantiate(template);

        // Structure, names and plain values.
        Assert.NotSame(template, copy);
        // Copies keep the names of their originals: no "(Clone)" suffix, so paths found by name still work.
        Assert.Equal("Enemy", copy.Name);
        Assert.Equal(new[] { "Gun", "Shield" }, copy.Transform.Children.Select(c => c.Name));
        SceneObject gun = copy.Transform.Find("Gun").SceneObject;
        SceneObject muzzle = copy.Transform.Find("Gun/Muzzle").SceneObject;
        SceneObject shield = copy.Transform.Find("Shield").SceneObject;
        Assert.Equal(5, copy.Layer);
        Assert.Equal("Foe", copy.Tag);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 1, 0), gun.Transform.LocalPosition);
        Assert.Same(run.Host.Scenes.ActiveScene, copy.Scene);
        Assert.Null(template.Scene);

        var holder = copy.GetComponent<Holder>();
        var gunCopyHolder = gun.GetComponent<Holder>();
        Assert.NotSame(rootHolder, holder);
        Assert.Same(copy, holder.SceneObject);
        Assert.Same(copy.Transform, holder.Transform);

        // Inside references point into the copy.
        Assert.Same(muzzle, holder.Target);
        Assert.Same(gun.Transform, holder.Part);
        Assert.Same(gunCopyHolder, holder.Peer);
        Assert.Same(holder, gunCopyHolder.Peer);
        Assert.Same(copy.GetComponent<Probe>(), holder.Listener);
        // Equal compares the arrays element by element, and the check after it makes sure that the
        // array itself is not shared.
        Assert.Equal(new[] { copy.Transform, muzzle.Transform }, holder.Chain);
        Assert.NotSame(rootHolder.Chain, holder.Chain);
        Assert.Same(shield, holder.Data.Ref);
        Assert.NotSame(rootHolder.Data, holder.Data);
        Assert.Equal(7, holder.Data.Number);
        Assert.Equal(new[] { 1, 2 }, holder.Data.Numbers);
        Assert.NotSame(rootHolder.Data.Numbers, holder.Data.Numbers);
        Assert.Same(muzzle.Transform, holder.Slot.Where);
        Assert.Equal(3, holder.Slot.Index);

        // Outside references stay; the list is a new list holding both kinds.
        Assert.Same(outside, holder.Outside);
        Assert.Same(outsideProbe, holder.OutsideProbe);
        Assert.NotSame(rootHolder.Parts, holder.Parts);
        Assert.Equal(new[] { gun, outside }, holder.Parts);

        // Stored fields are copied; runtime state starts afresh.
        Assert.Equal(new Vector3(4, 5, 6), holder.Offset);
        Assert.Equal("boss", holder.Title);
        Assert.Equal(42, holder.Stored);
        Assert.Equal(0, holder.Runtime);
        Assert.Empty(holder.Cache);
        // The copy's empty cache must not come from clearing the template's.
        Assert.Equal(10, rootHolder.Cache["hp"]);

        // The template is untouched.
        Assert.Same(gunHolder, rootHolder.Peer);
        Assert.False(rootHolder.IsAwake);
    }

    [Fact]
    public void CopyWakesOnceTheWholeTreeIsBuilt()
    {
        using var run = new HeadlessHost();
        var (template, _, _) = Template(null);
        Journal.Current.Take();

        SceneObject copy = EngineObject.Instantiate(template);

        var holder = copy.GetComponent<Holder>();
        Assert.True(holder.IsAwake);
        Assert.True(holder.PeerWasSetAtAwake);
        Assert.True(holder.PeerWasCopyAtAwake);
        // The disabled copy woke but is not enabled; the inactive branch did not wake.
        var gunHolder = copy.Transform.Find("Gun").SceneObject.GetComponent<Holder>();
        Assert.True(gunHolder.IsAwake);
        Assert.False(gunHolder.Enabled);
        // Only the listener on the root writes here: Holder keeps no journal, and the shield's
        // probe is still asleep. The Id set on the template's probe came along with the copy.
        Assert.Equal(new[] { "listener.Awake", "listener.OnEnable" }, Journal.Current.Take());
        SceneObject shield = copy.Transform.Find("Shield").SceneObject;
        Assert.False(shield.ActiveSelf);
        Assert.False(shield.GetComponent<Probe>().IsAwake);

        run.Frames(1);
        Assert.Equal(new[] { "listener.Start", "listener.Update", "listener.LateUpdate" }, Journal.Current.Take());
        // Waking was only postponed for the inactive branch, and it happens at once on activation,
        // without waiting for a frame.
        shield.SetActive(true);
        Assert.Equal(new[] { "shield.Awake", "shield.OnEnable" }, Journal.Current.Take());
    }

    [Fact]
    public void CopyOfAnInactiveRootStaysAsleep()
    {
        using var run = new HeadlessHost();
        var (template, _, _) = Template(null);
        // The copy takes over the inactive state of its root, so no Awake runs until
        // SetActive(true).
        template.SetActive(false);
        SceneObject copy = EngineObject.Instantiate(template);
        Assert.False(copy.ActiveSelf);
        Assert.False(copy.GetComponent<Holder>().IsAwake);
        copy.SetActive(true);
        Assert.True(copy.GetComponent<Holder>().IsAwake);
    }

    [Fact]
    public void InstantiatingAComponentCopiesItsObjectAndReturnsTheCopiedComponent()
    {
        using var run = new HeadlessHost();
        var (_, _, gunHolder) = Template(null);
        // Starting from a component copies its object and everything below it, here Gun with
        // Muzzle, but not the parent Enemy.
        Holder copy = EngineObject.Instantiate(gunHolder);
        Assert.NotSame(gunHolder, copy);
        Assert.Equal("Gun", copy.Name);
        Assert.Null(copy.Transform.Parent);
        Assert.Equal("Muzzle", copy.Transform.GetChild(0).Name);
        // Its peer lives outside the copied tree and is kept.
        Assert.Same(gunHolder.Peer, copy.Peer);
    }

    [Fact]
    public void CopyOfALiveObjectDoesNotDisturbTheOriginal()
    {
        using var run = new HeadlessHost();
        var original = new SceneObject("live");
        var probe = original.AddComponent<Probe>();
        probe.Id = "live";
        // The original goes through its Start in this frame, so a Start seen later can only be the
        // copy's.
        run.Frames(1);
        Journal.Current.Take();

        Probe copy = EngineObject.Instantiate(probe);

        // One pair of entries: only the copy woke, and the original was not enabled a second time.
        Assert.Equal(new[] { "live.Awake", "live.OnEnable" }, Journal.Current.Take());
        run.Frames(1);
        Assert.Equal(new[] { "live.Start", "live.Update", "live.Update", "live.LateUpdate", "live.LateUpdate" }, Journal.Current.Take());
        // The original has run in two frames and the copy in one, so the copy's update count began
        // at zero.
        Assert.Equal(2, probe.Updates);
        Assert.Equal(1, copy.Updates);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CopyUnderAParentKeepsLocalOrWorldValues(bool worldPositionStays)
    {
        using var run = new HeadlessHost();
        var holderObj = new SceneObject("holder");
        holderObj.Transform.LocalPosition = new Vector3(10, 0, 0);
        holderObj.Transform.LocalScale = new Vector3(2, 2, 2);
        // The parent moves, scales and turns at once, so a conversion that misses any one of the
        // three, or applies them in the wrong order, gives a wrong position.
        holderObj.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var (template, _, _) = Template(null);

        SceneObject copy = EngineObject.Instantiate(template, holderObj.Transform, worldPositionStays);

        Assert.Same(holderObj.Transform, copy.Transform.Parent);
        Assert.True(copy.GetComponent<Holder>().IsAwake);
        if (worldPositionStays)
        {
            // To stay at (1, 2, 3) in the world, the copy needs the local position (1, 4.5, 1.5):
            // doubled it is (2, 9, 3), turned a quarter (-9, 2, 3), moved (1, 2, 3).
            Assert.True(new Vector3(1, 2, 3).Approximately(copy.Transform.Position), $"{copy.Transform.Position}");
            Assert.True(new Vector3(2, 2, 2).Approximately(copy.Transform.LossyScale));
            Assert.True(Quaternion.Identity.Approximately(copy.Transform.Rotation));
        }
        else
        {
            Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
            // (1,2) doubled is (2,4), turned a quarter is (-4,2), moved is (6,2).
            Assert.True(new Vector3(6, 2, 6).Approximately(copy.Transform.Position), $"{copy.Transform.Position}");
        }
    }

    [Fact]
    public void CopyOfAChildWithoutAParentIsARootWithTheChildsLocalValues()
    {
        using var run = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        SceneObject copy = EngineObject.Instantiate(child);

        Assert.Null(copy.Transform.Parent);
        Assert.Contains(copy, run.Host.Scenes.ActiveScene.RootObjects);
        // The child's world position is (10, 1, 0): (1, 0, 0) turned a quarter is (0, 1, 0), then
        // moved by 10. The copy takes the local values instead and stands at (1, 0, 0).
        Assert.Equal(new Vector3(1, 0, 0), copy.Transform.Position);
        // The copy was not added beside the original, so the parent still has one child.
        Assert.Single(parent.Transform.Children);

        // So that placing it beside the original without keeping world values lays it out the same.
        copy.Transform.SetParent(parent.Transform, false);
        Assert.True(child.Transform.Position.Approximately(copy.Transform.Position), $"{copy.Transform.Position}");
        Assert.True(child.Transform.Rotation.Approximately(copy.Transform.Rotation));
    }

    [Fact]
    public void RectTransformsCopyTheirLayout()
    {
        using var run = new HeadlessHost();
        // The panel needs a RectTransform from the start, because the layout properties set below
        // live on it.
        SceneObject panel = SceneObject.CreateDetached("panel", isRect: true);
        RectTransform rect = panel.RectTransform;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.AnchoredPosition = new Vector2(3, -4);
        rect.SizeDelta = new Vector2(-20, 80);
        var canvas = new SceneObject("canvas", isRect: true);
        canvas.RectTransform.SizeDelta = new Vector2(1080, 1920);

        RectTransform copy = EngineObject.Instantiate(panel, canvas.Transform).RectTransform;

        Assert.NotNull(copy);
        Assert.Equal(rect.AnchorMin, copy.AnchorMin);
        Assert.Equal(rect.AnchorMax, copy.AnchorMax);
        Assert.Equal(rect.Pivot, copy.Pivot);
        Assert.Equal(rect.AnchoredPosition, copy.AnchoredPosition);
        Assert.Equal(rect.SizeDelta, copy.SizeDelta);
        // The anchors span the canvas's full width, so the width is 1080 plus the size delta of
        // -20, which is 1060. This shows that the copied layout is worked out against the new
        // parent.
        Assert.Equal(1060f, copy.Rect.Width, 3);
    }

    [Fact]
    public void DestroyedOrNullOriginalsAreRefused()
    {
        using var run = new HeadlessHost();
        var gone = new SceneObject("gone");
        EngineObject.DestroyImmediate(gone);
        // A destroyed object is still a non-null reference in C#, so it is refused as an invalid
        // operation, while a real null is an argument error. The type argument is spelled out
        // below because null alone gives the compiler nothing to infer it from.
        Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(gone));
        Assert.Throws<ArgumentNullException>(() => EngineObject.Instantiate<SceneObject>(null));
    }
}
