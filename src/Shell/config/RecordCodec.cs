using System.Reflection;
using System.Text.Json;

namespace MapEditor;

/// <summary>
/// A JSON object read into a record: each member by exact name into the property or field of that name;
/// members the type does not declare are skipped (and reported as warnings), missing ones keep their defaults.
/// Writing gives the members in declaration order.
/// </summary>
internal sealed class RecordCodec<TRecord> : ConfigValueCodec<TRecord> where TRecord : class, new()
{
    private readonly RecordMember<TRecord>[] _members;
    private readonly string _name = typeof(TRecord).Name;

    public RecordCodec()
    {
        _members = DeclaredMembers(typeof(TRecord)).Select(RecordMember<TRecord>.Create).ToArray();
    }

    public override string Expected => "an object (" + _name + ")";

    /// <summary>The member names in declaration order.</summary>
    public IEnumerable<string> MemberNames => _members.Select(m => m.Name);

    public override TRecord Read(ref Utf8JsonReader reader, ConfigReadContext context)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw context.WrongType(ref reader, Expected);
        }
        string outerRecord = context.Record;
        string outerMember = context.Member;
        context.Record = _name;
        context.Member = null;
        var record = new TRecord();
        ConfigSourceMap.RecordPlace place = context.Map?.Begin(record, context.Source, reader.TokenStartIndex);
        int next = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            int index = Find(ref reader, next);
            if (index < 0)
            {
                context.UnknownMember(ref reader);
                reader.Skip();
                continue;
            }
            RecordMember<TRecord> member = _members[index];
            place?.AddMember(member.Name, reader.TokenStartIndex);
            context.Member = member.Name;
            reader.Read();
            member.Read(record, ref reader, context);
            context.Member = null;
            next = index + 1;
        }
        context.Record = outerRecord;
        context.Member = outerMember;
        return record;
    }

    public override void Write(Utf8JsonWriter writer, TRecord value)
    {
        if (value == null)
        {
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartObject();
        foreach (RecordMember<TRecord> member in _members)
        {
            member.Write(value, writer);
        }
        writer.WriteEndObject();
    }

    // Members usually stand in declaration order, so the one after the last match is tried first.
    private int Find(ref Utf8JsonReader reader, int next)
    {
        if (next < _members.Length && reader.ValueTextEquals(_members[next].Utf8Name))
        {
            return next;
        }
        for (int i = 0; i < _members.Length; i++)
        {
            if (i != next && reader.ValueTextEquals(_members[i].Utf8Name))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Public read-write instance properties, then public fields, base types first, each in declaration order.</summary>
    internal static IEnumerable<MemberInfo> DeclaredMembers(Type type)
    {
        var chain = new List<Type>();
        for (Type t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            chain.Insert(0, t);
        }
        const BindingFlags declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        foreach (Type t in chain)
        {
            foreach (PropertyInfo property in t.GetProperties(declared).OrderBy(p => p.MetadataToken))
            {
                if (property.GetMethod is { IsPublic: true } && property.SetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0)
                {
                    yield return property;
                }
            }
            foreach (FieldInfo field in t.GetFields(declared).OrderBy(f => f.MetadataToken))
            {
                if (!field.IsInitOnly && !field.IsLiteral)
                {
                    yield return field;
                }
            }
        }
    }
}
