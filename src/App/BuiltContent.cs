using CSF;

namespace Brindlewick.App;

/// <summary>Whether the content the start-up reads was built: the packaged list beside the executable, and in development mode the exported bundles.</summary>
public static class BuiltContent
{
    /// <summary>The command that builds the sample content, as a user types it in the repository.</summary>
    public const string BuildCommand = "dotnet artifacts/bin/Bundler/Release/net10.0/bundler.dll build";

    /// <summary>One line saying what is missing and how to build it, or null when the content is there.</summary>
    /// <param name="developmentFolders">Development mode reading the exported bundles (no --release-test).</param>
    public static string Problem(bool developmentFolders)
    {
        if (developmentFolders)
        {
            string manifest = AppSetting.ExportResBaseDir + AppSetting.PlatformName;
            if (!File.Exists(manifest))
            {
                return $"the content is not built: development mode reads the exported bundles, and {manifest} is missing; run `{BuildCommand}` in the repository (or ./run.sh, which builds and serves it)";
            }
            return null;
        }
        string list = AppSetting.StreamingAssetsPath + AppSetting.ABFiles;
        if (!File.Exists(list))
        {
            return $"the content is not built: {list} is missing beside the executable, so the update must fetch everything from the server; run `{BuildCommand}` in the repository (or ./run.sh, which builds it, serves it and starts the game)";
        }
        return null;
    }
}
