/*
 * Flattens scene object trees into a list of entries and then writes that list as one JSON file.
 * The public methods all lead to WriteFile, which first runs Collect over the roots to number the
 * live objects and components, and then lets WriteObject, WriteTransform and ValueWriter put out
 * the entries. Numbering must be complete before the first field is written, because a field may
 * refer to an object that comes later. The id table and the entry list are made for each call, so
 * nothing is kept between calls.
 */
using System.Text;
using System.Text.Json;
using Engine.Objects;

namespace Engine.Data;

/// <summary>
/// Writes scene object trees as template or scene files: UTF-8 JSON, indented, the same bytes for the same tree.
/// </summary>
/// <remarks>
/// Objects get ids in depth-first order, each followed by its components; references to objects and
/// components of the written trees are stored by id, references to assets and templates by their
/// <see cref="AssetReference"/>. Anything else outside the file is written as null with a warning.
/// </remarks>
public static class TemplateWriter
{
    /// <summary>Writes the tree under <paramref name="root"/> as a template.</summary>
    public static byte[] Write(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return WriteFile(new[] { root }, TemplateFormat.KindTemplate);
    }

    /// <summary>Writes the tree under <paramref name="root"/> as template text.</summary>
    public static string WriteString(SceneObject root) => Encoding.UTF8.GetString(Write(root));

    /// <summary>Writes several root trees, in order, as a scene file.</summary>
    public static byte[] WriteScene(IEnumerable<SceneObject> roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        // The sequence is walked once here, so a lazily computed one is not evaluated again by
        // WriteFile.
        return WriteFile(roots.ToArray(), TemplateFormat.KindScene);
    }

