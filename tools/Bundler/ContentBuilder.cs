/*
 * Turns one set of build options into files on disk in a single pass through Run. Options are
 * first resolved to platforms, absolute folders and keys, and a bad one stops the run there, apart
 * from the resource URL, which is parsed later. BuildSet then turns bundle sources into bytes held
 * in memory, and WithManifest adds a manifest per platform. Only after that are folders written,
 * each through an OutputFolder that counts its changes for the report. The version record comes
 * after every platform's files, since it points at them.
 */
using System.Text;
using Brindlewick.Content;
using CSF;
using Engine;
using Engine.Bundles;
using Engine.Logging;
using Engine.Loop;

namespace Brindlewick.Tools.Bundler;

/// <summary>
/// Builds the game's content: every bundle and, per platform, the manifest bundle, into the development
/// export folder, the packaged folder (with its short-form "ABFiles.txt") and the server folder
/// ("v&lt;app&gt;/Version.txt", and under each platform's resource URL the remote "ABFiles.txt" and the files).
/// </summary>
/// <remarks>
/// The output depends only on the content and the options, so an unchanged source gives byte-identical
/// files; those are not rewritten. Unless the options name one, the resource version is derived from the
/// content (<see cref="ResourceVersion"/>): it goes up when a file of the server set changed. Bad content stops
/// the build with a <see cref="ContentException"/> naming its source before any folder is touched.
/// </remarks>
public sealed class ContentBuilder
{
    private readonly BuildOptions _options;
    private readonly TextWriter _log;

