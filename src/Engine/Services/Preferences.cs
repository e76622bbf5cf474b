namespace Engine.Services;

/// <summary>
/// Key-value preferences (int, float, text) kept in "preferences.json" in
/// <see cref="Application.PersistentDataPath"/>. A static view of the current host's <see cref="PreferenceStore"/>.
/// </summary>
/// <remarks>
/// The file is read on first use. Changes are written by <see cref="Save"/> and, if any are left,
/// when the host quits. Reading a key with another type than it was stored with gives the default.
/// </remarks>
public static class Preferences
{
    /// <summary>The preferences file's name inside the data folder.</summary>
    public const string FileName = "preferences.json";

    /// <summary>The current host's store, created on first use (and saved when the host quits).</summary>
    public static PreferenceStore Store
    {
        get
        {
            EngineHost host = EngineHost.Current ?? throw new InvalidOperationException("preferences need an engine host");
            if (host.TryGetService(out PreferenceStore store) && store != null)
            {
                return store;
            }
            store = new PreferenceStore(Path.Combine(Application.PersistentDataPath, FileName));
            host.SetService(store);
            host.Quitting += () => store.Save();
            return store;
        }
    }

    /// <summary>Whether a value of any type is stored under the key.</summary>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>The int under the key; the default (0 unless given) when absent or of another type.</summary>
    public static int GetInt(string key) => Store.GetInt(key);

    /// <summary>The int under the key; the default (0 unless given) when absent or of another type.</summary>
    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    /// <summary>The float under the key; the default (0 unless given) when absent or of another type.</summary>
    public static float GetFloat(string key) => Store.GetFloat(key);

    /// <summary>The float under the key; the default (0 unless given) when absent or of another type.</summary>
    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);

    /// <summary>The text under the key; the default ("" unless given) when absent or of another type.</summary>
    public static string GetString(string key) => Store.GetString(key);

    /// <summary>The text under the key; the default ("" unless given) when absent or of another type.</summary>
    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);

    /// <summary>Stores an int, replacing whatever the key held.</summary>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>Stores a float, replacing whatever the key held.</summary>
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <summary>Stores a text (null as ""), replacing whatever the key held.</summary>
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>Removes the key and its value.</summary>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Removes every key.</summary>
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes pending changes atomically; false (logged) when the file cannot be written.</summary>
    public static bool Save() => Store.Save();
}
