namespace Brindlewick.Tools.Bundler;

/// <summary>What one content build makes and where it puts it. Relative folders are taken from <see cref="Root"/>.</summary>
public sealed class BuildOptions
{
    public const string DefaultPlatform = "Linux";
    public const string DefaultResUrl = "http://127.0.0.1:10095/res/{platform}/";

    /// <summary>The repository root (holds content/ and the App project).</summary>
    public string Root { get; set; }

    /// <summary>Platform folder names to build for; each gets its manifest bundle and its folders.</summary>
    public List<string> Platforms { get; } = new();

    /// <summary>Base of the packaged and server folders; default "artifacts".</summary>
    public string OutDir { get; set; }

    /// <summary>Base of the development export folders (one per platform); default "sample/game/Product/AssetBundles".</summary>
    public string ExportDir { get; set; }

    /// <summary>Base of the packaged folders (one per platform); default OutDir/content/StreamingAssets.</summary>
    public string PackagedDir { get; set; }

    /// <summary>The server folder; default OutDir/server.</summary>
    public string ServerDir { get; set; }

    /// <summary>Where atlas previews go; default OutDir/screenshots. Empty: none.</summary>
    public string PreviewDir { get; set; }

    /// <summary>Where the hero skeleton files of the designer project go; default <see cref="Brindlewick.Content.SkeletonNames.HeroSourceFolder"/>. Empty: none.</summary>
    public string SkeletonSourceDir { get; set; }

    /// <summary>Folder of loose art files; default content/Art/Files when it exists.</summary>
    public string ArtDir { get; set; }

    /// <summary>The application version the server folder is for; default the App project's version.</summary>
    public string AppVersion { get; set; }

    /// <summary>Resource version of the server set; null (the default) derives it from the content (<see cref="ResourceVersion"/>).</summary>
    public int? ResVersion { get; set; }

    /// <summary>Resource version of the packaged set (with <see cref="PackagedSubset.Sample"/>).</summary>
    public int PackagedVersion { get; set; } = Brindlewick.Content.GameBundles.PackagedRevision;

    public PackagedSubset PackagedSubset { get; set; } = PackagedSubset.Sample;

    /// <summary>Each platform's resource URL; "{platform}" and "{version}" are replaced. Its path names the folder under the server folder.</summary>
    public string ResUrl { get; set; } = DefaultResUrl;

    public string AppDownloadUrl { get; set; } = "";

    public bool ForcedUpdate { get; set; }

    public bool CheckVer { get; set; }

    /// <summary>
    /// The folder of the signing key pair (created when missing): it signs the game script, the version record
    /// and every remote list. Default: the developer's per-user folder.
    /// </summary>
    public string KeyFolder { get; set; }

    /// <summary>No progress lines, only the summary and errors.</summary>
    public bool Quiet { get; set; }
}
