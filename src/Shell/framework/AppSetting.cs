using Engine.Services;

namespace CSF
{
    /// <summary>
    /// Process-wide settings of the shell: run-mode flags fixed at start-up, folder and file names,
    /// the chosen resource server and the per-platform local folders. Main thread only.
    /// </summary>
    public static class AppSetting
    {
        // Run-mode flags, written once by the start-up component.
        public static bool IsRelease;
        public static bool IsLocalResServer;
        public static bool LoaddelayTest;
        public static bool ILRNotABTest;
        public static bool EditorVerCheckt;

        // Server state.
        public static bool IsForcedUpdate;
        public static bool IsCheckVer;
        public static bool IsCDN;
        public static string m_HTTPServerURL;
        private static EAppServerType s_httpServerType = EAppServerType.ReleaseServer;

        public const string ExtName = ".bundle";
        public const string UIAtlasDir = "UIAtlas/";
        public const string SkeletonDataAssetDir = "SkeletonAnimation/";
        public const string SkeletonDataExtName = ".asset";
        public const string SkeletonDataName = "_SkeletonData";
        public const string HotFixName = "HotFix_Marrowfen";
        public const bool HotFixUnbound = true;
        public const string ConfigBundleDir = "Data/Config/";
        public const string HoxFixBundleDir = "Data/HotFix/";
        public const string ABFiles = "ABFiles.txt";
        public const string VersionFile = "Version.txt";
        public const string MapDataDir = "Data/MapData/";
        public const string BundleResDir = "Assets/GameRes/BundleRes/";
        public const string BundleArtResDir = "Assets/GameRes/ArtRes/";

        public static readonly string[] CopyAssetBundlesDirs = { "ui", "textures", "font", "effect", "sound" };
        public static readonly string[] BundleArtResFolders = { "Textures", "Prefabs", "Materials" };

        /// <summary>The settings of the build; replaced by the app at start.</summary>
        public static ShellSettings Settings { get; set; } = new();

        public static string LocalServerURL => WithSlash(Settings.LocalServerURL);

        public static string TestServerURL => WithSlash(Settings.TestServerURL);

        public static string ReleaseServerURL => WithSlash(Settings.ReleaseServerURL);

        /// <summary>
        /// The platform folder name of the running platform: Android, iOS, Windows, OSX, WebGL, and
        /// Linux for our Linux desktop; null elsewhere. A setting can name another platform.
        /// </summary>
        public static string PlatformName
        {
            get
            {
                if (!string.IsNullOrEmpty(Settings.PlatformName))
                {
                    return Settings.PlatformName;
                }
                return PlatformNameOf(Application.Platform);
            }
        }

        public static string PlatformNameOf(RuntimePlatform platform) => platform switch
        {
            RuntimePlatform.Android => "Android",
            RuntimePlatform.IPhonePlayer => "iOS",
            RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor => "Windows",
            RuntimePlatform.OSXPlayer or RuntimePlatform.OSXEditor => "OSX",
            RuntimePlatform.WebGLPlayer => "WebGL",
            RuntimePlatform.LinuxPlayer or RuntimePlatform.LinuxEditor => "Linux",
            _ => null,
        };

        public static string PersistentDataPath => Application.PersistentDataPath + "/" + PlatformName + "/";

        /// <summary>
        /// "file:///" followed by <see cref="PersistentDataPath"/>, each of its folder names percent-encoded, so that
        /// the URL reads back as exactly that folder whatever its name holds ("#", "?", "%", blanks).
        /// </summary>
        public static string PersistentDataURL => "file:///" + ResFilePath.EscapeUrlPath(PersistentDataPath.Replace('\\', '/'));

        public static string StreamingAssetsPath => Application.StreamingAssetsPath + "/" + PlatformName + "/";

        public static string StreamingAssetsURL => StreamingAssetsPath;

        public static string ILRCodeDir => Path.GetFullPath("../Product/ILR/").Replace('\\', '/');

        public static string ExportResBaseDir => Path.GetFullPath("../Product/AssetBundles/").Replace('\\', '/');

        public static string HTTPServerURL => m_HTTPServerURL;

        public static EAppServerType HttpServerType
        {
            get => s_httpServerType;
            set => s_httpServerType = value;
        }

        public static int PlatformType => (int)EPlatformType.OWN_GP;

        /// <summary>The developer's server override from the preference "DebugServer"; 0 when absent.</summary>
        public static int GetDebugServer() => Preferences.GetInt("DebugServer", 0);

        /// <summary>Chooses the resource server and appends the application-version folder.</summary>
        public static void SetHttpServer()
        {
            string url = ReleaseServerURL;
            HttpServerType = EAppServerType.ReleaseServer;
            if (IsLocalResServer)
            {
                url = LocalServerURL;
                HttpServerType = EAppServerType.LocalServer;
                IsCDN = false;
            }
            switch (GetDebugServer())
            {
                case 1:
                    url = LocalServerURL;
                    break;
                case 2:
                    url = TestServerURL;
                    break;
                case 3:
                    url = ReleaseServerURL;
                    break;
            }
            if (!string.IsNullOrEmpty(Settings.ServerOverride))
            {
                url = WithSlash(Settings.ServerOverride);
            }
            m_HTTPServerURL = url + "v" + Application.Version + "/";
        }

        /// <summary>Puts every flag and server value back to its initial state (tests, restarts).</summary>
        public static void Reset()
        {
            IsRelease = IsLocalResServer = LoaddelayTest = ILRNotABTest = EditorVerCheckt = false;
            IsForcedUpdate = IsCheckVer = IsCDN = false;
            m_HTTPServerURL = null;
            s_httpServerType = EAppServerType.ReleaseServer;
            Settings = new ShellSettings();
        }

        private static string WithSlash(string url) =>
            string.IsNullOrEmpty(url) || url.EndsWith('/') ? url : url + "/";
    }
}
