namespace Brindlewick.Tools.Bundler.Publishing;

/// <summary>
/// Plans what a publish removes once the new records are in place: kept records beyond what a roll-back needs,
/// and each platform's resource versions older than the newest <see cref="PublishOptions.KeepVersions"/>, then
/// writes the history.
/// </summary>
/// <remarks>
/// A folder is never removed while any current or kept record names it, nor when it holds or lies inside a
/// folder that must stay. Each removal deletes the list first, so a device that still reads an old record meets
/// a missing list (a request error it retries) rather than a list whose files are going.
/// </remarks>
public sealed class PrunePlanner
{
    private readonly string _to;
    private readonly int _keep;
    private readonly PublishPlan _plan;

    public PrunePlanner(string to, int keep, PublishPlan plan)
    {
        _to = to;
        _keep = keep;
        _plan = plan;
    }

    /// <param name="history">The history as read.</param>
    /// <param name="before">The records published before this run.</param>
    /// <param name="after">The records published once this run's records are in place.</param>
    /// <param name="archived">Per application version, the record this run keeps for a roll-back.</param>
    /// <param name="mayPrune">False when a published record could not be read: nothing is removed then.</param>
    public void Plan(PublishHistory history, IEnumerable<VersionFile> before, IEnumerable<VersionFile> after, IReadOnlyDictionary<string, VersionFile> archived, bool mayPrune)
    {
        List<VersionFile> live = after.ToList();
        var kept = new List<VersionFile>();
        foreach (string appVersion in live.Select(r => r.AppVersion))
        {
            RecordArchive archive = RecordArchive.Read(_to, appVersion);
            var slots = archive.Slots.Select(s => (s.Slot, s.Record)).ToList();
            if (archived.TryGetValue(appVersion, out VersionFile added) && (archive.Top == null || !PublishPlanner.Same(archive.Top.Bytes, added.Bytes)))
            {
                slots.Add((archive.NextSlot, added));
            }
            int drop = Math.Max(0, slots.Count - (_keep - 1));
            foreach ((int slot, VersionFile _) in slots.Take(drop))
            {
                _plan.Add(new PublishStep(PublishPhase.Prune, PublishAction.DeleteTree, archive.SlotFolder(slot), "a kept record older than a roll-back needs"));
            }
            kept.AddRange(slots.Skip(drop).Select(s => s.Record));
        }

        PublishHistory complete = history.With(before.Concat(live).SelectMany(r => r.Folders));
        // Folders whose files devices or a roll-back need, and folders that only must not be removed with an ancestor.
        var needed = live.Concat(kept).SelectMany(r => r.Folders).Select(f => f.Folder).ToHashSet(StringComparer.Ordinal);
        var notBelow = live.Select(r => "v" + r.AppVersion).Append(PublishPaths.StateFolder).ToList();
        var removed = new List<ResourceFolder>();
        if (!mayPrune)
        {
            WriteHistory(history, complete);
            return;
        }
        foreach (IGrouping<string, ResourceFolder> platform in complete.Entries.GroupBy(e => e.Platform, StringComparer.OrdinalIgnoreCase))
        {
            var newest = platform.Select(e => e.ResVersion).Distinct().OrderDescending().Take(_keep).ToHashSet();
            var stays = platform.Where(e => newest.Contains(e.ResVersion)).Select(e => e.Folder);
            foreach (ResourceFolder old in platform.Where(e => !newest.Contains(e.ResVersion)))
            {
                string full = PublishPaths.Full(_to, old.Folder);
                if (!Directory.Exists(full))
                {
                    removed.Add(old);
                    continue;
                }
                if (needed.Concat(stays).Any(keep => PublishPaths.IsWithin(keep, old.Folder) || PublishPaths.IsWithin(old.Folder, keep))
                    || notBelow.Any(keep => PublishPaths.IsWithin(keep, old.Folder)))
                {
                    continue;
                }
                int newer = platform.Select(e => e.ResVersion).Distinct().Count(v => v > old.ResVersion);
                string why = $"{old.Platform} resource version {old.ResVersion}: {newer} newer versions published";
                foreach (string file in new[] { old.ListPath, old.ListPath + PublishPaths.SignatureSuffix })
                {
                    if (File.Exists(PublishPaths.Full(_to, file)))
                    {
                        _plan.Add(new PublishStep(PublishPhase.Prune, PublishAction.Delete, file, why));
                    }
                }
                _plan.Add(new PublishStep(PublishPhase.Prune, PublishAction.DeleteTree, old.Folder, why) { Pruned = old });
                removed.Add(old);
            }
        }
        WriteHistory(history, complete.Without(removed));
    }

    private void WriteHistory(PublishHistory read, PublishHistory next)
    {
        if (!next.SameAs(read))
        {
            byte[] bytes = next.ToBytes();
            _plan.Add(new PublishStep(PublishPhase.Prune, PublishAction.Write, PublishPaths.HistoryFile, $"resource versions published: {next.Entries.Count}") { Bytes = bytes, Size = bytes.Length });
        }
    }
}
