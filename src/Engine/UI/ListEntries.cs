using Engine.Data;
using Engine.Objects;

namespace Engine.UI;

/// <summary>Fills a list made by <see cref="Build.List"/>: each entry is a copy of one of its entry templates, added at the end.</summary>
public static class ListEntries
{
    /// <summary>The list's content node (<see cref="Build.ListContentName"/>).</summary>
    public static Transform Content(SceneObject list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list.Transform.Find(Build.ListContentName)
            ?? throw new InvalidOperationException($"\"{list.Name}\" is not a list: it has no \"{Build.ListContentName}\"");
    }

    /// <summary>Adds an active copy of the entry template <paramref name="template"/> after the list's last entry and returns it.</summary>
    /// <exception cref="InvalidOperationException">The list has no such template.</exception>
    public static SceneObject Add(SceneObject list, string template, string name = null) => Add(Content(list), template, name);

    /// <summary>
    /// Adds an active copy of the child <paramref name="template"/> of <paramref name="container"/> as its last child:
    /// for entries that hold entries of their own (a section of a list with its rows).
    /// </summary>
    /// <exception cref="InvalidOperationException">The container has no such child.</exception>
    public static SceneObject Add(Transform container, string template, string name = null)
    {
        ArgumentNullException.ThrowIfNull(container);
        Transform content = container;
        Transform source = content.Find(template)
            ?? throw new InvalidOperationException($"\"{container.Name}\" has no entry template \"{template}\"");
        SceneObject entry = EngineObject.Instantiate(source.SceneObject, content);
        entry.Name = name ?? template;
        entry.Transform.SetAsLastSibling();
        entry.SetActive(true);
        return entry;
    }

    /// <summary>Removes every entry (the active children of the content); the templates stay.</summary>
    public static void Clear(SceneObject list)
    {
        foreach (Transform child in Content(list).Children.ToArray())
        {
            if (child.SceneObject.ActiveSelf)
            {
                EngineObject.Destroy(child.SceneObject);
            }
        }
    }
}
