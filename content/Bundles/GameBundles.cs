using System.Reflection;

namespace Brindlewick.Content;

/// <summary>
/// The game's bundles for a resource version: every <see cref="IBundleAuthoring"/> of the content
/// assembly, then the loose art files of a folder.
/// </summary>
/// <remarks>
/// The sample data ages by revision: revision 1 is the older content that ships packaged with the
/// application, <see cref="CurrentRevision"/> what the resource server holds (a changed login screen
/// and a new portrait).
/// </remarks>
public static class GameBundles
{
    /// <summary>The resource version of the packaged sample content.</summary>
    public const int PackagedRevision = 1;

    /// <summary>The resource version of the server's sample content.</summary>
    public const int CurrentRevision = 2;

    /// <summary>Authors every bundle for <paramref name="revision"/>, adding the files under <paramref name="artFolder"/> when given.</summary>
    /// <exception cref="ContentException">Bad or duplicate input; the message names the source.</exception>
    public static BundleSet Create(int revision, string artFolder = null)
    {
        var set = new BundleSet(revision);
        foreach (Type type in Authorings())
        {
            ((IBundleAuthoring)Activator.CreateInstance(type, nonPublic: true)).Author(set);
        }
        if (!string.IsNullOrEmpty(artFolder))
        {
            LooseArtFiles.AddTo(set, artFolder);
        }
        return set;
    }

    private static IEnumerable<Type> Authorings() =>
        typeof(GameBundles).Assembly.GetTypes()
            .Where(t => typeof(IBundleAuthoring).IsAssignableFrom(t) && t.IsClass && !t.IsAbstract &&
                t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
}
