/*
 * Waits for a bundle and its dependencies to open, then starts one scene load and reports its end.
 * The loader calls Update each frame until it returns false, which happens as soon as the scene
 * load starts or a bundle failure is recorded. From then on IsDone reads the request or the stored
 * error, so completion needs no further Update.
 */
using Engine;
using Engine.Objects;

namespace CSF
{
    /// <summary>Loads a scene of a bundle, single or additive, once the bundle and every dependency are open.</summary>
    public sealed class BundleLoadLevelOperation : BundleLoadOperation
    {
        private readonly string m_AssetBundleName;
        private readonly string m_LevelName;
        private readonly bool m_IsAdditive;
        /// <summary>
        /// Rewritten by each bundle look-up in Update; a scene load that faults is logged but
        /// leaves this null.
        /// </summary>
        private string m_DownloadingError;
        private SceneLoadOperation m_Request;
        /// <summary>
        /// IsDone can be polled repeatedly after a failure; this keeps the error to one line.
        /// </summary>
        private bool _errorWritten;

        public BundleLoadLevelOperation(string assetbundleName, string levelName, bool isAdditive)
        {
            m_AssetBundleName = assetbundleName;
            m_LevelName = levelName;
            m_IsAdditive = isAdditive;
        }

        public string DownloadingError => m_DownloadingError;

        /// <summary>The scene once loaded; null before and on failure.</summary>
        public Scene Scene => m_Request?.Scene;

        public override bool Update()
        {
            if (m_Request != null)
            {
                return false;
            }
            LoadedBundle bundle = BundleLoader.GetLoadedBundle(m_AssetBundleName, out m_DownloadingError);
            if (bundle != null)
            {
                m_Request = EngineHost.Current.Scenes.LoadAsync(m_LevelName, m_IsAdditive);
                return false;
            }
            // No error yet means the bundle or a dependency is still opening, so stay listed.
            return m_DownloadingError == null;
        }

        public override bool IsDone()
        {
            if (m_Request == null && m_DownloadingError != null)
            {
                WriteErrorOnce(m_DownloadingError);
                return true;
            }
            if (m_Request != null && m_Request.IsDone)
            {
                if (m_Request.Task.IsFaulted)
                {
                    WriteErrorOnce($"scene \"{m_LevelName}\" of bundle \"{m_AssetBundleName}\" could not be loaded: {m_Request.Task.Exception.GetBaseException().Message}");
                }
                // A faulted load also counts as done, otherwise an awaiting caller would never
                // resume.
                return true;
            }
            return false;
        }

        /// <summary>
        /// Stays 0 after a bundle failure, although IsDone is then true.
        /// </summary>
        public override float Progress => m_Request?.Progress ?? 0f;

        private void WriteErrorOnce(string message)
        {
            if (!_errorWritten)
            {
                _errorWritten = true;
                BundleLoader.WriteError(message);
            }
        }
    }
}
