using System.Xml.Linq;

namespace Brindlewick.Tools.Bundler;

/// <summary>Finds the repository root and the application's version.</summary>
public static class RepositoryRoot
{
    public const string SolutionFile = "Brindlewick.sln";

    /// <summary>The nearest folder at or above <paramref name="start"/> holding the solution file, or null.</summary>
    public static string Find(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)))
            {
                return dir.FullName;
            }
        }
        return null;
    }

    /// <summary>The &lt;Version&gt; of src/App/App.csproj, or "1.0.0" when it has none.</summary>
    public static string AppVersion(string root)
    {
        string project = Path.Combine(root, "src", "App", "App.csproj");
        if (File.Exists(project))
        {
            try
            {
                string version = XDocument.Load(project).Descendants("Version").Select(e => e.Value.Trim()).FirstOrDefault(v => v.Length > 0);
                if (version != null)
                {
                    return version;
                }
            }
            catch (System.Xml.XmlException)
            {
                // An unreadable project file leaves the default.
            }
        }
        return "1.0.0";
    }
}
