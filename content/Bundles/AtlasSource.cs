using System.Numerics;
using Engine.Bundles;
using Engine.Maths;

namespace Brindlewick.Content;

/// <summary>
/// A sprite atlas of a bundle: named pictures packed onto one page texture ("&lt;atlas&gt;_Page") and
/// an atlas asset that cuts them out again under their names.
/// </summary>
public sealed class AtlasSource
{
    private readonly List<AtlasSprite> _sprites = new();
    private (ArtImage Page, IReadOnlyDictionary<string, (int X, int Y, int Width, int Height)> Rects)? _packed;

    internal AtlasSource(string name, string tag, string origin)
    {
        Name = name;
        Tag = tag;
        Origin = origin;
    }

    /// <summary>The atlas asset's name, e.g. "ItemIcon".</summary>
    public string Name { get; }

    /// <summary>The tag that sprites name to ask for this atlas.</summary>
    public string Tag { get; }

    public string Origin { get; }

    /// <summary>The name of the page texture asset.</summary>
    public string PageName => Name + "_Page";

    public IReadOnlyList<AtlasSprite> Sprites => _sprites;

    /// <summary>Adds a painted sprite; with <paramref name="standalone"/> it is also a sprite asset of the bundle.</summary>
    public AtlasSource Sprite(string name, Func<ArtImage> picture, Vector4 border = default, bool standalone = false,
        [System.Runtime.CompilerServices.CallerFilePath] string origin = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(picture);
        _packed = null;
        _sprites.Add(new AtlasSprite(name, picture, border, standalone, ContentPaths.Describe(origin)));
        return this;
    }

    /// <summary>Adds a sprite decoded from an image file; a file that is not a readable image fails the build, naming it.</summary>
    public AtlasSource SpriteFile(string name, string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string origin = ContentPaths.Describe(path);
        return Sprite(name, () => ContentPaths.DecodeImage(path), default, false, origin);
    }

    /// <summary>Paints and packs the sprites (once); throws <see cref="ContentException"/> on two sprites of one name or a failing picture.</summary>
    public (ArtImage Page, IReadOnlyDictionary<string, (int X, int Y, int Width, int Height)> Rects) Pack()
    {
        if (_packed.HasValue)
        {
            return _packed.Value;
        }
        var seen = new Dictionary<string, AtlasSprite>(StringComparer.Ordinal);
        foreach (AtlasSprite sprite in _sprites)
        {
            if (seen.TryGetValue(sprite.Name, out AtlasSprite first))
            {
                throw new ContentException(sprite.Origin, $"duplicate asset name: atlas \"{Name}\" already has a sprite named \"{sprite.Name}\" (from {first.Origin})");
            }
            seen[sprite.Name] = sprite;
        }
        if (_sprites.Count == 0)
        {
            throw new ContentException(Origin, $"atlas \"{Name}\" has no sprites");
        }
        var pictures = new List<(string, ArtImage)>();
        foreach (AtlasSprite sprite in _sprites)
        {
            ArtImage picture;
            try
            {
                picture = sprite.Picture();
            }
            catch (ContentException)
            {
                throw;
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidDataException or IOException or InvalidOperationException)
            {
                throw new ContentException(sprite.Origin, $"sprite \"{sprite.Name}\" of atlas \"{Name}\": {ex.Message}", ex);
            }
            pictures.Add((sprite.Name, picture));
        }
        try
        {
            _packed = AtlasPacker.Pack(pictures);
        }
        catch (ArgumentException ex)
        {
            throw new ContentException(Origin, $"atlas \"{Name}\": {ex.Message}", ex);
        }
        return _packed.Value;
    }

    internal void WriteTo(BundleWriter writer)
    {
        var (page, rects) = Pack();
        writer.AddTexture(PageName, page.ToPng());
        var definitions = new List<SpriteDefinition>();
        foreach (AtlasSprite sprite in _sprites)
        {
            var r = rects[sprite.Name];
            // Packed rectangles count from the top; sprite rectangles from the bottom of the page.
            var definition = new SpriteDefinition(sprite.Name, PageName, new Rect(r.X, page.Height - r.Y - r.Height, r.Width, r.Height))
            {
                Border = sprite.Border,
            };
            definitions.Add(definition);
        }
        writer.AddSpriteAtlas(Name, Tag, definitions);
        foreach (SpriteDefinition definition in definitions)
        {
            if (_sprites.First(s => s.Name == definition.Name).Standalone)
            {
                writer.AddSprite(new SpriteDefinition(definition.Name, definition.Texture, definition.Rect) { Border = definition.Border });
            }
        }
    }
}
