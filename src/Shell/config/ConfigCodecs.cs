/*
 * Maps a value type to one shared codec; a type not yet cached goes to Create, which for a list
 * looks up the element type through the same cache.
 */
using System.Collections.Concurrent;

namespace MapEditor;

/// <summary>The codec of each value type the configuration files hold, built once per type.</summary>
internal static class ConfigCodecs
{
    private static readonly ConcurrentDictionary<Type, object> Codecs = new();

    public static ConfigValueCodec<TValue> For<TValue>() => (ConfigValueCodec<TValue>)For(typeof(TValue));

    /// <summary>
    /// Create runs outside the dictionary's locks, so its nested lookup is allowed; racing threads
    /// may each build a codec, but only one is kept.
    /// </summary>
    public static object For(Type type) => Codecs.GetOrAdd(type, Create);

    private static object Create(Type type)
    {
        if (type == typeof(int))
        {
            return IntCodec.Instance;
        }
        if (type == typeof(double))
        {
            return DoubleCodec.Instance;
        }
        if (type == typeof(bool))
        {
            return BoolCodec.Instance;
        }
        if (type == typeof(string))
        {
            return StringCodec.Instance;
        }
        if (type == typeof(int[]))
        {
            return IntArrayCodec.Instance;
        }
        // Must precede the record case, because List<T> is also a concrete class with a
        // parameterless constructor; List<List<int>> resolves List<int> first, then int.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = type.GetGenericArguments()[0];
            return Activator.CreateInstance(typeof(ListCodec<>).MakeGenericType(element), For(element));
        }
        if (type.IsClass && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null)
        {
            return Activator.CreateInstance(typeof(RecordCodec<>).MakeGenericType(type));
        }
        throw new NotSupportedException($"configuration records cannot hold a member of type {type}");
    }
}
