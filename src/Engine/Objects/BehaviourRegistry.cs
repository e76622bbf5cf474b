/*
 * Drives the per-frame calls of behaviours for a host. Behaviours enter through Register when they
 * awake and through QueueStart when first enabled; the Run and Broadcast methods then walk an
 * array copy of the list, so callbacks may create or destroy behaviours during a pass. The list
 * stays sorted by InstanceId, which both the binary search and the call order rely on. Destroyed
 * behaviours are pruned lazily, before a count or a snapshot and after the deferred destroys.
 */
using Engine.Logging;

namespace Engine.Objects;

/// <summary>The awake behaviours of one host, in creation order, with the pending starts and destroys.</summary>
internal sealed class BehaviourRegistry
{
    private readonly EngineHost _host;
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _pendingStarts = new();
    private readonly List<EngineObject> _pendingDestroys = new();
    private Behaviour[] _snapshot = Array.Empty<Behaviour>();
    private Behaviour[] _guiSnapshot = Array.Empty<Behaviour>();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> OverridesGuiByType = new();
    /// <summary>
    /// Set when the list gains or loses an entry, so both snapshots are rebuilt only then and not
    /// every frame.
    /// </summary>
    private bool _dirty;

    public BehaviourRegistry(EngineHost host)
    {
        _host = host;
    }

    public int Count
    {
        get
        {
            Prune();
            return _behaviours.Count;
        }
    }

    public void Register(Behaviour behaviour)
    {
        // Awake order can differ from creation order, so the place is searched. A miss returns the
        // complement of the insertion index: with ids 3 and 7 present, id 5 gives ~1 and goes in
        // at index 1.
        int index = _behaviours.BinarySearch(behaviour, ByCreation.Instance);
        if (index >= 0)
        {
            return;
        }
        _behaviours.Insert(~index, behaviour);
        _dirty = true;
    }

    public void QueueStart(Behaviour behaviour) => _pendingStarts.Add(behaviour);

    public void QueueDestroy(EngineObject obj) => _pendingDestroys.Add(obj);

    public void RunStartsAndUpdates()
    {
        // Starts queued by other starts run in this same step.
        while (_pendingStarts.Count > 0)
        {
            Behaviour[] starts = _pendingStarts.ToArray();
            _pendingStarts.Clear();
            // The queue is in enable order; starts must run in creation order.
            Array.Sort(starts, ByCreation.Instance);
            foreach (Behaviour b in starts)
            {
                // Cleared even when the start is skipped below: a behaviour that is inactive now
                // leaves the queue, and CallEnable can queue it again only while this flag is
                // false.
                b.StartQueued = false;
                if (b.Started || b.IsDestroyed)
                {
                    continue;
                }
                if (b.IsActiveAndEnabled)
                {
                    b.CallStart();
                }
            }
        }
        foreach (Behaviour b in Snapshot())
        {
            // Tested right before each call, because an earlier update in this pass may have
            // disabled or destroyed this one.
            if (b.Started && b.IsActiveAndEnabled)
            {
                b.CallUpdate();
            }
        }
    }

    public void RunLateUpdates()
    {
        foreach (Behaviour b in Snapshot())
        {
            if (b.Started && b.IsActiveAndEnabled)
            {
                b.CallLateUpdate();
            }
        }
    }

    public void RunOnGui()
    {
        // Called for its side effect of refreshing _guiSnapshot.
        Snapshot();
        // Only behaviours whose type overrides OnGui: the pass runs every frame over few of them.
        foreach (Behaviour b in _guiSnapshot)
        {
            if (b.Started && b.IsActiveAndEnabled)
            {
                b.CallGui();
            }
        }
    }

    /// <summary>Focus and quit go to every enabled behaviour of an active object, started or not.</summary>
    public void BroadcastFocus(bool focus)
    {
        foreach (Behaviour b in Snapshot())
        {
            if (b.IsActiveAndEnabled)
            {
                b.CallFocus(focus);
            }
        }
    }

    public void BroadcastQuit()
    {
        foreach (Behaviour b in Snapshot())
        {
            if (b.IsActiveAndEnabled)
            {
                b.CallQuit();
            }
        }
    }

    public void RunDeferredDestroys()
    {
        // Destroy notifications may queue further destroys; these run in the same step.
        while (_pendingDestroys.Count > 0)
        {
            EngineObject[] batch = _pendingDestroys.ToArray();
            _pendingDestroys.Clear();
            foreach (EngineObject obj in batch)
            {
                if (obj.IsDestroyed)
                {
                    continue;
                }
                try
                {
                    obj.DestroyNow();
                }
                catch (Exception ex)
                {
                    // One failing destroy must not keep the rest of the batch alive.
                    Log.Exception(ex, $"destroying \"{obj.Name}\"");
                }
            }
        }
        Prune();
    }

    private void Prune()
    {
        // RemoveAll keeps the order of the remaining entries, so the list stays searchable.
        if (_behaviours.RemoveAll(b => b.IsDestroyed) > 0)
        {
            _dirty = true;
        }
    }

    private Behaviour[] Snapshot()
    {
        Prune();
        if (_dirty)
        {
            // A new array is made, never refilled in place, so an outer loop over the old one is
            // undisturbed.
            _snapshot = _behaviours.ToArray();
            _guiSnapshot = Array.FindAll(_snapshot, b => OverridesGui(b.GetType()));
            _dirty = false;
        }
        return _snapshot;
    }

    /// <summary>
    /// The lookup finds the most derived OnGui; if Behaviour itself declares it, nothing overrides
    /// it. The reflection result is cached per type.
    /// </summary>
    private static bool OverridesGui(Type type) => OverridesGuiByType.GetOrAdd(type, t =>
        t.GetMethod("OnGui", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour));

    private sealed class ByCreation : IComparer<Behaviour>
    {
        public static readonly ByCreation Instance = new();

        /// <summary>
        /// Ids are unique, so zero means the same object, which is how Register detects a repeat.
        /// </summary>
        public int Compare(Behaviour x, Behaviour y) => x.InstanceId.CompareTo(y.InstanceId);
    }
}
