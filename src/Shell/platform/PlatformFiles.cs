using Engine.Services;

namespace CSF
{
    /// <summary>
    /// Where the desktop stand-ins of the outside services keep their files: the folder "platform" in the
    /// writable data folder, holding the local player, the leaderboards and the services' event log.
    /// </summary>
    public static class PlatformFiles
    {
        public const string FolderName = "platform";

        /// <summary>The local player of the game services (id, name, sign-in switch).</summary>
        public const string PlayerFile = "player.json";

        /// <summary>The scores of every leaderboard.</summary>
        public const string LeaderboardsFile = "leaderboards.json";

        /// <summary>One JSON line per call made to the attribution and analytics services.</summary>
        public const string EventLogFile = "events.jsonl";

        /// <summary>The folder inside the current writable data folder; resolved at each use, so it follows the running host.</summary>
        public static string DefaultFolder => Path.Combine(Application.PersistentDataPath, FolderName);

        /// <summary>
        /// Moves an unreadable file aside (as "name.broken-yyyyMMddHHmmss") so that a fresh one can be written
        /// without losing what was there; returns the new name, or null when it could not be moved.
        /// </summary>
        internal static string KeepAside(string path)
        {
            string aside = $"{path}.broken-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try
            {
                File.Move(path, aside, true);
                return aside;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                CLog.Warning($"cannot move the unreadable file {path} aside: {ex.Message}");
                return null;
            }
        }
    }
}
