/*
 * Reads and writes a single int, refusing any other token, null included, instead of substituting
 * a default.
 */
using System.Text.Json;

namespace MapEditor;

/// <summary>A JSON integer that fits 32 bits.</summary>
internal sealed class IntCodec : ConfigValueCodec<int>
{
    public static readonly IntCodec Instance = new();

    public override string Expected => "a 32-bit integer";

    /// <summary>
    /// The token type is tested first because TryGetInt32 throws on a token that is not a number.
    /// </summary>
    public override int Read(ref Utf8JsonReader reader, ConfigReadContext context) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int value) ? value : throw context.WrongType(ref reader, Expected);

    public override void Write(Utf8JsonWriter writer, int value) => writer.WriteNumberValue(value);
}
