using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Engine.Assets;
using Engine.Bundles;
using Engine.Data;
using Engine.Maths;
using Engine.Objects;

namespace BundleBench;

/// <summary>
/// The reference the bundle path is measured against: each asset read with File.ReadAllBytes from its
/// loose copy and decoded with the same engine decoders (PNG decode, template reader, instantiate), one
/// after the other on the main thread, with no bundles, cache, manifest or frames involved.
/// </summary>
/// <remarks>
/// Like an open bundle it decodes each asset once and hands out the same object afterwards, so an atlas
/// page shared by several sprites, or an icon used by many templates, is decoded once in both paths.
/// Sprite and atlas files are parsed here with <see cref="JsonDocument"/> (the engine's parser for them
/// is internal). Templates resolve their references through this loader.
/// </remarks>
internal sealed class DirectLoader : IAssetResolver
{
    private readonly BenchLayout _layout;
    private readonly Dictionary<(string Bundle, string Asset), string> _files = new();
    private readonly Dictionary<(string Bundle, string Asset), object> _decoded = new();
    private readonly Dictionary<(string Bundle, string Asset), Sprite> _wholeTextureSprites = new();
    private readonly Dictionary<string, long> _stepTicks = new(StringComparer.Ordinal);
    private long _nestedTicks;

