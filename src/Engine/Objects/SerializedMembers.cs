using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Objects;

/// <summary>
/// The fields of a type that templates store and instantiate copies: public instance fields not
/// marked <see cref="NonSerializedAttribute"/>, and fields of any access marked <see cref="SerializedAttribute"/>,
/// base classes first.
/// </summary>
public static class SerializedMembers
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => Cache.GetOrAdd(type, Collect);

    private static FieldInfo[] Collect(Type type)
    {
        var chain = new List<Type>();
        for (Type t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            chain.Insert(0, t);
        }
        var fields = new List<FieldInfo>();
        foreach (Type t in chain)
        {
            foreach (FieldInfo field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly || field.IsLiteral || typeof(Delegate).IsAssignableFrom(field.FieldType))
                {
                    continue;
                }
                bool marked = field.IsDefined(typeof(SerializedAttribute), false);
                bool isPublic = field.IsPublic && !field.IsDefined(typeof(NonSerializedAttribute), false);
                if (marked || isPublic)
                {
                    fields.Add(field);
                }
            }
        }
        return fields.ToArray();
    }
}
