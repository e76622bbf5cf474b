/*
 * Keeps the ordered root objects of one scene in step with each object's RootScene back-reference.
 * SceneObject and Transform call AddRoot and RemoveRoot as objects are created, reparented or
 * destroyed. SceneManager clears IsLoaded on unload.
 */
namespace Engine.Objects;

/// <summary>A loaded scene: a name and its ordered root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }

    /// <summary>True for the scene that holds objects kept across scene changes.</summary>
    public bool IsPersistent { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    public int RootCount => _roots.Count;

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
        obj.RootScene = this;
    }

    internal void RemoveRoot(SceneObject obj)
    {
        _roots.Remove(obj);
        if (obj.RootScene == this)
        {
            obj.RootScene = null;
        }
    }

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    /// <summary>
    /// Removal comes first, so index counts the list without obj: among three roots, index 5 clamps
    /// to 2, the end. An obj not listed is ignored.
    /// </summary>
    internal void MoveRoot(SceneObject obj, int index)
    {
        if (_roots.Remove(obj))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        }
    }

    public override string ToString() => Name;
}
