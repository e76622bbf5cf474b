namespace Engine.Assets;

/// <summary>A named set of sprites packed into shared textures.</summary>
public sealed class SpriteAtlas : Asset
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, IEnumerable<Sprite> sprites = null) : base(name)
    {
        Tag = name;
        foreach (Sprite sprite in sprites ?? Enumerable.Empty<Sprite>())
        {
            Add(sprite);
        }
    }

    /// <summary>The tag sprites name when they ask for this atlas.</summary>
    public string Tag { get; set; }

    public int SpriteCount => _sprites.Count;

    public void Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        sprite.AtlasTag = Tag;
        _sprites[sprite.Name] = sprite;
    }

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite GetSprite(string name) => name != null && _sprites.TryGetValue(name, out Sprite s) ? s : null;

    public Sprite[] GetSprites() => _sprites.Values.ToArray();

    public bool CanBindTo(Sprite sprite) => sprite != null && sprite.AtlasTag == Tag;
}
