using System.Text.Json;
using Engine.Assets;

namespace Engine.Bundles;

/// <summary>
/// Every bundle of a build with its content hash, its dependencies and whether it is a variant.
/// Stored as the asset <see cref="BundleNames.ManifestAssetName"/> of the bundle named after the platform folder.
/// </summary>
/// <remarks>
/// Each bundle lists its direct dependencies; <see cref="GetAllDependencies"/> gives the complete,
/// transitive list, deepest first, without repeats and without the bundle itself (cycles are allowed).
/// The file is JSON with the bundles in name order, so the same manifest always gives the same bytes.
/// </remarks>
public sealed class BundleManifest : Asset
{
    public const string FormatName = "brindlewick.manifest";
    public const int Version = 1;

    private readonly SortedDictionary<string, Entry> _bundles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string[]> _allDependencies = new(StringComparer.Ordinal);

    public BundleManifest(string name = BundleNames.ManifestAssetName) : base(name)
    {
    }

    public int Count => _bundles.Count;

    /// <summary>Adds or replaces a bundle with its hash, direct dependencies and variant name (null: none).</summary>
    public void Add(string bundle, Hash128 hash, IEnumerable<string> dependencies = null, string variant = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundle);
        string[] direct = (dependencies ?? Enumerable.Empty<string>())
            .Where(d => !string.IsNullOrEmpty(d) && d != bundle)
            .Distinct(StringComparer.Ordinal)
            .OrderBy(d => d, StringComparer.Ordinal)
            .ToArray();
        _bundles[bundle] = new Entry(hash, direct, string.IsNullOrEmpty(variant) ? null : variant);
        _allDependencies.Clear();
    }

    public bool Contains(string bundle) => bundle != null && _bundles.ContainsKey(bundle);

    /// <summary>The names of every bundle, in ordinal order.</summary>
    public string[] GetAllAssetBundles() => _bundles.Keys.ToArray();

    /// <summary>The names of the bundles that are variants ("name.variant"), in ordinal order.</summary>
    public string[] GetAllAssetBundlesWithVariant() => _bundles.Where(p => p.Value.Variant != null).Select(p => p.Key).ToArray();

    /// <summary>The content hash of a bundle; the invalid (zero) hash for an unknown name.</summary>
    public Hash128 GetAssetBundleHash(string bundle) => bundle != null && _bundles.TryGetValue(bundle, out Entry e) ? e.Hash : default;

    /// <summary>The variant name of a bundle, or null.</summary>
    public string GetVariant(string bundle) => bundle != null && _bundles.TryGetValue(bundle, out Entry e) ? e.Variant : null;

    /// <summary>The bundles this one names itself, in ordinal order; empty for an unknown name.</summary>
    public string[] GetDirectDependencies(string bundle) =>
        bundle != null && _bundles.TryGetValue(bundle, out Entry e) ? e.Dependencies.ToArray() : Array.Empty<string>();

    /// <summary>Every bundle this one needs, directly or through others, deepest first; empty for an unknown name.</summary>
    public string[] GetAllDependencies(string bundle)
    {
        if (bundle == null || !_bundles.ContainsKey(bundle))
        {
            return Array.Empty<string>();
        }
        if (!_allDependencies.TryGetValue(bundle, out string[] all))
        {
            var order = new List<string>();
            var seen = new HashSet<string>(StringComparer.Ordinal) { bundle };
            Visit(bundle, seen, order);
            all = order.ToArray();
            _allDependencies[bundle] = all;
        }
        return all.ToArray();
    }

    private void Visit(string bundle, HashSet<string> seen, List<string> order)
    {
        if (!_bundles.TryGetValue(bundle, out Entry entry))
        {
            return;
        }
        foreach (string dependency in entry.Dependencies)
        {
            if (seen.Add(dependency))
            {
                Visit(dependency, seen, order);
                order.Add(dependency);
            }
        }
    }

    /// <summary>Throws when a dependency names a bundle that the manifest does not list.</summary>
    /// <exception cref="InvalidDataException">A dependency is not a bundle of the manifest.</exception>
    public void Validate()
    {
        foreach (var pair in _bundles)
        {
            foreach (string dependency in pair.Value.Dependencies)
            {
                if (!_bundles.ContainsKey(dependency))
                {
                    throw new InvalidDataException($"bundle \"{pair.Key}\" depends on \"{dependency}\", which is not in the manifest");
                }
            }
        }
    }

    /// <summary>The manifest file: UTF-8 JSON, bundles in name order.</summary>
    public byte[] ToBytes()
    {
        Validate();
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            json.WriteStartObject();
            json.WriteString("format", FormatName);
            json.WriteNumber("version", Version);
            json.WriteStartArray("bundles");
            foreach (var pair in _bundles)
            {
                json.WriteStartObject();
                json.WriteString("name", pair.Key);
                json.WriteString("hash", pair.Value.Hash.ToString());
                if (pair.Value.Variant != null)
                {
                    json.WriteString("variant", pair.Value.Variant);
                }
                json.WriteStartArray("dependencies");
                foreach (string dependency in pair.Value.Dependencies)
                {
                    json.WriteStringValue(dependency);
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    /// <summary>Reads a manifest file.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a manifest of a known version, or a dependency is not listed.</exception>
    public static BundleManifest Read(byte[] bytes, string name = BundleNames.ManifestAssetName)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"manifest \"{name}\" is not JSON: {ex.Message}", ex);
        }
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out JsonElement format) ||
                format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
            {
                throw new InvalidDataException($"manifest \"{name}\": not a {FormatName} file");
            }
            if (!root.TryGetProperty("version", out JsonElement v) || !v.TryGetInt32(out int version) || version < 1 || version > Version)
            {
                throw new InvalidDataException($"manifest \"{name}\": unsupported version");
            }
            if (!root.TryGetProperty("bundles", out JsonElement bundles) || bundles.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException($"manifest \"{name}\" has no \"bundles\" list");
            }
            var manifest = new BundleManifest(name);
            int index = 0;
            foreach (JsonElement b in bundles.EnumerateArray())
            {
                string where = $"manifest \"{name}\" bundle #{index++}";
                string bundle = b.ValueKind == JsonValueKind.Object && b.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String
                    ? n.GetString()
                    : throw new InvalidDataException($"{where} has no name");
                if (!b.TryGetProperty("hash", out JsonElement h) || h.ValueKind != JsonValueKind.String || !Hash128.TryParse(h.GetString(), out Hash128 hash))
                {
                    throw new InvalidDataException($"{where} (\"{bundle}\") has no valid hash");
                }
                var dependencies = new List<string>();
                if (b.TryGetProperty("dependencies", out JsonElement deps) && deps.ValueKind == JsonValueKind.Array)
                {
                    foreach (JsonElement d in deps.EnumerateArray())
                    {
                        if (d.ValueKind != JsonValueKind.String)
                        {
                            throw new InvalidDataException($"{where} (\"{bundle}\") has a dependency that is not a name");
                        }
                        dependencies.Add(d.GetString());
                    }
                }
                string variant = b.TryGetProperty("variant", out JsonElement va) && va.ValueKind == JsonValueKind.String ? va.GetString() : null;
                if (manifest.Contains(bundle))
                {
                    throw new InvalidDataException($"manifest \"{name}\" lists \"{bundle}\" twice");
                }
                manifest.Add(bundle, hash, dependencies, variant);
            }
            manifest.Validate();
            return manifest;
        }
    }

    private sealed record Entry(Hash128 Hash, string[] Dependencies, string Variant);
}
