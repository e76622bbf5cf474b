/*
 * Turns a Material into UTF-8 JSON bytes and back. Write puts a format name and version first,
 * then the values; Read checks that header before anything else and refuses the file if it does
 * not match, whereas a missing or unreadable value is passed over. Both sides must agree on
 * property names and on the types handed to ValueWriter and ValueReader, so change them together.
 * The material's name has no property in the file, so the caller supplies it on reading.
 */
using System.Text.Json;
using Engine.Assets;
using Engine.Maths;

namespace Engine.Data;

/// <summary>
/// Reads and writes materials as JSON: shader kind, colour, main texture (an asset reference) and named
/// float and colour parameters, in key order so the same material gives the same bytes.
/// </summary>
public static class MaterialFile
{
    /// <summary>
    /// Read compares this exactly, case included, so changing it makes files already written
    /// unreadable.
    /// </summary>
    public const string FormatName = "brindlewick.material";
    /// <summary>
    /// Write stamps this number and Read takes 1 up to it, so raising it keeps older files loading.
    /// </summary>
    public const int Version = 1;

    public static byte[] Write(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, TemplateFormat.WriterOptions))
        {
            var values = new ValueWriter(json, _ => 0);
            string where = $"material \"{material.Name}\"";
            json.WriteStartObject();
            json.WriteString("format", FormatName);
            json.WriteNumber("version", Version);
            json.WriteString("shader", material.Shader);
            json.WritePropertyName("color");
            values.WriteValue(material.Color, typeof(Color), where, 0);
            json.WritePropertyName("mainTexture");
            values.WriteValue(material.MainTexture, typeof(Texture), where + ".mainTexture", 0);
            json.WritePropertyName("floats");
            json.WriteStartObject();
            // Ordinal order compares character codes and so does not vary with the machine's
            // culture: "Z" (90) comes before "a" (97).
            foreach (var pair in material.Floats.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                json.WritePropertyName(pair.Key);
                values.WriteFloat(pair.Value);
            }
            json.WriteEndObject();
            json.WritePropertyName("colors");
            json.WriteStartObject();
            foreach (var pair in material.Colors.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                json.WritePropertyName(pair.Key);
                values.WriteValue(pair.Value, typeof(Color), where, 0);
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        // The writer buffers its output and flushes it when disposed, so the newline has to wait
        // until the inner using block has ended to land after the JSON.
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    /// <summary>Reads a material file; <paramref name="name"/> becomes the material's name.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a material file of a known version.</exception>
    public static Material Read(byte[] bytes, string name, IAssetResolver resolver = null)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(TemplateFormat.WithoutBom(bytes), TemplateFormat.DocumentOptions);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"material \"{name}\" is not JSON: {ex.Message}", ex);
        }
        // Elements are views into the document and stop working once it is disposed, so every
        // value is taken out inside this block.
        using (document)
        {
            JsonElement root = document.RootElement;
            // The order matters: TryGetProperty throws on a root that is not an object, and
            // GetString on a number, so the kinds are tested first and a root such as [] ends in
            // InvalidDataException.
            if (root.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty("format", out JsonElement format) || format.ValueKind != JsonValueKind.String ||
                format.GetString() != FormatName)
            {
                throw new InvalidDataException($"material \"{name}\": not a {FormatName} file");
            }
            // With Version at 1, the numbers 0, 2 and 1.5 are all refused; a missing version is
            // reported as "(none)".
            if (!root.TryGetProperty("version", out JsonElement v) || !v.TryGetInt32(out int version) || version < 1 || version > Version)
            {
                throw new InvalidDataException($"material \"{name}\": unsupported version {(root.TryGetProperty("version", out v) ? v.GetRawText() : "(none)")}");
            }
            string shader = root.TryGetProperty("shader", out JsonElement s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
            var material = new Material(name, shader);
            var values = new ValueReader(new Dictionary<int, Objects.EngineObject>(), resolver);
            string where = $"material \"{name}\"";
            // When the property is absent or TryRead returns false, the colour stays as the
            // Material constructor left it.
            if (root.TryGetProperty("color", out JsonElement c) && values.TryRead(c, typeof(Color), where + ".color", 0, out object color))
            {
                material.Color = (Color)color;
            }
            // A null texture passes this cast, so an asset the resolver cannot find does not stop
            // the load.
            if (root.TryGetProperty("mainTexture", out JsonElement t) && values.TryRead(t, typeof(Texture), where + ".mainTexture", 0, out object texture))
            {
                material.MainTexture = (Texture)texture;
            }
            if (root.TryGetProperty("floats", out JsonElement floats) && floats.ValueKind == JsonValueKind.Object)
            {
                // Entries are read one by one, so a bad one is skipped and the rest still load.
                foreach (JsonProperty p in floats.EnumerateObject())
                {
                    if (values.TryRead(p.Value, typeof(float), $"{where}.floats.{p.Name}", 0, out object f))
                    {
                        material.SetFloat(p.Name, (float)f);
                    }
                }
            }
            if (root.TryGetProperty("colors", out JsonElement colors) && colors.ValueKind == JsonValueKind.Object)
            {
                foreach (JsonProperty p in colors.EnumerateObject())
                {
                    if (values.TryRead(p.Value, typeof(Color), $"{where}.colors.{p.Name}", 0, out object col))
                    {
                        material.SetColor(p.Name, (Color)col);
                    }
                }
            }
            return material;
        }
    }
}
