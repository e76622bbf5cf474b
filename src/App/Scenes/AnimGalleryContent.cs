using Brindlewick.Content;
using Engine.Animation;
using Engine.Bundles;

namespace Brindlewick.App.Scenes;

/// <summary>
/// The animated content for the animation gallery, built from the content sources in memory (every
/// atlas painted, the bundles written and opened) and loaded as the game loads it: skeleton data and
/// sprite controllers by their asset names.
/// </summary>
internal sealed class AnimGalleryContent
{
    private AnimGalleryContent()
    {
    }

    /// <summary>Every monster and hero model by name, monsters class by class, then the heroes.</summary>
    public IReadOnlyList<(string Name, string Kind, SkeletonData Data)> Skeletons { get; private set; }

    public SpriteAnimatorController Walker { get; private set; }

    public SpriteAnimatorController Horse { get; private set; }

    /// <summary>Builds the bundles (on the thread pool, one per bundle) and opens them in the current host.</summary>
    /// <exception cref="ContentException">A source is broken.</exception>
    /// <exception cref="InvalidOperationException">An asset does not load back.</exception>
    public static AnimGalleryContent Load()
    {
        BundleSet set = AnimationAuthoring.CreateSet(GameBundles.CurrentRevision);
        var files = new byte[set.Bundles.Count][];
        Parallel.For(0, files.Length, i => files[i] = set.Bundles[i].Build());
        for (int i = 0; i < files.Length; i++)
        {
            if (Bundle.GetLoadedBundle(set.Bundles[i].Name) == null)
            {
                Bundle.LoadFromMemory(files[i]);
            }
        }

        var skeletons = new List<(string, string, SkeletonData)>();
        for (int c = 0; c < SkeletonNames.MonstersByClass.Length; c++)
        {
            foreach (string monster in SkeletonNames.MonstersByClass[c])
            {
                skeletons.Add((monster, "class " + c, Asset<SkeletonData>(SkeletonNames.EnemyBundle(monster), monster + SkeletonNames.AssetSuffix)));
            }
        }
        foreach (string hero in SkeletonNames.Heroes)
        {
            skeletons.Add((hero, "hero", Asset<SkeletonData>(SkeletonNames.HeroBundle(hero), hero + SkeletonNames.AssetSuffix)));
        }
        return new AnimGalleryContent
        {
            Skeletons = skeletons,
            Walker = Asset<SpriteAnimatorController>(SkeletonNames.SpriteCharacterBundle(SkeletonNames.Walker), SkeletonNames.Walker),
            Horse = Asset<SpriteAnimatorController>(SkeletonNames.SpriteCharacterBundle(SkeletonNames.Horse), SkeletonNames.Horse),
        };
    }

    private static T Asset<T>(string bundle, string asset) where T : class =>
        Bundle.GetLoadedBundle(bundle)?.LoadAsset<T>(asset)
        ?? throw new InvalidOperationException($"\"{asset}\" of bundle \"{bundle}\" did not load (see the log)");
}
