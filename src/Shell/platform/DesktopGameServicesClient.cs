namespace CSF
{
    /// <summary>
    /// Game services for the desktop, where no vendor client exists: sign-in succeeds as the local player
    /// <see cref="PlayerId"/> (or fails when <see cref="FailAuthentication"/> is set), scores are kept in
    /// memory per leaderboard (the best one counts), and leaderboard screens are written to the log.
    /// </summary>
    /// <remarks>
    /// Like the real client, results arrive later: callbacks are posted to the calling thread's
    /// synchronization context (the engine's main thread, next frame) and run inline only without one.
    /// </remarks>
    public sealed class DesktopGameServicesClient : IGameServicesClient
    {
        public const string DefaultPlayerId = "DesktopPlayer";

        private readonly Dictionary<string, long> _bestScores = new();
        private bool _signedIn;

        /// <summary>The id the simulated local player signs in with.</summary>
        public string PlayerId { get; set; } = DefaultPlayerId;

        /// <summary>When set, sign-in attempts fail.</summary>
        public bool FailAuthentication { get; set; }

        /// <summary>When set, score reports fail (and nothing is kept).</summary>
        public bool FailScoreReports { get; set; }

        public GameServicesConfig Config { get; private set; }

        public bool IsInitialized { get; private set; }

        public bool DebugLogEnabled { get; private set; }

        /// <summary>Whether <see cref="Activate"/> made this the active social platform.</summary>
        public bool IsActive { get; private set; }

        public GameServicesGravity PopupGravity { get; private set; } = GameServicesGravity.Top;

        /// <summary>The last leaderboard screen opened: "" for all leaderboards, null when none was opened.</summary>
        public string ShownLeaderboard { get; private set; }

        /// <summary>The best score reported to each leaderboard.</summary>
        public IReadOnlyDictionary<string, long> BestScores => _bestScores;

        public string LocalPlayerId => _signedIn ? PlayerId ?? "" : "";

        public void Initialize(GameServicesConfig config)
        {
            ArgumentNullException.ThrowIfNull(config);
            Config = config;
            IsInitialized = true;
            DebugLog("initialised: " + config);
        }

        public void SetDebugLogEnabled(bool enabled) => DebugLogEnabled = enabled;

        public void Activate()
        {
            IsActive = true;
            DebugLog("active social platform");
        }

        public void Authenticate(Action<bool> callback)
        {
            bool success = !FailAuthentication && !string.IsNullOrEmpty(PlayerId);
            _signedIn = success;
            DebugLog(success ? "signed in as " + PlayerId : "sign-in failed");
            Later(callback, success);
        }

        public void SignOut()
        {
            _signedIn = false;
            DebugLog("signed out");
        }

        public void ReportScore(long score, string leaderboardId, Action<bool> callback)
        {
            bool success = _signedIn && !FailScoreReports && !string.IsNullOrEmpty(leaderboardId);
            if (success && (!_bestScores.TryGetValue(leaderboardId, out long best) || score > best))
            {
                _bestScores[leaderboardId] = score;
            }
            DebugLog($"score {score} to leaderboard \"{leaderboardId}\": {(success ? "reported" : "failed")}");
            Later(callback, success);
        }

        public void ShowLeaderboardUI()
        {
            ShownLeaderboard = "";
            CLog.Log("Game services (desktop): all leaderboards " + string.Join(", ", _bestScores.Select(p => $"{p.Key}={p.Value}")));
        }

        public void ShowLeaderboardUI(string leaderboardId)
        {
            ShownLeaderboard = leaderboardId ?? "";
            string score = leaderboardId != null && _bestScores.TryGetValue(leaderboardId, out long best) ? best.ToString() : "no score";
            CLog.Log($"Game services (desktop): leaderboard \"{leaderboardId}\": {score}");
        }

        public void SetGravityForPopups(GameServicesGravity gravity) => PopupGravity = gravity;

        private void DebugLog(string text)
        {
            if (DebugLogEnabled)
            {
                CLog.Log("Game services (desktop): " + text);
            }
        }

        private static void Later(Action<bool> callback, bool result)
        {
            if (callback == null)
            {
                return;
            }
            SynchronizationContext context = SynchronizationContext.Current;
            if (context == null)
            {
                callback(result);
            }
            else
            {
                context.Post(_ => callback(result), null);
            }
        }
    }
}
