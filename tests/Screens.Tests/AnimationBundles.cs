using Brindlewick.Content;
using CSF;

namespace Screens.Tests;

/// <summary>
/// The animation bundles built from their sources in memory and opened in the current host, as the content build would
/// package them; the scenes then use these instead of looking for built files.
/// </summary>
internal static class AnimationBundles
{
    /// <summary>Every animation bundle: the monster and hero models and the sprite characters.</summary>
    public static void OpenAll() => Open(_ => true);

    /// <summary>The bundles of the sprite characters <paramref name="names"/> (of <see cref="SpriteCharacterNames"/>).</summary>
    public static void OpenSpriteCharacters(params string[] names)
    {
        var bundles = names.Select(n => BundleNaming.SpriteCharacter(n).Bundle).ToHashSet(StringComparer.Ordinal);
        Open(bundles.Contains);
    }

    private static void Open(Func<string, bool> wanted)
    {
        BundleSet set = AnimationAuthoring.CreateSet(GameBundles.CurrentRevision);
        BundleSource[] sources = set.Bundles.Where(b => wanted(b.Name)).ToArray();
        var files = new byte[sources.Length][];
        Parallel.For(0, files.Length, i => files[i] = sources[i].Build());
        foreach (byte[] file in files)
        {
            Engine.Bundles.Bundle.LoadFromMemory(file);
        }
    }
}
