/*
 * Converts sprite definitions to JSON bytes and back, for a single sprite or for a tagged list of
 * them. Both writers run inside Write, which supplies the outer object, and share WriteBody for
 * the fields; both readers go through Parse, which checks format and version, and then ReadBody. A
 * single sprite's file leaves out its name, so the reader must be given it, while atlas entries
 * carry their own. Malformed JSON, a wrong format or a missing required field raises
 * InvalidDataException with a message that says which asset is at fault. No state is kept between
 * calls.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Maths;

namespace Engine.Bundles;

/// <summary>The JSON of sprite and sprite atlas assets: texture references with rectangles, pivots and borders.</summary>
/// <remarks>
/// A texture reference is the texture's asset name in the same bundle (a string) or an object
/// {"bundle", "name"} for a texture of another bundle; in a built-in sprite file (".sprite" among the built-in
/// resources) it is the texture's built-in path. Keys are written in a fixed order so the same sprite gives
/// the same bytes.
/// </remarks>
public static class SpriteFile
{
    /// <summary>
    /// Parse compares the format strings exactly, so changing one makes files already written
    /// unreadable.
    /// </summary>
    public const string SpriteFormat = "brindlewick.sprite";
    public const string AtlasFormat = "brindlewick.atlas";
    /// <summary>
    /// Written to each file and also the highest version Parse accepts; raising it keeps files from
    /// 1 upwards readable.
    /// </summary>
    public const int Version = 1;

    public static byte[] WriteSprite(SpriteDefinition sprite, string atlasTag) => Write(json =>
    {
        json.WriteString("format", SpriteFormat);
        json.WriteNumber("version", Version);
        WriteBody(json, sprite, includeName: false);
        // An empty tag is left out like a null one, so ReadSprite gives null for both.
        if (!string.IsNullOrEmpty(atlasTag))
        {
            json.WriteString("atlasTag", atlasTag);
        }
    });

    public static byte[] WriteAtlas(string tag, IReadOnlyList<SpriteDefinition> sprites) => Write(json =>
    {
        json.WriteString("format", AtlasFormat);
        json.WriteNumber("version", Version);
        json.WriteString("tag", tag);
        json.WriteStartArray("sprites");
        // Entries keep the caller's order, so the same sprites in another order give different
        // bytes. Duplicate names are not checked here; BundleWriter rejects them before calling.
        foreach (SpriteDefinition sprite in sprites)
        {
            json.WriteStartObject();
            WriteBody(json, sprite, includeName: true);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    });

    /// <summary>Reads a sprite asset; the atlas tag is null when it has none.</summary>
    public static (SpriteDefinition Sprite, string AtlasTag) ReadSprite(ReadOnlyMemory<byte> bytes, string name)
    {
        using JsonDocument document = Parse(bytes, name, SpriteFormat);
        JsonElement root = document.RootElement;
        SpriteDefinition sprite = ReadBody(root, name, $"sprite \"{name}\"");
        // A tag that is missing or not a string counts as none. GetString makes a string of its
        // own, so the result outlives the document disposed on return.
        string tag = root.TryGetProperty("atlasTag", out JsonElement t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        return (sprite, tag);
    }

    public static (string Tag, List<SpriteDefinition> Sprites) ReadAtlas(ReadOnlyMemory<byte> bytes, string name)
    {
        using JsonDocument document = Parse(bytes, name, AtlasFormat);
        JsonElement root = document.RootElement;
        // Without a string tag the atlas goes by its asset name, so unlike a sprite's tag this one
        // is not null.
        string tag = root.TryGetProperty("tag", out JsonElement t) && t.ValueKind == JsonValueKind.String ? t.GetString() : name;
        var sprites = new List<SpriteDefinition>();
        if (!root.TryGetProperty("sprites", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException($"sprite atlas \"{name}\" has no \"sprites\" list");
        }
        int index = 0;
        foreach (JsonElement s in list.EnumerateArray())
        {
            // Entries are identified by position, counted from 0, because the name may be the very
            // thing that is missing.
            string where = $"sprite atlas \"{name}\" sprite #{index++}";
            string spriteName = s.ValueKind == JsonValueKind.Object && s.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String
                ? n.GetString()
                : throw new InvalidDataException($"{where} has no name");
            sprites.Add(ReadBody(s, spriteName, where));
        }
        return (tag, sprites);
    }

    private static byte[] Write(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        // A fixed newline keeps the bytes the same on every platform. The inner block must end
        // before the stream is used again: disposing the writer flushes its buffered text, and
        // otherwise the final newline would land ahead of it.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            json.WriteStartObject();
            body(json);
            json.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    private static void WriteBody(Utf8JsonWriter json, SpriteDefinition sprite, bool includeName)
    {
        if (includeName)
        {
            json.WriteString("name", sprite.Name);
        }
        // Only null selects the plain string form. A bundle name that is set is written as an
        // object even if it names the sprite's own bundle.
        if (sprite.TextureBundle != null)
        {
            json.WriteStartObject("texture");
            json.WriteString("bundle", sprite.TextureBundle);
            json.WriteString("name", sprite.Texture);
            json.WriteEndObject();
        }
        else
        {
            json.WriteString("texture", sprite.Texture);
        }
        // The order of the numbers is the file's contract with ReadBody, which picks them by
        // index: a rectangle at (8, 0) sized 16 by 32 is stored as [8, 0, 16, 32], with width and
        // height rather than the far corner.
        WriteNumbers(json, "rect", sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);
        WriteNumbers(json, "pivot", sprite.Pivot.X, sprite.Pivot.Y);
        WriteNumbers(json, "border", sprite.Border.X, sprite.Border.Y, sprite.Border.Z, sprite.Border.W);
        json.WriteNumber("pixelsPerUnit", sprite.PixelsPerUnit);
    }

    private static void WriteNumbers(Utf8JsonWriter json, string name, params float[] values)
    {
        json.WriteStartArray(name);
        foreach (float v in values)
        {
            // NaN and infinity have no JSON number form, so the writer throws ArgumentException
            // for them.
            json.WriteNumberValue(v);
        }
        json.WriteEndArray();
    }

    /// <summary>
    /// On success the caller owns the document and must dispose it. The document reads from the
    /// given bytes without copying them, so they must not change while it is in use.
    /// </summary>
    private static JsonDocument Parse(ReadOnlyMemory<byte> bytes, string name, string format)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"\"{name}\" is not JSON: {ex.Message}", ex);
        }
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out JsonElement f) ||
            f.ValueKind != JsonValueKind.String || f.GetString() != format)
        {
            // The caller never receives a rejected document, so it is released here before
            // throwing; the version check does the same.
            document.Dispose();
            throw new InvalidDataException($"\"{name}\" is not a {format} file");
        }
        if (!root.TryGetProperty("version", out JsonElement v) || !v.TryGetInt32(out int version) || version < 1 || version > Version)
        {
            document.Dispose();
            throw new InvalidDataException($"\"{name}\": unsupported {format} version");
        }
        return document;
    }

    /// <summary>
    /// Reads the fields WriteBody writes, except the name, which the caller passes in. Texture and
    /// rect are required, the rest have defaults, and unknown properties are ignored.
    /// </summary>
    private static SpriteDefinition ReadBody(JsonElement e, string name, string where)
    {
        string texture;
        string textureBundle = null;
        if (!e.TryGetProperty("texture", out JsonElement t))
        {
            throw new InvalidDataException($"{where} names no texture");
        }
        if (t.ValueKind == JsonValueKind.String)
        {
            texture = t.GetString();
        }
        else if (t.ValueKind == JsonValueKind.Object &&
                 t.TryGetProperty("bundle", out JsonElement b) && b.ValueKind == JsonValueKind.String &&
                 t.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String)
        {
            textureBundle = b.GetString();
            texture = n.GetString();
        }
        else
        {
            throw new InvalidDataException($"{where}: \"texture\" is neither an asset name nor {{\"bundle\", \"name\"}}");
        }
        // Numbers returns null only for an absent property, so the fallbacks cover absence alone:
        // a centred pivot and no borders. A pivot of three numbers throws instead of falling back.
        float[] rect = Numbers(e, "rect", 4, where) ?? throw new InvalidDataException($"{where} has no \"rect\" of four numbers");
        float[] pivot = Numbers(e, "pivot", 2, where) ?? new[] { 0.5f, 0.5f };
        float[] border = Numbers(e, "border", 4, where) ?? new float[4];
        // Zero and negative values also become 100, so a sprite read here has a positive scale.
        float ppu = e.TryGetProperty("pixelsPerUnit", out JsonElement p) && p.TryGetSingle(out float value) && value > 0 ? value : 100f;
        return new SpriteDefinition(name, texture, new Rect(rect[0], rect[1], rect[2], rect[3]))
        {
            TextureBundle = textureBundle,
            Pivot = new Vector2(pivot[0], pivot[1]),
            Border = new Vector4(border[0], border[1], border[2], border[3]),
            PixelsPerUnit = ppu,
        };
    }

    /// <summary>
    /// Returns null when the property is absent, leaving the caller to choose between a default and
    /// an error; a list of the wrong length throws.
    /// </summary>
    private static float[] Numbers(JsonElement e, string property, int count, string where)
    {
        if (!e.TryGetProperty(property, out JsonElement array))
        {
            return null;
        }
        if (array.ValueKind != JsonValueKind.Array || array.GetArrayLength() != count)
        {
            throw new InvalidDataException($"{where}: \"{property}\" is not a list of {count} numbers");
        }
        var values = new float[count];
        int i = 0;
        foreach (JsonElement n in array.EnumerateArray())
        {
            // The length check above keeps the index within the array.
            if (!n.TryGetSingle(out values[i++]))
            {
                throw new InvalidDataException($"{where}: \"{property}\" is not a list of {count} numbers");
            }
        }
        return values;
    }
}
