using System.Text;
using Engine.Assets;
using Engine.Data;
using Engine.Objects;

namespace Engine.Bundles;

/// <summary>
/// Builds one bundle file from assets and dependency names. The output depends only on what was added,
/// not on the order: assets and dependencies are written in ordinal name order.
/// </summary>
/// <remarks>
/// Asset names are unique within a bundle and keep their case. Content is checked as it is added (an
/// image must decode, a material or template must serialize) and references between assets of the
/// bundle are checked by <see cref="ToBytes"/>, so a broken input fails with a message naming the asset.
/// </remarks>
public sealed class BundleWriter
{
    private readonly SortedDictionary<string, (BundleAssetKind Kind, byte[] Payload)> _assets = new(StringComparer.Ordinal);
    private readonly SortedSet<string> _dependencies = new(StringComparer.Ordinal);
    private readonly List<(string Owner, SpriteDefinition Sprite)> _spriteTextures = new();
    private readonly Dictionary<string, (int Width, int Height)> _textureSizes = new(StringComparer.Ordinal);

    public BundleWriter(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyCollection<string> AssetNames => _assets.Keys;

    public IReadOnlyCollection<string> Dependencies => _dependencies;

    /// <summary>Names a bundle that must be open before this one's assets load.</summary>
    public BundleWriter AddDependency(string bundle)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundle);
        if (bundle != Name)
        {
            _dependencies.Add(bundle);
        }
        return this;
    }

    /// <summary>Adds an asset's stored bytes as they are.</summary>
    /// <exception cref="ArgumentException">The bundle already has an asset of that name.</exception>
    public BundleWriter Add(string name, BundleAssetKind kind, byte[] payload)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(payload);
        if (!Enum.IsDefined(kind))
        {
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown asset kind");
        }
        if (_assets.ContainsKey(name))
        {
            throw new ArgumentException($"bundle \"{Name}\" already has an asset named \"{name}\"", nameof(name));
        }
        _assets[name] = (kind, payload);
        return this;
    }

    public BundleWriter AddText(string name, string text) => Add(name, BundleAssetKind.Text, new UTF8Encoding(false).GetBytes(text ?? ""));

    public BundleWriter AddBytes(string name, byte[] bytes) => Add(name, BundleAssetKind.Bytes, bytes);

    /// <summary>Adds an encoded image (PNG); it must decode.</summary>
    /// <exception cref="InvalidDataException">The image cannot be decoded.</exception>
    public BundleWriter AddTexture(string name, byte[] encodedImage)
    {
        ArgumentNullException.ThrowIfNull(encodedImage);
        Texture decoded;
        try
        {
            decoded = Texture.Decode(name, encodedImage);
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"bundle \"{Name}\": texture \"{name}\" is not a readable image: {ex.Message}", ex);
        }
        Add(name, BundleAssetKind.Texture, encodedImage);
        _textureSizes[name] = (decoded.Width, decoded.Height);
        return this;
    }

    /// <summary>Adds a sprite on a texture (of this bundle unless <see cref="SpriteDefinition.TextureBundle"/> is set).</summary>
    public BundleWriter AddSprite(SpriteDefinition sprite, string atlasTag = null)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        CheckSprite(sprite, sprite.Name);
        Add(sprite.Name, BundleAssetKind.Sprite, SpriteFile.WriteSprite(sprite, atlasTag));
        _spriteTextures.Add((sprite.Name, sprite));
        return this;
    }

    /// <summary>Adds a sprite atlas: its tag and its sprites, cut from textures of this bundle (or of dependencies).</summary>
    public BundleWriter AddSpriteAtlas(string name, string tag, IEnumerable<SpriteDefinition> sprites)
    {
        ArgumentException.ThrowIfNullOrEmpty(tag);
        ArgumentNullException.ThrowIfNull(sprites);
        SpriteDefinition[] list = sprites.ToArray();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (SpriteDefinition sprite in list)
        {
            ArgumentNullException.ThrowIfNull(sprite, nameof(sprites));
            if (!seen.Add(sprite.Name))
            {
                throw new ArgumentException($"bundle \"{Name}\": sprite atlas \"{name}\" has two sprites named \"{sprite.Name}\"", nameof(sprites));
            }
            CheckSprite(sprite, $"{name}/{sprite.Name}");
        }
        Add(name, BundleAssetKind.SpriteAtlas, SpriteFile.WriteAtlas(tag, list));
        foreach (SpriteDefinition sprite in list)
        {
            _spriteTextures.Add((name, sprite));
        }
        return this;
    }

    public BundleWriter AddMaterial(string name, Material material) => Add(name, BundleAssetKind.Material, MaterialFile.Write(material));

    public BundleWriter AddFont(string name, byte[] fontFile) => Add(name, BundleAssetKind.Font, fontFile);

    /// <summary>Adds a WAVE file; it must be PCM or 32-bit float.</summary>
    public BundleWriter AddAudio(string name, byte[] wav)
    {
        ArgumentNullException.ThrowIfNull(wav);
        try
        {
            WavFile.Read(wav, name);
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"bundle \"{Name}\": {ex.Message}", ex);
        }
        return Add(name, BundleAssetKind.Audio, wav);
    }

    /// <summary>Adds a sound as 16-bit PCM.</summary>
    public BundleWriter AddAudio(string name, AudioClip clip) => Add(name, BundleAssetKind.Audio, WavFile.Write(clip));

    /// <summary>Adds a skeleton file (JSON, see <see cref="Animation.SkeletonJson"/>); it must be a JSON object.</summary>
    /// <exception cref="InvalidDataException">The text is not a JSON object.</exception>
    public BundleWriter AddSkeletonData(string name, string json) => Add(name, BundleAssetKind.SkeletonData, JsonObject(name, json));

    /// <summary>Adds a sprite animator controller file (JSON, see <see cref="Animation.SpriteAnimatorControllerJson"/>); it must be a JSON object.</summary>
    /// <exception cref="InvalidDataException">The text is not a JSON object.</exception>
    public BundleWriter AddSpriteAnimatorController(string name, string json) => Add(name, BundleAssetKind.SpriteAnimatorController, JsonObject(name, json));

    /// <summary>Adds the tree under <paramref name="root"/> as a template.</summary>
    public BundleWriter AddTemplate(string name, SceneObject root) => Add(name, BundleAssetKind.Template, TemplateWriter.Write(root));

    /// <summary>Adds a template file already written.</summary>
    public BundleWriter AddTemplate(string name, byte[] templateFile) => Add(name, BundleAssetKind.Template, templateFile);

    /// <summary>Adds a scene (its root trees, in order); it loads by <paramref name="name"/> through the scene manager.</summary>
    public BundleWriter AddScene(string name, IEnumerable<SceneObject> roots) => Add(name, BundleAssetKind.Scene, TemplateWriter.WriteScene(roots));

    public BundleWriter AddScene(string name, byte[] sceneFile) => Add(name, BundleAssetKind.Scene, sceneFile);

    /// <summary>Adds the manifest under <see cref="BundleNames.ManifestAssetName"/>.</summary>
    public BundleWriter AddManifest(BundleManifest manifest)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        return Add(BundleNames.ManifestAssetName, BundleAssetKind.Manifest, manifest.ToBytes());
    }

    /// <summary>The bundle file.</summary>
    /// <exception cref="InvalidOperationException">A sprite refers to a texture the bundle does not hold, or lies outside it.</exception>
    public byte[] ToBytes()
    {
        foreach ((string owner, SpriteDefinition sprite) in _spriteTextures)
        {
            if (sprite.TextureBundle == null || sprite.TextureBundle == Name)
            {
                if (!_assets.TryGetValue(sprite.Texture, out var texture) || texture.Kind != BundleAssetKind.Texture)
                {
                    throw new InvalidOperationException($"bundle \"{Name}\": \"{owner}\" uses texture \"{sprite.Texture}\", which is not a texture of the bundle");
                }
                if (_textureSizes.TryGetValue(sprite.Texture, out var size) &&
                    (sprite.Rect.X < 0 || sprite.Rect.Y < 0 || sprite.Rect.XMax > size.Width || sprite.Rect.YMax > size.Height))
                {
                    throw new InvalidOperationException($"bundle \"{Name}\": sprite \"{sprite.Name}\" of \"{owner}\" lies outside its {size.Width} x {size.Height} texture \"{sprite.Texture}\"");
                }
            }
        }
        return BundleFile.Write(Name, _dependencies.ToArray(), _assets.Select(p => (p.Key, p.Value.Kind, p.Value.Payload)).ToArray());
    }

    /// <summary>The content hash the written file will carry.</summary>
    public Hash128 ComputeHash() => Hash128.FromBytes(ToBytes().AsSpan(16, 16));

    /// <summary>Writes the bundle file through a temporary file, so a crash never leaves half a bundle; returns its hash.</summary>
    public Hash128 WriteTo(string path)
    {
        byte[] bytes = ToBytes();
        Services.AtomicFile.WriteAllBytes(path, bytes);
        return Hash128.FromBytes(bytes.AsSpan(16, 16));
    }

    private byte[] JsonObject(string name, string json)
    {
        byte[] bytes = new UTF8Encoding(false).GetBytes(json ?? "");
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object)
            {
                throw new InvalidDataException($"bundle \"{Name}\": \"{name}\" is not a JSON object");
            }
        }
        catch (System.Text.Json.JsonException ex)
        {
            throw new InvalidDataException($"bundle \"{Name}\": \"{name}\" is not valid JSON: {ex.Message}", ex);
        }
        return bytes;
    }

    private void CheckSprite(SpriteDefinition sprite, string where)
    {
        if (string.IsNullOrEmpty(sprite.Texture))
        {
            throw new ArgumentException($"bundle \"{Name}\": sprite \"{where}\" names no texture");
        }
        if (sprite.Rect.Width <= 0 || sprite.Rect.Height <= 0)
        {
            throw new ArgumentException($"bundle \"{Name}\": sprite \"{where}\" has an empty rectangle");
        }
        if (sprite.TextureBundle != null && sprite.TextureBundle != Name)
        {
            AddDependency(sprite.TextureBundle);
        }
    }
}
