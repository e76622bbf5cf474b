/*
 * Compares a built server folder with the published one and lists the steps that bring the second
 * up to date. Plan reads and checks the built side, reads the published state, queues cleanup,
 * files, lists, archived records and new records, and hands the rest to PrunePlanner. The helpers
 * append to one shared plan, so the order of the calls is the order of the steps. What is learned
 * about file contents also builds up in fields from list to list, so an instance serves a single
 * Plan call.
 */
using System.Globalization;
using CSF;

namespace Brindlewick.Tools.Bundler.Publishing;

/// <summary>
/// Plans a publish of a built server folder into a published one, in the only order that keeps every state a
/// device can read consistent: the resource files of every new resource version, then each platform's list,
/// then each version record (each signature just before its file), then the pruning of old versions.
/// </summary>
/// <remarks>
/// Resource versions are stored in the folders their records' resource URLs name, so a new version never writes
/// into a folder that an older record names: a folder that already holds a different list is refused. A file
/// already in place with the right digest is left alone, which makes a run after an interrupted one finish it.
/// Planning only reads; every check of the built folder happens before the first step.
/// </remarks>
public sealed class PublishPlanner
{
    private readonly string _from;
    private readonly string _to;
    private readonly PublishOptions _options;
    private readonly PublishPlan _plan = new();
    /// <summary>
    /// Maps content (digest and size) to a path relative to the published folder. Paths from
    /// published lists go in first, then files this plan puts in place; the first path for a
    /// content wins. A path taken from a list is only a claim until LinkSource has checked the
    /// file.
    /// </summary>
    private readonly Dictionary<(string Md5, ulong Size), string> _linkable = new();
    /// <summary>
    /// Relative paths that earlier steps of this plan will fill. They may not exist on disk yet, so
    /// LinkSource accepts them without reading them.
    /// </summary>
    private readonly HashSet<string> _planned = new(StringComparer.Ordinal);

    public PublishPlanner(string from, string to, PublishOptions options)
    {
        _from = from;
        _to = to;
        _options = options;
    }

    public PublishPlan Plan()
    {
        // The built side is read and checked in full before any step is planned, so an incomplete
        // build ends here with an exception.
        List<VersionFile> records = ReadBuiltRecords();
        Dictionary<string, ResourceList> lists = ReadBuiltLists(records);
        var published = new Dictionary<string, VersionFile>(StringComparer.Ordinal);
        bool allReadable = true;
        foreach (string appVersion in ServerFolderReader.AppVersions(_to))
        {
            try
            {
                published[appVersion] = ServerFolderReader.ReadRecord(_to, appVersion);
            }
            catch (PublishException ex)
            {
                // The folders an unreadable record names are unknown, so PrunePlanner has to learn
                // that the picture is incomplete. The record gets no entry in the dictionary, so
                // it is later treated as absent: it is not archived, and a built record for that
                // version counts as new.
                allReadable = false;
                _plan.Warnings.Add($"{ex.Message}; it is replaced if this publish has that application version, and nothing is pruned");
            }
        }
        PublishHistory history = PublishHistory.Read(_to);

        _plan.Steps.AddRange(Cleanup(_to));
        // This has to run before PlanFiles, which looks here for content it can link to.
        CollectLinkable(history, published.Values);
        var publishedLists = new Dictionary<string, ResourceList>(StringComparer.Ordinal);
        // The ordinal order makes the plan repeatable and decides which folder copies a shared
        // file and which later one links to it. CheckFolder runs before PlanFiles so that a folder
        // holding another list is refused before its files are compared.
        foreach ((string folder, ResourceList list) in lists.OrderBy(l => l.Key, StringComparer.Ordinal))
        {
            publishedLists[folder] = CheckFolder(list, records);
            PlanFiles(list);
        }
        // A second pass over the same folders puts the files of all lists ahead of the first list,
        // so a list never appears before the files it names.
        foreach ((string folder, ResourceList list) in lists.OrderBy(l => l.Key, StringComparer.Ordinal))
        {
            PlanList(list, publishedLists[folder], records);
        }
        var archived = new Dictionary<string, VersionFile>(StringComparer.Ordinal);
        // Records about to be replaced are archived in a pass of their own, before the first
        // record changes. A record with identical bytes is not archived, so publishing the same
        // build again uses up no slot.
        foreach (VersionFile record in records)
        {
            published.TryGetValue(record.AppVersion, out VersionFile current);
            if (current != null && !Same(current.Bytes, record.Bytes))
            {
                archived[record.AppVersion] = current;
                PlanArchive(current);
            }
        }
        foreach (VersionFile record in records)
        {
            published.TryGetValue(record.AppVersion, out VersionFile current);
            PlanRecord(record, current);
        }

        // The records as they will stand after the publish: built ones replace published ones of
        // the same application version, the others stay. If only 1.1.0 is published, an existing
        // 1.0.0 keeps its old record here, and PrunePlanner still sees the folders it names.
        var live = new Dictionary<string, VersionFile>(published, StringComparer.Ordinal);
        foreach (VersionFile record in records)
        {
            live[record.AppVersion] = record;
        }
        new PrunePlanner(_to, _options.KeepVersions, _plan).Plan(history, published.Values, live.Values, archived, allReadable);
        return _plan;
    }

