using Engine.Bundles;
using Engine.Logging;
using Engine.Objects;

namespace CSF
{
    /// <summary>
    /// The process-wide bundle loader: reads the manifest, opens bundles (each with every bundle it
    /// depends on) from their registered location or the base URL, keeps them open with reference
    /// counts, and drives asset and scene load operations once per frame.
    /// </summary>
    /// <remarks>
    /// Main thread only. Opened bundles are never closed and recorded failures are permanent: a later
    /// request for a bundle that failed fails at once with the first message. Two requests for one
    /// bundle share one fetch.
    /// </remarks>
    public static class BundleLoader
    {
        public const string DriverObjectName = "BundleLoader";

        /// <summary>The bundle location table: bundle file name to the URL it is opened from; filled by the version check.</summary>
        public static Dictionary<string, string> bundleURL = new();

        public static LogMode m_LogMode = LogMode.All;

        /// <summary>Prefix of the URL of bundles that have no entry in <see cref="bundleURL"/>.</summary>
        public static string m_BaseDownloadingURL = "";

        /// <summary>Preferred variant names, best first.</summary>
        public static List<string> m_ActiveVariants = new();

        internal static BundleManifest m_Manifest;
        internal static Dictionary<string, LoadedBundle> m_LoadedBundles = new();
        internal static Dictionary<string, BundleRequest> m_PendingDownloads = new();
        internal static Dictionary<string, string> m_DownloadingErrors = new();
        internal static List<BundleLoadOperation> m_InProgressOperations = new();
        internal static Dictionary<string, string[]> m_Dependencies = new();
        private static readonly List<string> s_finished = new();
        private static VariantTable s_variants;
        private static BundleLoaderDriver s_driver;

        /// <summary>The manifest once its load operation completed; null before and when it failed.</summary>
        public static BundleManifest Manifest => m_Manifest;

        /// <summary>
        /// Starts the loader: creates its per-frame component on a new object kept across scenes, starts
        /// the manifest bundle <paramref name="manifestAssetBundleName"/> and returns the manifest's load operation.
        /// </summary>
        public static BundleLoadManifestOperation Initialize(string manifestAssetBundleName)
        {
            // A second start (after installed files were repaired) reuses the per-frame component.
            if (!s_driver.IsAlive())
            {
                var driver = new SceneObject(DriverObjectName);
                s_driver = driver.AddComponent<BundleLoaderDriver>();
                driver.KeepAcrossScenes();
            }

            LoadAssetBundle(manifestAssetBundleName, true);
            var operation = new BundleLoadManifestOperation(manifestAssetBundleName, BundleNames.ManifestAssetName, typeof(BundleManifest));
            m_InProgressOperations.Add(operation);
            return operation;
        }

        /// <summary>
        /// Starts loading an asset of a bundle (after its dependencies). Null, after an error line, when
        /// the manifest is not loaded.
        /// </summary>
        public static BundleLoadAssetOperation LoadAssetAsync(string assetBundleName, string assetName, Type type)
        {
            Log(LogLevel.Info, "Loading " + assetName + " from " + assetBundleName + " bundle");
            assetBundleName = RemapVariantName(assetBundleName);
            if (!LoadAssetBundle(assetBundleName))
            {
                return null;
            }
            var operation = new BundleLoadAssetOperation(assetBundleName, assetName, type);
            m_InProgressOperations.Add(operation);
            return operation;
        }

        /// <summary>
        /// Starts loading a scene of a bundle (after its dependencies), additive or single. Null, after an
        /// error line, when the manifest is not loaded.
        /// </summary>
        public static BundleLoadLevelOperation LoadLevelAsync(string assetBundleName, string levelName, bool isAdditive)
        {
            Log(LogLevel.Info, "Loading " + levelName + " from " + assetBundleName + " bundle");
            assetBundleName = RemapVariantName(assetBundleName);
            if (!LoadAssetBundle(assetBundleName))
            {
                return null;
            }
            var operation = new BundleLoadLevelOperation(assetBundleName, levelName, isAdditive);
            m_InProgressOperations.Add(operation);
            return operation;
        }

        /// <summary>
        /// The open bundle when it and every bundle it depends on are open; null otherwise. The error is the
        /// recorded failure of the bundle or, failing that, of the first failed dependency.
        /// </summary>
        public static LoadedBundle GetLoadedBundle(string assetBundleName, out string error)
        {
            if (m_DownloadingErrors.TryGetValue(assetBundleName, out error))
            {
                return null;
            }
            m_LoadedBundles.TryGetValue(assetBundleName, out LoadedBundle bundle);
            if (bundle == null)
            {
                return null;
            }
            if (!m_Dependencies.TryGetValue(assetBundleName, out string[] dependencies))
            {
                return bundle;
            }
            foreach (string dependency in dependencies)
            {
                if (m_DownloadingErrors.TryGetValue(dependency, out error))
                {
                    return null;
                }
            }
            foreach (string dependency in dependencies)
            {
                if (!m_LoadedBundles.ContainsKey(dependency))
                {
                    return null;
                }
            }
            return bundle;
        }

