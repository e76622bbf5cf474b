using Engine.Objects;

namespace CSF
{
    /// <summary>The registry of the five managers, set by <see cref="Initialize"/> for the process's lifetime.</summary>
    public static class Mgr
    {
        public static AssetbundleMgr Assetbundle;
        public static NetMgr Net;
        public static UIMgr UI;
        public static ILRMgr ILR;
        public static VersionCheckMgr VersionCheck;

        /// <summary>Creates the managers, strictly in this order: bundles, net, UI, script host, version check.</summary>
        public static void Initialize()
        {
            Assetbundle = AssetbundleMgr.Create();
            Net = NetMgr.Create();
            UI = UIMgr.Create();
            ILR = ILRMgr.Create();
            VersionCheck = VersionCheckMgr.Create();
        }

        /// <summary>Disposes each present, living manager in creation order; the fields stay set.</summary>
        public static void Dispose()
        {
            if (Assetbundle.IsAlive())
            {
                Assetbundle.Dispose();
            }
            if (Net.IsAlive())
            {
                Net.Dispose();
            }
            if (UI.IsAlive())
            {
                UI.Dispose();
            }
            if (ILR.IsAlive())
            {
                ILR.Dispose();
            }
            if (VersionCheck.IsAlive())
            {
                VersionCheck.Dispose();
            }
        }

        /// <summary>Clears the registry (tests).</summary>
        public static void Reset()
        {
            Assetbundle = null;
            Net = null;
            UI = null;
            ILR = null;
            VersionCheck = null;
        }
    }
}
