using Engine.Bundles;

namespace CSF
{
    /// <summary>An open bundle of the loader with the number of load requests that asked for it.</summary>
    public sealed class LoadedBundle
    {
        public Bundle m_Bundle;
        public int m_ReferencedCount;

        public LoadedBundle(Bundle assetBundle)
        {
            m_Bundle = assetBundle;
            m_ReferencedCount = 1;
        }
    }
}
