using Engine.Assets;
using Engine.Data;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;

namespace Engine.Bundles;

/// <summary>
/// An open bundle: its assets load by name and type, its scenes load by name through the scene manager.
/// </summary>
/// <remarks>
/// Only one bundle of a name is open per host at a time. An asset is decoded on its first load and the
/// same object is returned afterwards. Templates, scenes and materials resolve their references to
/// other bundles among the open ones, so a bundle's dependencies must be open before its assets load.
/// Loading a sprite atlas registers it with <see cref="SpriteAtlasManager"/>. Main thread only.
/// </remarks>
public sealed class Bundle
{
    private readonly BundleFile _file;
    private readonly Dictionary<string, BundleFile.Entry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _wholeTextureSprites = new(StringComparer.Ordinal);
    private readonly BundleRegistry _registry;

    // Work done on the thread pool ahead of building an asset: decoded image pixels and parsed templates.
    private readonly Dictionary<string, Task<StbImageSharp.ImageResult>> _pixels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<ParsedTemplate>> _templates = new(StringComparer.Ordinal);

    private Bundle(BundleFile file, BundleRegistry registry)
    {
        _file = file;
        _registry = registry;
        foreach (BundleFile.Entry entry in file.Entries)
        {
            _entries[entry.Name] = entry;
        }
        Resolver = new BundleAssetResolver(this);
    }

    public string Name => _file.Name;

    /// <summary>The content hash carried by the file (the MD5 digest of its body).</summary>
    public Hash128 Hash => _file.Hash;

    /// <summary>Size of the bundle file in bytes.</summary>
    public long Length => _file.Length;

    /// <summary>True once <see cref="Unload"/> ran; nothing more loads from it.</summary>
    public bool IsUnloaded { get; private set; }

    /// <summary>True when the bundle holds scenes.</summary>
    public bool IsStreamedSceneBundle => _file.Entries.Any(e => e.Kind == BundleAssetKind.Scene);

    internal BundleAssetResolver Resolver { get; }

    /// <summary>Opens a bundle from the bytes of its file.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a whole, undamaged bundle.</exception>
    /// <exception cref="InvalidOperationException">Another bundle of the same name is open.</exception>
    public static Bundle LoadFromMemory(byte[] data) => Open(BundleFile.Parse(data));

    /// <summary>Opens a bundle file.</summary>
    public static Bundle LoadFromFile(string path) => LoadFromMemory(File.ReadAllBytes(path));

    /// <summary>The open bundle of that name, or null.</summary>
    public static Bundle GetLoadedBundle(string name) => BundleRegistry.Current.Get(name);

    /// <summary>Every open bundle, in name order.</summary>
    public static Bundle[] GetAllLoadedBundles() => BundleRegistry.Current.All();

    internal static Bundle Open(BundleFile file)
    {
        BundleRegistry registry = BundleRegistry.Current;
        var bundle = new Bundle(file, registry);
        if (!registry.TryAdd(bundle))
        {
            throw new InvalidOperationException($"the bundle \"{file.Name}\" cannot be opened: another bundle of that name is open");
        }
        return bundle;
    }

    /// <summary>The bundles this one names as dependencies.</summary>
    public string[] GetDependencies() => _file.Dependencies.ToArray();

    /// <summary>Whether the bundle has an asset or scene of that name.</summary>
    public bool Contains(string name) => name != null && _entries.ContainsKey(name);

    /// <summary>What the named asset holds, or null when there is none.</summary>
    public BundleAssetKind? GetAssetKind(string name) => name != null && _entries.TryGetValue(name, out BundleFile.Entry e) ? e.Kind : null;

    /// <summary>The names of the assets (scenes excepted), in ordinal order.</summary>
    public string[] GetAllAssetNames() => _file.Entries.Where(e => e.Kind != BundleAssetKind.Scene).Select(e => e.Name).ToArray();

    /// <summary>The names of the scenes, in ordinal order; load them with the scene manager.</summary>
    public string[] GetAllScenePaths() => _file.Entries.Where(e => e.Kind == BundleAssetKind.Scene).Select(e => e.Name).ToArray();

