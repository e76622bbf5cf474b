using System.Reflection;

namespace Engine.Data;

/// <summary>A field as template files store it: its key in the "fields" object and the field itself.</summary>
internal sealed class StoredField
{
    public StoredField(string key, FieldInfo field)
    {
        Key = key;
        Field = field;
    }

    public string Key { get; }

    public FieldInfo Field { get; }
}
