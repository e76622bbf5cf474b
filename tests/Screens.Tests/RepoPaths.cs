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
}
