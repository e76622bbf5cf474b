using Engine.Logging;

namespace Brindlewick.App;

/// <summary>
/// The development workspace of the editor mode: the working directory becomes
/// sample/game/Client of the repository, so that "../Product/..." and "Assets/GameRes/..." resolve.
/// </summary>
public static class DevelopmentWorkspace
{
    public const string ClientFolder = MapEditor.DesignerProject.SampleClientFolder;

    /// <summary>Changes into the workspace found above the working directory or the program; leaves it alone when none is found.</summary>
    public static void Enter()
    {
        string found = Find();
        if (found == null)
        {
            Log.Warning($"no {ClientFolder} folder found above {Directory.GetCurrentDirectory()}; development paths are relative to it");
            return;
        }
        Directory.SetCurrentDirectory(found);
    }

    /// <summary>Changes into the designer project <paramref name="project"/> (a working directory holding Assets/GameRes/BundleRes/...).</summary>
    /// <exception cref="ArgumentException">The folder does not exist.</exception>
    public static void Enter(string project)
    {
        if (!Directory.Exists(project))
        {
            throw new ArgumentException($"--project \"{project}\" is not a folder");
        }
        string full = Path.GetFullPath(project);
        if (!Directory.Exists(Path.Combine(full, MapEditor.DesignerProject.TablesFolder)))
        {
            Log.Warning($"{full} has no {MapEditor.DesignerProject.TablesFolder} folder; the editor will find no tables there");
        }
        Directory.SetCurrentDirectory(full);
    }

    public static string Find(string start) => MapEditor.DesignerProject.FindSample(start);

    /// <summary>The workspace above the working directory, else above the program; null when there is none.</summary>
    public static string Find() => Find(Directory.GetCurrentDirectory()) ?? Find(AppContext.BaseDirectory);
}