    private List<VersionFile> ReadBuiltRecords()
    {
        if (!Directory.Exists(_from))
        {
            throw new PublishException($"the built folder {_from} does not exist: build first (bundler build --server-dir {_from})");
        }
        // A requested version is not looked up first; if its record is missing, the null from
        // ReadRecord becomes the exception below.
        List<string> versions = _options.AppVersion != null ? new List<string> { _options.AppVersion } : ServerFolderReader.AppVersions(_from);
        var records = new List<VersionFile>();
        foreach (string version in versions)
        {
            records.Add(ServerFolderReader.ReadRecord(_from, version)
                ?? throw new PublishException($"{ServerFolderReader.Describe(_from, PublishPaths.RecordOf(version))} does not exist"));
        }
        // Reached with an empty list only when no version was requested and the folder has none,
        // since a missing record already throws in the loop.
        if (records.Count == 0)
        {
            throw new PublishException($"{_from} holds no version record (v<app version>/{AppSetting.VersionFile}): is it a server folder of bundler build?");
        }
        return records;
    }

    /// <summary>Reads every list the built records name and checks it against its records and its files.</summary>
    private Dictionary<string, ResourceList> ReadBuiltLists(List<VersionFile> records)
    {
        var lists = new Dictionary<string, ResourceList>(StringComparer.Ordinal);
        foreach (VersionFile record in records)
        {
            foreach (ResourceFolder folder in record.Folders)
            {
                // Several records or platforms may name the same folder. Its list is read and its
                // files are hashed once, while the version checks below run for each reference.
                if (!lists.TryGetValue(folder.Folder, out ResourceList list))
                {
                    list = ServerFolderReader.ReadList(_from, folder.Folder)
                        ?? throw new PublishException($"{record.Path} names {folder.Folder}/ for {folder.Platform}, but {ServerFolderReader.Describe(_from, folder.ListPath)} does not exist");
                    CheckBuiltFiles(list);
                    lists[folder.Folder] = list;
                }
                if (list.Version != folder.ResVersion)
                {
                    throw new PublishException($"{record.Path} offers {folder.Platform} resource version {folder.ResVersion}, but {folder.ListPath} is resource version {list.Version}: build again");
                }
                if (!LooksVersioned(folder))
                {
                    _plan.Warnings.Add($"the resource folder {folder.Folder}/ of {folder.Platform} does not name resource version {folder.ResVersion}: "
                        + "the next version cannot be published beside it (build with a --res-url whose path holds {version})");
                }
            }
        }
        return lists;
    }

