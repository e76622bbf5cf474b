using Engine.Assets;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;

namespace Engine.Data;

/// <summary>
/// Resources packaged with the app, loaded by a path without extension ("VersionCheck/VersionCheckUI").
/// </summary>
/// <remarks>
/// A path is looked up first among the providers registered in code, then in the folder
/// <see cref="Root"/>: "&lt;path&gt;.template" (a template, as a detached <see cref="SceneObject"/> tree),
/// ".sprite" (a <see cref="Sprite"/> cut from a built-in texture, see <see cref="Bundles.SpriteFile"/>),
/// ".png" or ".jpg" (<see cref="Texture"/>, or a <see cref="Sprite"/> of the whole texture), ".txt",
/// ".json" or ".bytes" (<see cref="TextAsset"/>), ".ttf", ".otf" or ".ttc" (<see cref="Font"/>) and
/// ".material" (<see cref="Material"/>). Paths use '/' separators and stay inside the folder: "..",
/// absolute paths and backslashes are rejected. A missing resource loads as null. The folder, the
/// providers and the resolver belong to the current host, as does what it loaded: loading the same path
/// again gives the same object. Without a host only the default folder is read, and nothing is kept.
/// </remarks>
public static class BuiltinResources
{
    /// <summary>The folder name beside the executable.</summary>
    public const string FolderName = "Builtin";

    private static readonly (string Extension, Type Product)[] Files =
    {
        (".template", typeof(SceneObject)),
        (".sprite", typeof(Sprite)),
        (".png", typeof(Texture)),
        (".jpg", typeof(Texture)),
        (".txt", typeof(TextAsset)),
        (".json", typeof(TextAsset)),
        (".bytes", typeof(TextAsset)),
        (".ttf", typeof(Font)),
        (".otf", typeof(Font)),
        (".ttc", typeof(Font)),
        (".material", typeof(Material)),
    };

    /// <summary>The folder beside the executable.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>The current host's packaged folder; <see cref="DefaultRoot"/> unless set (null sets it back).</summary>
    public static string Root
    {
        get
        {
            BuiltinResourceState state = HostState();
            if (state == null)
            {
                return DefaultRoot;
            }
            lock (state.Gate)
            {
                return state.Root ?? DefaultRoot;
            }
        }
        set
        {
            BuiltinResourceState state = RequireState();
            lock (state.Gate)
            {
                state.Root = value;
            }
        }
    }

    /// <summary>Resolves what the current host's built-in templates and materials refer to; built-in resources only unless set.</summary>
    public static IAssetResolver AssetResolver
    {
        get
        {
            BuiltinResourceState state = HostState();
            if (state == null)
            {
                return BuiltinAssetResolver.Instance;
            }
            lock (state.Gate)
            {
                return state.AssetResolver ?? BuiltinAssetResolver.Instance;
            }
        }
        set
        {
            BuiltinResourceState state = RequireState();
            lock (state.Gate)
            {
                state.AssetResolver = value;
            }
        }
    }

    /// <summary>Provides the resource at <paramref name="path"/> from code, for the current host; it wins over a file of the same path.</summary>
    public static void Register(string path, Func<object> provider)
    {
        if (!IsValidPath(path))
        {
            throw new ArgumentException($"\"{path}\" is not a valid built-in resource path (relative, '/' separators, no \"..\")", nameof(path));
        }
        ArgumentNullException.ThrowIfNull(provider);
        BuiltinResourceState state = RequireState();
        lock (state.Gate)
        {
            state.SetProvider(path, provider);
        }
    }

    /// <summary>Removes a provider of the current host; returns whether one was registered.</summary>
    public static bool Unregister(string path)
    {
        BuiltinResourceState state = HostState();
        if (state == null || path == null)
        {
            return false;
        }
        lock (state.Gate)
        {
            return state.RemoveProvider(path);
        }
    }

