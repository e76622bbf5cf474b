/*
 * Binds one property or field of a record type to its JSON name and to the codec of its value
 * type. Create finds the value type by reflection, and CreateTyped builds the typed accessors and
 * fetches the codec. Reads and writes then go through the nested Typed class, whose common base
 * lets RecordCodec keep members of different value types in one array.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace MapEditor;

/// <summary>One JSON member of a record type: a public read-write property or public field, read and written by exact name.</summary>
internal abstract class RecordMember<TRecord>
{
    protected RecordMember(string name)
    {
        Name = name;
        // RecordCodec.Find compares these bytes with the reader's member name, so matching is
        // case-sensitive.
        Utf8Name = Encoding.UTF8.GetBytes(name);
        EncodedName = JsonEncodedText.Encode(name);
    }

    public string Name { get; }

    public byte[] Utf8Name { get; }

    public JsonEncodedText EncodedName { get; }

    public abstract void Read(TRecord record, ref Utf8JsonReader reader, ConfigReadContext context);

    public abstract void Write(TRecord record, Utf8JsonWriter writer);

    /// <summary>The member for a property with a public getter and setter, or a public field.</summary>
    public static RecordMember<TRecord> Create(MemberInfo member)
    {
        Type valueType = member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;
        // The value type is known only at run time, so the generic method is closed over it here;
        // an int property gets TValue int.
        MethodInfo factory = typeof(RecordMember<TRecord>).GetMethod(nameof(CreateTyped), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(valueType);
        return (RecordMember<TRecord>)factory.Invoke(null, new object[] { member });
    }

    private static RecordMember<TRecord> CreateTyped<TValue>(MemberInfo member)
    {
        Func<TRecord, TValue> get;
        Action<TRecord, TValue> set;
        if (member is PropertyInfo property)
        {
            // Created without a target, these delegates take the record as their first argument
            // and pass the value without boxing.
            get = (Func<TRecord, TValue>)Delegate.CreateDelegate(typeof(Func<TRecord, TValue>), property.GetMethod!);
            set = (Action<TRecord, TValue>)Delegate.CreateDelegate(typeof(Action<TRecord, TValue>), property.SetMethod!);
        }
        else
        {
            var field = (FieldInfo)member;
            // A field has no accessor method to bind, so two small lambdas are compiled to load
            // and assign it.
            ParameterExpression record = Expression.Parameter(typeof(TRecord), "record");
            ParameterExpression value = Expression.Parameter(typeof(TValue), "value");
            get = Expression.Lambda<Func<TRecord, TValue>>(Expression.Field(record, field), record).Compile();
            set = Expression.Lambda<Action<TRecord, TValue>>(Expression.Assign(Expression.Field(record, field), value), record, value).Compile();
        }
        return new Typed<TValue>(member.Name, get, set, ConfigCodecs.For<TValue>());
    }

    private sealed class Typed<TValue> : RecordMember<TRecord>
    {
        private readonly Func<TRecord, TValue> _get;
        private readonly Action<TRecord, TValue> _set;
        private readonly ConfigValueCodec<TValue> _codec;

        public Typed(string name, Func<TRecord, TValue> get, Action<TRecord, TValue> set, ConfigValueCodec<TValue> codec) : base(name)
        {
            _get = get;
            _set = set;
            _codec = codec;
        }

        /// <summary>
        /// The codec runs before the setter, so if it throws, the member keeps the value it had.
        /// </summary>
        public override void Read(TRecord record, ref Utf8JsonReader reader, ConfigReadContext context) =>
            _set(record, _codec.Read(ref reader, context));

        public override void Write(TRecord record, Utf8JsonWriter writer)
        {
            // The name is written even when the value is null; the codec then decides how null
            // appears.
            writer.WritePropertyName(EncodedName);
            _codec.Write(writer, _get(record));
        }
    }
}