    /// <summary>Writes the root objects of a loaded scene as a scene file.</summary>
    public static byte[] WriteScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return WriteScene(scene.RootObjects);
    }

    /// <summary>
    /// A root that is null, destroyed, repeated or inside another root throws while entries are
    /// being collected, before any output is made.
    /// </summary>
    private static byte[] WriteFile(IReadOnlyList<SceneObject> roots, string kind)
    {
        var entries = new List<Entry>();
        // Compares by reference, so a type with its own Equals cannot make two objects share an
        // id.
        var ids = new Dictionary<EngineObject, int>(ReferenceEqualityComparer.Instance);
        foreach (SceneObject root in roots)
        {
            if (root == null || root.IsDestroyed)
            {
                throw new ArgumentException("cannot write a null or destroyed object", nameof(roots));
            }
            // The parent id 0 stands for no parent; real ids start at 1.
            Collect(root, 0, root.Name, entries, ids);
        }

        // Transforms get no id of their own, so a reference to one is stored as the id of its
        // object, and ValueReader turns it back when the field wants a transform. A target outside
        // the written trees gives 0, the default of the lookup, which is not a valid id.
        int IdOf(EngineObject target) => target switch
        {
            Transform t when t.SceneObject != null => ids.GetValueOrDefault(t.SceneObject),
            _ => ids.GetValueOrDefault(target),
        };

        using var stream = new MemoryStream();
        // This using must end before the stream is read: disposing the writer flushes its buffer,
        // and the text still in it would otherwise be missing from the result or land after the
        // final newline.
        using (var json = new Utf8JsonWriter(stream, TemplateFormat.WriterOptions))
        {
            var values = new ValueWriter(json, IdOf);
            json.WriteStartObject();
            json.WriteString("format", TemplateFormat.Name);
            json.WriteNumber("version", TemplateFormat.Version);
            json.WriteString("kind", kind);
            json.WritePropertyName("objects");
            json.WriteStartArray();
            foreach (Entry entry in entries)
            {
                WriteObject(json, values, entry, ids);
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    /// <summary>
    /// Numbers an object, then its components, then its children. A root with two components and
    /// one child gets 1, the components get 2 and 3, and the child gets 4. Parents thus come before
    /// their children in the list, which TemplateReader relies on.
    /// </summary>
    private static void Collect(SceneObject obj, int parentId, string path, List<Entry> entries, Dictionary<EngineObject, int> ids)
    {
        // Catches overlap in either order: a child given after its root already has an id when its
        // own turn comes, and one given before is met again during the walk of its root.
        if (ids.ContainsKey(obj))
        {
            throw new ArgumentException($"\"{obj.Name}\" is given twice or inside another root");
        }
        // Nothing is removed from ids, so the count plus one is the next free number.
        int id = ids.Count + 1;
        ids[obj] = id;
        var entry = new Entry(obj, id, parentId, path);
        entries.Add(entry);
        foreach (Component component in obj.Components)
        {
            // The transform is written as part of its object. A destroyed component gets no id, so
            // references to it count as leading outside the file.
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }
            ids[component] = ids.Count + 1;
            entry.Components.Add(component);
        }
        foreach (Transform child in obj.Transform.Children)
        {
            // A destroyed child is left out together with everything below it.
            if (!child.SceneObject.IsDestroyed)
            {
                Collect(child.SceneObject, id, path + "/" + child.SceneObject.Name, entries, ids);
            }
        }
    }

    /// <summary>
    /// The reader finds properties by name, so their order matters only for keeping the output the
    /// same from one run to the next.
    /// </summary>
    private static void WriteObject(Utf8JsonWriter json, ValueWriter values, Entry entry, Dictionary<EngineObject, int> ids)
    {
        SceneObject obj = entry.Object;
        json.WriteStartObject();
        json.WriteNumber("id", entry.Id);
        json.WriteString("name", obj.Name);
        // Leaving out the parent is what makes the reader treat the object as a root.
        if (entry.ParentId != 0)
        {
            json.WriteNumber("parent", entry.ParentId);
        }
        json.WriteBoolean("active", obj.ActiveSelf);
        json.WriteNumber("layer", obj.Layer);
        // A null tag is written as a JSON null, which the reader turns back into null.
        json.WriteString("tag", obj.Tag);
        json.WritePropertyName("transform");
        WriteTransform(json, values, obj.Transform);
        json.WritePropertyName("components");
        json.WriteStartArray();
        foreach (Component component in entry.Components)
        {
            Type type = component.GetType();
            json.WriteStartObject();
            // The full name is needed because TypeLookup.Find searches the loaded assemblies by
            // it.
            json.WriteString("type", type.FullName);
            json.WriteNumber("id", ids[component]);
            if (component is Behaviour behaviour)
            {
                json.WriteBoolean("enabled", behaviour.Enabled);
            }
            json.WritePropertyName("fields");
            json.WriteStartObject();
            values.WriteFields(component, $"\"{entry.Path}\" {type.Name}", 0);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>
    /// Writes one of two layouts. The "rect" flag tells the reader which kind of transform to
    /// create, and so which of the properties to look for.
    /// </summary>
    private static void WriteTransform(Utf8JsonWriter json, ValueWriter values, Transform transform)
    {
        json.WriteStartObject();
        if (transform is RectTransform rect)
        {
            json.WriteBoolean("rect", true);
            WriteVector(json, values, "anchorMin", rect.AnchorMin);
            WriteVector(json, values, "anchorMax", rect.AnchorMax);
            WriteVector(json, values, "anchoredPosition", rect.AnchoredPosition);
            WriteVector(json, values, "sizeDelta", rect.SizeDelta);
            WriteVector(json, values, "pivot", rect.Pivot);
            // The anchored position above has only X and Y, so Z gets a property of its own and
            // the reader joins them again.
            json.WritePropertyName("positionZ");
            values.WriteFloat(rect.AnchoredPosition3D.Z);
        }
        else
        {
            json.WritePropertyName("localPosition");
            values.WriteValue(transform.LocalPosition, typeof(System.Numerics.Vector3), "transform", 0);
        }
        json.WritePropertyName("localRotation");
        values.WriteValue(transform.LocalRotation, typeof(System.Numerics.Quaternion), "transform", 0);
        json.WritePropertyName("localScale");
        values.WriteValue(transform.LocalScale, typeof(System.Numerics.Vector3), "transform", 0);
        json.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter json, ValueWriter values, string name, System.Numerics.Vector2 value)
    {
        json.WritePropertyName(name);
        values.WriteValue(value, typeof(System.Numerics.Vector2), "transform", 0);
    }

    /// <summary>
    /// One object of the flattened list, with what Collect learned about it during the walk.
    /// </summary>
    private sealed class Entry
    {
        public Entry(SceneObject obj, int id, int parentId, string path)
        {
            Object = obj;
            Id = id;
            ParentId = parentId;
            Path = path;
        }

        public SceneObject Object { get; }

        public int Id { get; }

        /// <summary>
        /// Zero for a root.
        /// </summary>
        public int ParentId { get; }

        /// <summary>
        /// Slash-joined names from the root down, used to say where a field is in messages.
        /// </summary>
        public string Path { get; }

        /// <summary>
        /// Live components other than the transform, in the order in which they were numbered.
        /// </summary>
        public List<Component> Components { get; } = new();
    }
}
