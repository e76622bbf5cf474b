using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace MapEditor;

/// <summary>
/// Reads and writes the JSON of the configuration tables and the edited-maps file: arrays of records whose
/// members map by exact name onto the record's public read-write properties (or public fields).
/// </summary>
/// <remarks>
/// Reading is strict JSON (no comments, no trailing commas). A text that is not a JSON array of records gives
/// one error with its file, line and column; members the record does not declare are skipped with a warning.
/// Writing puts the members in declaration order and keeps non-ASCII text as it is.
/// </remarks>
public static partial class ConfigJson
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    /// <summary>
    /// Reads <paramref name="source"/> as a JSON array of <typeparamref name="T"/>. Findings go to
    /// <paramref name="issues"/> (when given) and record places to <paramref name="map"/> (when given).
    /// </summary>
    /// <returns>The records in array order; null when the text is not such an array (one error has been added to <paramref name="issues"/>).</returns>
    public static List<T> ReadArray<T>(ConfigSource source, ICollection<ConfigIssue> issues = null, ConfigSourceMap map = null) where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(source);
        var codec = (RecordCodec<T>)ConfigCodecs.For<T>();
        var context = new ConfigReadContext(source, issues, map);
        var reader = new Utf8JsonReader(source.Bytes.Span, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        try
        {
            if (!reader.Read())
            {
                Fail(issues, ConfigIssue.JsonSyntax, ConfigLocation.InFile(source.File), "the text holds no JSON value");
                return null;
            }
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                Fail(issues, ConfigIssue.WrongType, source.Locate(reader.TokenStartIndex),
                    $"the text is {ConfigReadContext.Describe(ref reader)}, expected a JSON array of {typeof(T).Name} records");
                return null;
            }
            var records = new List<T>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    Fail(issues, ConfigIssue.WrongType, source.Locate(reader.TokenStartIndex),
                        $"element {records.Count + 1} of the array is {ConfigReadContext.Describe(ref reader)}, expected an object ({typeof(T).Name})");
                    return null;
                }
                records.Add(codec.Read(ref reader, context));
            }
            // Anything but white space after the array is a syntax error of the reader.
            while (reader.Read())
            {
            }
            return records;
        }
        catch (JsonException ex)
        {
            ConfigLocation at = ex.LineNumber is long line && ex.BytePositionInLine is long position
                ? source.Locate(line, position)
                : source.Locate(reader.TokenStartIndex);
            Fail(issues, ConfigIssue.JsonSyntax, at, ReaderMessage(ex.Message));
            return null;
        }
        catch (ConfigFormatException ex)
        {
            Fail(issues, ConfigIssue.WrongType, source.Locate(ex.Offset), ex.Message);
            return null;
        }
        catch (InvalidOperationException ex)
        {
            // Text that is not valid UTF-8 inside a string.
            Fail(issues, ConfigIssue.JsonSyntax, source.Locate(reader.TokenStartIndex), ex.Message);
            return null;
        }
    }

    /// <summary>The compact JSON of one value (a record, a list of records, ...).</summary>
    public static byte[] SerializeToUtf8<T>(T value)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            ConfigCodecs.For<T>().Write(writer, value);
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The compact JSON of one value as text.</summary>
    public static string Serialize<T>(T value) => Encoding.UTF8.GetString(SerializeToUtf8(value));

    /// <summary>
    /// A table file's text: a JSON array with one compact record per line, "[" and "]" on lines of their own,
    /// lines ending in "\n". One record per line keeps the line numbers of messages useful.
    /// </summary>
    public static string SerializeTable<T>(IEnumerable<T> records) where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(records);
        var text = new StringBuilder("[\n");
        bool first = true;
        foreach (T record in records)
        {
            if (!first)
            {
                text.Append(",\n");
            }
            text.Append(Serialize(record));
            first = false;
        }
        return text.Append(first ? "]\n" : "\n]\n").ToString();
    }

    /// <summary>The JSON member names of a record type, in declaration order.</summary>
    public static IReadOnlyList<string> MemberNames<T>() where T : class, new() => ((RecordCodec<T>)ConfigCodecs.For<T>()).MemberNames.ToArray();

    private static void Fail(ICollection<ConfigIssue> issues, string code, ConfigLocation at, string message) =>
        issues?.Add(new ConfigIssue(ConfigIssueSeverity.Error, code, at, message));

    // The reader appends its own 0-based position; ours is given separately.
    private static string ReaderMessage(string message) => ReaderPosition().Replace(message, "").TrimEnd();

    [GeneratedRegex(@"\s*(Path: \S*\s*\|\s*)?LineNumber: \d+ \| BytePositionInLine: \d+\.?\s*$")]
    private static partial Regex ReaderPosition();
}