    internal bool HasScene(string name) =>
        !IsUnloaded && name != null && _entries.TryGetValue(name, out BundleFile.Entry e) && e.Kind == BundleAssetKind.Scene;

    internal byte[] GetSceneFile(string name) => _file.Payload(_entries[name]).ToArray();

    /// <summary>
    /// Loads an asset by name as <paramref name="type"/> (null: whatever it is). Null when the bundle has
    /// no such asset, when it is not of that type, or when it cannot be decoded (logged as an error).
    /// </summary>
    /// <remarks>
    /// A texture also loads as a <see cref="Sprite"/> covering it, and a template as any component type
    /// found on its root.
    /// </remarks>
    public object LoadAsset(string name, Type type = null)
    {
        ThrowIfUnloaded();
        if (name == null || !_entries.TryGetValue(name, out BundleFile.Entry entry) || entry.Kind == BundleAssetKind.Scene)
        {
            return null;
        }
        type ??= typeof(object);
        object product = Product(entry);
        if (product == null)
        {
            return null;
        }
        if (type.IsInstanceOfType(product))
        {
            return product;
        }
        if (type == typeof(Sprite) && product is Texture texture)
        {
            if (!_wholeTextureSprites.TryGetValue(name, out Sprite sprite))
            {
                sprite = AssetReference.Attach(new Sprite(texture.Name, texture, new Rect(0, 0, texture.Width, texture.Height)),
                    AssetReference.InBundle(Name, name, "Sprite"));
                _wholeTextureSprites[name] = sprite;
            }
            return sprite;
        }
        if (product is SceneObject root && typeof(Component).IsAssignableFrom(type))
        {
            return root.GetComponent(type);
        }
        return null;
    }

    public T LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    /// <summary>
    /// Loads an asset asynchronously; the request is awaitable and reports progress. Images (the asset's own, or
    /// those a sprite, atlas or template names) are decoded and templates parsed on the thread pool, in parallel
    /// with other loads; the asset is built on the main thread at a frame after that work is done (the next frame
    /// when there is none).
    /// </summary>
    public BundleAssetRequest LoadAssetAsync(string name, Type type = null)
    {
        ThrowIfUnloaded();
        return BundleAssetRequest.Start(() => LoadAsset(name, type), EngineHost.Current == null ? null : Prepare(name));
    }

