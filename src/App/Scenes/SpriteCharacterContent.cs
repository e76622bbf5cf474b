using CSF;
using Engine.Animation;

namespace Brindlewick.App.Scenes;

/// <summary>
/// The sprite characters of the tool scenes (<see cref="SpriteCharacterNames"/>: the walker, the race horse), read from
/// the built bundles as the game reads them: the bundle "Animation/&lt;name&gt;" with its atlas and its controller asset.
/// </summary>
internal static class SpriteCharacterContent
{
    /// <summary>The controller of <paramref name="name"/>, its bundle the one open in the host or else opened from <see cref="BuiltBundles"/>.</summary>
    /// <exception cref="InvalidOperationException">The bundle is not built, or the controller does not load (see the log).</exception>
    public static SpriteAnimatorController Load(string name)
    {
        (string bundle, string asset) = BundleNaming.SpriteCharacter(name);
        return BuiltBundles.Open(bundle).LoadAsset<SpriteAnimatorController>(asset)
            ?? throw new InvalidOperationException($"the sprite character \"{asset}\" of bundle \"{bundle}\" did not load (see the log)");
    }
}
