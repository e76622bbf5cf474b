using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Logging;

namespace Engine.Services;

/// <summary>
/// Typed key-value preferences of one host, kept in a JSON file that is read on first use and
/// written atomically by <see cref="Save"/>.
/// </summary>
/// <remarks>
/// The file holds three objects, "int", "float" and "string", mapping keys to values. A key has one
/// type at a time: setting it with another type replaces it. A file that cannot be read as such is
/// moved aside as "&lt;name&gt;.corrupt" with a warning, and the preferences start empty.
/// </remarks>
public sealed class PreferenceStore
{
    private readonly object _gate = new();
    private Dictionary<string, object> _values;
    private bool _dirty;

    public PreferenceStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
    }

    /// <summary>The full path of the preferences file.</summary>
    public string FilePath { get; }

    /// <summary>True when there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool IsDirty => _dirty;

    /// <summary>Whether a value of any type is stored under the key.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return Values.ContainsKey(key);
        }
    }

    /// <summary>The int under the key; the default when absent or of another type.</summary>
    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    /// <summary>The float under the key; the default when absent or of another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    /// <summary>The text under the key; the default when absent or of another type.</summary>
    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    /// <summary>Stores an int, replacing whatever the key held.</summary>
    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>Stores a float, replacing whatever the key held.</summary>
    public void SetFloat(string key, float value) => Set(key, value);

    /// <summary>Stores a text; null is stored as the empty text.</summary>
    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    /// <summary>Removes the key and its value.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (Values.Remove(key))
            {
                _dirty = true;
            }
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            if (Values.Count > 0 || File.Exists(FilePath))
            {
                _dirty = true;
            }
            Values.Clear();
        }
    }

    /// <summary>
    /// Writes pending changes to a temporary file beside the preferences file and moves it into place.
    /// Returns false (with the error logged, the changes kept) when the file cannot be written.
    /// </summary>
    public bool Save()
    {
        lock (_gate)
        {
            if (!_dirty)
            {
                return true;
            }
            try
            {
                AtomicFile.WriteAllBytes(FilePath, Serialize(Values));
                _dirty = false;
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"cannot save the preferences to {FilePath}: {ex.Message}");
                return false;
            }
        }
    }

    private T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return Values.TryGetValue(key, out object value) && value is T typed ? typed : defaultValue;
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (Values.TryGetValue(key, out object old) && old.Equals(value))
            {
                return;
            }
            Values[key] = value;
            _dirty = true;
        }
    }

    private Dictionary<string, object> Values => _values ??= Load();

    private Dictionary<string, object> Load()
    {
        if (!File.Exists(FilePath))
        {
            return new Dictionary<string, object>(StringComparer.Ordinal);
        }
        try
        {
            return Parse(File.ReadAllBytes(FilePath));
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            string aside = FilePath + ".corrupt";
            Log.Warning($"the preferences file {FilePath} is damaged ({ex.Message}); it was kept as {aside} and the preferences start empty");
            try
            {
                File.Move(FilePath, aside, overwrite: true);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"cannot move the damaged preferences file aside: {moveError.Message}");
            }
            return new Dictionary<string, object>(StringComparer.Ordinal);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot read the preferences from {FilePath}: {ex.Message}");
            return new Dictionary<string, object>(StringComparer.Ordinal);
        }
    }

    private static Dictionary<string, object> Parse(byte[] bytes)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        using JsonDocument document = JsonDocument.Parse(bytes);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the top level is not an object");
        }
        foreach (JsonProperty section in root.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"\"{section.Name}\" is not an object");
            }
            foreach (JsonProperty entry in section.Value.EnumerateObject())
            {
                values[entry.Name] = section.Name switch
                {
                    "int" => entry.Value.GetInt32(),
                    "float" => ReadFloat(entry.Value),
                    "string" => entry.Value.GetString() ?? throw new FormatException($"\"{entry.Name}\" is not a text"),
                    _ => throw new FormatException($"unknown section \"{section.Name}\""),
                };
            }
        }
        return values;
    }

    private static float ReadFloat(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.String)
        {
            // Non-finite values are written as text, since JSON numbers cannot hold them.
            return float.Parse(element.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        return element.GetSingle();
    }

    private static byte[] Serialize(Dictionary<string, object> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            WriteSection<int>(writer, values, "int", (w, v) => w.WriteNumberValue(v));
            WriteSection<float>(writer, values, "float", (w, v) =>
            {
                if (float.IsFinite(v))
                {
                    w.WriteNumberValue(v);
                }
                else
                {
                    w.WriteStringValue(v.ToString(CultureInfo.InvariantCulture));
                }
            });
            WriteSection<string>(writer, values, "string", (w, v) => w.WriteStringValue(v));
            writer.WriteEndObject();
        }
        buffer.Write(Encoding.UTF8.GetBytes("\n"));
        return buffer.ToArray();
    }

    private static void WriteSection<T>(Utf8JsonWriter writer, Dictionary<string, object> values, string name, Action<Utf8JsonWriter, T> write)
    {
        writer.WriteStartObject(name);
        foreach (KeyValuePair<string, object> pair in values.Where(p => p.Value is T).OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            writer.WritePropertyName(pair.Key);
            write(writer, (T)pair.Value);
        }
        writer.WriteEndObject();
    }
}
