using CSF;

namespace Brindlewick.Tools.Bundler.Publishing;

/// <summary>
/// Plans a roll-back: in each application-version folder, the record that the last publish replaced goes back
/// in place unchanged (signature first), once every file it names is checked to be still published; then its
/// kept copy is removed, so a second roll-back goes one publish further back.
/// </summary>
/// <remarks>
/// Devices that already installed the newer resource version keep it (a device never goes back to a lower
/// version); devices that had not updated yet get the restored one. A roll-back that was interrupted after its
/// record was in place only removes the kept copy when run again.
/// </remarks>
public sealed class RollbackPlanner
{
    private readonly string _to;
    private readonly PublishOptions _options;
    private readonly PublishPlan _plan = new();

    public RollbackPlanner(string to, PublishOptions options)
    {
        _to = to;
        _options = options;
    }

    public PublishPlan Plan()
    {
        List<string> versions = _options.AppVersion != null ? new List<string> { _options.AppVersion } : ServerFolderReader.AppVersions(_to);
        foreach (string appVersion in versions)
        {
            VersionFile current = ServerFolderReader.ReadRecord(_to, appVersion)
                ?? throw new PublishException($"{ServerFolderReader.Describe(_to, PublishPaths.RecordOf(appVersion))} does not exist");
            RecordArchive archive = RecordArchive.Read(_to, appVersion);
            if (archive.Top == null)
            {
                continue;
            }
            (int slot, VersionFile previous) = archive.Slots[^1];
            if (!PublishPlanner.Same(previous.Bytes, current.Bytes))
            {
                foreach (ResourceFolder folder in previous.Folders)
                {
                    CheckComplete(folder);
                }
                if (previous.Signature != null)
                {
                    if (current.Signature == null || !PublishPlanner.Same(current.Signature, previous.Signature))
                    {
                        _plan.Add(new PublishStep(PublishPhase.Records, PublishAction.Write, current.Path + PublishPaths.SignatureSuffix) { Bytes = previous.Signature, Size = previous.Signature.Length });
                    }
                }
                else if (current.Signature != null)
                {
                    _plan.Add(new PublishStep(PublishPhase.Records, PublishAction.Delete, current.Path + PublishPaths.SignatureSuffix, "the restored record is not signed"));
                }
                string change = string.Join(", ", previous.Folders.Select(f => f.Platform).Distinct(StringComparer.OrdinalIgnoreCase)
                    .Select(p => $"{p} {current.ResVersionOf(p)?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"} -> {previous.ResVersionOf(p)}"));
                _plan.Add(new PublishStep(PublishPhase.Records, PublishAction.Write, current.Path, "rolled back: " + change) { Bytes = previous.Bytes, Size = previous.Bytes.Length });
            }
            _plan.Add(new PublishStep(PublishPhase.Prune, PublishAction.DeleteTree, archive.SlotFolder(slot), "its record is the current one again"));
        }
        if (_plan.Steps.Count == 0)
        {
            throw new PublishException($"nothing to roll back to in {_to}: no publish there has replaced a version record that is still kept");
        }
        _plan.Steps.InsertRange(0, PublishPlanner.Cleanup(_to));
        return _plan;
    }

    /// <summary>Refuses the roll-back unless the folder still holds its list and every file it names.</summary>
    private void CheckComplete(ResourceFolder folder)
    {
        string reason = null;
        ResourceList list = ServerFolderReader.ReadList(_to, folder.Folder);
        if (list == null)
        {
            reason = $"{folder.ListPath} is gone";
        }
        else if (list.Version != folder.ResVersion)
        {
            reason = $"{folder.ListPath} is resource version {list.Version}";
        }
        else
        {
            foreach (ABResFile entry in list.Entries.dicFileInfo.Values)
            {
                string relative = PublishPaths.Join(folder.Folder, entry.File);
                if (PublishFiles.DigestIfSized(PublishPaths.Full(_to, relative), (long)entry.Size) != entry.MD5)
                {
                    reason = $"{relative} is missing or changed";
                    break;
                }
            }
        }
        if (reason != null)
        {
            throw new PublishException($"cannot roll back to {folder.Platform} resource version {folder.ResVersion}: {reason} (pruned?); publish that content again with a higher --res-version instead");
        }
    }
}
