using CSF;
using Engine.Bundles;

namespace Brindlewick.App;

/// <summary>
/// The bundles of the content build as the app finds them at run time: the packaged files of the platform
/// (<see cref="AppSetting.StreamingAssetsPath"/>, beside the executable), else the development workspace's exported
/// bundles ("../Product/AssetBundles/&lt;platform&gt;/" from the designer project's client folder). The app never builds
/// content itself; a bundle found in neither place is an error that says how to build it.
/// </summary>
public static class BuiltBundles
{
    /// <summary>
    /// The bundle <paramref name="name"/> (e.g. "animation/walker.bundle"): the one already open in the host (tests open
    /// in-memory builds first), else opened now from the first folder of <see cref="Folders"/> that holds it.
    /// </summary>
    /// <exception cref="BundleNotBuiltException">No folder holds the bundle.</exception>
    /// <exception cref="InvalidOperationException">The bundle's file does not open.</exception>
    public static Bundle Open(string name)
    {
        Bundle open = Bundle.GetLoadedBundle(name);
        if (open != null)
        {
            return open;
        }
        string file = Path.Combine(FindFolder(name), name);
        try
        {
            return Bundle.LoadFromFile(file);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException($"the built bundle {file} does not open: {e.Message}", e);
        }
    }

    /// <summary>The first folder of <see cref="Folders"/> that holds the bundle file <paramref name="name"/>.</summary>
    /// <exception cref="BundleNotBuiltException">None holds it; the message names the folders searched and the build to run.</exception>
    public static string FindFolder(string name)
    {
        IReadOnlyList<string> folders = Folders();
        foreach (string folder in folders)
        {
            if (File.Exists(Path.Combine(folder, name)))
            {
                return folder;
            }
        }
        throw new BundleNotBuiltException(
            $"the bundle {name} is not built (looked in {string.Join(" and ", folders)}): run ./run.sh or the content build first");
    }

    /// <summary>Where built bundles are looked for, first to last: the packaged files, then the workspace's exports when a workspace is found.</summary>
    public static IReadOnlyList<string> Folders()
    {
        var folders = new List<string> { AppSetting.StreamingAssetsPath };
        string workspace = DevelopmentWorkspace.Find();
        if (workspace != null)
        {
            folders.Add(Path.GetFullPath(Path.Combine(workspace, "../Product/AssetBundles", AppSetting.PlatformName)));
        }
        return folders;
    }
}
