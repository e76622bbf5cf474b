using CSF;

namespace Brindlewick.Tools.Bundler;

/// <summary>
/// The resource version of a build derived from its content: the version the server folder already holds when
/// every platform's files have the same names and digests as its list there, that version plus one when any file
/// was added, removed or changed, and <see cref="First"/> for a server folder without a build of this application
/// version. A data folder of an earlier build therefore always sees a newer version when, and only when, the
/// content changed.
/// </summary>
public static class ResourceVersion
{
    /// <summary>The version of the first build into an empty server folder.</summary>
    public const int First = Brindlewick.Content.GameBundles.CurrentRevision;

    /// <summary>The derived version and why, in words for the build's log.</summary>
    public readonly record struct Derived(int Version, string Reason);

    /// <summary>
    /// Derives the version from the version record at <paramref name="versionFile"/> and the lists it points to in
    /// <paramref name="serverDir"/>, for the files each platform is about to get.
    /// </summary>
    /// <param name="listFolder">The folder under the server folder that a record's resource URL names.</param>
    public static Derived Derive(string serverDir, string versionFile, IReadOnlyDictionary<string, Dictionary<string, byte[]>> filesByPlatform, Func<string, string> listFolder)
    {
        ArgumentNullException.ThrowIfNull(filesByPlatform);
        if (!File.Exists(versionFile))
        {
            return new Derived(First, "the first build into this server folder");
        }
        List<VersionInfo> records;
        try
        {
            records = VersionRecord.Parse(File.ReadAllText(versionFile));
        }
        catch (FormatException ex)
        {
            return new Derived(First, $"{versionFile} could not be read ({ex.Message})");
        }
        int previous = 0;
        string change = null;
        foreach ((string platform, Dictionary<string, byte[]> files) in filesByPlatform.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            VersionInfo record = records.LastOrDefault(r => string.Equals(r.Platform, platform, StringComparison.OrdinalIgnoreCase));
            if (record == null)
            {
                change ??= $"{platform} has no version yet";
                continue;
            }
            previous = Math.Max(previous, record.ResVersion);
            change ??= Difference(platform, Path.Combine(serverDir, listFolder(record.ResURL), AppSetting.ABFiles), files);
        }
        if (previous < 1)
        {
            return new Derived(First, change ?? "no version yet");
        }
        return change == null
            ? new Derived(previous, "the content is unchanged")
            : new Derived(previous + 1, "the content changed since version " + previous + ": " + change);
    }

    /// <summary>What differs between the list at <paramref name="listPath"/> and <paramref name="files"/>, or null when nothing does.</summary>
    private static string Difference(string platform, string listPath, Dictionary<string, byte[]> files)
    {
        if (!File.Exists(listPath))
        {
            return $"{platform}'s list {listPath} is missing";
        }
        ABResInfo list;
        try
        {
            list = new ABResInfo(File.ReadAllText(listPath), false);
        }
        catch (FormatException ex)
        {
            return $"{platform}'s list could not be read ({ex.Message})";
        }
        // The platform's manifest changes with any bundle: name the bundle rather than the manifest.
        foreach ((string name, byte[] bytes) in files.OrderBy(f => f.Key == platform).ThenBy(f => f.Key, StringComparer.Ordinal))
        {
            if (!list.dicFileInfo.TryGetValue(name, out ABResFile entry))
            {
                return $"{name} is new";
            }
            if (!string.Equals(entry.MD5, MD5Utils.MD5ByteFile(bytes), StringComparison.Ordinal) || entry.Size != (ulong)bytes.LongLength)
            {
                return $"{name} changed";
            }
        }
        string gone = list.dicFileInfo.Keys.Where(k => !files.ContainsKey(k)).OrderBy(k => k, StringComparer.Ordinal).FirstOrDefault();
        return gone == null ? null : $"{gone} was removed";
    }
}