    /// <summary>Indexes the loose files (not part of the measured load, like opening the manifest is not).</summary>
    public DirectLoader(BenchLayout layout)
    {
        _layout = layout;
        foreach (string path in Directory.EnumerateFiles(layout.LooseDir, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(layout.LooseDir, path).Replace('\\', '/');
            int slash = relative.LastIndexOf('/');
            string file = relative[(slash + 1)..];
            string asset = file[..file.IndexOf('.')];
            _files[(relative[..slash], asset)] = path;
        }
    }

    public long BytesRead { get; private set; }

    /// <summary>
    /// Time by step ("PNG decode", "template read", "instantiate", ...), each without the steps nested in
    /// it: the icons a template's references pull in count as PNG decode, not as template read.
    /// </summary>
    public IReadOnlyDictionary<string, TimeSpan> StepTimes =>
        _stepTicks.OrderByDescending(p => p.Value).ToDictionary(p => p.Key, p => Stopwatch.GetElapsedTime(0, p.Value));

    /// <summary>Loads one asset as the bundle manager call would give it; a template comes back instantiated.</summary>
    public object Load(BenchAsset asset) => asset.Call switch
    {
        LoadCall.Texture or LoadCall.Icon => Get(asset.Bundle, asset.Asset, typeof(Texture)),
        LoadCall.Atlas => Get(asset.Bundle, asset.Asset, typeof(SpriteAtlas)),
        LoadCall.Sprite => Get(asset.Bundle, asset.Asset, typeof(Sprite)),
        LoadCall.Text => Text(asset),
        LoadCall.Template => Instance(asset),
        _ => throw new ArgumentOutOfRangeException(nameof(asset)),
    };

    /// <summary>A new instance of the template, deactivated at once as the bundle path's instances are.</summary>
    private SceneObject Instance(BenchAsset asset)
    {
        var template = (SceneObject)Get(asset.Bundle, asset.Asset, typeof(SceneObject));
        if (template == null)
        {
            return null;
        }
        return Timed("instantiate", () =>
        {
            SceneObject instance = EngineObject.Instantiate(template);
            instance.SetActive(false);
            return instance;
        });
    }

    private object Text(BenchAsset asset)
    {
        var text = (TextAsset)Get(asset.Bundle, asset.Asset, typeof(TextAsset));
        return text == null ? null : Timed("text (UTF-8)", () => text.Text != null ? text : null);
    }

    /// <summary>Runs a step and adds its time, less the steps nested in it, to the step's total.</summary>
    private T Timed<T>(string step, Func<T> work)
    {
        long outer = _nestedTicks;
        _nestedTicks = 0;
        long start = Stopwatch.GetTimestamp();
        try
        {
            return work();
        }
        finally
        {
            long elapsed = Stopwatch.GetTimestamp() - start;
            _stepTicks[step] = _stepTicks.GetValueOrDefault(step) + elapsed - _nestedTicks;
            _nestedTicks = outer + elapsed;
        }
    }

    object IAssetResolver.Resolve(string bundle, string name, Type type) => Get(bundle, name, type);

    object IAssetResolver.ResolveBuiltin(string path, Type type) => BuiltinResources.Load(path, type);

    private object Get(string bundle, string asset, Type type)
    {
        if (!_decoded.TryGetValue((bundle, asset), out object product))
        {
            if (!_files.TryGetValue((bundle, asset), out string path))
            {
                return null;
            }
            product = Decode(bundle, asset, path, Read(path));
            _decoded[(bundle, asset)] = product;
        }
        if (type == typeof(Sprite) && product is Texture texture)
        {
            if (!_wholeTextureSprites.TryGetValue((bundle, asset), out Sprite sprite))
            {
                sprite = new Sprite(texture.Name, texture, new Rect(0, 0, texture.Width, texture.Height));
                _wholeTextureSprites[(bundle, asset)] = sprite;
            }
            return sprite;
        }
        return type.IsInstanceOfType(product) ? product : null;
    }

    private byte[] Read(string path)
    {
        byte[] bytes = Timed("File.ReadAllBytes", () => File.ReadAllBytes(path));
        BytesRead += bytes.Length;
        return bytes;
    }

    private object Decode(string bundle, string asset, string path, byte[] bytes)
    {
        if (path.EndsWith(".png", StringComparison.Ordinal))
        {
            return Timed("PNG decode", () => Texture.Decode(asset, bytes));
        }
        if (path.EndsWith(".txt", StringComparison.Ordinal))
        {
            return Timed("text (UTF-8)", () => new TextAsset(asset, bytes));
        }
        if (path.EndsWith(".template.json", StringComparison.Ordinal))
        {
            return Timed("template read", () => TemplateReader.Read(bytes, this));
        }
        return Timed("sprite and atlas JSON", () => DecodeSprites(bundle, asset, path, bytes));
    }

    private object DecodeSprites(string bundle, string asset, string path, byte[] bytes)
    {
        using JsonDocument document = JsonDocument.Parse(bytes);
        JsonElement root = document.RootElement;
        if (path.EndsWith(".atlas.json", StringComparison.Ordinal))
        {
            var atlas = new SpriteAtlas(asset) { Tag = root.GetProperty("tag").GetString() };
            foreach (JsonElement s in root.GetProperty("sprites").EnumerateArray())
            {
                atlas.Add(SpriteOf(bundle, s.GetProperty("name").GetString(), s));
            }
            return atlas;
        }
        if (path.EndsWith(".sprite.json", StringComparison.Ordinal))
        {
            Sprite sprite = SpriteOf(bundle, asset, root);
            sprite.AtlasTag = root.TryGetProperty("atlasTag", out JsonElement tag) ? tag.GetString() : null;
            return sprite;
        }
        throw new InvalidDataException($"{path}: no decoder for this kind of file");
    }

    private Sprite SpriteOf(string bundle, string name, JsonElement e)
    {
        JsonElement t = e.GetProperty("texture");
        Texture texture = t.ValueKind == JsonValueKind.String
            ? (Texture)Get(bundle, t.GetString(), typeof(Texture))
            : (Texture)Get(t.GetProperty("bundle").GetString(), t.GetProperty("name").GetString(), typeof(Texture));
        if (texture == null)
        {
            throw new InvalidDataException($"sprite \"{name}\" of {bundle}: its texture has no loose file under {_layout.LooseDir}");
        }
        float[] rect = Numbers(e.GetProperty("rect"));
        float[] pivot = Numbers(e.GetProperty("pivot"));
        float[] border = Numbers(e.GetProperty("border"));
        return new Sprite(name, texture, new Rect(rect[0], rect[1], rect[2], rect[3]), new Vector2(pivot[0], pivot[1]),
            new Vector4(border[0], border[1], border[2], border[3]), e.GetProperty("pixelsPerUnit").GetSingle());
    }

    private static float[] Numbers(JsonElement array)
    {
        var values = new float[array.GetArrayLength()];
        int i = 0;
        foreach (JsonElement n in array.EnumerateArray())
        {
            values[i++] = n.GetSingle();
        }
        return values;
    }
}
