using CSF;

namespace Brindlewick.Tools.Bundler.Publishing;

/// <summary>The version record of one application-version folder: its bytes, signature and records.</summary>
public sealed class VersionFile
{
    public VersionFile(string appVersion, byte[] bytes, byte[] signature, IReadOnlyList<VersionInfo> records, IReadOnlyList<ResourceFolder> folders)
    {
        AppVersion = appVersion;
        Bytes = bytes;
        Signature = signature;
        Records = records;
        Folders = folders;
    }

    /// <summary>"1.0.0" for the folder v1.0.0/.</summary>
    public string AppVersion { get; }

    /// <summary>"v1.0.0/Version.txt".</summary>
    public string Path => PublishPaths.RecordOf(AppVersion);

    public byte[] Bytes { get; }

    /// <summary>The bytes of "Version.txt.sig" beside it; null when it has none.</summary>
    public byte[] Signature { get; }

    public IReadOnlyList<VersionInfo> Records { get; }

    /// <summary>The resource folder each record names, in record order.</summary>
    public IReadOnlyList<ResourceFolder> Folders { get; }

    /// <summary>The resource version this record offers a platform (the last record for it, as devices choose); null when none.</summary>
    public int? ResVersionOf(string platform) =>
        Folders.LastOrDefault(f => string.Equals(f.Platform, platform, StringComparison.OrdinalIgnoreCase))?.ResVersion;
}
