namespace MapEditor;

/// <summary>
/// Where each record read from a configuration file stands: its file and the offsets of the record and of
/// its members. Filled by the reader when one is given (the table checker gives one; the editor does not).
/// </summary>
public sealed class ConfigSourceMap
{
    private readonly Dictionary<object, RecordPlace> _places = new(ReferenceEqualityComparer.Instance);

    /// <summary>The number of records located.</summary>
    public int Count => _places.Count;

    /// <summary>The place of <paramref name="record"/>, or of its member <paramref name="member"/> when given and present; null when the record was not read with this map.</summary>
    public ConfigLocation? Find(object record, string member = null)
    {
        if (record == null || !_places.TryGetValue(record, out RecordPlace place))
        {
            return null;
        }
        long offset = place.Offset;
        if (member != null && place.Members != null)
        {
            foreach ((string name, long memberOffset) in place.Members)
            {
                if (name == member)
                {
                    offset = memberOffset;
                }
            }
        }
        return place.Source.Locate(offset);
    }

    /// <summary>The place of the record, or the file alone when unknown; for messages that always name a place.</summary>
    public ConfigLocation Locate(object record, string member, string fallbackFile) =>
        Find(record, member) ?? ConfigLocation.InFile(fallbackFile);

    internal RecordPlace Begin(object record, ConfigSource source, long offset)
    {
        var place = new RecordPlace(source, offset);
        _places[record] = place;
        return place;
    }

    internal sealed class RecordPlace
    {
        public RecordPlace(ConfigSource source, long offset)
        {
            Source = source;
            Offset = offset;
        }

        public ConfigSource Source { get; }

        public long Offset { get; }

        public List<(string Name, long Offset)> Members { get; private set; }

        public void AddMember(string name, long offset) => (Members ??= new()).Add((name, offset));
    }
}
