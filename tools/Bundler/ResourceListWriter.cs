using System.Globalization;
using System.Text;
using CSF;

namespace Brindlewick.Tools.Bundler;

/// <summary>Writes resource lists "ABFiles.txt" in the short form of the build tools: "Version|VersionData", then "File|MD5|Size" per file.</summary>
public static class ResourceListWriter
{
    /// <summary>The list text for <paramref name="files"/> (name to bytes), in ordinal order of the names, each line ending in "\n".</summary>
    public static string Write(int version, string versionData, IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        if (versionData.Contains('|') || versionData.Contains('\n'))
        {
            throw new ArgumentException("the list's header text cannot hold \"|\" or a line feed", nameof(versionData));
        }
        var text = new StringBuilder();
        text.Append(version.ToString(CultureInfo.InvariantCulture)).Append('|').Append(versionData).Append('\n');
        foreach (var file in files.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            if (file.Key.Contains('|') || file.Key.Contains('\n'))
            {
                throw new ArgumentException($"the file name \"{file.Key}\" cannot go into a resource list", nameof(files));
            }
            text.Append(file.Key).Append('|').Append(MD5Utils.MD5ByteFile(file.Value)).Append('|')
                .Append(file.Value.LongLength.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return text.ToString();
    }
}
