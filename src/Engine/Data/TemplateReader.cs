/*
 * Turns the bytes or text of a template or scene file into detached scene object trees, in two
 * passes over its "objects" list. The first pass creates the objects, links them to their parents
 * and adds their components, filling a table from file id to created object. The second reads the
 * component fields through ValueReader, once that table is complete. The public Read and ReadRoots
 * do all of this in one call. The internal methods split the work: Parse makes a document,
 * AssetReferences lists the assets it names, and the Read that takes a document builds the tree
 * from it.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine.Logging;
using Engine.Objects;

namespace Engine.Data;

/// <summary>
/// Reads template and scene files into detached scene object trees (no scene, not active in a hierarchy,
/// no behaviour awake), ready to be instantiated or placed in a scene.
/// </summary>
/// <remarks>
/// A file that is not JSON, not of this format or of a newer version, or whose object list is broken
/// (missing or repeated ids, a parent that is not an earlier object) is rejected with an
/// <see cref="InvalidDataException"/>. Content problems are softer: an unknown component type or field,
/// a value that does not fit its field, a missing asset are each reported as a warning naming them,
/// and the rest loads.
/// </remarks>
public static class TemplateReader
{
    /// <summary>Reads a file with one root object.</summary>
    public static SceneObject Read(byte[] bytes, IAssetResolver resolver = null)
    {
        IReadOnlyList<SceneObject> roots = ReadRoots(bytes, resolver);
        // ReadDocument has already thrown for a file without objects, so a count other than 1
        // means two or more objects without a parent, as a scene file may have.
        if (roots.Count != 1)
        {
            throw new InvalidDataException($"a template has one root object; this file has {roots.Count} (read it with {nameof(ReadRoots)})");
        }
        return roots[0];
    }

    /// <summary>Reads template text with one root object.</summary>
    public static SceneObject Read(string json, IAssetResolver resolver = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        return Read(Encoding.UTF8.GetBytes(json), resolver);
    }

    /// <summary>Reads a template or scene file: its root objects, in file order.</summary>
    public static IReadOnlyList<SceneObject> ReadRoots(byte[] bytes, IAssetResolver resolver = null)
    {
        JsonDocument document;
        try
        {
            // Null bytes make WithoutBom throw an ArgumentNullException, which passes the catch
            // below unchanged. The catch turns only parser errors into InvalidDataException; these
            // include nesting beyond the 256 levels of DocumentOptions.
            document = JsonDocument.Parse(TemplateFormat.WithoutBom(bytes), TemplateFormat.DocumentOptions);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"not a template file: {ex.Message}", ex);
        }
        // Both passes must finish before the document is disposed, because the JsonElements they
        // hold are views into it. The finished trees hold converted values and do not need the
        // document.
        using (document)
        {
            return ReadDocument(document.RootElement, resolver);
        }
    }

    /// <summary>Parses a template file's JSON without building anything; safe on any thread. The caller disposes the document.</summary>
    /// <exception cref="InvalidDataException">The bytes are not JSON.</exception>
    internal static JsonDocument Parse(byte[] bytes)
    {
        try
        {
            return JsonDocument.Parse(TemplateFormat.WithoutBom(bytes), TemplateFormat.DocumentOptions);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"not a template file: {ex.Message}", ex);
        }
    }

    /// <summary>Reads a template with one root from a document <see cref="Parse"/> made (on the main thread).</summary>
    internal static SceneObject Read(JsonDocument document, IAssetResolver resolver)
    {
        // The document is left open here; whoever called Parse disposes it, and not before this
        // call has returned.
        IReadOnlyList<SceneObject> roots = ReadDocument(document.RootElement, resolver);
        if (roots.Count != 1)
        {
            throw new InvalidDataException($"a template has one root object; this file has {roots.Count} (read it with {nameof(ReadRoots)})");
        }
        return roots[0];
    }

    /// <summary>The (bundle, asset) references anywhere in a parsed template, in file order; safe on any thread.</summary>
    internal static List<(string Bundle, string Name)> AssetReferences(JsonDocument document)
    {
        // A list rather than a set: an asset that is referred to twice is listed twice.
        var found = new List<(string Bundle, string Name)>();
        Collect(document.RootElement, found);
        return found;

        // Walks the JSON depth-first. The recursion is bounded, because Parse refuses documents
        // nested deeper than 256 levels.
        static void Collect(JsonElement e, List<(string Bundle, string Name)> found)
        {
            if (e.ValueKind == JsonValueKind.Array)
            {
                foreach (JsonElement item in e.EnumerateArray())
                {
                    Collect(item, found);
                }
                return;
            }
            if (e.ValueKind != JsonValueKind.Object)
            {
                return;
            }
            // Matches by shape, the same one ValueReader resolves: {"asset": {"bundle": "b",
            // "name": "n"}} adds ("b", "n"). No types are looked up, so the declared type of the
            // field plays no part.
            if (e.TryGetProperty("asset", out JsonElement asset) && asset.ValueKind == JsonValueKind.Object &&
                asset.TryGetProperty("bundle", out JsonElement b) && b.ValueKind == JsonValueKind.String &&
                asset.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String)
            {
                found.Add((b.GetString(), n.GetString()));
            }
            // The search goes on below a match too, so references nested beside or inside it are
            // also found.
            foreach (JsonProperty property in e.EnumerateObject())
            {
                Collect(property.Value, found);
            }
        }
    }

    /// <summary>
    /// Checks the header, then builds the trees. The format is tested before the version and the
    /// object list, so that some other JSON file is reported as foreign and not as a template with
    /// a bad version. The "kind" entry is not looked at, so templates and scenes load alike.
    /// </summary>
    private static IReadOnlyList<SceneObject> ReadDocument(JsonElement root, IAssetResolver resolver)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("not a template file: the top level is not a JSON object");
        }
        string format = root.TryGetProperty("format", out JsonElement f) && f.ValueKind == JsonValueKind.String ? f.GetString() : null;
        if (format != TemplateFormat.Name)
        {
            throw new InvalidDataException($"not a template file: format is {(format == null ? "missing" : $"\"{format}\"")}, expected \"{TemplateFormat.Name}\"");
        }
        if (!root.TryGetProperty("version", out JsonElement v) || !v.TryGetInt32(out int version) || version < 1)
        {
            throw new InvalidDataException("template file without a valid version");
        }
        // With Version at 1, only a file of version 1 gets through: 0 is refused above and 2 is
        // refused here.
        if (version > TemplateFormat.Version)
        {
            throw new InvalidDataException($"template file version {version} is newer than this reader (version {TemplateFormat.Version})");
        }
        if (!root.TryGetProperty("objects", out JsonElement objects) || objects.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException("template file without an \"objects\" list");
        }

        // byId holds the objects and components that were really created, while seen holds the ids
        // the file has used. They differ when a component is skipped: its id stays taken in seen,
        // but a reference to it finds nothing in byId and ends up null.
        var byId = new Dictionary<int, EngineObject>();
        var seen = new HashSet<int>();
        var paths = new Dictionary<SceneObject, string>(ReferenceEqualityComparer.Instance);
        var roots = new List<SceneObject>();
        // Component fields wait here until the whole list has been walked, since a component near
        // the top may refer to id 9 further down. Reading fields at once would leave such forward
        // references unresolved.
        var pending = new List<(Component Component, JsonElement Entry, string Where)>();
        int index = 0;
        foreach (JsonElement entry in objects.EnumerateArray())
        {
            // ReadObject must run first: it stores the path that the next call looks up and makes
            // the object that the components are added to.
            SceneObject obj = ReadObject(entry, index++, byId, seen, paths, roots);
            ReadComponents(entry, obj, paths[obj], byId, seen, pending);
        }

        var values = new ValueReader(byId, resolver);
        foreach ((Component component, JsonElement entry, string where) in pending)
        {
            if (entry.TryGetProperty("fields", out JsonElement fields))
            {
                values.ReadFields(fields, component, where, 0);
            }
            // A missing "enabled" leaves the flag as AddComponent left it. Components that are not
            // a Behaviour have no such flag, so an entry on them is passed over without a warning.
            if (component is Behaviour behaviour && entry.TryGetProperty("enabled", out JsonElement enabled))
            {
                if (enabled.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    behaviour.Enabled = enabled.GetBoolean();
                }
                else
                {
                    Log.Warning($"{where}: \"enabled\" is not true or false; ignored");
                }
            }
        }
        // Only an empty "objects" list gets here without roots: the first object has no earlier
        // one to name as its parent, so it either became a root or has thrown.
        if (roots.Count == 0)
        {
            throw new InvalidDataException("template file without objects");
        }
        return roots;
    }

    /// <summary>
    /// Creates one object and records it in byId and paths, and in roots if it has no parent. The
    /// parent is looked up among the objects created so far, which is why parents must precede
    /// their children in the file; the depth-first order of TemplateWriter meets this.
    /// </summary>
    private static SceneObject ReadObject(JsonElement entry, int index, Dictionary<int, EngineObject> byId, HashSet<int> seen,
        Dictionary<SceneObject, string> paths, List<SceneObject> roots)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"object #{index} of the template is not a JSON object");
        }
        int id = ReadId(entry, $"object #{index}", seen);
        string name = entry.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString() : "SceneObject";
        // A default JsonElement has the kind Undefined, so a missing or malformed transform fails
        // the tests below and the object keeps the transform it was created with.
        JsonElement transform = entry.TryGetProperty("transform", out JsonElement t) && t.ValueKind == JsonValueKind.Object ? t : default;
        // This must be known before the object is made, because CreateDetached takes it as an
        // argument. Only a literal true counts.
        bool isRect = transform.ValueKind == JsonValueKind.Object && transform.TryGetProperty("rect", out JsonElement r) && r.ValueKind == JsonValueKind.True;

        SceneObject obj = SceneObject.CreateDetached(name, isRect);
        byId[id] = obj;
        string path = name;
        // A missing parent and a null parent both make the object a root.
        if (entry.TryGetProperty("parent", out JsonElement p) && p.ValueKind != JsonValueKind.Null)
        {
            if (!p.TryGetInt32(out int parentId) || !byId.TryGetValue(parentId, out EngineObject parentObject) || parentObject is not SceneObject parent)
            {
                throw new InvalidDataException($"object {id} (\"{name}\"): parent {p.GetRawText()} is not an earlier object of the file");
            }
            // Both sides of the link are set here, the ParentTransform of the child and the
            // ChildList of the parent; a change to one needs the other. Appending keeps siblings
            // in file order.
            obj.Transform.ParentTransform = parent.Transform;
            parent.Transform.ChildList.Add(obj.Transform);
            // Names joined by slashes, such as "Root/Arm/Hand". The path serves messages only, so
            // siblings may share a name.
            path = paths[parent] + "/" + name;
        }
        else
        {
            roots.Add(obj);
        }
        paths[obj] = path;

        if (entry.TryGetProperty("layer", out JsonElement layer))
        {
            // A number such as 1.5, or one beyond the int range, leads to the warning and leaves
            // the layer as created.
            if (layer.TryGetInt32(out int value))
            {
                obj.Layer = value;
            }
            else
            {
                Log.Warning($"\"{path}\": layer {layer.GetRawText()} is not a whole number; ignored");
            }
        }
        if (entry.TryGetProperty("tag", out JsonElement tag))
        {
            // A null, or a value that is not text, clears the tag. Leaving the entry out keeps the
            // tag the object was created with.
            obj.Tag = tag.ValueKind == JsonValueKind.String ? tag.GetString() : null;
        }
        if (transform.ValueKind == JsonValueKind.Object)
        {
            ReadTransform(transform, obj.Transform, path);
        }
        // Only a literal false switches the object off; a missing entry leaves it as created.
        if (entry.TryGetProperty("active", out JsonElement active) && active.ValueKind == JsonValueKind.False)
        {
            obj.SetActive(false);
        }
        return obj;
    }

    /// <summary>
    /// Adds the components of one object and queues their entries in pending, without reading their
    /// fields. A component that cannot be added costs only itself, but an entry that is not an
    /// object, or a bad id, rejects the whole file.
    /// </summary>
    private static void ReadComponents(JsonElement entry, SceneObject obj, string path, Dictionary<int, EngineObject> byId,
        HashSet<int> seen, List<(Component, JsonElement, string)> pending)
    {
        if (!entry.TryGetProperty("components", out JsonElement components) || components.ValueKind != JsonValueKind.Array)
        {
            return;
        }
        int index = 0;
        foreach (JsonElement c in components.EnumerateArray())
        {
            string where = $"\"{path}\" component #{index++}";
            if (c.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"{where} is not a JSON object");
            }
            // The id is claimed before the type is checked, so a repeated id is noticed even when
            // one of its holders is skipped.
            int id = ReadId(c, where, seen);
            string typeName = c.TryGetProperty("type", out JsonElement t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
            // A missing type name is passed on as null, for which Find returns null, so it shares
            // the warning for unknown types.
            Type type = TypeLookup.Find(typeName);
            if (type == null)
            {
                Log.Warning($"\"{path}\": unknown component type {typeName ?? "(none)"}; skipped");
                continue;
            }
            // The object already has its transform from CreateDetached, so a second one is
            // refused, and an abstract type cannot be instantiated.
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            {
                Log.Warning($"\"{path}\": {typeName} is not a component type a template can add; skipped");
                continue;
            }
            Component component;
            try
            {
                component = obj.AddComponent(type);
            }
            catch (Exception ex)
            {
                // A component that throws while being added is dropped, and the loop goes on with
                // the next one.
                Log.Exception(ex, $"\"{path}\": adding {typeName} failed; skipped");
                continue;
            }
            byId[id] = component;
            pending.Add((component, c, $"\"{path}\" {type.Name}"));
        }
    }

    /// <summary>
    /// Objects and components share one set of ids, so an object and a component with the same
    /// number clash too. Zero is refused because TemplateWriter uses it to mean that there is no
    /// id.
    /// </summary>
    private static int ReadId(JsonElement entry, string where, HashSet<int> seen)
    {
        if (!entry.TryGetProperty("id", out JsonElement idElement) || !idElement.TryGetInt32(out int id) || id <= 0)
        {
            throw new InvalidDataException($"{where} has no valid \"id\" (a positive whole number)");
        }
        if (!seen.Add(id))
        {
            throw new InvalidDataException($"{where}: id {id} is used twice");
        }
        return id;
    }

    private static void ReadTransform(JsonElement json, Transform transform, string path)
    {
        // Only vectors, a quaternion and a float are read with this reader. None of them is a
        // reference, so the empty id table and the resolver are not consulted.
        var values = new ValueReader(new Dictionary<int, EngineObject>(), null);
        // Returns the fallback when the entry is missing or does not fit; TryRead logs the second
        // case. The cast cannot meet null, because T is a value type in each call below and
        // TryRead refuses a JSON null for those.
        T Get<T>(string name, T fallback)
        {
            if (json.TryGetProperty(name, out JsonElement e) && values.TryRead(e, typeof(T), $"\"{path}\" transform.{name}", 0, out object value))
            {
                return (T)value;
            }
            return fallback;
        }

        if (transform is RectTransform rect)
        {
            rect.AnchorMin = Get("anchorMin", rect.AnchorMin);
            rect.AnchorMax = Get("anchorMax", rect.AnchorMax);
            rect.SizeDelta = Get("sizeDelta", rect.SizeDelta);
            rect.Pivot = Get("pivot", rect.Pivot);
            Vector2 anchored = Get("anchoredPosition", rect.AnchoredPosition);
            // The file keeps Z apart from the two-number position: anchoredPosition [10, 20] with
            // positionZ 5 gives (10, 20, 5). Without positionZ, Z becomes 0.
            rect.AnchoredPosition3D = new Vector3(anchored, Get("positionZ", 0f));
        }
        else
        {
            transform.LocalPosition = Get("localPosition", transform.LocalPosition);
        }
        Quaternion rotation = Get("localRotation", transform.LocalRotation);
        // The limit on the squared length equals a length of 1e-6. [0, 0, 0, 0] has the squared
        // length 0, describes no rotation and becomes the identity. Longer quaternions are passed
        // on as read, without being normalised here.
        if (rotation.LengthSquared() < 1e-12f)
        {
            Log.Warning($"\"{path}\": transform.localRotation is not a rotation; identity used");
            rotation = Quaternion.Identity;
        }
        transform.LocalRotation = rotation;
        transform.LocalScale = Get("localScale", transform.LocalScale);
    }
}
