using System.Collections;
using System.Reflection;

namespace Engine.Objects;

/// <summary>
/// Deep copy of scene object trees: every object and component is copied with its stored fields;
/// references to objects and components inside the copied tree point into the copy, references
/// outside it (assets, other objects) are kept.
/// </summary>
/// <remarks>
/// The copies keep the originals' names (no suffix is added). The copy keeps the original's local
/// values: without a parent it becomes a root of the active scene with them (so putting it under the
/// original's parent without keeping world values reproduces the original's layout); with a parent
/// it keeps them there, or keeps the original's world values when asked to.
/// </remarks>
internal static class Instantiator
{
    public static T Instantiate<T>(T original, Transform parent, bool worldPositionStays) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"cannot instantiate destroyed \"{original.Name}\"");
        }
        SceneObject sourceRoot = original switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => throw new ArgumentException($"{original.GetType().Name} cannot be instantiated", nameof(original)),
        };

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        SceneObject copyRoot = CopyTree(sourceRoot, map);
        foreach (var pair in map)
        {
            if (pair.Key is Component sourceComponent && sourceComponent is not Transform)
            {
                CopyFields(sourceComponent, (Component)pair.Value, map);
            }
        }
        if (!sourceRoot.ActiveSelf)
        {
            copyRoot.SetActive(false);
        }

        // Placing the copy wakes it: the whole tree exists before the first awake runs.
        Scene target = EngineHost.Current?.Scenes.ActiveScene;
        if (parent != null)
        {
            Transform t = copyRoot.Transform;
            if (worldPositionStays)
            {
                // The copy's local values are the source's; with no parent they are also its world values.
                t.LocalPosition = sourceRoot.Transform.Position;
                t.LocalRotation = sourceRoot.Transform.Rotation;
                t.LocalScale = sourceRoot.Transform.LossyScale;
            }
            t.SetParent(parent, worldPositionStays);
        }
        else if (target != null)
        {
            target.AddRoot(copyRoot);
            copyRoot.RefreshActivation();
        }
        return (T)map[original];
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<EngineObject, EngineObject> map)
    {
        SceneObject copy = SceneObject.CreateDetached(source.Name, source.Transform is RectTransform);
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        copy.Transform.CopyLocalFrom(source.Transform);
        if (source.Transform is RectTransform sourceRect)
        {
            ((RectTransform)copy.Transform).CopyRectFrom(sourceRect);
        }
        foreach (Component component in source.Components)
        {
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }
            var clone = (Component)Activator.CreateInstance(component.GetType(), true);
            copy.AttachInternal(clone);
            map[component] = clone;
        }
        foreach (Transform child in source.Transform.Children)
        {
            SceneObject childCopy = CopyTree(child.SceneObject, map);
            childCopy.Transform.ParentTransform = copy.Transform;
            copy.Transform.ChildList.Add(childCopy.Transform);
        }
        return copy;
    }

    private static void CopyFields(object source, object target, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (FieldInfo field in SerializedMembers.Of(source.GetType()))
        {
            if (!IsUncopied(field.FieldType))
            {
                field.SetValue(target, CopyValue(field.GetValue(source), field.FieldType, map, 0));
            }
        }
    }

    private static object CopyValue(object value, Type declared, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        if (value == null)
        {
            return null;
        }
        if (depth > 32)
        {
            throw new InvalidOperationException("instantiate: nesting too deep (a reference cycle in plain data?)");
        }
        Type type = value.GetType();
        if (value is EngineObject engineObject)
        {
            return map.TryGetValue(engineObject, out EngineObject mapped) ? mapped : engineObject;
        }
        if (type.IsPrimitive || type.IsEnum || value is string || value is decimal || type.IsValueType && IsPlainStruct(type))
        {
            return value;
        }
        if (value is Array array)
        {
            Type element = type.GetElementType();
            Array copy = Array.CreateInstance(element, array.Length);
            for (int i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), element, map, depth + 1), i);
            }
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            var copy = (IList)Activator.CreateInstance(type);
            Type element = type.GetGenericArguments()[0];
            foreach (object item in list)
            {
                copy.Add(CopyValue(item, element, map, depth + 1));
            }
            return copy;
        }
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null && !type.IsValueType)
        {
            // Not plain data we know how to rebuild: share it.
            return value;
        }
        object target = Activator.CreateInstance(type, true);
        foreach (FieldInfo field in SerializedMembers.Of(type))
        {
            if (!IsUncopied(field.FieldType))
            {
                field.SetValue(target, CopyValue(field.GetValue(value), field.FieldType, map, depth + 1));
            }
        }
        return target;
    }

    /// <summary>Dictionaries and delegates are runtime state: a copy keeps what its constructor made.</summary>
    private static bool IsUncopied(Type type) =>
        typeof(Delegate).IsAssignableFrom(type) ||
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>);

    private static bool IsPlainStruct(Type type) => PlainStructs.GetOrAdd(type, ComputePlainStruct);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> PlainStructs = new();

    private static bool ComputePlainStruct(Type type)
    {
        foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            Type ft = field.FieldType;
            if (!(ft.IsPrimitive || ft.IsEnum || ft.IsValueType && IsPlainStruct(ft)))
            {
                return false;
            }
        }
        return true;
    }
}
