/*
 * Checks the order in which the engine calls behaviours, by comparing exact sequences of
 * "label.Event" strings. A test first creates a HeadlessHost, because the journal is looked up on
 * the current host; it then spawns probes, runs whole frames and checks what was heard. Reading
 * the journal also empties it, so an expectation covers just the events since the previous read,
 * and a bare Take throws away set-up noise. Hooks on a probe run code in the middle of a phase,
 * after that probe's own entry is written. The host is reached through static state, and the
 * shared xUnit collection keeps these tests from running in parallel with others in it.
 */
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;

namespace Engine.Tests.Core;

/// <summary>The life-cycle contract written on <see cref="Behaviour"/>: order of awake, enable, start, update and the rest.</summary>
[Collection("Engine")]
public sealed class LifecycleTests
{
    /// <summary>
    /// Parents the object before adding the probe, so that Awake and OnEnable already run inside
    /// the final hierarchy. The probe's Id stays unset, so its journal label is the object's name.
    /// </summary>
    private static Probe Spawn(string name, SceneObject parent = null)
    {
        var obj = new SceneObject(name);
        if (parent != null)
        {
            obj.Transform.SetParent(parent.Transform, false);
        }
        return obj.AddComponent<Probe>();
    }

    /// <summary>
    /// Compares the whole sequence, order included, and empties the journal. Called without
    /// arguments, it asserts that nothing was recorded since the last read.
    /// </summary>
    private static void Expect(params string[] expected) => Assert.Equal(expected, Journal.Current.Take());

    [Fact]
    public void AddComponentOnActiveObjectWakesAtOnceAndStartsBeforeTheFirstUpdate()
    {
        using var run = new HeadlessHost();
        Spawn("a");
        // No frame has run yet: both entries come from the AddComponent call itself.
        Expect("a.Awake", "a.OnEnable");
        run.Frames(1);
        Expect("a.Start", "a.Update", "a.LateUpdate");
        // The second frame shows that Start belongs to the first one only.
        run.Frames(1);
        Expect("a.Update", "a.LateUpdate");
    }

    [Fact]
    public void UpdatesRunInComponentCreationOrderAndAllStartsComeFirst()
    {
        using var run = new HeadlessHost();
        var x = new SceneObject("x");
        // Id is set after AddComponent returns, so Awake and OnEnable were already recorded under
        // the object's name "x". The Take below drops those entries.
        x.AddComponent<Probe>().Id = "x1";
        Spawn("y");
        // Added later to an older object: still the newest behaviour.
        x.AddComponent<Probe>().Id = "x2";
        Journal.Current.Take();

        run.Frames(1);
        // Order follows creation across objects, not grouping by object: x2 sits on the older
        // object x but comes after y. A phase finishes for all three probes before the next phase
        // begins.
        Expect("x1.Start", "y.Start", "x2.Start", "x1.Update", "y.Update", "x2.Update", "x1.LateUpdate", "y.LateUpdate", "x2.LateUpdate");
    }

    [Fact]
    public void BehaviourCreatedDuringUpdateStartsAndUpdatesFromTheNextFrame()
    {
        using var run = new HeadlessHost();
        Probe a = Spawn("a");
        Spawn("b");
        run.Frames(1);
        Journal.Current.Take();

        // The hook removes itself before spawning; otherwise the second frame below would create
        // another "late" and its entries would break the expected list.
        a.OnUpdateHook = self =>
        {
            self.OnUpdateHook = null;
            Spawn("late");
        };
        run.Frames(1);
        // Woken at once, but neither started nor updated in the frame that made it.
        Expect("a.Update", "late.Awake", "late.OnEnable", "b.Update", "a.LateUpdate", "b.LateUpdate");
        run.Frames(1);
        // The newcomer is last in creation order, yet its Start precedes a.Update because pending
        // starts run before any update of the frame.
        Expect("late.Start", "a.Update", "b.Update", "late.Update", "a.LateUpdate", "b.LateUpdate", "late.LateUpdate");
    }

