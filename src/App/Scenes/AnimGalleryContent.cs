using CSF;
using Engine.Animation;
using Engine.Bundles;
using Engine.Logging;

namespace Brindlewick.App.Scenes;

/// <summary>
/// The animated content for the animation gallery, read from the built bundles as the game reads them:
/// every skeleton data asset of the "skeletonanimation/enemy" and "skeletonanimation/hero" bundles, and the
/// sprite controllers of the walking character and the race horse.
/// </summary>
/// <remarks>
/// Bundles already open in the host are used as they are (tests open in-memory builds first); the others are
/// opened from the folder of built bundles that holds the walker (see <see cref="BuiltBundles"/>).
/// </remarks>
internal sealed class AnimGalleryContent
{
    private const string EnemyFolder = "skeletonanimation/enemy/";
    private const string HeroFolder = "skeletonanimation/hero/";

    private AnimGalleryContent()
    {
    }

    /// <summary>Every monster and hero model by name, monsters from the smallest to the tallest, then the heroes.</summary>
    public IReadOnlyList<(string Name, string Kind, SkeletonData Data)> Skeletons { get; private set; }

    public SpriteAnimatorController Walker { get; private set; }

    public SpriteAnimatorController Horse { get; private set; }

    /// <summary>Opens the animation bundles that are not open yet and loads their assets.</summary>
    /// <exception cref="InvalidOperationException">No built bundles were found, or an asset does not load.</exception>
    public static AnimGalleryContent Load()
    {
        string walkerBundle = BundleNaming.SpriteCharacter(SpriteCharacterNames.Walker).Bundle;
        if (Bundle.GetLoadedBundle(walkerBundle) == null)
        {
            OpenFrom(BuiltBundles.FindFolder(walkerBundle));
        }
        var monsters = new List<(string, string, SkeletonData)>();
        var heroes = new List<(string, string, SkeletonData)>();
        foreach (Bundle bundle in Bundle.GetAllLoadedBundles().OrderBy(b => b.Name, StringComparer.Ordinal))
        {
            bool enemy = bundle.Name.StartsWith(EnemyFolder, StringComparison.Ordinal);
            if (!enemy && !bundle.Name.StartsWith(HeroFolder, StringComparison.Ordinal))
            {
                continue;
            }
            foreach (string asset in bundle.GetAllAssetNames().Where(a => a.EndsWith(AppSetting.SkeletonDataName, StringComparison.Ordinal)))
            {
                SkeletonData data = bundle.LoadAsset<SkeletonData>(asset)
                    ?? throw new InvalidOperationException($"\"{asset}\" of bundle \"{bundle.Name}\" did not load (see the log)");
                string name = asset[..^AppSetting.SkeletonDataName.Length];
                (enemy ? monsters : heroes).Add((name, enemy ? "monster" : "hero", data));
            }
        }
        if (monsters.Count == 0)
        {
            throw new InvalidOperationException("no monster skeletons were found among the open bundles");
        }
        return new AnimGalleryContent
        {
            Skeletons = monsters.OrderBy(m => m.Item3.Height).Concat(heroes).ToList(),
            Walker = SpriteCharacterContent.Load(SpriteCharacterNames.Walker),
            Horse = SpriteCharacterContent.Load(SpriteCharacterNames.Horse),
        };
    }

    private static void OpenFrom(string folder)
    {
        foreach (string sub in new[] { EnemyFolder, HeroFolder, SpriteCharacterNames.BundleDir.ToLowerInvariant() })
        {
            string dir = Path.Combine(folder, sub);
            if (!Directory.Exists(dir))
            {
                continue;
            }
            foreach (string file in Directory.EnumerateFiles(dir, "*" + AppSetting.ExtName).Order(StringComparer.Ordinal))
            {
                string name = sub + Path.GetFileName(file);
                if (Bundle.GetLoadedBundle(name) != null)
                {
                    continue;
                }
                try
                {
                    Bundle.LoadFromFile(file);
                }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                {
                    Log.Error($"animation gallery: the bundle {file} does not open: {e.Message}");
                }
            }
        }
    }
}
