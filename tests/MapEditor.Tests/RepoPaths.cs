namespace MapEditor.Tests;

/// <summary>The repository (the folder holding Brindlewick.sln) and its folders the tests use.</summary>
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

    /// <summary>The sample designer project's working directory.</summary>
    public static string SampleClient => Path.Combine(Root, DesignerProject.SampleClientFolder);
}
