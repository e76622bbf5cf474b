using System.Reflection;

namespace Engine.Data;

/// <summary>The stored fields of one type, and the serialized members the format has to leave out.</summary>
internal sealed class StoredFieldSet
{
    private readonly Dictionary<string, StoredField> _byKey;

    public StoredFieldSet(IReadOnlyList<StoredField> fields, IReadOnlyList<FieldInfo> skipped)
    {
        Fields = fields;
        Skipped = skipped;
        _byKey = fields.ToDictionary(f => f.Key, StringComparer.Ordinal);
    }

    public IReadOnlyList<StoredField> Fields { get; }

    public IReadOnlyList<FieldInfo> Skipped { get; }

    public StoredField Find(string key) => _byKey.TryGetValue(key, out StoredField field) ? field : null;
}
