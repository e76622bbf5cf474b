namespace CSF
{
    /// <summary>Opens resource bundles and loads assets, templates and scenes from them.</summary>
    public sealed class AssetbundleMgr : BaseMgr<AssetbundleMgr>
    {
        /// <summary>Reads the bundle manifest; completes when bundles can be opened.</summary>
        public Task Initialize() => Task.FromException(new NotBuiltException("the bundle manager (AssetbundleMgr.Initialize)"));
    }
}