    /// <summary>
    /// Checks run from cheap to costly: name, existence, size, and only then the digest, which
    /// reads the whole file.
    /// </summary>
    private void CheckBuiltFiles(ResourceList list)
    {
        foreach (ABResFile entry in list.Entries.dicFileInfo.Values)
        {
            string where = $"{list.Path} lists {entry.File}";
            // The && binds tighter than the ||, so this refuses the list's own name and that name
            // with the signature suffix. Such an entry would be planned in the Files phase,
            // although the list has to come after its files.
            if (entry.File == AppSetting.ABFiles || entry.File.EndsWith(PublishPaths.SignatureSuffix, StringComparison.Ordinal) && entry.File[..^PublishPaths.SignatureSuffix.Length] == AppSetting.ABFiles)
            {
                throw new PublishException($"{where}, which is the name of the list itself");
            }
            // Each path segment is tested, so "a/.b/c" is refused as well as ".c".
            if (entry.File.Split('/').Any(segment => segment.StartsWith('.')))
            {
                throw new PublishException($"{where}, a hidden name that the web server does not serve");
            }
            string path = PublishPaths.Full(_from, PublishPaths.Join(list.Folder, entry.File));
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                throw new PublishException($"{where}, but {path} does not exist: build again");
            }
            if ((ulong)info.Length != entry.Size)
            {
                throw new PublishException($"{where} with {entry.Size} bytes, but {path} has {info.Length}: build again");
            }
            string md5 = MD5Utils.MD5File(path, out _);
            if (md5 != entry.MD5)
            {
                throw new PublishException($"{where} with digest {entry.MD5}, but {path} has {md5}: build again");
            }
        }
    }

    /// <summary>
    /// True when a path segment holds the version as a whole number: 12 is found in "12", "v12" and
    /// "r12-a", but not in "112" or "120", where a neighbouring digit makes it another number. A
    /// false result only leads to a warning.
    /// </summary>
    private static bool LooksVersioned(ResourceFolder folder)
    {
        string version = folder.ResVersion.ToString(CultureInfo.InvariantCulture);
        return folder.Folder.Split('/').Any(segment => System.Text.RegularExpressions.Regex.IsMatch(segment, $@"(^|\D){version}(\D|$)"));
    }

    /// <summary>Leftovers of a killed run in <paramref name="to"/>: temporary files nobody will move into place any more.</summary>
    internal static IEnumerable<PublishStep> Cleanup(string to)
    {
        if (!Directory.Exists(to))
        {
            yield break;
        }
        // The wildcard only narrows the search; IsTemporary then requires the 32 hex digits, so
        // other hidden .tmp files are left alone. Steps carry "/"-separated relative names, hence
        // the conversion.
        foreach (string file in Directory.EnumerateFiles(to, ".*.tmp", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (PublishFiles.IsTemporary(Path.GetFileName(file)))
            {
                string relative = Path.GetRelativePath(to, file).Replace(Path.DirectorySeparatorChar, '/');
                yield return new PublishStep(PublishPhase.Cleanup, PublishAction.Delete, relative, "left by an interrupted run");
            }
        }
    }

    /// <summary>Files of the versions already published, by content, that a new version can link to.</summary>
    private void CollectLinkable(PublishHistory history, IEnumerable<VersionFile> published)
    {
        IEnumerable<string> folders = history.Entries.Select(e => e.Folder).Concat(published.SelectMany(r => r.Folders).Select(f => f.Folder));
        foreach (string folder in folders.Distinct(StringComparer.Ordinal))
        {
            ResourceList list;
            try
            {
                list = ServerFolderReader.ReadList(_to, folder);
            }
            catch (PublishException)
            {
                // Linking only saves storage, so a list that cannot be read is passed over and its
                // content is copied from the built folder if needed.
                continue;
            }
            foreach (ABResFile entry in list?.Entries.dicFileInfo.Values ?? Enumerable.Empty<ABResFile>())
            {
                _linkable.TryAdd((entry.MD5, entry.Size), PublishPaths.Join(folder, entry.File));
            }
        }
    }

    /// <summary>The list already published in the folder, which must be the same list; null when there is none yet.</summary>
    private ResourceList CheckFolder(ResourceList list, List<VersionFile> records)
    {
        ResourceList published = ServerFolderReader.ReadList(_to, list.Folder);
        // Identical bytes are accepted, which lets a repeated run continue in a folder it has
        // already filled. A non-null result also tells PlanList that the list itself is in place.
        if (published == null || Same(published.Bytes, list.Bytes))
        {
            return published;
        }
        // A match exists because lists are read only for folders that the records name.
        string platform = records.SelectMany(r => r.Folders).First(f => f.Folder == list.Folder).Platform;
        // With version 7 in the folder, a build of version 8 is refused here, and a different
        // build of version 7 is refused by the exception below.
        if (published.Version != list.Version)
        {
            throw new PublishException($"{ServerFolderReader.Describe(_to, list.Path)} is {platform} resource version {published.Version}, and version {list.Version} would overwrite its files "
                + "while devices may still be updating from it: each resource version needs a folder of its own (build with a --res-url whose path holds {version}, "
                + "for example http://HOST/res/{platform}/{version}/)");
        }
        throw new PublishException($"{ServerFolderReader.Describe(_to, list.Path)} already holds a different {platform} resource version {list.Version}: "
            + "a published version is never changed; build with a higher --res-version");
    }

    private void PlanFiles(ResourceList list)
    {
        foreach (ABResFile entry in list.Entries.dicFileInfo.Values)
        {
            string relative = PublishPaths.Join(list.Folder, entry.File);
            // Planned before the digest test, so a file that is already in place still receives a
            // new or changed signature.
            PlanSignature(relative, PublishPhase.Files);
            string target = PublishPaths.Full(_to, relative);
            long size = (long)entry.Size;
            // The file is hashed only when its size matches; a missing file or another size gives
            // null, which leads to a copy or link.
            string present = PublishFiles.DigestIfSized(target, size);
            if (present == entry.MD5)
            {
                _plan.Unchanged++;
                continue;
            }
            string note = File.Exists(target) ? "replaces a different copy" : "new, " + ContentBuilder.FormatSize(size);
            // The candidate can be this very path when its list is already published but the file
            // is damaged. LinkSource then finds the wrong digest and drops it, so the file is
            // copied from the built folder and not linked to itself.
            string same = LinkSource(entry);
            _plan.Add(same != null
                ? new PublishStep(PublishPhase.Files, PublishAction.Link, relative) { Source = same, Md5 = entry.MD5, Size = size }
                : new PublishStep(PublishPhase.Files, PublishAction.Copy, relative, note) { Source = PublishPaths.Full(_from, relative), Md5 = entry.MD5, Size = size });
            // A later entry with the same content can link to this one.
            _planned.Add(relative);
            // Fills the gap when LinkSource found nothing or dropped a bad candidate; otherwise
            // the earlier path stays.
            _linkable.TryAdd((entry.MD5, entry.Size), relative);
        }
    }

    /// <summary>A published file with this entry's content, checked on disk; null when there is none.</summary>
    private string LinkSource(ABResFile entry)
    {
        if (!_linkable.TryGetValue((entry.MD5, entry.Size), out string candidate))
        {
            return null;
        }
        // The step that creates this file stands earlier in the plan, so the file will be there
        // when the link is made.
        if (_planned.Contains(candidate))
        {
            return candidate;
        }
        // The published list only says what the file should hold, so the content on disk is hashed
        // before it is reused.
        if (PublishFiles.DigestIfSized(PublishPaths.Full(_to, candidate), (long)entry.Size) == entry.MD5)
        {
            return candidate;
        }
        // Forgetting the bad path saves later entries with the same content from hashing it again.
        _linkable.Remove((entry.MD5, entry.Size));
        return null;
    }

    private void PlanList(ResourceList list, ResourceList published, List<VersionFile> records)
    {
        // The signature is handled even when the list is already published, so a list that was
        // only signed anew gets its new signature without being copied.
        PlanSignature(list.Path, PublishPhase.Lists, list.Signature);
        if (published != null)
        {
            return;
        }
        string platforms = string.Join(", ", records.SelectMany(r => r.Folders).Where(f => f.Folder == list.Folder).Select(f => f.Platform).Distinct(StringComparer.OrdinalIgnoreCase));
        // The digest comes from the bytes read during planning, so CopyVerified refuses the list
        // if the built file has changed by the time it is copied.
        _plan.Add(new PublishStep(PublishPhase.Lists, PublishAction.Copy, list.Path, $"{platforms} resource version {list.Version}, {list.Entries.dicFileInfo.Count} files")
        {
            Source = PublishPaths.Full(_from, list.Path),
            Md5 = MD5Utils.MD5ByteFile(list.Bytes),
            Size = list.Bytes.Length,
        });
    }

    /// <summary>Keeps the record being replaced (and its signature) for a roll-back, unless the last kept one is it already.</summary>
    private void PlanArchive(VersionFile current)
    {
        RecordArchive archive = RecordArchive.Read(_to, current.AppVersion);
        // A run that stopped after archiving but before replacing the record finds its copy on
        // top, so running again does not keep it twice.
        if (archive.Top != null && Same(archive.Top.Bytes, current.Bytes))
        {
            return;
        }
        string record = RecordArchive.RecordPath(current.AppVersion, archive.NextSlot);
        // The signature is written first, so a kept record does not appear before the signature
        // that belongs to it.
        if (current.Signature != null)
        {
            _plan.Add(new PublishStep(PublishPhase.Archive, PublishAction.Write, record + PublishPaths.SignatureSuffix) { Bytes = current.Signature, Size = current.Signature.Length });
        }
        _plan.Add(new PublishStep(PublishPhase.Archive, PublishAction.Write, record, $"the replaced {current.Path}, kept for a roll-back") { Bytes = current.Bytes, Size = current.Bytes.Length });
    }

    private void PlanRecord(VersionFile record, VersionFile current)
    {
        // No published record counts as a change, but there is then nothing to compare platforms
        // with, so the warnings are skipped.
        bool changed = current == null || !Same(current.Bytes, record.Bytes);
        if (changed && current != null)
        {
            foreach (string platform in current.Folders.Select(f => f.Platform).Distinct(StringComparer.OrdinalIgnoreCase))
            {
                if (record.ResVersionOf(platform) == null)
                {
                    _plan.Warnings.Add($"{record.Path} offers nothing for {platform} any more, which the published one does: devices of that platform will see the platform error");
                }
            }
        }
        // A stale signature is removed only when the record changes and the published one was
        // signed: an unsigned build over a signed record plans the delete, then the copy. With
        // identical bytes an existing signature stays.
        PlanSignature(record.Path, PublishPhase.Records, record.Signature, changed && current?.Signature != null);
        if (!changed)
        {
            return;
        }
        _plan.Add(new PublishStep(PublishPhase.Records, PublishAction.Copy, record.Path, RecordChange(record, current))
        {
            Source = PublishPaths.Full(_from, record.Path),
            Md5 = MD5Utils.MD5ByteFile(record.Bytes),
            Size = record.Bytes.Length,
        });
    }

    /// <summary>The signature of a built file goes in place just before the file itself.</summary>
    private void PlanSignature(string relative, PublishPhase phase, byte[] built = null, bool removeStale = false)
    {
        string signature = relative + PublishPaths.SignatureSuffix;
        // Resource files pass no bytes, so their signature is looked up in the built folder; a
        // list or record without a signature in memory takes the same path.
        built ??= ServerFolderReader.ReadOptional(_from, signature);
        byte[] published = ServerFolderReader.ReadOptional(_to, signature);
        if (built == null)
        {
            // Only PlanRecord can ask for removal; for files and lists without a built signature,
            // a published one is left in place.
            if (removeStale && published != null)
            {
                _plan.Add(new PublishStep(phase, PublishAction.Delete, signature, "the new file is not signed"));
            }
            return;
        }
        if (published != null && Same(published, built))
        {
            return;
        }
        _plan.Add(new PublishStep(phase, PublishAction.Copy, signature)
        {
            Source = PublishPaths.Full(_from, signature),
            Md5 = MD5Utils.MD5ByteFile(built),
            Size = built.Length,
        });
    }

    /// <summary>
    /// Builds the step's note with one item per platform, ignoring case: "Android 7, new" when
    /// nothing was published for it, "Android 7" when the version stays, and "Android 6 -&gt; 7"
    /// when it moves.
    /// </summary>
    private static string RecordChange(VersionFile record, VersionFile current)
    {
        var changes = new List<string>();
        foreach (ResourceFolder folder in record.Folders.DistinctBy(f => f.Platform.ToLowerInvariant()))
        {
            int version = record.ResVersionOf(folder.Platform) ?? 0;
            int? before = current?.ResVersionOf(folder.Platform);
            changes.Add(before == null ? $"{folder.Platform} {version}, new" : before == version ? $"{folder.Platform} {version}" : $"{folder.Platform} {before} -> {version}");
        }
        return string.Join(", ", changes);
    }

    /// <summary>
    /// A null array compares like an empty one, so callers that must tell a missing file from an
    /// empty one test for null first.
    /// </summary>
    internal static bool Same(byte[] a, byte[] b) => a.AsSpan().SequenceEqual(b);
}
