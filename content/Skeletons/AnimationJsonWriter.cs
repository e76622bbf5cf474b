using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Brindlewick.Content;

/// <summary>Writes the animation files of the content: indented JSON with "\n" line ends and a final line break, numbers to three decimals.</summary>
internal static class AnimationJsonWriter
{
    /// <summary>One JSON object: the members every animation file starts with, then those of <paramref name="body"/>.</summary>
    public static string Write(string format, int version, string name, string atlas, Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("format", format);
            json.WriteNumber("version", version);
            json.WriteString("name", name);
            json.WriteString("atlas", atlas);
            body(json);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
    }

    /// <summary>A number member, rounded to three decimals and written without trailing zeros.</summary>
    public static void Number(Utf8JsonWriter json, string name, float value)
    {
        json.WritePropertyName(name);
        Number(json, value);
    }

    public static void Number(Utf8JsonWriter json, float value) =>
        json.WriteRawValue(Math.Round(value, 3).ToString("0.###", CultureInfo.InvariantCulture));
}
