namespace HotFix_Marrowfen
{
    /// <summary>The script's log: forwards to the shell's log while logging is on (the host sets it with the debug switch).</summary>
    public static class CLog
    {
        public static bool IsShowLog { get; private set; } = true;

        /// <summary>Called by the host while it sets up the script, with the debug switch.</summary>
        public static void SetIsShowLog(bool isShow)
        {
            IsShowLog = isShow;
        }

        public static void Log(string message)
        {
            if (IsShowLog)
            {
                CSF.CLog.Log("[HotFix] " + message);
            }
        }

        public static void Error(string message) => CSF.CLog.Error("[HotFix] " + message);
    }
}
