using Engine;
using Engine.Loop;
using Engine.Objects;
using Engine.Services;

namespace CSF
{
    /// <summary>
    /// The start-up component of the first scene: fixes the run mode, logs the system information,
    /// runs the start-up sequence on its first frame and then forwards frames, focus and quit to
    /// the game script.
    /// </summary>
    public sealed class Main : Behaviour
    {
        public bool ReleaseTest;
        public bool LocalResServerTest;
        public bool EditorVerCheck;
        public bool LoaddelayTest;
        public bool ILRNotABTest;
        public int TestCutoutsHeight;

        public static Main I;

        public bool isStart;

        /// <summary>The start-up sequence's task once it began (tests and the app's exit logic watch it).</summary>
        public Task StartupTask { get; private set; }

        protected override void Awake()
        {
            I = this;
            if (Application.IsEditor)
            {
                AppSetting.IsRelease = ReleaseTest;
                AppSetting.IsLocalResServer = LocalResServerTest;
                AppSetting.LoaddelayTest = LoaddelayTest;
                AppSetting.ILRNotABTest = ILRNotABTest;
                AppSetting.EditorVerCheckt = EditorVerCheck;
            }
            else
            {
                AppSetting.IsRelease = true;
                AppSetting.ILRNotABTest = false;
            }
            CLog.Sys("是否为发布版:" + AppSetting.IsRelease + "是否使用本地资源测试:" + LocalResServerTest
                + "   反射调用未绑定方法:" + AppSetting.HotFixUnbound);
            CLog.Log(SystemInformation());
            SceneObject.KeepAcrossScenes();
        }

        protected override void Start()
        {
            StartupTask = StartUp();
            StartupTask.Forget();
        }

        /// <summary>The ten lines of system information, joined by CR LF.</summary>
        public static string SystemInformation()
        {
            string[] lines =
            {
                "系统信息: " + Application.ProductName + string.Format("版本:{0} 当前时间:{1}", Application.EngineVersion, DateTime.Now),
                string.Format("<b>Platform:</b>{0}", AppSetting.PlatformName),
                string.Format("<b>StreamingAssetsPath:</b>{0}", Application.StreamingAssetsPath),
                string.Format("<b>PersistentDataPath:</b>{0}", Application.PersistentDataPath),
                string.Format("<b>UDID:</b>{0}", Application.DeviceUniqueIdentifier),
                string.Format("<b>DeviceName:</b>{0}", Application.DeviceName),
                string.Format("<b>SystemMemorySize:</b>{0}", Application.SystemMemorySize),
                string.Format("<b>BundleIdentifier:</b>{0}", Application.Identifier),
                string.Format("<b>Version:</b>{0}", Application.Version),
                string.Format("<b>InternetReachability:</b>{0}", Application.InternetReachability),
            };
            return string.Join("\r\n", lines);
        }

        private async Task StartUp()
        {
            PlatformServices.StartUp();
            AppSetting.SetHttpServer();
            Mgr.Initialize();
            Mgr.UI.Initialize();
            await Mgr.VersionCheck.Check();
            await Repairing(() => Mgr.Assetbundle.Initialize());
            await Repairing(() => Mgr.UI.InitializeUIRoot());
            await Repairing(() => Mgr.ILR.Initialize());
            Mgr.ILR.StartMain();
            isStart = true;
        }

        /// <summary>
        /// Runs one step of the start-up. When game data on the device turned out damaged during it (a bundle of
        /// the data folder that cannot be opened, a script that fails its signature), the version check repairs it
        /// (its dialog, then the damaged files fetched again) and the step runs again; any other failure of the
        /// step ends the start-up as before.
        /// </summary>
        private static async Task Repairing(Func<Task> step)
        {
            while (true)
            {
                Exception failure = null;
                try
                {
                    await step();
                }
                catch (Exception ex)
                {
                    failure = ex;
                }
                if (!Mgr.VersionCheck.IsAlive() || !Mgr.VersionCheck.HasDamage)
                {
                    if (failure != null)
                    {
                        System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
                    }
                    return;
                }
                await Mgr.VersionCheck.Repair();
            }
        }

        protected override void Update()
        {
            if (isStart)
            {
                Mgr.ILR.CallHotFixMainUpdate(Time.DeltaTime);
            }
        }

        protected override void OnApplicationFocus(bool hasFocus)
        {
            if (hasFocus && IsScriptLoaded)
            {
                Mgr.ILR.CallHotFix("OnFocus", Array.Empty<object>());
            }
        }

        protected override void OnApplicationQuit()
        {
            if (IsScriptLoaded)
            {
                Mgr.ILR.CallHotFix("OnApplicationQuit", Array.Empty<object>());
            }
        }

        private static bool IsScriptLoaded => Mgr.ILR.IsAlive() && Mgr.ILR.IsScriptLoaded;
    }
}
