/*
 * Maps a config string to and from a single JSON token, refusing other token kinds on reading.
 */
using System.Text.Json;

namespace MapEditor;

/// <summary>A JSON string; null stands for no value.</summary>
internal sealed class StringCodec : ConfigValueCodec<string>
{
    public static readonly StringCodec Instance = new();

    public override string Expected => "a string";

    /// <summary>
    /// Uses the token the reader already stands on; the number 5 throws instead of becoming "5".
    /// </summary>
    public override string Read(ref Utf8JsonReader reader, ConfigReadContext context) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString(),
        JsonTokenType.Null => null,
        _ => throw context.WrongType(ref reader, Expected),
    };

    public override void Write(Utf8JsonWriter writer, string value)
    {
        if (value == null)
        {
            // A bare null rather than an empty string, so Read gives null back.
            writer.WriteNullValue();
        }
        else
        {
            writer.WriteStringValue(value);
        }
    }
}
