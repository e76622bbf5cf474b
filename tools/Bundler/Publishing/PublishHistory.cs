/*
 * Holds a sorted, duplicate-free list of resource folders and converts it from and to the text of
 * the history file. Read parses and checks the file, With and Without return new instances and
 * leave the old one as it was, and ToBytes gives the content to store, which the caller has to
 * write.
 */
using System.Globalization;
using System.Text;

namespace Brindlewick.Tools.Bundler.Publishing;

/// <summary>
/// Every resource version folder that has been the current one of a platform in a published folder, kept in
/// ".publish/history.txt" as "Platform|ResVersion|folder" lines; pruning counts the newer versions in it.
/// </summary>
public sealed class PublishHistory
{
    private const string Header = "# resource version folders published here: platform|resource version|folder";

    private PublishHistory(IEnumerable<ResourceFolder> entries)
    {
        // The fixed order lets SameAs compare entry by entry and keeps ToBytes stable, however the
        // entries were gathered. Platforms sort without regard to case, so entries that differ
        // only in that case keep their incoming order.
        Entries = entries.Distinct()
            .OrderBy(e => e.Platform, StringComparer.OrdinalIgnoreCase)
            .ThenBy(e => e.ResVersion)
            .ThenBy(e => e.Folder, StringComparer.Ordinal)
            .ToList();
    }

    public IReadOnlyList<ResourceFolder> Entries { get; }

    public static PublishHistory Empty { get; } = new(Array.Empty<ResourceFolder>());

    /// <summary>The history of the published folder <paramref name="root"/>; empty when it has none.</summary>
    public static PublishHistory Read(string root)
    {
        byte[] bytes = ServerFolderReader.ReadOptional(root, PublishPaths.HistoryFile);
        if (bytes == null)
        {
            return Empty;
        }
        var entries = new List<ResourceFolder>();
        string[] lines = Encoding.UTF8.GetString(bytes).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            // This passes over the header that ToBytes writes and the empty piece after the last
            // newline.
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            string[] fields = line.Split('|');
            // A line such as "Android|12|res/12" splits into platform, version 12 and folder. A
            // bad line stops the read instead of being skipped, since a dropped entry would
            // silently change the count of newer versions that pruning uses.
            if (fields.Length != 3 || !int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int version)
                || fields[0].Length == 0 || CSF.ResFilePath.Validate(fields[2]) != null)
            {
                throw new PublishException($"{ServerFolderReader.Describe(root, PublishPaths.HistoryFile)} line {i + 1} is not \"platform|resource version|folder\": {line}");
            }
            entries.Add(new ResourceFolder(fields[0], version, fields[2]));
        }
        return new PublishHistory(entries);
    }

    public PublishHistory With(IEnumerable<ResourceFolder> more) => new(Entries.Concat(more));

    public PublishHistory Without(IEnumerable<ResourceFolder> removed)
    {
        var gone = removed.ToHashSet();
        return new PublishHistory(Entries.Where(e => !gone.Contains(e)));
    }

    public bool SameAs(PublishHistory other) => Entries.SequenceEqual(other.Entries);

    public byte[] ToBytes()
    {
        var text = new StringBuilder(Header).Append('\n');
        foreach (ResourceFolder entry in Entries)
        {
            text.Append(entry.Platform).Append('|').Append(entry.ResVersion.ToString(CultureInfo.InvariantCulture)).Append('|').Append(entry.Folder).Append('\n');
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