        /// <summary>The recorded failure of a bundle, or null.</summary>
        public static string GetDownloadingError(string assetBundleName) =>
            assetBundleName != null && m_DownloadingErrors.TryGetValue(assetBundleName, out string error) ? error : null;

        /// <summary>
        /// Loads a bundle and its dependencies; false, after an error line, when this is not the manifest
        /// and the manifest is not loaded.
        /// </summary>
        internal static bool LoadAssetBundle(string assetBundleName, bool isLoadingAssetBundleManifest = false)
        {
            if (!isLoadingAssetBundleManifest && m_Manifest == null)
            {
                Log(LogLevel.Error, "The bundle manifest is not initialised (BundleLoader.Initialize has not completed); cannot load " + assetBundleName);
                return false;
            }
            bool isAlreadyProcessed = LoadAssetBundleInternal(assetBundleName, isLoadingAssetBundleManifest);
            // A bundle first started as another bundle's dependency has no dependency list of its own
            // yet: record it now, or the bundle would count as ready before its own dependencies are open.
            bool needsDependencies = !isAlreadyProcessed
                || (!m_Dependencies.ContainsKey(assetBundleName) && !m_DownloadingErrors.ContainsKey(assetBundleName));
            if (needsDependencies && !isLoadingAssetBundleManifest)
            {
                LoadDependencies(assetBundleName);
            }
            return true;
        }

        /// <summary>Starts one bundle; true when it is open, pending or failed already (also when it has no location in release mode).</summary>
        internal static bool LoadAssetBundleInternal(string assetBundleName, bool isLoadingAssetBundleManifest)
        {
            if (m_LoadedBundles.TryGetValue(assetBundleName, out LoadedBundle bundle))
            {
                bundle.m_ReferencedCount++;
                return true;
            }
            if (m_PendingDownloads.ContainsKey(assetBundleName))
            {
                return true;
            }
            if (m_DownloadingErrors.ContainsKey(assetBundleName))
            {
                // The failure is final (operations report it at once), so fetching again would be wasted.
                return true;
            }
            string url;
            if (bundleURL.TryGetValue(assetBundleName, out string registered))
            {
                url = registered;
            }
            else if (string.IsNullOrEmpty(m_BaseDownloadingURL))
            {
                // Release mode: every bundle must have a location; a bare name would be read relative to the working folder.
                m_DownloadingErrors.Add(assetBundleName, string.Format("Failed downloading bundle {0}: it is not in the bundle location table", assetBundleName));
                return true;
            }
            else
            {
                url = m_BaseDownloadingURL + assetBundleName;
            }
            BundleRequest request = isLoadingAssetBundleManifest
                ? BundleRequest.Get(url)
                : BundleRequest.Get(url, assetBundleName, m_Manifest.GetAssetBundleHash(assetBundleName));
            request.Send();
            m_PendingDownloads.Add(assetBundleName, request);
            return false;
        }

        private static void LoadDependencies(string assetBundleName)
        {
            string[] dependencies = m_Manifest.GetAllDependencies(assetBundleName);
            if (dependencies.Length == 0)
            {
                return;
            }
            for (int i = 0; i < dependencies.Length; i++)
            {
                dependencies[i] = RemapVariantName(dependencies[i]);
            }
            m_Dependencies[assetBundleName] = dependencies;
            foreach (string dependency in dependencies)
            {
                LoadAssetBundleInternal(dependency, false);
            }
        }

        /// <summary>The variant of a bundle that ranks best in <see cref="m_ActiveVariants"/>; the name itself when it has no variants.</summary>
        /// <remarks>
        /// The choice for every base name is made once per manifest (and again when the active variants change), so a
        /// call is one look-up however many bundles the manifest lists.
        /// </remarks>
        internal static string RemapVariantName(string assetBundleName)
        {
            if (m_Manifest == null)
            {
                return assetBundleName;
            }
            VariantTable table = VariantTable.For(ref s_variants, m_Manifest, m_ActiveVariants);
            if (!table.TryChoose(assetBundleName, out string chosen, out bool ambiguous))
            {
                return assetBundleName;
            }
            if (ambiguous)
            {
                Log(LogLevel.Warning, "Ambiguous bundle variant chosen because there was no matching active variant: " + chosen);
            }
            return chosen;
        }