    public ContentBuilder(BuildOptions options, TextWriter log)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _log = log ?? TextWriter.Null;
    }

    /// <summary>Runs the build.</summary>
    /// <exception cref="ContentException">Bad content; the message names the file or authoring source.</exception>
    /// <exception cref="ArgumentException">Bad options.</exception>
    /// <exception cref="IOException">A folder cannot be written.</exception>
    public BuildReport Run()
    {
        // An explicit root wins, then the repository found from the current folder upwards, then
        // the current folder itself. Relative folder options are resolved against this root, not
        // against the current folder.
        string root = Path.GetFullPath(_options.Root ?? RepositoryRoot.Find(Directory.GetCurrentDirectory()) ?? Directory.GetCurrentDirectory());
        // Repeats are dropped because the platform names become dictionary keys further down,
        // where a second "Linux" would make ToDictionary throw. The comparison is ordinal, so
        // names differing in case count as two platforms.
        List<string> platforms = _options.Platforms.Count == 0 ? new List<string> { BuildOptions.DefaultPlatform } : _options.Platforms.Distinct(StringComparer.Ordinal).ToList();
        foreach (string platform in platforms)
        {
            CheckPlatform(platform);
        }
        // ResVersion is nullable, and a comparison with null is false, so an omitted version
        // passes both this check and the next one. It is then derived from the content once the
        // bundles are built.
        if (_options.ResVersion < 1 || _options.PackagedVersion < 1)
        {
            throw new ArgumentException("resource versions start at 1");
        }
        // Equal versions are accepted: packaged 3 with server 3 passes, packaged 4 with server 3
        // is refused. Only the Sample subset is checked, because Full takes the server's version
        // and None ships no bundles.
        if (_options.PackagedSubset == PackagedSubset.Sample && _options.PackagedVersion > _options.ResVersion)
        {
            throw new ArgumentException($"the packaged resource version {_options.PackagedVersion} is newer than the server's {_options.ResVersion}");
        }
        // The server holds the current sample content, whatever its resource version is numbered.
        const int revision = GameBundles.CurrentRevision;
        string appVersion = string.IsNullOrWhiteSpace(_options.AppVersion) ? RepositoryRoot.AppVersion(root) : _options.AppVersion.Trim();
        // The version becomes the folder name "v" plus this text, so a separator in it would split
        // that into nested folders.
        if (appVersion.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || appVersion.Contains('/'))
        {
            throw new ArgumentException($"the application version \"{appVersion}\" cannot name a folder");
        }
        // Path.Combine lets an absolute option replace the root, while a relative one is placed
        // under it. Null and empty both select the fallback, so options where empty means "none"
        // must be tested before this is called.
        string Resolve(string path, string fallback) => Path.GetFullPath(Path.Combine(root, string.IsNullOrEmpty(path) ? fallback : path));
        string outDir = Resolve(_options.OutDir, "artifacts");
        string exportDir = Resolve(_options.ExportDir, Path.Combine("sample", "game", "Product", "AssetBundles"));
        // This fallback, like those for the server and the previews, hangs off outDir, so changing
        // the output folder moves all three together. The export folder has its own fallback and
        // stays where it is.
        string packagedDir = Resolve(_options.PackagedDir, Path.Combine(outDir, "content", "StreamingAssets"));
        string serverDir = Resolve(_options.ServerDir, Path.Combine(outDir, "server"));
        // Null and empty differ here: null, the option left out, selects the default folder, while
        // an empty string turns previews off by leaving previewDir null.
        string previewDir = _options.PreviewDir == "" ? null : Resolve(_options.PreviewDir, Path.Combine(outDir, "screenshots"));
        // No --art-dir: content/Art/Files when it exists; an empty one: no loose art at all.
        string artDir = _options.ArtDir switch
        {
            null => Resolve(null, Path.Combine("content", "Art", "Files")),
            "" => null,
            _ => Resolve(_options.ArtDir, ""),
        };
        // Only the default art folder may be missing. A folder named in the options is passed on
        // even when it does not exist, so the mistake is not quietly turned into a build without
        // loose art.
        if (_options.ArtDir == null && !Directory.Exists(artDir))
        {
            artDir = null;
        }

        string keyFolder = string.IsNullOrEmpty(_options.KeyFolder) ? ScriptSigner.DefaultKeyFolder : Path.GetFullPath(Path.Combine(root, _options.KeyFolder));
        if (keyFolder == null)
        {
            throw new ArgumentException("no key folder: the user's configuration folder is not known (set HOME, or give --keys DIR)");
        }
        // Loaded before any bundle is built, so an unreadable key ends the run before an output
        // folder is touched. A missing pair is created at this point, even if the build fails
        // later.
        ScriptKeyPair keys = LoadKeys(keyFolder);

        var report = new BuildReport();
        // These are static settings shared by the whole process, so two builds with different
        // roots or key folders must not run at the same time. They are set before the bundle sets
        // are created.
        ContentPaths.Root = root;
        ContentPaths.KeyFolder = keyFolder;
        Dictionary<string, BuiltBundle> current;
        Dictionary<string, BuiltBundle> packaged;
        List<AtlasSource> atlases;
        // Both sets are built while the host is alive, because BuildSet reads the host's log to
        // find complaints. Only the finished bundles and the atlas sources are used after it is
        // disposed.
        using (var host = new HeadlessHost())
        {
            BundleSet currentSet = GameBundles.Create(revision, artDir);
            atlases = currentSet.Bundles.SelectMany(b => b.Atlases).ToList();
            current = BuildSet(currentSet, $"r{revision}", host.Host.MemoryLog);
            // Full, and Sample at the current revision, reuse the set just built. Sample at
            // another revision builds a second set from that revision's content, and None gives an
            // empty dictionary, which later yields a list without files.
            packaged = _options.PackagedSubset switch
            {
                PackagedSubset.Sample when _options.PackagedVersion == revision => current,
                PackagedSubset.Sample => BuildSet(GameBundles.Create(_options.PackagedVersion, artDir), $"packaged r{_options.PackagedVersion}", host.Host.MemoryLog),
                PackagedSubset.Full => current,
                _ => new Dictionary<string, BuiltBundle>(StringComparer.Ordinal),
            };
        }
        report.Current = current;
        report.Packaged = packaged;

        string versionFolder = Path.Combine(serverDir, "v" + appVersion);
        string versionPath = Path.Combine(versionFolder, AppSetting.VersionFile);
        // What players get leaves out the bundles only the tools load; the project's export keeps every bundle.
        Dictionary<string, BuiltBundle> forPlayers = current.Values.Where(b => !b.EditorOnly).ToDictionary(b => b.Name, StringComparer.Ordinal);
        Dictionary<string, BuiltBundle> packagedForPlayers = packaged.Values.Where(b => !b.EditorOnly).ToDictionary(b => b.Name, StringComparer.Ordinal);
        // Bundle bytes are the same for every platform; only the manifest entry differs, being
        // stored under the platform's name. The dictionary is made before the version is chosen
        // because Derive compares these files with the server folder.
        Dictionary<string, Dictionary<string, byte[]>> filesByPlatform = platforms.ToDictionary(p => p, p => WithManifest(forPlayers, p), StringComparer.Ordinal);
        int resVersion;
        if (_options.ResVersion is int asked)
        {
            resVersion = asked;
            report.VersionReason = "--res-version";
        }
        else
        {
            ResourceVersion.Derived derived = ResourceVersion.Derive(serverDir, versionPath, filesByPlatform, ServerPath);
            // A sample package must stay older than the server's set, so the derived version is
            // raised to at least one above it. With packaged version 1, a derived 1 becomes 2 and
            // a derived 5 stays 5. For the other subsets the floor is 1.
            resVersion = Math.Max(derived.Version, _options.PackagedSubset == PackagedSubset.Sample ? _options.PackagedVersion + 1 : 1);
            report.VersionReason = derived.Reason;
        }
        report.ResVersion = resVersion;
        _log.WriteLine($"resource version {resVersion} ({report.VersionReason})");
        // Full ships the server's own files, so its list must carry the server's version; the
        // packaged version from the options is ignored in that case.
        int packagedVersion = _options.PackagedSubset == PackagedSubset.Full ? resVersion : _options.PackagedVersion;

        var records = new List<VersionInfo>();
        foreach (string platform in platforms)
        {
            Dictionary<string, byte[]> files = filesByPlatform[platform];

            var export = new OutputFolder("export " + platform, Path.Combine(exportDir, platform));
            // The manifest is made again from all bundles here, as the one in files covers only
            // what players get and would not list the tool-only bundles.
            WriteAll(export, WithManifest(current, platform));
            report.Folders.Add(export);

            string resUrl = ResUrlFor(platform, resVersion);
            // The folder comes from the path of the URL that also goes into the version record, so
            // the server's layout and the address clients are given cannot drift apart.
            var server = new OutputFolder("server " + platform, Path.Combine(serverDir, ServerPath(resUrl)));
            WriteAll(server, files);
            // The list is built from the same dictionary that was just written, and it is written
            // and signed after those files. The signature covers exactly these bytes, so any
            // change to the list's text needs a new signature.
            byte[] remoteList = Encoding.UTF8.GetBytes(ResourceListWriter.Write(resVersion, $"{platform} r{resVersion}", files));
            server.Write(AppSetting.ABFiles, remoteList);
            WriteSignature(server, AppSetting.ABFiles, remoteList, keys);
            report.Folders.Add(server);

            var shipped = new OutputFolder("packaged " + platform, Path.Combine(packagedDir, platform));
            // With nothing packaged there is no manifest either, only the list written below.
            // Otherwise the filter limits which bundles are shipped, while the manifest still
            // describes every player bundle of the packaged set.
            Dictionary<string, byte[]> packagedFiles = packaged.Count == 0
                ? new Dictionary<string, byte[]>(StringComparer.Ordinal)
                : WithManifest(packagedForPlayers, platform, b => _options.PackagedSubset == PackagedSubset.Full || b.Packaged);
            // Runs even for an empty dictionary, because WriteAll also removes bundles that an
            // earlier build with another subset left in the folder.
            WriteAll(shipped, packagedFiles);
            shipped.Write(AppSetting.ABFiles, Encoding.UTF8.GetBytes(ResourceListWriter.Write(packagedVersion, $"{platform} r{packagedVersion} packaged", packagedFiles)));
            report.Folders.Add(shipped);

            records.Add(new VersionInfo
            {
                Platform = platform,
                AppVersion = appVersion,
                ResVersion = resVersion,
                IsForcedUpdate = _options.ForcedUpdate,
                IsCheckVer = _options.CheckVer,
                ResURL = resUrl,
                AppDownloadURL = _options.AppDownloadUrl ?? "",
                AppDownloadURL_MC = "",
            });
        }

        var versionOut = new OutputFolder("version record", versionFolder);
        // MergeRecords reads the record already on disk, so it has to run before the write that
        // replaces that file.
        byte[] versionRecord = Encoding.UTF8.GetBytes(VersionRecord.ToJson(MergeRecords(versionPath, records)) + "\n");
        versionOut.Write(AppSetting.VersionFile, versionRecord);
        WriteSignature(versionOut, AppSetting.VersionFile, versionRecord, keys);
        report.Folders.Add(versionOut);
        report.VersionFile = versionPath;

        // Only an empty string skips this step; null falls through to the default folder in
        // Resolve. RemoveStale is not called for this folder, so files the build does not produce
        // stay there.
        if (_options.SkeletonSourceDir != "")
        {
            // The designer project lists the hero models by these files; they are committed, so an unchanged build leaves them be.
            var heroes = new OutputFolder("hero skeleton sources", Resolve(_options.SkeletonSourceDir, SkeletonNames.HeroSourceFolder));
            foreach ((string file, string json) in AnimationAuthoring.HeroSources())
            {
                heroes.Write(file, new UTF8Encoding(false).GetBytes(json));
            }
            report.Folders.Add(heroes);
        }

        if (previewDir != null)
        {
            var previews = new OutputFolder("previews", previewDir);
            // The atlases come from the current set, tool-only bundles included, and never from an
            // older packaged revision.
            foreach (AtlasSource atlas in atlases)
            {
                string file = "atlas-" + atlas.Name + ".png";
                previews.Write(file, AtlasPreview.Render(atlas).ToPng());
                report.Previews.Add(Path.Combine(previewDir, file));
            }
            report.Folders.Add(previews);
        }

        foreach (OutputFolder folder in report.Folders)
        {
            _log.WriteLine(folder.ToString());
        }
        return report;
    }

    /// <summary>
    /// Builds the bundles of a set in ordinal name order, which keeps the log and the first
    /// reported error the same from run to run. Everything stays in memory, so a failure here
    /// leaves the output folders as they were.
    /// </summary>
    private Dictionary<string, BuiltBundle> BuildSet(BundleSet set, string label, MemoryLogSink log)
    {
        var built = new Dictionary<string, BuiltBundle>(StringComparer.Ordinal);
        var ordered = set.Bundles.OrderBy(b => b.Name, StringComparer.Ordinal).ToList();
        for (int i = 0; i < ordered.Count; i++)
        {
            BundleSource source = ordered[i];
            // The log is shared by all bundles, so its length is noted first and only later
            // entries are blamed on this one. If 12 entries exist before the build, the search
            // starts at the thirteenth.
            int logged = log.Entries.Count;
            byte[] bytes = source.Build();
            LogEntry complaint = log.Entries.Skip(logged).FirstOrDefault(e => e.Level >= LogLevel.Warning);
            if (complaint != null)
            {
                // A template field that cannot be stored would silently load as nothing: refuse it.
                throw new ContentException(source.Origin, $"bundle \"{source.Name}\": {complaint.Message}");
            }
            built[source.Name] = new BuiltBundle(source.Name, bytes, source.Dependencies, source.Packaged, source.EditorOnly);
            if (!_options.Quiet)
            {
                _log.WriteLine($"[{i + 1}/{ordered.Count}] {source.Name}  {FormatSize(bytes.Length)}  ({label})");
            }
        }
        // Every dependency must be a bundle of the set; the manifest refuses anything else.
        ManifestOf(built);
        return built;
    }

    /// <summary>
    /// Lists every bundle with its hash and dependencies, then validates the result. A failure is
    /// reported as bad content under the name of the first bundle that depends on something outside
    /// the set.
    /// </summary>
    private static BundleManifest ManifestOf(IReadOnlyDictionary<string, BuiltBundle> bundles, Func<BuiltBundle, bool> include = null)
    {
        var manifest = new BundleManifest();
        foreach (BuiltBundle bundle in bundles.Values)
        {
            manifest.Add(bundle.Name, bundle.Hash, bundle.Dependencies);
        }
        try
        {
            manifest.Validate();
        }
        catch (InvalidDataException ex)
        {
            string name = bundles.Values.First(b => b.Dependencies.Any(d => !bundles.ContainsKey(d))).Name;
            throw new ContentException(name, ex.Message, ex);
        }
        return manifest;
    }

    /// <summary>The files of one platform: the bundles (those <paramref name="include"/> accepts) and the manifest bundle of all of them.</summary>
    private static Dictionary<string, byte[]> WithManifest(IReadOnlyDictionary<string, BuiltBundle> bundles, string platform, Func<BuiltBundle, bool> include = null)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (BuiltBundle bundle in bundles.Values)
        {
            if (include == null || include(bundle))
            {
                files[bundle.Name] = bundle.Bytes;
            }
        }
        // The filter is left out of the manifest on purpose: with 10 bundles of which 4 are
        // accepted, the result holds 5 files and the manifest describes all 10.
        files[platform] = new BundleWriter(platform).AddManifest(ManifestOf(bundles)).ToBytes();
        return files;
    }

    private static void WriteAll(OutputFolder folder, Dictionary<string, byte[]> files)
    {
        foreach (var file in files.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            folder.Write(file.Key, file.Value);
        }
        // Must follow the writes, since Write is what marks a file as kept; called earlier, it
        // would delete bundles that are still part of the build.
        folder.RemoveStale(AppSetting.ExtName);
    }

    private string ResUrlFor(string platform, int resVersion)
    {
        string url = (_options.ResUrl ?? BuildOptions.DefaultResUrl)
            .Replace("{platform}", platform, StringComparison.Ordinal)
            .Replace("{version}", resVersion.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        // Parsed after the placeholders are filled in, so a bad platform or version substitution
        // is caught too. An empty option is not replaced by the default and fails here.
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException($"the resource URL \"{url}\" is not an absolute http or https URL");
        }
        return VersionRecord.NormaliseResURL(url);
    }

    /// <summary>The folder under the server folder that a resource URL's path names.</summary>
    internal static string ServerPath(string resUrl)
    {
        // Escapes are decoded and the outer slashes trimmed, so a URL path of "/res/My%20Game/7/"
        // gives the folder "res/My Game/7".
        string path = Uri.UnescapeDataString(new Uri(resUrl).AbsolutePath).Trim('/');
        // A URL without a path maps to the server folder itself, because combining a folder with
        // an empty string returns that folder.
        if (path.Length == 0)
        {
            return "";
        }
        // Checked after decoding, so an escaped character is judged in the form it would have in
        // the folder name.
        if (ResFilePath.Validate(path) is string reason)
        {
            throw new ArgumentException($"the path of the resource URL \"{resUrl}\" cannot name a folder: {reason}");
        }
        return path.Replace('/', Path.DirectorySeparatorChar);
    }

    /// <summary>
    /// Keeps the records of platforms this run did not build: building only Linux leaves an
    /// existing Windows record in place. Platform names are matched without regard to case, so
    /// "linux" replaces "Linux" instead of standing beside it.
    /// </summary>
    private List<VersionInfo> MergeRecords(string path, List<VersionInfo> built)
    {
        var merged = new List<VersionInfo>(built);
        if (File.Exists(path))
        {
            try
            {
                foreach (VersionInfo old in VersionRecord.Parse(File.ReadAllText(path)))
                {
                    if (!built.Any(b => string.Equals(b.Platform, old.Platform, StringComparison.OrdinalIgnoreCase)))
                    {
                        merged.Add(old);
                    }
                }
            }
            catch (FormatException ex)
            {
                _log.WriteLine($"warning: {path} could not be read and is replaced: {ex.Message}");
            }
        }
        // Sorting makes the file independent of the order in which platforms were given, so the
        // same records give the same bytes and the signature can be kept.
        return merged.OrderBy(r => r.Platform, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Turns an ArgumentException about the key into a ContentException, so the command ends with
    /// exit code 1 for bad content and not 2 for bad usage.
    /// </summary>
    private static ScriptKeyPair LoadKeys(string folder)
    {
        try
        {
            return ScriptSigner.LoadOrCreateKeyPair(folder);
        }
        catch (ArgumentException ex)
        {
            // The message never carries the key itself.
            throw new ContentException(Path.Combine(folder, ScriptSigner.PrivateKeyFileName), "the signing key cannot be read: " + ex.Message, ex);
        }
    }

    /// <summary>
    /// Writes "file.sig" beside the file: the signature of its bytes with the build's key. A signature already
    /// there that verifies for these bytes is kept, so an unchanged file leaves its signature unchanged too.
    /// </summary>
    private static void WriteSignature(OutputFolder folder, string file, byte[] bytes, ScriptKeyPair keys)
    {
        string signatureFile = file + ScriptFileNames.SignatureSuffix;
        string existingPath = Path.Combine(folder.Path, signatureFile);
        // Trimmed because the signature is stored with a line break at its end, which is not part
        // of what Verify expects.
        string existing = File.Exists(existingPath) ? File.ReadAllText(existingPath).Trim() : null;
        // A signature made with another key, or for older bytes, does not verify and is replaced.
        // When the old one is kept, the write below finds identical bytes and leaves the file
        // alone.
        string signature = existing != null && ScriptSigner.Verify(keys.PublicKey, bytes, existing)
            ? existing
            : ScriptSigner.Sign(keys.PrivateKeyPem, bytes);
        folder.Write(signatureFile, Encoding.ASCII.GetBytes(signature + "\n"));
    }

    private static void CheckPlatform(string platform)
    {
        // The backslash is tested by name because not every system lists it as invalid. A leading
        // dot rules out "." and "..", and the bundle extension is refused because the manifest is
        // stored under the platform's name and would be swept up by RemoveStale.
        if (string.IsNullOrWhiteSpace(platform) || platform.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 ||
            platform.Contains('/') || platform.Contains('\\') || platform.StartsWith('.') || platform.EndsWith(AppSetting.ExtName, StringComparison.Ordinal))
        {
            throw new ArgumentException($"\"{platform}\" is not a platform folder name");
        }
    }

    /// <summary>
    /// Steps are 1024 wide: 1023 gives "1023 B", 1536 gives 1.5 KB and 1048576 gives 1.00 MB.
    /// </summary>
    internal static string FormatSize(long bytes) =>
        bytes < 1024 ? $"{bytes} B" : bytes < 1024 * 1024 ? $"{bytes / 1024.0:0.0} KB" : $"{bytes / (1024.0 * 1024.0):0.00} MB";
}
