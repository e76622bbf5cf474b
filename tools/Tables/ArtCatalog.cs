using Brindlewick.Content;

namespace Brindlewick.Tools.Tables;

/// <summary>The art the tables may name: the monster skeletons and the sprites of the atlas "WarUI" that the content build makes.</summary>
public sealed class ArtCatalog
{
    public ArtCatalog(IEnumerable<string> skeletons, IEnumerable<string> warUISprites)
    {
        Skeletons = new HashSet<string>(skeletons ?? throw new ArgumentNullException(nameof(skeletons)), StringComparer.Ordinal);
        WarUISprites = new HashSet<string>(warUISprites ?? throw new ArgumentNullException(nameof(warUISprites)), StringComparer.Ordinal);
    }

    /// <summary>Monster skeleton names: a monster's model m is "SkeletonAnimation/Enemy/m_SkeletonData.asset".</summary>
    public IReadOnlySet<string> Skeletons { get; }

    /// <summary>Sprite names of the atlas "WarUI".</summary>
    public IReadOnlySet<string> WarUISprites { get; }

    /// <summary>What the repository's content build makes: <see cref="MonsterSkeletons"/> and <see cref="WarUIAtlas"/>.</summary>
    public static ArtCatalog FromContent() => new(MonsterSkeletons.All, WarUIAtlas.SpriteNames());
}
