using System.Text.Json;

namespace MapEditor;

/// <summary>Reads and writes one kind of JSON value of the configuration files.</summary>
internal abstract class ConfigValueCodec<TValue>
{
    /// <summary>What the value must look like, for messages: "an integer", "an array of integers"...</summary>
    public abstract string Expected { get; }

    /// <summary>Reads the value at the reader's current token, leaving the reader on its last token.</summary>
    /// <exception cref="ConfigFormatException">The token is of the wrong kind.</exception>
    public abstract TValue Read(ref Utf8JsonReader reader, ConfigReadContext context);

    public abstract void Write(Utf8JsonWriter writer, TValue value);
}
