/*
 * Converts between a JSON array and an int[], gathering the numbers in a list held by the read
 * context and copying them out at the end. Null and an empty array stay distinct in both
 * directions.
 */
using System.Text.Json;

namespace MapEditor;

/// <summary>A JSON array of 32-bit integers; null stands for no array.</summary>
internal sealed class IntArrayCodec : ConfigValueCodec<int[]>
{
    public static readonly IntArrayCodec Instance = new();

    public override string Expected => "an array of integers";

    public override int[] Read(ref Utf8JsonReader reader, ConfigReadContext context)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw context.WrongType(ref reader, Expected);
        }
        // The list may still hold numbers from an earlier read, even a failed one, so it is
        // emptied before use.
        List<int> scratch = context.Scratch;
        scratch.Clear();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // A fraction, a string, a null or 2147483648, one above the largest int, ends the read
            // with an error.
            scratch.Add(reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int value)
                ? value
                : throw context.WrongType(ref reader, "a 32-bit integer in an array of integers"));
        }
        // The result is a copy, so the next read's Clear cannot change it.
        return scratch.Count == 0 ? Array.Empty<int>() : scratch.ToArray();
    }

    public override void Write(Utf8JsonWriter writer, int[] value)
    {
        if (value == null)
        {
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartArray();
        foreach (int item in value)
        {
            writer.WriteNumberValue(item);
        }
        writer.WriteEndArray();
    }
}