        /// <summary>The per-frame step: collects finished bundle requests, then runs every operation's step.</summary>
        internal static void Update()
        {
            s_finished.Clear();
            foreach (KeyValuePair<string, BundleRequest> pending in m_PendingDownloads)
            {
                BundleRequest request = pending.Value;
                if (!string.IsNullOrEmpty(request.Error))
                {
                    if (!m_DownloadingErrors.ContainsKey(pending.Key))
                    {
                        m_DownloadingErrors.Add(pending.Key, string.Format("Failed downloading bundle {0} from {1}: {2}", pending.Key, request.Url, request.Error));
                        ReportIfInstalled(pending.Key, request.Url, request.Error);
                    }
                    s_finished.Add(pending.Key);
                    continue;
                }
                if (request.IsDone)
                {
                    Bundle bundle = request.Bundle;
                    if (bundle == null)
                    {
                        if (!m_DownloadingErrors.ContainsKey(pending.Key))
                        {
                            m_DownloadingErrors.Add(pending.Key, string.Format("{0} is not a valid bundle: {1}", pending.Key, request.ContentError));
                            ReportIfInstalled(pending.Key, request.Url, request.ContentError);
                        }
                        s_finished.Add(pending.Key);
                        continue;
                    }
                    if (!m_LoadedBundles.ContainsKey(pending.Key))
                    {
                        m_LoadedBundles.Add(pending.Key, new LoadedBundle(bundle));
                    }
                    s_finished.Add(pending.Key);
                }
            }
            foreach (string name in s_finished)
            {
                if (m_PendingDownloads.Remove(name, out BundleRequest request))
                {
                    request.Dispose();
                }
            }
            // One pass that keeps the order: operations that stay are moved down over those that finished;
            // operations a step added meanwhile stay behind them, still in order.
            List<BundleLoadOperation> operations = m_InProgressOperations;
            int count = operations.Count;
            int kept = 0;
            for (int i = 0; i < count; i++)
            {
                BundleLoadOperation operation = operations[i];
                if (operation.Update())
                {
                    operations[kept++] = operation;
                }
            }
            if (kept < count)
            {
                int added = operations.Count - count;
                for (int i = 0; i < added; i++)
                {
                    operations[kept + i] = operations[count + i];
                }
                operations.RemoveRange(kept + added, count - kept);
            }
        }

        internal static void WriteError(string text) => Log(LogLevel.Error, text);

        /// <summary>
        /// Forgets what the loader knows of these bundles (a recorded failure, an open bundle, its dependency
        /// list), so that a later request opens them again from their location: used after damaged installed
        /// files were fetched again.
        /// </summary>
        public static void Forget(IEnumerable<string> assetBundleNames)
        {
            var forgotten = new HashSet<string>(assetBundleNames.Where(n => n != null), StringComparer.Ordinal);
            // A bundle that depends on one of them must start that dependency again when it is asked for.
            foreach (string dependent in m_Dependencies.Where(p => p.Value.Any(forgotten.Contains)).Select(p => p.Key).ToList())
            {
                m_Dependencies.Remove(dependent);
            }
            foreach (string name in forgotten)
            {
                m_DownloadingErrors.Remove(name);
                m_Dependencies.Remove(name);
                if (m_LoadedBundles.Remove(name, out LoadedBundle loaded))
                {
                    loaded.m_Bundle?.Unload(false);
                }
                if (m_PendingDownloads.Remove(name, out BundleRequest request))
                {
                    request.Dispose();
                }
            }
        }

        /// <summary>A bundle read from the writable data folder that cannot be opened is damaged game data: the version check repairs it.</summary>
        private static void ReportIfInstalled(string assetBundleName, string url, string reason)
        {
            if (url != null && url.StartsWith(AppSetting.PersistentDataURL, StringComparison.Ordinal) && Mgr.VersionCheck.IsAlive())
            {
                Mgr.VersionCheck.ReportDamaged(assetBundleName, reason, DamageKind.File);
            }
        }

        /// <summary>Empties every table and puts the settings back to their initial values (tests, restarts).</summary>
        public static void Reset()
        {
            foreach (BundleRequest request in m_PendingDownloads.Values)
            {
                request.Dispose();
            }
            bundleURL = new Dictionary<string, string>();
            m_LogMode = LogMode.All;
            m_BaseDownloadingURL = "";
            m_ActiveVariants = new List<string>();
            m_Manifest = null;
            m_LoadedBundles = new Dictionary<string, LoadedBundle>();
            m_PendingDownloads = new Dictionary<string, BundleRequest>();
            m_DownloadingErrors = new Dictionary<string, string>();
            m_InProgressOperations = new List<BundleLoadOperation>();
            m_Dependencies = new Dictionary<string, string[]>();
            s_finished.Clear();
            s_variants = null;
            s_driver = null;
        }

        private static void Log(LogLevel level, string text)
        {
            if (level == LogLevel.Error)
            {
                CLog.Error(text);
            }
            else if (m_LogMode == LogMode.All)
            {
                if (level == LogLevel.Warning)
                {
                    CLog.Warning(text);
                }
                else
                {
                    CLog.Log(text);
                }
            }
        }
    }
}
