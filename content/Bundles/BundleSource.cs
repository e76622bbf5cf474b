using System.Runtime.CompilerServices;
using Engine.Assets;
using Engine.Bundles;
using Engine.Data;
using Engine.Maths;
using Engine.Objects;

namespace Brindlewick.Content;

/// <summary>
/// One bundle as authored: its file name, whether it ships in the packaged set, its assets and the
/// bundles it depends on. <see cref="Build"/> writes the bundle file; the same source gives the same bytes.
/// </summary>
/// <remarks>
/// Templates are built by a callback that receives the bundle, so that the sprites and textures it
/// uses from other bundles (<see cref="SpriteRef"/>, <see cref="TextureRef"/>) become dependencies.
/// Building templates needs an engine host (the bundle tool creates one).
/// </remarks>
public sealed class BundleSource
{
    private readonly List<AssetSource> _assets = new();
    private readonly SortedSet<string> _dependencies = new(StringComparer.Ordinal);
    private readonly List<AtlasSource> _atlases = new();

    internal BundleSource(BundleSet set, string name, string origin)
    {
        Set = set;
        Name = name;
        Origin = origin;
    }

    public BundleSet Set { get; }

    /// <summary>The bundle file name, lower case, ending with ".bundle", e.g. "ui/loginui.template.bundle".</summary>
    public string Name { get; }

    /// <summary>Where the bundle is authored, for messages.</summary>
    public string Origin { get; }

    /// <summary>Whether the bundle ships with the application (the packaged set); true by default.</summary>
    public bool Packaged { get; set; } = true;

    /// <summary>
    /// Whether only the designer tools load the bundle: it goes to the project's exported bundles, which the tools
    /// read, and never to the server or the packaged folder, so players never download it. False by default.
    /// </summary>
    public bool EditorOnly { get; set; }

    public IReadOnlyList<AssetSource> Assets => _assets;

    public IReadOnlyList<AtlasSource> Atlases => _atlases;

    /// <summary>The bundles named so far as dependencies, in ordinal order.</summary>
    public IReadOnlyCollection<string> Dependencies => _dependencies;

    /// <summary>Adds an asset written by <paramref name="write"/> (the general form; the others build on it).</summary>
    public BundleSource Asset(string name, BundleAssetKind kind, Action<BundleWriter> write, [CallerFilePath] string origin = null) =>
        AddAsset(name, kind, write, ContentPaths.Describe(origin));

    /// <summary>Adds a texture painted by the art generator.</summary>
    public BundleSource Texture(string name, Func<ArtImage> paint, [CallerFilePath] string origin = null)
    {
        ArgumentNullException.ThrowIfNull(paint);
        return AddAsset(name, BundleAssetKind.Texture, w => w.AddTexture(name, paint().ToPng()), ContentPaths.Describe(origin));
    }

    /// <summary>Adds a texture from encoded image bytes (PNG); they must decode.</summary>
    public BundleSource TexturePng(string name, Func<byte[]> png, [CallerFilePath] string origin = null)
    {
        ArgumentNullException.ThrowIfNull(png);
        return AddAsset(name, BundleAssetKind.Texture, w => w.AddTexture(name, png()), ContentPaths.Describe(origin));
    }

    /// <summary>Adds a texture from an image file, stored as it is.</summary>
    public BundleSource TextureFile(string name, string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string origin = ContentPaths.Describe(path);
        return AddAsset(name, BundleAssetKind.Texture, w =>
        {
            try
            {
                w.AddTexture(name, ContentPaths.ReadFile(path));
            }
            catch (InvalidDataException ex)
            {
                throw new ContentException(origin, "broken image: " + ex.Message, ex);
            }
        }, origin);
    }

    /// <summary>Adds a text asset.</summary>
    public BundleSource Text(string name, Func<string> text, [CallerFilePath] string origin = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        return AddAsset(name, BundleAssetKind.Text, w => w.AddText(name, text()), ContentPaths.Describe(origin));
    }

