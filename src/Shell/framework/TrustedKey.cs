using Engine.Services;

namespace CSF
{
    /// <summary>The public key that the game script and the server's signed files must verify against.</summary>
    public static class TrustedKey
    {
        /// <summary>
        /// The setting <see cref="ShellSettings.ScriptPublicKey"/> (the build writes it into the settings beside
        /// the executable). When it is empty, development (editor) mode trusts the developer's own public key file
        /// (<see cref="ShellSettings.DevelopmentKeyFolder"/>, by default the per-user key folder); a release run
        /// looks nowhere else and gets null.
        /// </summary>
        public static string Resolve()
        {
            string key = AppSetting.Settings?.ScriptPublicKey;
            if (!string.IsNullOrWhiteSpace(key))
            {
                return key.Trim();
            }
            if (!Application.IsEditor)
            {
                return null;
            }
            string folder = AppSetting.Settings?.DevelopmentKeyFolder;
            return ScriptSigner.ReadPublicKey(string.IsNullOrWhiteSpace(folder) ? ScriptSigner.DefaultKeyFolder : folder);
        }
    }
}
