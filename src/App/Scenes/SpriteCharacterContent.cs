using Brindlewick.Content;
using Engine.Animation;
using Engine.Bundles;

namespace Brindlewick.App.Scenes;

/// <summary>
/// The sprite characters of the tool scenes (the walker, the race horse), built from the content sources in memory
/// and opened as the game opens them: the bundle "Animation/&lt;name&gt;" with its atlas and its controller asset.
/// </summary>
internal static class SpriteCharacterContent
{
    /// <summary>The controller of <paramref name="name"/> ("Walker" or "Horse"), its bundle opened once per host.</summary>
    /// <exception cref="InvalidOperationException">The controller does not load back (see the log).</exception>
    public static SpriteAnimatorController Load(string name)
    {
        string bundleName = SkeletonNames.SpriteCharacterBundle(name);
        Bundle bundle = Bundle.GetLoadedBundle(bundleName);
        if (bundle == null)
        {
            SpriteCharacterSource source = name switch
            {
                SkeletonNames.Walker => SpriteCharacters.Walker(),
                SkeletonNames.Horse => SpriteCharacters.Horse(),
                _ => throw new ArgumentException($"no sprite character \"{name}\"", nameof(name)),
            };
            var set = new BundleSet(GameBundles.CurrentRevision);
            source.AddTo(set.Add(bundleName));
            bundle = Bundle.LoadFromMemory(set.Bundles[0].Build());
        }
        return bundle?.LoadAsset<SpriteAnimatorController>(name)
            ?? throw new InvalidOperationException($"the sprite character \"{name}\" of bundle \"{bundleName}\" did not load (see the log)");
    }
}