    /// <summary>Starts the thread-pool work an asset's build can use; the task ends when it is done (null when there is none).</summary>
    private Task Prepare(string name)
    {
        if (name == null || _loaded.ContainsKey(name) || !_entries.TryGetValue(name, out BundleFile.Entry entry))
        {
            return null;
        }
        try
        {
            switch (entry.Kind)
            {
                case BundleAssetKind.Texture:
                    return PreparePixels(entry);
                case BundleAssetKind.Sprite:
                    return PrepareTexture(SpriteFile.ReadSprite(_file.Payload(entry), name).Sprite);
                case BundleAssetKind.SpriteAtlas:
                    return WhenAll(SpriteFile.ReadAtlas(_file.Payload(entry), name).Sprites.Select(PrepareTexture));
                case BundleAssetKind.Template:
                    return PrepareTemplate(entry);
                default:
                    return null;
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException)
        {
            // The build on the main thread meets the same problem and reports it.
            return null;
        }
    }

    private Task PreparePixels(BundleFile.Entry entry)
    {
        if (_loaded.ContainsKey(entry.Name))
        {
            return null;
        }
        if (!_pixels.TryGetValue(entry.Name, out Task<StbImageSharp.ImageResult> task))
        {
            ReadOnlyMemory<byte> payload = _file.Payload(entry);
            string name = entry.Name;
            task = OffThread(() => Texture.DecodePixels(name, payload.ToArray()));
            _pixels[entry.Name] = task;
        }
        return task;
    }

    /// <summary>Decodes, on the thread pool, the texture a sprite definition names (in this bundle or another open one).</summary>
    private Task PrepareTexture(SpriteDefinition definition) => PrepareTexture(definition.TextureBundle ?? Name, definition.Texture);

    private Task PrepareTexture(string bundle, string asset)
    {
        Bundle target = bundle == Name ? this : GetLoadedBundle(bundle);
        if (target == null || target.IsUnloaded || asset == null || !target._entries.TryGetValue(asset, out BundleFile.Entry entry))
        {
            return null;
        }
        return entry.Kind switch
        {
            BundleAssetKind.Texture => target.PreparePixels(entry),
            BundleAssetKind.Sprite or BundleAssetKind.SpriteAtlas => target.Prepare(asset),
            _ => null,
        };
    }

    /// <summary>Parses a template on the thread pool, then (on the main thread) decodes the images it names, each on the pool.</summary>
    private Task PrepareTemplate(BundleFile.Entry entry)
    {
        if (!_templates.TryGetValue(entry.Name, out Task<ParsedTemplate> parse))
        {
            ReadOnlyMemory<byte> payload = _file.Payload(entry);
            parse = OffThread(() =>
            {
                System.Text.Json.JsonDocument document = TemplateReader.Parse(payload.ToArray());
                return new ParsedTemplate(document, TemplateReader.AssetReferences(document));
            });
            _templates[entry.Name] = parse;
        }
        return PrepareReferences(parse);
    }

    private async Task PrepareReferences(Task<ParsedTemplate> parse)
    {
        // The continuation comes back to the main thread, where the bundles are looked up.
        ParsedTemplate parsed = await parse;
        if (parsed == null)
        {
            return;
        }
        Task all = WhenAll(parsed.References.Select(r => PrepareTexture(r.Bundle, r.Name)));
        if (all != null)
        {
            await all;
        }
    }

    /// <summary>
    /// Runs pure work on the thread pool; a failure gives null instead of a faulted task (nobody might look at
    /// it: the build on the main thread meets the same problem and reports it there).
    /// </summary>
    private static Task<T> OffThread<T>(Func<T> work) where T : class => Task.Run(() =>
    {
        try
        {
            return work();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return null;
        }
    });

    /// <summary>A template parsed off the main thread, with the (bundle, asset) references it holds.</summary>
    private sealed record ParsedTemplate(System.Text.Json.JsonDocument Document, List<(string Bundle, string Name)> References);

    private static Task WhenAll(IEnumerable<Task> tasks)
    {
        Task[] started = tasks.Where(t => t != null).ToArray();
        return started.Length == 0 ? null : Task.WhenAll(started);
    }

    public BundleAssetRequest LoadAssetAsync<T>(string name) where T : class => LoadAssetAsync(name, typeof(T));

    /// <summary>Loads every asset (scenes excepted) that is of <paramref name="type"/> (null: all), in name order.</summary>
    public object[] LoadAllAssets(Type type = null)
    {
        ThrowIfUnloaded();
        return GetAllAssetNames().Select(n => LoadAsset(n, type)).Where(a => a != null).ToArray();
    }

    public T[] LoadAllAssets<T>() where T : class => LoadAllAssets(typeof(T)).Cast<T>().ToArray();

    /// <summary>
    /// Closes the bundle. With <paramref name="unloadAllLoadedObjects"/> every asset loaded from it is
    /// destroyed as well (atlases are forgotten by <see cref="SpriteAtlasManager"/>); without, they stay usable.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded)
        {
            return;
        }
        IsUnloaded = true;
        _registry.Remove(this);
        if (unloadAllLoadedObjects)
        {
            foreach (object product in _loaded.Values.Concat(_wholeTextureSprites.Values))
            {
                if (product is SpriteAtlas atlas)
                {
                    SpriteAtlasManager.Unregister(atlas);
                }
                if (product is EngineObject engineObject)
                {
                    EngineObject.DestroyImmediate(engineObject);
                }
            }
        }
        _loaded.Clear();
        _wholeTextureSprites.Clear();
    }

    public override string ToString() => $"{Name} ({Hash})";

    private void ThrowIfUnloaded()
    {
        if (IsUnloaded)
        {
            throw new InvalidOperationException($"the bundle \"{Name}\" was unloaded");
        }
    }

