/*
 * Turns the stored fields of an object into JSON through recursion: WriteFields passes each field
 * to WriteValue, which writes simple values directly, walks arrays and lists, and calls
 * WriteFields again for nested plain data. Engine objects are not walked into; they become a file
 * id, an asset reference or null. The caller opens and closes the JSON object around WriteFields.
 * Two values travel down the recursion: a path used in messages, and a depth that bounds the
 * nesting. Values that cannot be stored are logged and written as null, while nesting that is too
 * deep throws.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Engine.Assets;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;

namespace Engine.Data;

/// <summary>Writes field values in the template format; references go through the file's id table.</summary>
internal sealed class ValueWriter
{
    /// <summary>
    /// Static, so the record of fields already warned about is shared by all writers in the
    /// process; the concurrent dictionary lets them run on different threads.
    /// </summary>
    private static readonly ConcurrentDictionary<FieldInfo, bool> WarnedSkipped = new();

    private readonly Utf8JsonWriter _json;
    private readonly Func<EngineObject, int> _idOf;

    /// <param name="idOf">The id of an object or component inside the file, or 0 when it is outside.</param>
    public ValueWriter(Utf8JsonWriter json, Func<EngineObject, int> idOf)
    {
        _json = json;
        _idOf = idOf;
    }

    /// <summary>Writes the stored fields of <paramref name="target"/> as properties of the open JSON object.</summary>
    public void WriteFields(object target, string where, int depth)
    {
        StoredFieldSet set = StoredFields.Of(target.GetType());
        foreach (FieldInfo skipped in set.Skipped)
        {
            // TryAdd succeeds only for the first caller with this field, so a thousand objects of
            // one type give one warning, not a thousand.
            if (WarnedSkipped.TryAdd(skipped, true))
            {
                Log.Warning($"{skipped.DeclaringType.FullName}.{skipped.Name} is not stored in templates: " +
                    $"{skipped.FieldType.Name} is not a type they hold (mark the field [NonSerialized] to leave it out on purpose)");
            }
        }
        foreach (StoredField field in set.Fields)
        {
            // A property name must be followed by a value, so WriteValue has to write one on every
            // path that returns, even for data it cannot store.
            _json.WritePropertyName(field.Key);
            WriteValue(field.Field.GetValue(target), field.Field.FieldType, $"{where}.{field.Key}", depth);
        }
    }

    /// <summary>
    /// Writes one complete JSON value, or throws. The declared type is what a reader would expect
    /// at this place; it decides whether the actual type must be written too.
    /// </summary>
    public void WriteValue(object value, Type declared, string where, int depth)
    {
        if (value == null)
        {
            _json.WriteNullValue();
            return;
        }
        // Depth grows by one per array, list or plain object entered, so a cycle ends here instead
        // of overflowing the stack. A value at exactly MaxDepth is still written, and null passes
        // at any depth.
        if (depth > TemplateFormat.MaxDepth)
        {
            throw new InvalidOperationException($"{where}: data nested deeper than {TemplateFormat.MaxDepth} levels (a reference cycle in plain data?)");
        }
        switch (value)
        {
            // Handled before the plain data test below, so an engine object is written as a
            // reference and its own fields are not copied into the template.
            case EngineObject engineObject:
                WriteReference(engineObject, declared, where);
                return;
            case bool b:
                _json.WriteBooleanValue(b);
                return;
            case string s:
                _json.WriteStringValue(s);
                return;
            case char c:
                _json.WriteStringValue(c.ToString());
                return;
            case float f:
                WriteFloat(f);
                return;
            case double d:
                WriteDouble(d);
                return;
            case decimal m:
                _json.WriteNumberValue(m);
                return;
            // Enums are stored by name: combined flags come out as "A, B", and a value without a
            // name as its digits.
            case Enum e:
                _json.WriteStringValue(e.ToString());
                return;
            // Kept apart from the other integers because Convert.ToInt64 throws for a ulong above
            // long.MaxValue.
            case ulong u:
                _json.WriteNumberValue(u);
                return;
            case sbyte or byte or short or ushort or int or uint or long:
                _json.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return;
            case Vector2 v2:
                WriteFloats(v2.X, v2.Y);
                return;
            case Vector3 v3:
                WriteFloats(v3.X, v3.Y, v3.Z);
                return;
            case Vector4 v4:
                WriteFloats(v4.X, v4.Y, v4.Z, v4.W);
                return;
            case Quaternion q:
                WriteFloats(q.X, q.Y, q.Z, q.W);
                return;
            case Color color:
                WriteFloats(color.R, color.G, color.B, color.A);
                return;
            case Rect rect:
                WriteFloats(rect.X, rect.Y, rect.Width, rect.Height);
                return;
            case Color32 c32:
                _json.WriteRawValue($"[{c32.R}, {c32.G}, {c32.B}, {c32.A}]", skipInputValidation: true);
                return;
            case Vector2Int v2i:
                _json.WriteRawValue(string.Create(CultureInfo.InvariantCulture, $"[{v2i.X}, {v2i.Y}]"), skipInputValidation: true);
                return;
        }
        Type type = value.GetType();
        if (value is Array array)
        {
            // The element type becomes the declared type of each item, so in a Base[] only the
            // items of a derived type carry "$type".
            Type element = type.GetElementType();
            _json.WriteStartArray();
            for (int i = 0; i < array.Length; i++)
            {
                WriteValue(array.GetValue(i), element, $"{where}[{i}]", depth + 1);
            }
            _json.WriteEndArray();
            return;
        }
        // Matches List<T> itself; a class derived from it is not generic List<> by definition and
        // goes on to the plain data test.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = type.GetGenericArguments()[0];
            var list = (IList)value;
            _json.WriteStartArray();
            for (int i = 0; i < list.Count; i++)
            {
                WriteValue(list[i], element, $"{where}[{i}]", depth + 1);
            }
            _json.WriteEndArray();
            return;
        }
        if (StoredFields.IsPlainData(type))
        {
            _json.WriteStartObject();
            // A boxed nullable has its underlying type, so a field declared S? holds a plain S;
            // unwrapping the declared type keeps "$type" from being written for it.
            Type expected = Nullable.GetUnderlyingType(declared) ?? declared;
            if (type != expected)
            {
                _json.WriteString("$type", type.FullName);
            }
            WriteFields(value, where, depth + 1);
            _json.WriteEndObject();
            return;
        }
        Log.Warning($"{where}: a {type.FullName} cannot be stored (not [Serializable] plain data); written as null");
        _json.WriteNullValue();
    }

    private void WriteReference(EngineObject target, Type declared, string where)
    {
        // Tested before the id lookup, so a destroyed object ends as null even if the id table
        // still knows it.
        if (target.IsDestroyed)
        {
            Log.Warning($"{where}: refers to destroyed \"{target.Name}\"; written as null");
            _json.WriteNullValue();
            return;
        }
        // An object inside the file takes precedence over any asset it came from: id 7 gives
        // {"ref": 7}.
        int id = _idOf(target);
        if (id != 0)
        {
            _json.WriteStartObject();
            _json.WriteNumber("ref", id);
            _json.WriteEndObject();
            return;
        }
        // A transform without an asset reference of its own falls back to that of its scene
        // object.
        AssetReference reference = AssetReference.Of(target) ??
            (target is Transform t ? AssetReference.Of(t.SceneObject) : null);
        if (reference == null)
        {
            string what = target is Asset
                ? $"{target.GetType().Name} \"{target.Name}\" has no known bundle or built-in path"
                : $"refers to \"{target.Name}\" ({target.GetType().Name}) outside the file";
            Log.Warning($"{where}: {what}; written as null");
            _json.WriteNullValue();
            return;
        }
        Type expected = Nullable.GetUnderlyingType(declared) ?? declared;
        _json.WriteStartObject();
        if (reference.IsBuiltin)
        {
            _json.WriteString("builtin", reference.BuiltinPath);
            // The type is left out only when the reference names none and the target is exactly
            // the declared type; the bundle form below includes it in every case.
            if (reference.TypeName != null || target.GetType() != expected)
            {
                _json.WriteString("type", reference.TypeName ?? TypeLookup.AssetTypeName(target.GetType()));
            }
        }
        else
        {
            _json.WritePropertyName("asset");
            _json.WriteStartObject();
            _json.WriteString("bundle", reference.Bundle);
            _json.WriteString("name", reference.Name);
            _json.WriteString("type", reference.TypeName ?? TypeLookup.AssetTypeName(target.GetType()));
            _json.WriteEndObject();
        }
        _json.WriteEndObject();
    }

    /// <summary>Vectors, colours and rectangles go on one line: "[x, y, z]".</summary>
    private void WriteFloats(params float[] values)
    {
        var text = new StringBuilder("[");
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0)
            {
                text.Append(", ");
            }
            float v = values[i];
            // JSON has no number for NaN or the infinities, so they go in as quoted strings: (1,
            // NaN, 0) becomes [1, "NaN", 0]. The invariant culture keeps a decimal comma from
            // splitting one number into two.
            text.Append(float.IsFinite(v) ? v.ToString("R", CultureInfo.InvariantCulture) : $"\"{NonFinite(v)}\"");
        }
        text.Append(']');
        // Written raw because an indented writer would put each array element on its own line.
        _json.WriteRawValue(text.ToString(), skipInputValidation: true);
    }

    public void WriteFloat(float value)
    {
        // WriteNumberValue throws on NaN and the infinities, so these are written as strings.
        if (float.IsFinite(value))
        {
            _json.WriteNumberValue(value);
        }
        else
        {
            _json.WriteStringValue(NonFinite(value));
        }
    }

    private void WriteDouble(double value)
    {
        if (double.IsFinite(value))
        {
            _json.WriteNumberValue(value);
        }
        else
        {
            _json.WriteStringValue(NonFinite(value));
        }
    }

    /// <summary>
    /// Callers must rule out finite values first, as -1 would give "-Infinity". NaN is tested first
    /// because NaN &gt; 0 is false. Floats widen to double without losing either case.
    /// </summary>
    private static string NonFinite(double value) => double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";
}