    /// <summary>Adds a template built by <paramref name="build"/>, which receives this bundle for its references.</summary>
    public BundleSource Template(string name, Func<BundleSource, SceneObject> build, [CallerFilePath] string origin = null)
    {
        ArgumentNullException.ThrowIfNull(build);
        return AddAsset(name, BundleAssetKind.Template, w =>
        {
            SceneObject root = build(this) ?? throw new ContentException(ContentPaths.Describe(origin), $"template \"{name}\" built nothing");
            try
            {
                w.AddTemplate(name, root);
            }
            finally
            {
                EngineObject.DestroyImmediate(root);
            }
        }, ContentPaths.Describe(origin));
    }

    /// <summary>Adds a sprite atlas (page texture and atlas asset) and returns it for its sprites; the tag defaults to the name.</summary>
    public AtlasSource Atlas(string name, string tag = null, [CallerFilePath] string origin = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var atlas = new AtlasSource(name, string.IsNullOrEmpty(tag) ? name : tag, ContentPaths.Describe(origin));
        _atlases.Add(atlas);
        AddAsset(name, BundleAssetKind.SpriteAtlas, atlas.WriteTo, atlas.Origin);
        return atlas;
    }

    /// <summary>Names a bundle that must be open before this one's assets load.</summary>
    public BundleSource DependsOn(string bundle)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundle);
        if (bundle != Name)
        {
            _dependencies.Add(bundle);
        }
        return this;
    }

    /// <summary>A stand-in for the sprite <paramref name="asset"/> of <paramref name="bundle"/>, for template fields; the bundle becomes a dependency.</summary>
    public Sprite SpriteRef(string bundle, string asset)
    {
        DependsOn(bundle);
        var texture = new Engine.Assets.Texture(asset, 1, 1);
        return AssetReference.Attach(new Sprite(asset, texture, new Rect(0, 0, 1, 1)), AssetReference.InBundle(bundle, asset, "Sprite"));
    }

    /// <summary>A stand-in for the texture <paramref name="asset"/> of <paramref name="bundle"/>; the bundle becomes a dependency.</summary>
    public Texture TextureRef(string bundle, string asset)
    {
        DependsOn(bundle);
        return AssetReference.Attach(new Engine.Assets.Texture(asset, 1, 1), AssetReference.InBundle(bundle, asset, "Texture"));
    }

    /// <summary>Writes the bundle file.</summary>
    /// <exception cref="ContentException">Two assets share a name, or an asset's input is bad; the message names its origin.</exception>
    public byte[] Build()
    {
        var seen = new Dictionary<string, AssetSource>(StringComparer.Ordinal);
        foreach (AssetSource asset in _assets)
        {
            if (seen.TryGetValue(asset.Name, out AssetSource first))
            {
                throw new ContentException(asset.Origin, $"duplicate asset name: bundle \"{Name}\" already has an asset named \"{asset.Name}\" (from {first.Origin})");
            }
            seen[asset.Name] = asset;
        }
        var writer = new BundleWriter(Name);
        foreach (AssetSource asset in _assets)
        {
            try
            {
                asset.Write(writer);
            }
            catch (ContentException)
            {
                throw;
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidDataException or InvalidOperationException or IOException or FormatException)
            {
                throw new ContentException(asset.Origin, $"asset \"{asset.Name}\" of bundle \"{Name}\": {ex.Message}", ex);
            }
        }
        foreach (string dependency in _dependencies)
        {
            writer.AddDependency(dependency);
        }
        try
        {
            return writer.ToBytes();
        }
        catch (InvalidOperationException ex)
        {
            throw new ContentException(Origin, ex.Message, ex);
        }
    }

    private BundleSource AddAsset(string name, BundleAssetKind kind, Action<BundleWriter> write, string origin)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(write);
        _assets.Add(new AssetSource(name, kind, origin, write));
        return this;
    }
}
