using CSF;

namespace MapEditor;

/// <summary>
/// Where the designer project keeps its files, relative to its working directory (the game's client folder):
/// the tables in "Assets/GameRes/BundleRes/Data/Config/&lt;Table&gt;.txt" and the edited maps in
/// "../../ProtoConfig/Config/Maps/MapConfig.txt".
/// </summary>
public static class DesignerProject
{
    /// <summary>The working directory of the repository's sample project, relative to the repository root.</summary>
    public const string SampleClientFolder = "sample/game/Client";

    /// <summary>The folder of the table files, relative to the working directory.</summary>
    public const string TablesFolder = AppSetting.BundleResDir + AppSetting.ConfigBundleDir;

    /// <summary>The edited-maps file, relative to the working directory.</summary>
    public const string MapsFile = "../../ProtoConfig/Config/Maps/MapConfig.txt";

    /// <summary>The extension of a table file.</summary>
    public const string TableExtension = ".txt";

    /// <summary>The file of the table <paramref name="table"/> under <paramref name="workingDirectory"/>.</summary>
    public static string TablePath(string workingDirectory, string table) =>
        Path.Combine(workingDirectory, TablesFolder, table + TableExtension);

    /// <summary>The absolute path of the edited-maps file for <paramref name="workingDirectory"/>.</summary>
    public static string MapsPath(string workingDirectory) => Path.GetFullPath(Path.Combine(workingDirectory, MapsFile));

    /// <summary>
    /// The sample project's working directory at or above <paramref name="start"/>: a folder that ends with
    /// "sample/game/Client", or the one inside a folder holding it; null when there is none.
    /// </summary>
    public static string FindSample(string start)
    {
        if (string.IsNullOrEmpty(start))
        {
            return null;
        }
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
        {
            if (dir.FullName.Replace('\\', '/').TrimEnd('/').EndsWith(SampleClientFolder, StringComparison.Ordinal))
            {
                return dir.FullName;
            }
            string candidate = Path.Combine(dir.FullName, SampleClientFolder);
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