    [Fact]
    public void BehaviourCreatedDuringStartIsStartedInTheSameStep()
    {
        using var run = new HeadlessHost();
        Probe a = Spawn("a");
        // Setting the hook after Spawn is early enough, since Start waits for the first frame. It
        // need not clear itself because Start runs once.
        a.OnStartHook = _ => Spawn("child");
        Journal.Current.Take();

        run.Frames(1);
        // The start phase also picks up behaviours added while it runs, so the child gets its
        // Start, Update and LateUpdate in this frame. One created during Update has to wait for
        // the next.
        Expect("a.Start", "child.Awake", "child.OnEnable", "child.Start", "a.Update", "child.Update", "a.LateUpdate", "child.LateUpdate");
    }

    [Fact]
    public void SetActiveNotifiesTheWholeHierarchyByActiveInHierarchy()
    {
        using var run = new HeadlessHost();
        Probe parent = Spawn("parent");
        Probe child = Spawn("child", parent.SceneObject);
        Probe grandchild = Spawn("grandchild", child.SceneObject);
        run.Frames(1);
        Journal.Current.Take();

        parent.SceneObject.SetActive(false);
        // Disabling is announced from the top down, parent before child before grandchild.
        Expect("parent.OnDisable", "child.OnDisable", "grandchild.OnDisable");
        // ActiveSelf is the object's own switch and is untouched by the parent; ActiveInHierarchy
        // also takes the ancestors into account.
        Assert.True(child.SceneObject.ActiveSelf);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        Assert.False(grandchild.IsActiveAndEnabled);

        // Switching a child off under an inactive parent changes nothing visible now...
        child.SceneObject.SetActive(false);
        Expect();
        run.Frames(1);
        Expect();

        // ...and keeps that branch off when the parent returns.
        parent.SceneObject.SetActive(true);
        Expect("parent.OnEnable");
        child.SceneObject.SetActive(true);
        // The grandchild's own switch was never turned off, so it comes back together with the
        // child.
        Expect("child.OnEnable", "grandchild.OnEnable");

        // Starts are never repeated.
        run.Frames(1);
        Expect("parent.Update", "child.Update", "grandchild.Update", "parent.LateUpdate", "child.LateUpdate", "grandchild.LateUpdate");
    }

    [Fact]
    public void ObjectInactiveFromTheStartWakesOnlyWhenActivated()
    {
        using var run = new HeadlessHost();
        var obj = new SceneObject("sleeper");
        // The object must be inactive before the component is added, otherwise AddComponent would
        // wake the probe at once.
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        run.Frames(2);
        // Neither adding the component nor two full frames reach a probe on an inactive object.
        Expect();
        Assert.False(probe.IsAwake);

        obj.SetActive(true);
        Expect("sleeper.Awake", "sleeper.OnEnable");
        run.Frames(1);
        Expect("sleeper.Start", "sleeper.Update", "sleeper.LateUpdate");
    }

    [Fact]
    public void ObjectsActivatedDuringUpdate()
    {
        using var run = new HeadlessHost();
        Probe trigger = Spawn("trigger");
        Probe known = Spawn("known");
        var freshObject = new SceneObject("fresh");
        freshObject.SetActive(false);
        freshObject.AddComponent<Probe>();
        // This frame gives "known" its Start before it is switched off, while "fresh" has not even
        // been woken. That difference decides which of them updates in the frame that activates
        // both.
        run.Frames(1);
        known.SceneObject.SetActive(false);
        Journal.Current.Take();

        trigger.OnUpdateHook = self =>
        {
            self.OnUpdateHook = null;
            known.SceneObject.SetActive(true);
            freshObject.SetActive(true);
        };
        run.Frames(1);
        // An already started behaviour is active at the moment of its call and updates this frame;
        // one that never ran is woken now and starts next frame.
        Expect("trigger.Update", "known.OnEnable", "fresh.Awake", "fresh.OnEnable", "known.Update",
            "trigger.LateUpdate", "known.LateUpdate");
        run.Frames(1);
        // Only fresh has a Start here; being switched off and on did not make known start again.
        Expect("fresh.Start", "trigger.Update", "known.Update", "fresh.Update", "trigger.LateUpdate", "known.LateUpdate", "fresh.LateUpdate");
    }

