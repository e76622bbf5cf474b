using System.Globalization;
using CSF;

namespace Brindlewick.Tools.Bundler.Publishing;

/// <summary>
/// The version records that publishes replaced in one application-version folder, newest last, kept with their
/// signatures in ".publish/v&lt;app&gt;/&lt;n&gt;/" so that a roll-back can put the previous one back unchanged.
/// </summary>
public sealed class RecordArchive
{
    private RecordArchive(string appVersion, IReadOnlyList<(int Slot, VersionFile Record)> slots)
    {
        AppVersion = appVersion;
        Slots = slots;
    }

    public string AppVersion { get; }

    /// <summary>The kept records by slot number, oldest first.</summary>
    public IReadOnlyList<(int Slot, VersionFile Record)> Slots { get; }

    /// <summary>The record kept last; null when none is kept.</summary>
    public VersionFile Top => Slots.Count == 0 ? null : Slots[^1].Record;

    public int NextSlot => Slots.Count == 0 ? 1 : Slots[^1].Slot + 1;

    public static RecordArchive Read(string root, string appVersion)
    {
        string folder = PublishPaths.Full(root, PublishPaths.ArchiveOf(appVersion));
        var slots = new List<(int, VersionFile)>();
        if (Directory.Exists(folder))
        {
            foreach (string dir in Directory.EnumerateDirectories(folder))
            {
                if (int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out int slot) && slot > 0)
                {
                    VersionFile record = ServerFolderReader.ReadRecordFile(root, RecordPath(appVersion, slot), appVersion);
                    if (record != null)
                    {
                        slots.Add((slot, record));
                    }
                }
            }
        }
        return new RecordArchive(appVersion, slots.OrderBy(s => s.Item1).ToList());
    }

    public string SlotFolder(int slot) => PublishPaths.ArchiveOf(AppVersion) + "/" + slot.ToString(CultureInfo.InvariantCulture);

    public static string RecordPath(string appVersion, int slot) =>
        PublishPaths.ArchiveOf(appVersion) + "/" + slot.ToString(CultureInfo.InvariantCulture) + "/" + AppSetting.VersionFile;
}
