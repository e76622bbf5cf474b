/*
 * Converts JSON values into field values, guided by the declared type of the field. ReadFields
 * matches the properties of a JSON object to the stored fields of a target, and TryRead picks the
 * conversion. Arrays, lists and plain data lead back into these two methods, with depth counting
 * the nesting. References are looked up in the id table, which the caller must have filled before,
 * or are handed to the asset resolver. The returned flag decides what happens to a field: false
 * leaves it alone, while true stores the value, which may be null.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;

namespace Engine.Data;

/// <summary>
/// Reads field values of the template format back into objects. A value that does not fit its field
/// is reported as a warning naming the field, and the field keeps the value its constructor gave it.
/// </summary>
internal sealed class ValueReader
{
    /// <summary>
    /// Created objects and components by file id. The table belongs to the caller and is only read
    /// here.
    /// </summary>
    private readonly IReadOnlyDictionary<int, EngineObject> _byId;
    private readonly IAssetResolver _resolver;

    public ValueReader(IReadOnlyDictionary<int, EngineObject> byId, IAssetResolver resolver)
    {
        _byId = byId;
        _resolver = resolver ?? BuiltinAssetResolver.Instance;
    }

    /// <summary>Sets the stored fields of <paramref name="target"/> from a JSON object of field values.</summary>
    public void ReadFields(JsonElement fields, object target, string where, int depth)
    {
        // Null counts as having no fields and gives no warning.
        if (fields.ValueKind is JsonValueKind.Undefined or JsonValueKind.Null)
        {
            return;
        }
        if (fields.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"{where}: \"fields\" is not an object; ignored");
            return;
        }
        StoredFieldSet set = StoredFields.Of(target.GetType());
        // The loop follows the file and not the type, so a field the file leaves out keeps its
        // constructor value and a name the type lacks is noticed.
        foreach (JsonProperty property in fields.EnumerateObject())
        {
            // TryReadPlainData has already used this entry to choose the type of the target.
            if (property.Name == "$type")
            {
                continue;
            }
            StoredField field = set.Find(property.Name);
            if (field == null)
            {
                Log.Warning($"{where}: unknown field \"{property.Name}\" ignored");
                continue;
            }
            // The depth is passed on unchanged, because a field lies at the same level as its
            // owner; the step down is counted where an array, a list or a data object is entered.
            if (TryRead(property.Value, field.Field.FieldType, $"{where}.{property.Name}", depth, out object value))
            {
                field.Field.SetValue(target, value);
            }
        }
    }

    /// <summary>
    /// Tries the types from specific to general and returns true when value should be stored. A
    /// false result has already been logged, so callers need not report it again.
    /// </summary>
    public bool TryRead(JsonElement e, Type type, string where, int depth, out object value)
    {
        value = null;
        // Depth 32 is still read and 33 is refused. A list of data objects uses two levels for
        // each nesting: the list passes depth + 1 to its item, and the item passes one more to its
        // fields.
        if (depth > TemplateFormat.MaxDepth)
        {
            Log.Warning($"{where}: data nested deeper than {TemplateFormat.MaxDepth} levels; ignored");
            return false;
        }
        Type underlying = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Null is a real value for reference types and nullable types, so it is stored and
            // replaces what the constructor set. An int cannot hold it and keeps its default.
            if (!type.IsValueType || underlying != null)
            {
                return true;
            }
            return Mismatch(where, type, e);
        }
        // From here on an int? is read as an int; a boxed int can be stored in a field of either
        // type.
        type = underlying ?? type;

        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return TryReadReference(e, type, where, out value);
        }
        if (type == typeof(bool))
        {
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                value = e.GetBoolean();
                return true;
            }
            return Mismatch(where, type, e);
        }
        if (type == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.String)
            {
                value = e.GetString();
                return true;
            }
            return Mismatch(where, type, e);
        }
        if (type == typeof(char))
        {
            string s = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            // Exactly one UTF-16 unit fits a char. Empty text does not, nor does a character that
            // needs a surrogate pair.
            if (s is { Length: 1 })
            {
                value = s[0];
                return true;
            }
            return Mismatch(where, type, e);
        }
        if (type == typeof(float))
        {
            if (TryReadFloat(e, out float f))
            {
                value = f;
                return true;
            }
            return Mismatch(where, type, e);
        }
        if (type == typeof(double))
        {
            if (TryReadDouble(e, out double d))
            {
                value = d;
                return true;
            }
            return Mismatch(where, type, e);
        }
        if (type == typeof(decimal))
        {
            if (e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out decimal m))
            {
                value = m;
                return true;
            }
            return Mismatch(where, type, e);
        }
        if (type.IsEnum)
        {
            return TryReadEnum(e, type, where, out value);
        }
        // bool, char, float and double are primitive types too and must be handled before this
        // point, because TryReadInteger refuses them.
        if (type.IsPrimitive)
        {
            if (TryReadInteger(e, type, out value))
            {
                return true;
            }
            return Mismatch(where, type, e);
        }
        if (StoredFields.IsMathType(type))
        {
            if (TryReadMath(e, type, out value))
            {
                return true;
            }
            return Mismatch(where, type, e);
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            if (e.ValueKind != JsonValueKind.Array)
            {
                return Mismatch(where, type, e);
            }
            Type element = type.GetElementType();
            Array array = Array.CreateInstance(element, e.GetArrayLength());
            int i = 0;
            foreach (JsonElement item in e.EnumerateArray())
            {
                // An item that does not fit leaves its slot at the element default and the index
                // still advances, so later items keep their places: [1, "x", 3] read as int[]
                // gives 1, 0, 3.
                if (TryRead(item, element, $"{where}[{i}]", depth + 1, out object itemValue))
                {
                    array.SetValue(itemValue, i);
                }
                i++;
            }
            value = array;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (e.ValueKind != JsonValueKind.Array)
            {
                return Mismatch(where, type, e);
            }
            Type element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type);
            int i = 0;
            foreach (JsonElement item in e.EnumerateArray())
            {
                // A list has no slots made in advance, so a default is added for an item that does
                // not fit; otherwise the items after it would move up by one.
                list.Add(TryRead(item, element, $"{where}[{i}]", depth + 1, out object itemValue)
                    ? itemValue
                    : element.IsValueType ? Activator.CreateInstance(element) : null);
                i++;
            }
            value = list;
            return true;
        }
        if (StoredFields.IsPlainData(type))
        {
            return TryReadPlainData(e, type, where, depth, out value);
        }
        Log.Warning($"{where}: a {type.FullName} cannot be read from a template; ignored");
        return false;
    }

    /// <summary>
    /// Builds a data object, of the type named by "$type" if that is usable and else of the
    /// declared type, and fills it through ReadFields.
    /// </summary>
    private bool TryReadPlainData(JsonElement e, Type type, string where, int depth, out object value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Object)
        {
            return Mismatch(where, type, e);
        }
        Type actual = type;
        if (e.TryGetProperty("$type", out JsonElement typeName))
        {
            Type named = typeName.ValueKind == JsonValueKind.String ? TypeLookup.Find(typeName.GetString()) : null;
            // The named type must be found, fit the field and be plain data itself. This keeps a
            // file from creating a type that the field could not hold or that the format does not
            // store.
            if (named != null && type.IsAssignableFrom(named) && StoredFields.IsPlainData(named))
            {
                actual = named;
            }
            else
            {
                Log.Warning($"{where}: unknown data type {typeName} (for a {type.Name}); reading it as {type.Name}");
            }
        }
        if (!StoredFields.IsPlainData(actual))
        {
            Log.Warning($"{where}: a {actual.FullName} cannot be built from a template; ignored");
            return false;
        }
        // The argument true also admits a non-public parameterless constructor. If the type is a
        // struct, value is its box, and ReadFields changes that box in place, so it must not be
        // unboxed in between.
        value = Activator.CreateInstance(actual, true);
        ReadFields(e, value, where, depth + 1);
        return true;
    }

    /// <summary>
    /// Resolves a "ref" to an object of the same file, or else an "asset" or a "builtin" through
    /// the resolver. A malformed reference returns false and the field keeps its default. A
    /// well-formed one that leads nowhere returns true with null, so the field does not silently
    /// keep an object that its constructor supplied.
    /// </summary>
    private bool TryReadReference(JsonElement e, Type type, string where, out object value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Object)
        {
            return Mismatch(where, type, e);
        }
        if (e.TryGetProperty("ref", out JsonElement refElement))
        {
            if (!refElement.TryGetInt32(out int id))
            {
                return Mismatch(where, type, e);
            }
            if (!_byId.TryGetValue(id, out EngineObject target))
            {
                Log.Warning($"{where}: refers to id {id}, which is not in the file (a skipped component?); set to null");
                return true;
            }
            // The declared type picks the result. An object id gives the SceneObject where the
            // field can hold one, and its transform where the field wants that, which reverses
            // what TemplateWriter does with transforms. A component id gives the component only if
            // it fits the field.
            value = target switch
            {
                SceneObject so when type.IsAssignableFrom(typeof(SceneObject)) => so,
                SceneObject so when type.IsInstanceOfType(so.Transform) => so.Transform,
                Component c when type.IsInstanceOfType(c) => c,
                _ => null,
            };
            if (value == null)
            {
                Log.Warning($"{where}: id {id} is a {DescribeTarget(target)}, not a {type.Name}; set to null");
            }
            return true;
        }

        object resolved;
        string description;
        try
        {
            if (e.TryGetProperty("asset", out JsonElement asset) && asset.ValueKind == JsonValueKind.Object)
            {
                string bundle = GetString(asset, "bundle");
                string name = GetString(asset, "name");
                Type wanted = WantedType(GetString(asset, "type"), type);
                description = $"asset \"{name}\" of bundle \"{bundle}\"";
                // A reference without a bundle or a name does not reach the resolver and is
                // reported below as not found.
                resolved = bundle == null || name == null ? null : _resolver.Resolve(bundle, name, wanted);
            }
            else if (e.TryGetProperty("builtin", out JsonElement builtin) && builtin.ValueKind == JsonValueKind.String)
            {
                string path = builtin.GetString();
                Type wanted = WantedType(GetString(e, "type"), type);
                description = $"built-in resource \"{path}\"";
                resolved = _resolver.ResolveBuiltin(path, wanted);
            }
            else
            {
                return Mismatch(where, type, e);
            }
        }
        catch (Exception ex)
        {
            // A resolver that throws costs only this reference; the field becomes null and reading
            // goes on.
            Log.Exception(ex, $"{where}: resolving an asset failed");
            return true;
        }
        if (resolved == null)
        {
            Log.Warning($"{where}: {description} was not found; set to null");
            return true;
        }
        // The resolver returns a plain object, so its type is checked here; storing one that does
        // not fit would make FieldInfo.SetValue throw.
        if (!type.IsInstanceOfType(resolved))
        {
            Log.Warning($"{where}: {description} is a {resolved.GetType().Name}, not a {type.Name}; set to null");
            return true;
        }
        value = resolved;
        return true;
    }

    /// <summary>
    /// Picks the type to ask the resolver for. The stored name counts only if it narrows the
    /// declared type, as when a field of a base type holds a subclass; a missing, unknown or
    /// unrelated name gives the declared type.
    /// </summary>
    private static Type WantedType(string typeName, Type declared)
    {
        Type named = TypeLookup.FindAssetType(typeName);
        return named != null && declared.IsAssignableFrom(named) ? named : declared;
    }

    /// <summary>
    /// Gives null both for a missing property and for one that is not text.
    /// </summary>
    private static string GetString(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static string DescribeTarget(EngineObject target) =>
        target is SceneObject ? $"scene object \"{target.Name}\"" : $"{target.GetType().Name} on \"{target.Name}\"";

    private static bool TryReadEnum(JsonElement e, Type type, string where, out object value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.String)
        {
            string text = e.GetString();
            // Names must match in case. Enum.TryParse also takes several names separated by
            // commas, which suits flags, and digits given as text.
            if (Enum.TryParse(type, text, false, out object parsed))
            {
                value = parsed;
                return true;
            }
            Log.Warning($"{where}: \"{text}\" is not a value of {type.Name}; keeps its default");
            return false;
        }
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long number))
        {
            // No check is made that the number has a name: 5 for an int enum with members 0 to 2
            // is stored as 5.
            value = Enum.ToObject(type, number);
            return true;
        }
        return Mismatch(where, type, e);
    }

    /// <summary>
    /// Reads whole numbers of any width and refuses, without logging, what the target cannot hold;
    /// the caller reports the mismatch.
    /// </summary>
    private static bool TryReadInteger(JsonElement e, Type type, out object value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Number)
        {
            return false;
        }
        // ulong goes its own way because its upper half does not fit the long used for the other
        // types.
        if (type == typeof(ulong))
        {
            if (e.TryGetUInt64(out ulong u))
            {
                value = u;
                return true;
            }
            return false;
        }
        if (!e.TryGetInt64(out long n))
        {
            return false;
        }
        (long min, long max) = Type.GetTypeCode(type) switch
        {
            TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
            TypeCode.Byte => (byte.MinValue, byte.MaxValue),
            TypeCode.Int16 => (short.MinValue, short.MaxValue),
            TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
            TypeCode.Int32 => (int.MinValue, int.MaxValue),
            TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
            TypeCode.Int64 => (long.MinValue, long.MaxValue),
            _ => (1L, 0L),
        };
        // The range is tested before converting, because Convert.ChangeType throws on overflow:
        // 300 for a byte fails here against 0 to 255. Types without a case have the range 1 to 0,
        // which no number satisfies, so they are refused.
        if (n < min || n > max)
        {
            return false;
        }
        value = Convert.ChangeType(n, type, CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>
    /// Takes a finite JSON number, or one of the three texts that stand for values JSON numbers
    /// cannot express.
    /// </summary>
    public static bool TryReadFloat(JsonElement e, out float value)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            // A number too large for a float, such as 1e39, is refused and not stored as infinity.
            return e.TryGetSingle(out value) && float.IsFinite(value);
        }
        bool ok = TryReadNonFinite(e, out double d);
        value = (float)d;
        return ok;
    }

    private static bool TryReadDouble(JsonElement e, out double value)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            return e.TryGetDouble(out value) && double.IsFinite(value);
        }
        return TryReadNonFinite(e, out value);
    }

    /// <summary>
    /// The spelling must match exactly. On failure value is 0, and callers go by the returned flag.
    /// </summary>
    private static bool TryReadNonFinite(JsonElement e, out double value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.String)
        {
            return false;
        }
        switch (e.GetString())
        {
            case "NaN":
                value = double.NaN;
                return true;
            case "Infinity":
                value = double.PositiveInfinity;
                return true;
            case "-Infinity":
                value = double.NegativeInfinity;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Math types are stored as bare arrays of components, so the length must match the type
    /// exactly: three numbers do not make a Color, and no missing component is filled in.
    /// </summary>
    private static bool TryReadMath(JsonElement e, Type type, out object value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Array)
        {
            return false;
        }
        // These two types hold whole numbers, so an item such as 1.5 is refused and not rounded.
        if (type == typeof(Color32) || type == typeof(Vector2Int))
        {
            var ints = new List<int>();
            foreach (JsonElement item in e.EnumerateArray())
            {
                if (!item.TryGetInt32(out int n))
                {
                    return false;
                }
                ints.Add(n);
            }
            if (type == typeof(Vector2Int) && ints.Count == 2)
            {
                value = new Vector2Int(ints[0], ints[1]);
                return true;
            }
            // The range is checked before the casts to byte, which would otherwise wrap: 256 would
            // turn into 0.
            if (type == typeof(Color32) && ints.Count == 4 && ints.All(n => n is >= 0 and <= 255))
            {
                value = new Color32((byte)ints[0], (byte)ints[1], (byte)ints[2], (byte)ints[3]);
                return true;
            }
            return false;
        }
        var floats = new List<float>();
        foreach (JsonElement item in e.EnumerateArray())
        {
            if (!TryReadFloat(item, out float f))
            {
                return false;
            }
            floats.Add(f);
        }
        int count = floats.Count;
        if (type == typeof(Vector2) && count == 2)
        {
            value = new Vector2(floats[0], floats[1]);
        }
        else if (type == typeof(Vector3) && count == 3)
        {
            value = new Vector3(floats[0], floats[1], floats[2]);
        }
        else if (count == 4)
        {
            value = type == typeof(Vector4) ? (object)new Vector4(floats[0], floats[1], floats[2], floats[3])
                : type == typeof(Quaternion) ? new Quaternion(floats[0], floats[1], floats[2], floats[3])
                : type == typeof(Color) ? new Color(floats[0], floats[1], floats[2], floats[3])
                : type == typeof(Rect) ? new Rect(floats[0], floats[1], floats[2], floats[3])
                : null;
        }
        // A wrong count, or a type without a branch above, has left value null and so counts as a
        // failure.
        return value != null;
    }

    /// <summary>
    /// Logs what was found against what was wanted, and returns false so that callers can return
    /// the call itself. They must have set their out value before. For an array only the length is
    /// given, which shows a wrong component count without printing the contents.
    /// </summary>
    private static bool Mismatch(string where, Type type, JsonElement e)
    {
        string found = e.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
            JsonValueKind.String => $"the text \"{e.GetString()}\"",
            JsonValueKind.Number => $"the number {e.GetRawText()}",
            JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
            _ => "null",
        };
        Log.Warning($"{where}: {found} does not fit a {type.Name}; keeps its default");
        return false;
    }
}
