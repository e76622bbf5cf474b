namespace Engine.Objects;

/// <summary>
/// Base of everything the engine owns by identity: scene objects, components and assets.
/// </summary>
/// <remarks>
/// <see cref="Destroy"/> is deferred to the end of the frame; until then the object is still usable
/// and <see cref="IsDestroyed"/> is false. Use <see cref="ObjectExtensions.IsAlive"/> to test a reference.
/// </remarks>
public abstract class EngineObject
{
    private static int _nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextId);
    }

    /// <summary>A process-unique number, growing with creation order.</summary>
    public int InstanceId { get; }

    public virtual string Name { get; set; } = "";

    /// <summary>True once the object was destroyed; it must not be used any more.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between a <see cref="Destroy"/> call and the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Destroys a scene object (with its children) or a component at the end of the current frame.</summary>
    /// <remarks>A transform cannot be destroyed on its own: destroy its scene object.</remarks>
    public static void Destroy(EngineObject obj)
    {
        if (obj == null || obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }
        RefuseLoneTransform(obj);
        EngineHost host = EngineHost.Current;
        if (host == null || !obj.IsInScene())
        {
            obj.DestroyNow();
            return;
        }
        obj.IsDestroyPending = true;
        host.Behaviours.QueueDestroy(obj);
    }

    /// <summary>Destroys at once, running the disable and destroy notifications now.</summary>
    public static void DestroyImmediate(EngineObject obj)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }
        RefuseLoneTransform(obj);
        obj.DestroyNow();
    }

    private static void RefuseLoneTransform(EngineObject obj)
    {
        if (obj is Transform t && t.SceneObject != null && !t.SceneObject.IsDestroyed && !t.SceneObject.IsDestroyingNow)
        {
            throw new InvalidOperationException($"the transform of \"{t.Name}\" can only be destroyed with its scene object");
        }
    }

    /// <summary>Copies a scene object tree (or the tree of a component, returning the copied component).</summary>
    public static T Instantiate<T>(T original, Transform parent = null, bool worldPositionStays = false)
        where T : EngineObject => Instantiator.Instantiate(original, parent, worldPositionStays);

    internal virtual bool IsInScene() => false;

    internal virtual void DestroyNow()
    {
        IsDestroyed = true;
        IsDestroyPending = false;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