    [Fact]
    public void DisabledBehaviourGetsNoUpdatesAndStartsOnlyOnceEnabled()
    {
        using var run = new HeadlessHost();
        Probe probe = Spawn("p");
        // The probe was enabled on creation, so OnDisable follows at once, while its Start is
        // still pending.
        probe.Enabled = false;
        Expect("p.Awake", "p.OnEnable", "p.OnDisable");
        run.Frames(3);
        Expect();

        probe.Enabled = true;
        Expect("p.OnEnable");
        run.Frames(1);
        Expect("p.Start", "p.Update", "p.LateUpdate");

        probe.Enabled = false;
        // Assigning the value it already has sends no notification, so the journal holds a single
        // OnDisable.
        probe.Enabled = false;
        Expect("p.OnDisable");
        run.Frames(2);
        Expect();
        probe.Enabled = true;
        run.Frames(1);
        // Enabling again brings OnEnable but no second Start, as the probe was started earlier.
        Expect("p.OnEnable", "p.Update", "p.LateUpdate");
    }

    [Fact]
    public void BehaviourDisabledDuringAnotherUpdateIsSkippedThatFrame()
    {
        using var run = new HeadlessHost();
        Probe a = Spawn("a");
        Probe b = Spawn("b");
        run.Frames(1);
        Journal.Current.Take();
        // b comes after a in creation order, so it is disabled before its turn and misses both
        // Update and LateUpdate of this frame.
        a.OnUpdateHook = _ => b.Enabled = false;
        run.Frames(1);
        Expect("a.Update", "b.OnDisable", "a.LateUpdate");
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame()
    {
        using var run = new HeadlessHost();
        Probe killer = Spawn("killer");
        Probe victim = Spawn("victim");
        Probe child = Spawn("child", victim.SceneObject);
        run.Frames(1);
        Journal.Current.Take();
        // Taken while all three probes are registered, so that the later check can measure the
        // drop.
        int before = run.Host.BehaviourCount;

        bool pendingSeenInLateUpdate = false;
        killer.OnUpdateHook = self =>
        {
            self.OnUpdateHook = null;
            EngineObject.Destroy(victim.SceneObject);
        };
        // Runs in the same frame, after Destroy was called in Update, and so sees the state in
        // between: destruction is pending but has not happened.
        victim.OnLateUpdateHook = v => pendingSeenInLateUpdate = v.SceneObject.IsDestroyPending && !v.SceneObject.IsDestroyed;
        run.Frames(1);

        // Still updated in the frame of the call; disabled, then destroyed, after the frame's work.
        Expect("killer.Update", "victim.Update", "child.Update", "killer.LateUpdate", "victim.LateUpdate", "child.LateUpdate",
            "victim.OnDisable", "child.OnDisable", "child.OnDestroy", "victim.OnDestroy");
        Assert.True(pendingSeenInLateUpdate);
        Assert.True(victim.SceneObject.IsDestroyed);
        Assert.False(victim.SceneObject.IsAlive());
        // Only the victim was passed to Destroy; its child object and the probe on it go with it.
        // In the sequence above, OnDisable runs parent first but OnDestroy child first.
        Assert.False(child.IsAlive());
        Assert.False(child.SceneObject.IsAlive());
        Assert.DoesNotContain(victim.SceneObject, run.Host.Scenes.ActiveScene.RootObjects);
        Assert.Null(SceneObject.Find("victim"));
        // The two behaviours gone are the probes on victim and child.
        Assert.Equal(before - 2, run.Host.BehaviourCount);

        // One more frame shows that no destroyed probe is still called by the loop.
        run.Frames(1);
        Expect("killer.Update", "killer.LateUpdate");
    }

    [Fact]
    public void DestroyCalledBetweenFramesHappensAtTheEndOfTheNextFrame()
    {
        using var run = new HeadlessHost();
        Probe p = Spawn("p");
        EngineObject.Destroy(p.SceneObject);
        // Destroy only marks the object, so it lives through a complete first frame, Start
        // included, before it is removed.
        Assert.True(p.SceneObject.IsAlive());
        run.Frames(1);
        Expect("p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy");
        Assert.False(p.SceneObject.IsAlive());
    }

    /// <summary>
    /// The call comes from b's Update, so a has already updated, b is in the middle of it and c is
    /// still ahead. Destroyed immediately, c loses both Update and LateUpdate, while a and b lose
    /// just LateUpdate. With the deferred call the target finishes the frame and goes after the
    /// last LateUpdate.
    /// </summary>
    [Theory]
    [InlineData(true, "c", "a.Update,b.Update,c.OnDisable,c.OnDestroy,a.LateUpdate,b.LateUpdate")]
    [InlineData(true, "a", "a.Update,b.Update,a.OnDisable,a.OnDestroy,c.Update,b.LateUpdate,c.LateUpdate")]
    [InlineData(true, "b", "a.Update,b.Update,b.OnDisable,b.OnDestroy,c.Update,a.LateUpdate,c.LateUpdate")]
    [InlineData(false, "c", "a.Update,b.Update,c.Update,a.LateUpdate,b.LateUpdate,c.LateUpdate,c.OnDisable,c.OnDestroy")]
    [InlineData(false, "b", "a.Update,b.Update,c.Update,a.LateUpdate,b.LateUpdate,c.LateUpdate,b.OnDisable,b.OnDestroy")]
    public void DestroyDuringUpdatesNeitherSkipsNorBreaksTheOthers(bool immediate, string target, string expected)
    {
        using var run = new HeadlessHost();
        var probes = new[] { Spawn("a"), Spawn("b"), Spawn("c") }.ToDictionary(p => p.Label);
        run.Frames(1);
        Journal.Current.Take();

        probes["b"].OnUpdateHook = self =>
        {
            self.OnUpdateHook = null;
            SceneObject victim = probes[target].SceneObject;
            if (immediate)
            {
                EngineObject.DestroyImmediate(victim);
            }
            else
            {
                EngineObject.Destroy(victim);
            }
        };
        run.Frames(1);
        Assert.Equal(expected, string.Join(",", Journal.Current.Take()));
        Assert.False(probes[target].IsAlive());
        Assert.False(run.Host.MemoryLog.Contains("", LogLevel.Error));

        run.Frames(1);
        // The target differs by case, so only the number of survivors is checked. The dot matters:
        // "a.LateUpdate" does not end with ".Update" and is not counted.
        Assert.Equal(2, Journal.Current.Take().Count(e => e.EndsWith(".Update")));
    }

    [Fact]
    public void ObjectDestroyedBeforeItsFirstFrameNeverStarts()
    {
        using var run = new HeadlessHost();
        Probe p = Spawn("p");
        EngineObject.DestroyImmediate(p.SceneObject);
        // DestroyImmediate does everything inside the call, and the pending Start is dropped with
        // the probe.
        Expect("p.Awake", "p.OnEnable", "p.OnDisable", "p.OnDestroy");
        run.Frames(2);
        Expect();
        Assert.Equal(0, run.Host.BehaviourCount);
    }

    [Fact]
    public void DestroysRequestedWhileDestroyingHappenInTheSameFrame()
    {
        using var run = new HeadlessHost();
        Probe first = Spawn("first");
        Probe second = Spawn("second");
        // This request arrives while the end-of-frame destruction is already under way.
        first.OnDestroyHook = _ => EngineObject.Destroy(second.SceneObject);
        run.Frames(1);
        Journal.Current.Take();

        EngineObject.Destroy(first.SceneObject);
        run.Frames(1);
        // Second is handled after first in the same pass instead of waiting another frame. Both
        // had finished their updates by then.
        Expect("first.Update", "second.Update", "first.LateUpdate", "second.LateUpdate",
            "first.OnDisable", "first.OnDestroy", "second.OnDisable", "second.OnDestroy");
        Assert.False(second.IsAlive());
    }

    [Fact]
    public void DestroyingAComponentKeepsItsObject()
    {
        using var run = new HeadlessHost();
        Probe p = Spawn("p");
        run.Frames(1);
        Journal.Current.Take();

        EngineObject.Destroy(p);
        // Until the frame ends, the component can still be found on its object.
        Assert.Same(p, p.SceneObject.GetComponent<Probe>());
        run.Frames(1);
        Expect("p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy");
        Assert.Null(p.SceneObject.GetComponent<Probe>());
        Assert.True(p.SceneObject.IsAlive());
        // What remains is the object's transform.
        Assert.Single(p.SceneObject.Components);
    }

    [Fact]
    public void DestroyOnlyNotifiesWhatWasAwakeOrEnabled()
    {
        using var run = new HeadlessHost();
        Probe disabled = Spawn("disabled");
        // This probe has been awake but has had its OnDisable already; the sleeping one below is
        // never woken. They cover the two ways in which a notification is left out.
        disabled.Enabled = false;
        var sleeping = new SceneObject("sleeping");
        sleeping.SetActive(false);
        sleeping.AddComponent<Probe>();
        Journal.Current.Take();

        EngineObject.DestroyImmediate(disabled.SceneObject);
        EngineObject.DestroyImmediate(sleeping);
        // Disabled: no second OnDisable. Never awake: no OnDestroy at all.
        Expect("disabled.OnDestroy");
        // The object is destroyed even though its probe heard nothing.
        Assert.False(sleeping.IsAlive());
    }

    [Fact]
    public void ATransformCannotBeDestroyedOnItsOwn()
    {
        using var run = new HeadlessHost();
        Probe p = Spawn("p");
        Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(p.Transform));
        Assert.Throws<InvalidOperationException>(() => EngineObject.DestroyImmediate(p.Transform));
        // A frame is run to show that the refused Destroy left nothing queued for the end of it.
        run.Frames(1);
        Assert.True(p.Transform.IsAlive());
        Assert.True(p.SceneObject.IsAlive());
    }

