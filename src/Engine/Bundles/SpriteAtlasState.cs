using Engine.Assets;

namespace Engine.Bundles;

/// <summary>What <see cref="SpriteAtlasManager"/> knows for one host: atlases by tag, handlers, requests made.</summary>
internal sealed class SpriteAtlasState
{
    public Dictionary<string, SpriteAtlas> Atlases { get; } = new(StringComparer.Ordinal);

    public HashSet<string> Requested { get; } = new(StringComparer.Ordinal);

    public HashSet<string> Unheard { get; } = new(StringComparer.Ordinal);

    public Action<string, Action<SpriteAtlas>> AtlasRequested;

    public Action<SpriteAtlas> AtlasRegistered;
}
