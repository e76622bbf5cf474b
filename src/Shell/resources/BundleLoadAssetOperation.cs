using Engine.Bundles;

namespace CSF
{
    /// <summary>Loads one asset by name and type once its bundle and every dependency are open.</summary>
    public class BundleLoadAssetOperation : BundleLoadOperation
    {
        protected string m_AssetBundleName;
        protected string m_AssetName;
        protected string m_DownloadingError;
        protected Type m_Type;
        protected BundleAssetRequest m_Request;
        private bool _errorWritten;

        public BundleLoadAssetOperation(string bundleName, string assetName, Type type)
        {
            m_AssetBundleName = bundleName;
            m_AssetName = assetName;
            m_Type = type;
        }

        public string AssetBundleName => m_AssetBundleName;

        public string AssetName => m_AssetName;

        /// <summary>The recorded failure of the bundle (or of one of its dependencies); null while there is none.</summary>
        public string DownloadingError => m_DownloadingError;

        public override bool Update()
        {
            if (m_Request != null)
            {
                return false;
            }
            LoadedBundle bundle = BundleLoader.GetLoadedBundle(m_AssetBundleName, out m_DownloadingError);
            if (bundle != null)
            {
                m_Request = bundle.m_Bundle.LoadAssetAsync(m_AssetName, m_Type);
                return false;
            }
            // A recorded failure is final: the operation is done and need not be polled any more.
            return m_DownloadingError == null;
        }

        public override bool IsDone()
        {
            if (m_Request == null && m_DownloadingError != null)
            {
                if (!_errorWritten)
                {
                    _errorWritten = true;
                    BundleLoader.WriteError(m_DownloadingError);
                }
                return true;
            }
            return m_Request != null && m_Request.IsDone;
        }

        public override float Progress => m_Request?.Progress ?? (IsDone() ? 1f : 0f);

        /// <summary>The loaded asset as T once the load finished; null before, on failure, or when it is not a T.</summary>
        public T GetAsset<T>() where T : class
        {
            if (m_Request != null && m_Request.IsDone)
            {
                return m_Request.Asset as T;
            }
            return null;
        }
    }
}
