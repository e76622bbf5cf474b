namespace Engine.Objects;

/// <summary>A piece of behaviour or data attached to one <see cref="SceneObject"/>.</summary>
public abstract class Component : EngineObject
{
    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; }

    public Transform Transform => SceneObject?.Transform;

    public override string Name
    {
        get => SceneObject?.Name ?? "";
        set
        {
            if (SceneObject != null)
            {
                SceneObject.Name = value;
            }
        }
    }

    /// <summary>True once the component's awake step ran (its object became active in a scene).</summary>
    public bool IsAwake { get; internal set; }

    public T GetComponent<T>() where T : class => SceneObject?.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject?.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject?.GetComponentsInChildren<T>(includeInactive) ?? Array.Empty<T>();

    public T GetComponentInParent<T>() where T : class => SceneObject?.GetComponentInParent<T>();

    internal override bool IsInScene() => SceneObject != null && SceneObject.Scene != null;

    /// <summary>Called once, when the owning object first becomes active in a scene.</summary>
    internal virtual void InternalAwake() => IsAwake = true;

    internal virtual void InternalActivated()
    {
    }

    internal virtual void InternalDeactivated()
    {
    }

    internal virtual void InternalDestroyed()
    {
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }
        if (this is Transform && SceneObject != null && !SceneObject.IsDestroyed && !SceneObject.IsDestroyingNow)
        {
            throw new InvalidOperationException("a transform can only be destroyed with its scene object");
        }
        if (SceneObject != null && SceneObject.ActiveInHierarchy)
        {
            InternalDeactivated();
        }
        if (IsAwake)
        {
            InternalDestroyed();
        }
        SceneObject?.RemoveComponentInternal(this);
        base.DestroyNow();
    }
}