    /// <summary>Loads a resource of type <typeparamref name="T"/>, or null when there is none.</summary>
    public static T Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>Loads a resource of the given type, or null when there is none.</summary>
    public static object Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsValidPath(path))
        {
            Log.Warning($"built-in resource path \"{path}\" rejected: use a relative path with '/' separators and no \"..\"");
            return null;
        }
        BuiltinResourceState cache = HostState() ?? new BuiltinResourceState();
        lock (cache.Gate)
        {
            string loadingKey = path + "|" + type.FullName;
            if (!cache.Loading.Add(loadingKey))
            {
                Log.Warning($"built-in resource \"{path}\" refers to itself while loading; that reference is null");
                return null;
            }
            try
            {
                return LoadUncached(path, type, cache);
            }
            finally
            {
                cache.Loading.Remove(loadingKey);
            }
        }
    }

    /// <summary>Whether <paramref name="path"/> is a relative '/'-separated path that stays inside the folder.</summary>
    public static bool IsValidPath(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\\') || path.Contains(':') || path.Contains('\0') ||
            path.StartsWith('/') || Path.IsPathRooted(path))
        {
            return false;
        }
        foreach (string part in path.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
            {
                return false;
            }
        }
        return true;
    }

    private static BuiltinResourceState HostState() => EngineHost.Current?.Service<BuiltinResourceState>();

    private static BuiltinResourceState RequireState() => EngineHost.Require("the built-in resources' settings").Service<BuiltinResourceState>();

    private static object LoadUncached(string path, Type type, BuiltinResourceState cache)
    {
        Func<object> provider = cache.Provider(path);
        IAssetResolver resolver = cache.AssetResolver ?? BuiltinAssetResolver.Instance;
        object offered = null;
        if (provider != null)
        {
            offered = Cached(cache, "provider:" + path, () => Provide(path, provider));
            object fit = Fit(offered, type, path, cache, "provider:" + path);
            if (fit != null)
            {
                return fit;
            }
        }

        string root = cache.Root ?? DefaultRoot;
        foreach ((string extension, Type product) in Files)
        {
            if (!type.IsAssignableFrom(product) && !(type == typeof(Sprite) && product == typeof(Texture)))
            {
                continue;
            }
            string file = Path.Combine(root, path + extension);
            if (!File.Exists(file))
            {
                continue;
            }
            object loaded = Cached(cache, path + extension, () => LoadFile(file, path, product, resolver));
            return Fit(loaded, type, path, cache, path + extension);
        }
        if (offered != null)
        {
            Log.Warning($"built-in resource \"{path}\" is a {offered.GetType().Name}, not a {type.Name}");
        }
        return null;
    }

    private static object Cached(BuiltinResourceState cache, string key, Func<object> load)
    {
        if (cache.TryGet(key, out object value))
        {
            return value;
        }
        value = load();
        if (value != null)
        {
            cache.Set(key, value);
        }
        return value;
    }

    /// <summary>The loaded object as the type asked for: itself, or a whole-texture sprite of a texture.</summary>
    private static object Fit(object loaded, Type type, string path, BuiltinResourceState cache, string key)
    {
        if (loaded == null)
        {
            return null;
        }
        if (type.IsInstanceOfType(loaded))
        {
            return loaded;
        }
        if (type == typeof(Sprite) && loaded is Texture texture)
        {
            return Cached(cache, key + "#sprite", () => AssetReference.Attach(
                new Sprite(texture.Name, texture, new Rect(0, 0, texture.Width, texture.Height)),
                AssetReference.Builtin(path)));
        }
        return null;
    }

    private static object Provide(string path, Func<object> provider)
    {
        object value;
        try
        {
            value = provider();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"built-in resource provider for \"{path}\" failed");
            return null;
        }
        if (value is EngineObject engineObject && AssetReference.Of(engineObject) == null)
        {
            AssetReference.Attach(engineObject, AssetReference.Builtin(path));
        }
        return value;
    }

    private static object LoadFile(string file, string path, Type product, IAssetResolver resolver)
    {
        string name = path[(path.LastIndexOf('/') + 1)..];
        EngineObject loaded;
        try
        {
            byte[] bytes = File.ReadAllBytes(file);
            if (product == typeof(SceneObject))
            {
                loaded = TemplateReader.Read(bytes, resolver);
            }
            else if (product == typeof(Sprite))
            {
                loaded = ReadSprite(bytes, name, path);
                if (loaded == null)
                {
                    return null;
                }
            }
            else if (product == typeof(Texture))
            {
                loaded = Texture.Decode(name, bytes);
            }
            else if (product == typeof(TextAsset))
            {
                loaded = new TextAsset(name, bytes);
            }
            else if (product == typeof(Font))
            {
                loaded = new Font(name, bytes) { SourcePath = file };
            }
            else
            {
                loaded = MaterialFile.Read(bytes, name, resolver);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"built-in resource \"{path}\" ({Path.GetFileName(file)}) could not be loaded: {ex.Message}");
            return null;
        }
        return AssetReference.Attach(loaded, AssetReference.Builtin(path));
    }

    /// <summary>A sprite file: its texture is another built-in resource, loaded (and kept) like any other.</summary>
    private static Sprite ReadSprite(byte[] bytes, string name, string path)
    {
        (Bundles.SpriteDefinition definition, _) = Bundles.SpriteFile.ReadSprite(bytes, name);
        if (!IsValidPath(definition.Texture))
        {
            throw new InvalidDataException($"its texture \"{definition.Texture}\" is not a built-in resource path");
        }
        Texture texture = Load<Texture>(definition.Texture);
        if (texture == null)
        {
            Log.Error($"built-in sprite \"{path}\": its texture \"{definition.Texture}\" is missing");
            return null;
        }
        return new Sprite(name, texture, definition.Rect, definition.Pivot, definition.Border, definition.PixelsPerUnit);
    }
}