    private object Product(BundleFile.Entry entry)
    {
        if (_loaded.TryGetValue(entry.Name, out object product))
        {
            return product;
        }
        try
        {
            product = Decode(entry);
        }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException)
        {
            Log.Error($"asset \"{entry.Name}\" of bundle \"{Name}\" cannot be loaded: {ex.Message}");
            return null;
        }
        if (product is EngineObject engineObject)
        {
            AssetReference.Attach(engineObject, AssetReference.InBundle(Name, entry.Name));
        }
        _loaded[entry.Name] = product;
        if (product is SpriteAtlas atlas)
        {
            SpriteAtlasManager.Register(atlas);
        }
        return product;
    }

    private object Decode(BundleFile.Entry entry)
    {
        ReadOnlyMemory<byte> payload = _file.Payload(entry);
        string name = entry.Name;
        switch (entry.Kind)
        {
            case BundleAssetKind.Text:
            case BundleAssetKind.Bytes:
                return new TextAsset(name, payload.ToArray());
            case BundleAssetKind.Texture:
                if (_pixels.Remove(name, out Task<StbImageSharp.ImageResult> decoded) && decoded.IsCompletedSuccessfully &&
                    decoded.GetAwaiter().GetResult() is StbImageSharp.ImageResult image)
                {
                    return new Texture(name, image.Width, image.Height, image.Data);
                }
                return Texture.Decode(name, payload.ToArray());
            case BundleAssetKind.Sprite:
            {
                (SpriteDefinition definition, string tag) = SpriteFile.ReadSprite(payload, name);
                return new Sprite(name, SpriteTexture(definition, name), definition.Rect, definition.Pivot, definition.Border, definition.PixelsPerUnit)
                {
                    AtlasTag = tag,
                };
            }
            case BundleAssetKind.SpriteAtlas:
            {
                (string tag, List<SpriteDefinition> definitions) = SpriteFile.ReadAtlas(payload, name);
                var atlas = new SpriteAtlas(name) { Tag = tag };
                foreach (SpriteDefinition d in definitions)
                {
                    atlas.Add(new Sprite(d.Name, SpriteTexture(d, $"{name}/{d.Name}"), d.Rect, d.Pivot, d.Border, d.PixelsPerUnit));
                }
                return atlas;
            }
            case BundleAssetKind.Material:
                return MaterialFile.Read(payload.ToArray(), name, Resolver);
            case BundleAssetKind.Font:
                return new Font(name, payload.ToArray());
            case BundleAssetKind.Audio:
                return WavFile.Read(payload.Span, name);
            case BundleAssetKind.Template:
            {
                if (_templates.Remove(name, out Task<ParsedTemplate> parsed) && parsed.IsCompletedSuccessfully &&
                    parsed.GetAwaiter().GetResult() is ParsedTemplate template)
                {
                    using System.Text.Json.JsonDocument document = template.Document;
                    return TemplateReader.Read(document, Resolver);
                }
                SceneObject root = TemplateReader.Read(payload.ToArray(), Resolver);
                return root;
            }
            case BundleAssetKind.Manifest:
                return BundleManifest.Read(payload.ToArray(), name);
            case BundleAssetKind.SkeletonData:
                return Animation.SkeletonJson.Read(payload, name, FindAtlas);
            case BundleAssetKind.SpriteAnimatorController:
                return Animation.SpriteAnimatorControllerJson.Read(payload, name, FindAtlas);
            default:
                throw new InvalidDataException($"unknown asset kind {(int)entry.Kind}");
        }
    }

    /// <summary>A sprite atlas of this bundle (no bundle named) or of an open one, for skeletons and sprite controllers.</summary>
    private SpriteAtlas FindAtlas(string bundle, string name) => Resolver.Resolve(bundle ?? Name, name, typeof(SpriteAtlas)) as SpriteAtlas;

    private Texture SpriteTexture(SpriteDefinition definition, string where)
    {
        string bundle = definition.TextureBundle ?? Name;
        Texture texture = Resolver.Resolve(bundle, definition.Texture, typeof(Texture)) as Texture;
        if (texture == null)
        {
            string state = bundle == Name || GetLoadedBundle(bundle) != null ? "has no such texture" : "is not open";
            throw new InvalidDataException($"sprite \"{where}\" needs texture \"{definition.Texture}\" of bundle \"{bundle}\", which {state}");
        }
        return texture;
    }
}
