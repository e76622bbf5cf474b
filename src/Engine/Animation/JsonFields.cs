using System.Globalization;
using System.Text.Json;
using Engine.Maths;

namespace Engine.Animation;

/// <summary>
/// Strict reading of one JSON object of an animation file: every member is read by name and type,
/// and <see cref="Done"/> rejects members nobody read, so a misspelt key is an error rather than a default.
/// </summary>
/// <remarks>Errors are <see cref="InvalidDataException"/>s whose message names the file and the element.</remarks>
internal sealed class JsonFields
{
    private readonly JsonElement _element;
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    private JsonFields(JsonElement element, string kind, string file, string where)
    {
        _element = element;
        Kind = kind;
        File = file;
        Where = where;
    }

    /// <summary>What the file holds ("skeleton", "controller"), for messages.</summary>
    public string Kind { get; }

    public string File { get; }

    /// <summary>The element's path for messages, e.g. bones[2] "arm".</summary>
    public string Where { get; private set; }

    /// <summary>Adds the element's name to its path, for the messages about it; returns this.</summary>
    public JsonFields Named(string name)
    {
        Where = $"{Where} \"{name}\"";
        return this;
    }

    /// <summary>Parses a whole file; invalid JSON is an error naming the file and the position.</summary>
    public static JsonDocument Parse(ReadOnlyMemory<byte> json, string kind, string file)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Disallow, AllowTrailingCommas = false });
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{kind} \"{file}\": not valid JSON: {ex.Message}", ex);
        }
    }

    public static JsonFields Of(JsonElement element, string kind, string file, string where)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"{kind} \"{file}\": {where}: expected an object, found {Describe(element)}");
        }
        return new JsonFields(element, kind, file, where);
    }

    /// <summary>A child object of an array of this one, e.g. element 2 of "bones".</summary>
    public JsonFields Child(JsonElement element, string where) => Of(element, Kind, File, where);

    public InvalidDataException Error(string problem) => new($"{Kind} \"{File}\": {Where}: {problem}");

    /// <summary>
    /// Checks the members every animation file starts with ("format", "version", an optional "name") and
    /// finds its sprite atlas ("atlas", optionally in the bundle "atlasBundle") through <paramref name="findAtlas"/>.
    /// </summary>
    public Assets.SpriteAtlas Header(string format, int version, Func<string, string, Assets.SpriteAtlas> findAtlas)
    {
        string actual = String("format");
        if (actual != format)
        {
            throw Error($"\"format\" is \"{actual}\", expected \"{format}\"");
        }
        int actualVersion = Int("version");
        if (actualVersion != version)
        {
            throw Error($"version {actualVersion} is not supported (only {version})");
        }
        OptionalString("name");
        string atlasName = String("atlas");
        string atlasBundle = OptionalString("atlasBundle");
        return findAtlas(atlasBundle, atlasName)
            ?? throw Error(atlasBundle == null ? $"the sprite atlas \"{atlasName}\" is not in the bundle" : $"the sprite atlas \"{atlasName}\" of bundle \"{atlasBundle}\" cannot be found");
    }

    /// <summary>Whether the member is there at all, null included.</summary>
    public bool IsPresent(string name) => _element.TryGetProperty(name, out _);

    public bool Has(string name) => _element.TryGetProperty(name, out JsonElement value) && value.ValueKind != JsonValueKind.Null;

    /// <summary>A required, non-empty string.</summary>
    public string String(string name)
    {
        string value = OptionalString(name);
        return string.IsNullOrEmpty(value) ? throw Error($"\"{name}\" must be a non-empty string") : value;
    }

    /// <summary>A string, or null when absent or null.</summary>
    public string OptionalString(string name)
    {
        JsonElement? value = Get(name);
        if (value == null)
        {
            return null;
        }
        return value.Value.ValueKind == JsonValueKind.String
            ? value.Value.GetString()
            : throw Error($"\"{name}\" must be a string, not {Describe(value.Value)}");
    }

    /// <summary>A required finite number.</summary>
    public float Float(string name) => Get(name) is JsonElement value ? Number(name, value) : throw Error($"\"{name}\" is missing (a number)");

    public float OptionalFloat(string name, float fallback) => Get(name) is JsonElement value ? Number(name, value) : fallback;

    public int Int(string name)
    {
        if (Get(name) is not JsonElement value || value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int result))
        {
            throw Error($"\"{name}\" must be a whole number");
        }
        return result;
    }

    public bool OptionalBool(string name, bool fallback)
    {
        if (Get(name) is not JsonElement value)
        {
            return fallback;
        }
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error($"\"{name}\" must be true or false, not {Describe(value)}"),
        };
    }

    /// <summary>A colour "RRGGBB" or "RRGGBBAA" (with or without "#"), or <paramref name="fallback"/> when absent.</summary>
    public Color OptionalColor(string name, Color fallback)
    {
        string text = OptionalString(name);
        if (text == null)
        {
            return fallback;
        }
        return Color.TryParseHtml(text, out Color color) ? color : throw Error($"\"{name}\" \"{text}\" is not a colour RRGGBB or RRGGBBAA");
    }

    /// <summary>The elements of a required array.</summary>
    public JsonElement[] Array(string name) =>
        ArrayOrNull(name) ?? throw Error($"\"{name}\" is missing (an array)");

    /// <summary>The elements of an array, none when absent or null.</summary>
    public JsonElement[] OptionalArray(string name) => ArrayOrNull(name) ?? System.Array.Empty<JsonElement>();

    private JsonElement[] ArrayOrNull(string name)
    {
        JsonElement? value = Get(name);
        if (value == null)
        {
            return null;
        }
        return value.Value.ValueKind == JsonValueKind.Array
            ? value.Value.EnumerateArray().ToArray()
            : throw Error($"\"{name}\" must be an array, not {Describe(value.Value)}");
    }

    /// <summary>The raw member (marked read), or null when absent or null.</summary>
    public JsonElement? Get(string name)
    {
        _read.Add(name);
        return _element.TryGetProperty(name, out JsonElement value) && value.ValueKind != JsonValueKind.Null ? value : null;
    }

    /// <summary>Rejects members that were not read.</summary>
    public void Done()
    {
        foreach (JsonProperty property in _element.EnumerateObject())
        {
            if (!_read.Contains(property.Name))
            {
                throw Error($"unknown member \"{property.Name}\"");
            }
        }
    }

    public float Number(string name, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
        {
            throw Error($"\"{name}\" must be a finite number, not {Describe(value)}");
        }
        return (float)d;
    }

    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{value.GetString()}\"",
        JsonValueKind.Number => "the number " + value.GetRawText(),
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        _ => "null",
    };

    public static string Index(string array, int index) => array + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";
}
