using Engine.Bundles;

namespace CSF
{
    /// <summary>Loads the bundle manifest and hands it to the loader.</summary>
    public sealed class BundleLoadManifestOperation : BundleLoadAssetOperation
    {
        private bool _stored;

        public BundleLoadManifestOperation(string bundleName, string assetName, Type type) : base(bundleName, assetName, type)
        {
        }

        public override bool Update()
        {
            base.Update();
            if (m_Request != null && m_Request.IsDone)
            {
                BundleLoader.m_Manifest = GetAsset<BundleManifest>();
                if (BundleLoader.m_Manifest == null)
                {
                    BundleLoader.WriteError($"bundle \"{m_AssetBundleName}\" holds no bundle manifest named \"{m_AssetName}\"");
                }
                _stored = true;
                return false;
            }
            return m_DownloadingError == null;
        }

        /// <summary>Done once the manifest was handed to the loader (or the load failed), not merely loaded.</summary>
        public override bool IsDone() => m_Request == null ? base.IsDone() : _stored;
    }
}