    [Fact]
    public void FocusAndQuitReachEnabledBehavioursOfActiveObjects()
    {
        using var run = new HeadlessHost();
        Spawn("on");
        Spawn("off").Enabled = false;
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        hidden.AddComponent<Probe>();
        // The host's own events go into the same journal, so the expected lists also fix that they
        // fire before the behaviours are told.
        run.Host.FocusChanged += f => Journal.Current.Add($"host.Focus({f})");
        run.Host.Quitting += () => Journal.Current.Add("host.Quit");
        Journal.Current.Take();

        // Not started yet: focus still reaches it.
        run.Host.SendFocus(false);
        Expect("host.Focus(False)", "on.Focus(False)");
        Assert.False(run.Host.HasFocus);
        run.Frames(1);
        Journal.Current.Take();
        run.Host.SendFocus(true);
        run.Host.SendQuit();
        // The second request adds nothing: quitting is announced once.
        run.Host.SendQuit();
        Expect("host.Focus(True)", "on.Focus(True)", "host.Quit", "on.Quit");
        Assert.True(run.Host.IsQuitting);
    }

    /// <summary>
    /// Throws in every frame it is updated and writes nothing to the journal, so its only trace is
    /// in the log.
    /// </summary>
    private sealed class Faulty : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom in update");
    }

    [Fact]
    public void AnExceptionInOneUpdateIsLoggedAndTheOthersStillRun()
    {
        using var run = new HeadlessHost();
        Spawn("before");
        new SceneObject("broken").AddComponent<Faulty>();
        Spawn("after");
        Journal.Current.Take();

        run.Frames(2);
        // Faulty sits between the two probes in creation order, so "after" being updated shows
        // that the loop went on past the exception.
        Expect("before.Start", "after.Start", "before.Update", "after.Update", "before.LateUpdate", "after.LateUpdate",
            "before.Update", "after.Update", "before.LateUpdate", "after.LateUpdate");
        var errors = run.Host.MemoryLog.Entries.Where(e => e.Level == LogLevel.Error).ToArray();
        // One error per frame: a behaviour that threw is called again in the next frame.
        Assert.Equal(2, errors.Length);
        Assert.Contains("Faulty.Update", errors[0].Message);
        Assert.Contains("broken", errors[0].Message);
        Assert.Contains("boom in update", errors[0].Message);
        Assert.Contains(nameof(Faulty), errors[0].StackTrace);
    }

    [Fact]
    public void TheLoopCannotBeTickedFromInsideAFrame()
    {
        using var run = new HeadlessHost();
        Probe p = Spawn("p");
        Exception caught = null;
        p.OnUpdateHook = self =>
        {
            self.OnUpdateHook = null;
            // The exception is caught inside the hook. Left to escape, it would go to the loop's
            // own handling of failing updates and never reach the test.
            caught = Record.Exception(() => run.Host.Loop.Tick(0.1f));
        };
        run.Frames(1);
        Assert.IsType<InvalidOperationException>(caught);
        // The refused tick did not count as a frame.
        Assert.Equal(1, Time.FrameCount);
    }
}
