using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Engine.Maths;
using Engine.Objects;

namespace Engine.Data;

/// <summary>
/// The fields of a component or plain data type that template files hold: the members
/// <see cref="SerializedMembers"/> names, minus the enabled switch of behaviours (stored on its own)
/// and fields whose type the format cannot hold.
/// </summary>
internal static class StoredFields
{
    private static readonly ConcurrentDictionary<Type, StoredFieldSet> Cache = new();
    private static readonly ConcurrentDictionary<Type, bool> Storable = new();

    [ThreadStatic]
    private static HashSet<Type> _examining;

    public static StoredFieldSet Of(Type type) => Cache.GetOrAdd(type, Collect);

    private static StoredFieldSet Collect(Type type)
    {
        var stored = new List<StoredField>();
        var skipped = new List<FieldInfo>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (FieldInfo field in SerializedMembers.Of(type))
        {
            if (field.DeclaringType == typeof(Behaviour))
            {
                continue;
            }
            if (!IsStorable(field.FieldType))
            {
                skipped.Add(field);
                continue;
            }
            // A private field of a base class may share its name with one of a derived class.
            string key = keys.Add(field.Name) ? field.Name : $"{field.DeclaringType.Name}.{field.Name}";
            keys.Add(key);
            stored.Add(new StoredField(key, field));
        }
        return new StoredFieldSet(stored, skipped);
    }

    /// <summary>Whether the format can hold values of the type.</summary>
    public static bool IsStorable(Type type)
    {
        if (Storable.TryGetValue(type, out bool known))
        {
            return known;
        }
        // A type met again while it is being examined counts as storable, so self-referencing data types terminate.
        _examining ??= new HashSet<Type>();
        if (!_examining.Add(type))
        {
            return true;
        }
        bool result;
        try
        {
            result = ComputeStorable(type);
        }
        finally
        {
            _examining.Remove(type);
        }
        Storable[type] = result;
        return result;
    }

    private static bool ComputeStorable(Type type)
    {
        if (type.IsPrimitive)
        {
            return type != typeof(IntPtr) && type != typeof(UIntPtr);
        }
        if (type == typeof(string) || type == typeof(decimal) || type.IsEnum || IsMathType(type))
        {
            return true;
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return true;
        }
        if (typeof(Delegate).IsAssignableFrom(type) || type.IsPointer || type.IsByRef || type.ContainsGenericParameters)
        {
            return false;
        }
        Type underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            return IsStorable(underlying);
        }
        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 && IsStorable(type.GetElementType());
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return IsStorable(type.GetGenericArguments()[0]);
        }
        return IsPlainData(type);
    }

    /// <summary>A [Serializable] class or struct of our own code that can be built empty and filled field by field.</summary>
    public static bool IsPlainData(Type type)
    {
        if (type.Assembly == typeof(object).Assembly || type.IsAbstract || type.IsInterface)
        {
            return false;
        }
        if (!type.IsDefined(typeof(SerializableAttribute), false))
        {
            return false;
        }
        return type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
    }

    public static bool IsMathType(Type type) =>
        type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) ||
        type == typeof(Color) || type == typeof(Color32) || type == typeof(Rect) || type == typeof(Vector2Int);
}
