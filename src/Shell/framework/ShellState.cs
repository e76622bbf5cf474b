using MapEditor;

namespace CSF
{
    /// <summary>
    /// The shell's process-wide registries and switches, put back as they are when the process starts, in
    /// one call: every test that touches them calls it before and after, and the app before each run.
    /// </summary>
    /// <remarks>
    /// A new static registry of the shell adds its line to <see cref="Reset"/>. Call it on the main thread
    /// while no start-up runs: the managers and the start-up component are forgotten, not disposed (their
    /// scene objects go with the engine host that holds them).
    /// </remarks>
    public static class ShellState
    {
        /// <summary>Forgets every registry and puts every switch back to its initial value.</summary>
        public static void Reset()
        {
            AppSetting.Reset();
            CLog.isShowLog = true;
            Mgr.Reset();
            Main.I = null;
            BundleLoader.Reset();
            VerCheckLang.Reset();
            VersionCheckMgr.AutoConfirmDownload = false;
            VersionCheckUI.Unattended = null;
            PlatformServices.Reset();
            UIExtension.grayMaterial = null;
            LangMgr.Reset();
            SceneTest.ResetRandomSource();
            MapEditor.MapEditor.Reset();
            UIRoot.Reset();
        }
    }
}
