/*
 * Passes doubles to and from JSON number tokens, keeping no state, so one instance can be shared.
 */
using System.Text.Json;

namespace MapEditor;

/// <summary>A JSON number read as a 64-bit floating-point value.</summary>
internal sealed class DoubleCodec : ConfigValueCodec<double>
{
    public static readonly DoubleCodec Instance = new();

    public override string Expected => "a number";

    /// <summary>
    /// The token type is tested first because TryGetDouble throws InvalidOperationException on
    /// other tokens; a quoted "1.5" thus gives the WrongType error.
    /// </summary>
    public override double Read(ref Utf8JsonReader reader, ConfigReadContext context) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out double value) ? value : throw context.WrongType(ref reader, Expected);

    public override void Write(Utf8JsonWriter writer, double value) => writer.WriteNumberValue(value);
}
