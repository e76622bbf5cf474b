using System.Text;
using CSF;

namespace Brindlewick.Tools.Bundler.Publishing;

/// <summary>
/// Reads a server folder as devices see it: each application-version folder's "Version.txt", the resource
/// folder each record's resource URL names, and the lists in them. Anything unreadable is a <see cref="PublishException"/>.
/// </summary>
public static class ServerFolderReader
{
    /// <summary>The application versions that have a version record under <paramref name="root"/>, in ordinal order.</summary>
    public static List<string> AppVersions(string root)
    {
        if (!Directory.Exists(root))
        {
            return new List<string>();
        }
        return Directory.EnumerateDirectories(root, "v*")
            .Select(Path.GetFileName)
            .Where(name => name.Length > 1 && File.Exists(Path.Combine(root, name, AppSetting.VersionFile)))
            .Select(name => name[1..])
            .OrderBy(v => v, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>The version record of <paramref name="appVersion"/>; null when there is none.</summary>
    public static VersionFile ReadRecord(string root, string appVersion) =>
        ReadRecordFile(root, PublishPaths.RecordOf(appVersion), appVersion);

    /// <summary>A version record stored at <paramref name="path"/> (relative); null when the file does not exist.</summary>
    public static VersionFile ReadRecordFile(string root, string path, string appVersion)
    {
        byte[] bytes = ReadOptional(root, path);
        if (bytes == null)
        {
            return null;
        }
        List<VersionInfo> records;
        try
        {
            records = VersionRecord.Parse(Encoding.UTF8.GetString(bytes));
        }
        catch (FormatException ex)
        {
            throw new PublishException($"{Describe(root, path)} cannot be read: {ex.Message}", ex);
        }
        var folders = new List<ResourceFolder>();
        foreach (VersionInfo record in records)
        {
            if (string.IsNullOrWhiteSpace(record.Platform))
            {
                throw new PublishException($"{Describe(root, path)} has a record without a platform");
            }
            try
            {
                folders.Add(new ResourceFolder(record.Platform, record.ResVersion, FolderOf(record.ResURL)));
            }
            catch (PublishException ex)
            {
                throw new PublishException($"{Describe(root, path)}, platform {record.Platform}: {ex.Message}", ex);
            }
        }
        return new VersionFile(appVersion, bytes, ReadOptional(root, path + PublishPaths.SignatureSuffix), records, folders);
    }

    /// <summary>The resource list in <paramref name="folder"/>; null when there is none.</summary>
    public static ResourceList ReadList(string root, string folder)
    {
        string path = PublishPaths.Join(folder, AppSetting.ABFiles);
        byte[] bytes = ReadOptional(root, path);
        if (bytes == null)
        {
            return null;
        }
        ABResInfo entries;
        try
        {
            entries = new ABResInfo(Encoding.UTF8.GetString(bytes), false);
        }
        catch (FormatException ex)
        {
            throw new PublishException($"{Describe(root, path)} cannot be read: {ex.Message}", ex);
        }
        return new ResourceList(folder, bytes, ReadOptional(root, path + PublishPaths.SignatureSuffix), entries);
    }

    /// <summary>The folder, relative to the server folder, that a record's resource URL names ("res/Linux/7").</summary>
    public static string FolderOf(string resUrl)
    {
        if (!Uri.TryCreate(resUrl, UriKind.Absolute, out Uri uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new PublishException($"the resource URL \"{resUrl}\" is not an absolute http or https URL");
        }
        string folder;
        try
        {
            folder = ContentBuilder.ServerPath(VersionRecord.NormaliseResURL(resUrl)).Replace(Path.DirectorySeparatorChar, '/');
        }
        catch (ArgumentException ex)
        {
            throw new PublishException(ex.Message, ex);
        }
        if (folder.Length == 0)
        {
            throw new PublishException($"the resource URL \"{resUrl}\" names the top of the server folder; give each resource version a folder of its own");
        }
        if (folder.Split('/').Any(segment => segment.StartsWith('.')))
        {
            throw new PublishException($"the resource URL \"{resUrl}\" names a hidden folder, which the web server does not serve");
        }
        return folder;
    }

    /// <summary>The bytes of a relative file; null when it does not exist.</summary>
    public static byte[] ReadOptional(string root, string relative)
    {
        string path = PublishPaths.Full(root, relative);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    public static string Describe(string root, string relative) => Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));
}
