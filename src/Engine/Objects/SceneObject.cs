namespace Engine.Objects;

/// <summary>
/// An object of a scene: a name, an active switch, a layer, one transform and an ordered list of components.
/// </summary>
/// <remarks>
/// A new scene object is a root of the active scene. An object created with <see cref="CreateDetached"/>
/// belongs to no scene (templates are such trees): it is never active in the hierarchy, so its
/// behaviours neither wake nor update until a copy of it is placed in a scene.
/// </remarks>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new();
    [Serialized]
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    internal Scene RootScene;
    internal bool IsDestroyingNow;

    public SceneObject(string name = "SceneObject", bool isRect = false)
        : this(name, isRect, EngineHost.Current?.Scenes.ActiveScene)
    {
    }

    private SceneObject(string name, bool isRect, Scene scene)
    {
        Name = name ?? "SceneObject";
        Transform transform = isRect ? new RectTransform() : new Transform();
        transform.SceneObject = this;
        _components.Add(transform);
        Transform = transform;
        scene?.AddRoot(this);
        RefreshActivation();
    }

    /// <summary>Creates an object that belongs to no scene (a template's tree, a copy being built).</summary>
    public static SceneObject CreateDetached(string name, bool isRect = false) => new(name, isRect, null);

    public Transform Transform { get; private set; }

    public RectTransform RectTransform => Transform as RectTransform;

    [Serialized]
    public int Layer;

    [Serialized]
    public string Tag = "Untagged";

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, every ancestor active, and placed in a scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>The scene whose hierarchy holds this object; null for detached trees.</summary>
    public Scene Scene => Transform.Root.SceneObject.RootScene;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        _activeSelf = value;
        RefreshActivation();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Attaches a new component; it wakes at once when the object is active in a scene.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a component type", nameof(type));
        }
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"\"{Name}\" was destroyed");
        }
        if (type == typeof(RectTransform))
        {
            return ReplaceTransformWithRect();
        }
        if (typeof(Transform).IsAssignableFrom(type))
        {
            throw new InvalidOperationException("a scene object has exactly one transform");
        }
        var component = (Component)Activator.CreateInstance(type, true);
        AttachInternal(component);
        return component;
    }

    internal void AttachInternal(Component component)
    {
        component.SceneObject = this;
        _components.Add(component);
        if (_activeInHierarchy)
        {
            component.InternalAwake();
            if (_activeInHierarchy && !component.IsDestroyed)
            {
                component.InternalActivated();
            }
        }
    }

    public T GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component GetComponent(Type type)
    {
        foreach (Component c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }
        return null;
    }

    public T[] GetComponents<T>() where T : class =>
        _components.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    /// <summary>The first component of the type on this object or a descendant, depth first.</summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveForSearch())
        {
            return null;
        }
        T own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (Transform child in Transform.ChildList)
        {
            T found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>All components of the type on this object and its descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !IsActiveForSearch())
        {
            return;
        }
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
        foreach (Transform child in Transform.ChildList)
        {
            child.SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>Detached trees have no active hierarchy: they are judged by their own switches.</summary>
    private bool IsActiveForSearch() => Scene == null ? ActiveSelfChain() : _activeInHierarchy;

    private bool ActiveSelfChain()
    {
        for (Transform t = Transform; t != null; t = t.ParentTransform)
        {
            if (!t.SceneObject._activeSelf)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The first component of the type on this object or an ancestor.</summary>
    public T GetComponentInParent<T>() where T : class
    {
        for (Transform t = Transform; t != null; t = t.ParentTransform)
        {
            T found = t.SceneObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Moves this object's root into the persistent scene, so scene changes keep it.</summary>
    public void KeepAcrossScenes()
    {
        EngineHost host = EngineHost.Current ?? throw new InvalidOperationException("no engine host");
        SceneObject root = Transform.Root.SceneObject;
        if (root.RootScene == host.Scenes.PersistentScene)
        {
            return;
        }
        root.RootScene?.RemoveRoot(root);
        host.Scenes.PersistentScene.AddRoot(root);
        root.RefreshActivation();
    }

    /// <summary>
    /// Finds an active object in the loaded scenes: by name anywhere in the hierarchies, or by a path
    /// "root/child/..." from a root object.
    /// </summary>
    public static SceneObject Find(string nameOrPath)
    {
        EngineHost host = EngineHost.Current;
        if (host == null || string.IsNullOrEmpty(nameOrPath))
        {
            return null;
        }
        bool isPath = nameOrPath.Contains('/');
        string trimmed = nameOrPath.TrimStart('/');
        string first = isPath ? trimmed.Split('/')[0] : trimmed;
        foreach (Scene scene in host.Scenes.LoadedScenes)
        {
            foreach (SceneObject root in scene.RootObjects)
            {
                if (isPath)
                {
                    if (root.Name == first && root.ActiveInHierarchy)
                    {
                        Transform found = root.Transform.Find(trimmed[first.Length..]);
                        if (found != null && found.SceneObject.ActiveInHierarchy)
                        {
                            return found.SceneObject;
                        }
                    }
                }
                else
                {
                    SceneObject found = root.FindActiveByName(first);
                    if (found != null)
                    {
                        return found;
                    }
                }
            }
        }
        return null;
    }

    private SceneObject FindActiveByName(string name)
    {
        if (!_activeInHierarchy)
        {
            return null;
        }
        if (Name == name)
        {
            return this;
        }
        foreach (Transform child in Transform.ChildList)
        {
            SceneObject found = child.SceneObject.FindActiveByName(name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Recomputes the active-in-hierarchy state here and below, sending wake, enable and disable notifications.</summary>
    internal void RefreshActivation()
    {
        bool parentActive = Transform.ParentTransform == null
            ? RootScene != null
            : Transform.ParentTransform.SceneObject._activeInHierarchy;
        bool now = _activeSelf && parentActive && !IsDestroyed && !IsDestroyingNow;
        if (now == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = now;
        foreach (Component c in _components.ToArray())
        {
            if (now && !_activeInHierarchy)
            {
                // A wake or enable notification switched the object off again.
                break;
            }
            if (c.IsDestroyed)
            {
                continue;
            }
            if (now)
            {
                if (!c.IsAwake)
                {
                    c.InternalAwake();
                }
                if (_activeInHierarchy && !c.IsDestroyed)
                {
                    c.InternalActivated();
                }
            }
            else if (c.IsAwake)
            {
                c.InternalDeactivated();
            }
        }
        foreach (Transform child in Transform.ChildList.ToArray())
        {
            child.SceneObject.RefreshActivation();
        }
    }

    internal void RemoveComponentInternal(Component component) => _components.Remove(component);

    private RectTransform ReplaceTransformWithRect()
    {
        if (Transform is RectTransform existing)
        {
            return existing;
        }
        Transform old = Transform;
        var rect = new RectTransform { SceneObject = this };
        rect.CopyLocalFrom(old);
        rect.ParentTransform = old.ParentTransform;
        // A rect transform derives x and y from its anchored position: keep the object where it was.
        rect.LocalPosition = old.LocalPosition;
        if (old.ParentTransform != null)
        {
            int index = old.ParentTransform.ChildList.IndexOf(old);
            old.ParentTransform.ChildList[index] = rect;
        }
        foreach (Transform child in old.ChildList)
        {
            child.ParentTransform = rect;
            rect.ChildList.Add(child);
        }
        old.ChildList.Clear();
        old.ParentTransform = null;
        _components[0] = rect;
        Transform = rect;
        old.IsDestroyed = true;
        if (old.IsAwake)
        {
            rect.IsAwake = true;
        }
        rect.MarkChanged();
        return rect;
    }

    internal override bool IsInScene() => Scene != null;

    internal override void DestroyNow()
    {
        if (IsDestroyed || IsDestroyingNow)
        {
            return;
        }
        IsDestroyingNow = true;
        RefreshActivation();
        foreach (Transform child in Transform.ChildList.ToArray())
        {
            child.SceneObject.DestroyNow();
        }
        for (int i = _components.Count - 1; i >= 1; i--)
        {
            _components[i].DestroyNow();
        }
        Transform t = Transform;
        if (t.ParentTransform != null)
        {
            t.ParentTransform.ChildList.Remove(t);
            t.ParentTransform = null;
        }
        RootScene?.RemoveRoot(this);
        t.IsDestroyed = true;
        base.DestroyNow();
        IsDestroyingNow = false;
    }
}
