namespace HotFix_Marrowfen
{
    /// <summary>The calls the host makes into the script besides the frame: quit, focus and the text lookup.</summary>
    public static class ILRMainCall
    {
        /// <summary>The preference holding the player's language (see <see cref="Lang"/>).</summary>
        public const string LanguagePreference = Lang.Preference;

        public static int FocusCount { get; private set; }

        public static bool HasQuit { get; private set; }

        public static void OnApplicationQuit()
        {
            HasQuit = true;
            CLog.Log("quit after " + Main.FrameCount + " frames");
        }

        /// <summary>The game regained the focus: asks the server whether a forced update is waiting.</summary>
        public static void OnFocus()
        {
            FocusCount++;
            CLog.Log("focus regained");
            if (Main.IsStarted)
            {
                Game.CheckRemoteUpdate();
            }
        }

        /// <summary>The text of the key in the language <paramref name="type"/> (−1: the player's language); the key itself when unknown.</summary>
        public static string GetLang(string key, int type) => Lang.Get(key, type);
    }
}
