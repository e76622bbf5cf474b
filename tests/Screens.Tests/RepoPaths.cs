namespace Screens.Tests;

/// <summary>Finds the repository (the folder holding Brindlewick.sln) and its screenshot folder.</summary>
public static class RepoPaths
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Brindlewick.sln")))
                {
                    return dir.FullName;
                }
            }
            throw new InvalidOperationException($"no Brindlewick.sln above {AppContext.BaseDirectory}");
        }
    }

    public static string Screenshot(string name) => Path.Combine(Root, "artifacts", "screenshots", name);

    /// <summary>The path of a screenshot about to be taken: its folder made, an older file of that name removed.</summary>
    public static string FreshScreenshot(string name)
    {
        string path = Screenshot(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.Delete(path);
        return path;
    }
}
