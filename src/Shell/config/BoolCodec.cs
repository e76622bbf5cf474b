/*
 * Reads a bool only from the JSON literals true and false, so a quoted "true" or the number 1
 * throws the context's wrong-type error, and writes the same literals.
 */
using System.Text.Json;

namespace MapEditor;

/// <summary>JSON true or false.</summary>
internal sealed class BoolCodec : ConfigValueCodec<bool>
{
    public static readonly BoolCodec Instance = new();

    public override string Expected => "true or false";

    public override bool Read(ref Utf8JsonReader reader, ConfigReadContext context) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw context.WrongType(ref reader, Expected),
    };

    public override void Write(Utf8JsonWriter writer, bool value) => writer.WriteBooleanValue(value);
}
