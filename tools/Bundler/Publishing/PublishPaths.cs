using CSF;

namespace Brindlewick.Tools.Bundler.Publishing;

/// <summary>Names inside a server folder, relative and "/"-separated, and the published folder's own files.</summary>
public static class PublishPaths
{
    /// <summary>The published folder's own state (history, kept records, lock); a dot folder, so never served.</summary>
    public const string StateFolder = ".publish";

    /// <summary>Every resource version folder that was ever the current one: "Platform|ResVersion|folder" per line.</summary>
    public const string HistoryFile = StateFolder + "/history.txt";

    public const string LockFile = StateFolder + "/lock";

    /// <summary>Suffix of the signature file that goes with a file ("Version.txt.sig").</summary>
    public const string SignatureSuffix = ".sig";

    /// <summary>The version record of an application version: "v1.0.0/Version.txt".</summary>
    public static string RecordOf(string appVersion) => "v" + appVersion + "/" + AppSetting.VersionFile;

    /// <summary>Where the records replaced in an application-version folder are kept for a roll-back.</summary>
    public static string ArchiveOf(string appVersion) => StateFolder + "/v" + appVersion;

    public static string Join(string folder, string file) => folder.Length == 0 ? file : folder + "/" + file;

    /// <summary>The full path of a relative name inside <paramref name="root"/>; refuses names that would leave it.</summary>
    public static string Full(string root, string relative) =>
        relative.Length == 0 ? Path.GetFullPath(root) : ResFilePath.Combine(root, relative);

    /// <summary>True when <paramref name="path"/> is <paramref name="folder"/> or lies inside it.</summary>
    public static bool IsWithin(string path, string folder) =>
        folder.Length == 0 || path == folder || path.StartsWith(folder + "/", StringComparison.Ordinal);
}
