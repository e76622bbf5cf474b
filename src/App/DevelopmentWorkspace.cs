using Engine.Logging;

namespace Brindlewick.App;

/// <summary>
/// The development workspace of the editor mode: the working directory becomes
/// sample/game/Client of the repository, so that "../Product/..." and "Assets/GameRes/..." resolve.
/// </summary>
public static class DevelopmentWorkspace
{
    public const string ClientFolder = "sample/game/Client";

    /// <summary>Changes into the workspace found above the working directory or the program; leaves it alone when none is found.</summary>
    public static void Enter()
    {
        string found = Find(Directory.GetCurrentDirectory()) ?? Find(AppContext.BaseDirectory);
        if (found == null)
        {
            Log.Warning($"no {ClientFolder} folder found above {Directory.GetCurrentDirectory()}; development paths are relative to it");
            return;
        }
        Directory.SetCurrentDirectory(found);
    }

    public static string Find(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (Path.GetFullPath(dir.FullName).Replace('\\', '/').EndsWith(ClientFolder, StringComparison.Ordinal))
            {
                return dir.FullName;
            }
            string candidate = Path.Combine(dir.FullName, ClientFolder);
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
