using Engine;
using Engine.Objects;

namespace CSF
{
    /// <summary>
    /// Game services for the desktop, where no vendor client exists. The local player (<see cref="LocalPlayer"/>)
    /// has an id made once and kept in the data folder; sign-in succeeds as that player unless
    /// <see cref="FailAuthentication"/> or the player file's sign-in switch says otherwise; scores are kept per
    /// leaderboard in the data folder (<see cref="LeaderboardStore"/>, best score per player); leaderboard screens
    /// are drawn in the window (<see cref="LeaderboardScreen"/>).
    /// </summary>
    /// <remarks>
    /// Files live in <see cref="Folder"/>: the given folder, or "platform" in the current host's writable data
    /// folder (resolved at each use, so the client follows the host). Like the real client, results arrive later:
    /// callbacks are posted to the calling thread's synchronization context (the engine's main thread, next frame)
    /// and run inline only without one. Main thread only.
    /// </remarks>
    public sealed class DesktopGameServicesClient : IGameServicesClient
    {
        private readonly string _folder;
        private string _loadedFolder;
        private LocalPlayer _player;
        private LeaderboardStore _store;
        private string _playerIdOverride;
        private bool _signedIn;
        private LeaderboardScreen _screen;

        /// <summary>A client keeping its files in the current writable data folder.</summary>
        public DesktopGameServicesClient() : this(null)
        {
        }

        /// <summary>A client keeping its files in <paramref name="folder"/>; null uses the current writable data folder.</summary>
        public DesktopGameServicesClient(string folder)
        {
            _folder = string.IsNullOrEmpty(folder) ? null : folder;
        }

        /// <summary>The folder of the player and leaderboards files.</summary>
        public string Folder => _folder ?? PlatformFiles.DefaultFolder;

        /// <summary>The local player, read from (or made once in) <see cref="PlatformFiles.PlayerFile"/>.</summary>
        public LocalPlayer Player
        {
            get
            {
                EnsureLoaded();
                return _player;
            }
        }

        /// <summary>The leaderboards, kept in <see cref="PlatformFiles.LeaderboardsFile"/>.</summary>
        public LeaderboardStore Scores
        {
            get
            {
                EnsureLoaded();
                return _store;
            }
        }

        /// <summary>The id the local player signs in with: the persisted one unless set (tools and tests); setting null restores it.</summary>
        public string PlayerId
        {
            get => _playerIdOverride ?? Player.Id;
            set => _playerIdOverride = value;
        }

        /// <summary>When set, sign-in attempts fail (as they do when the player file's "signInFails" is true).</summary>
        public bool FailAuthentication { get; set; }

        /// <summary>When set, score reports fail (and nothing is kept).</summary>
        public bool FailScoreReports { get; set; }

        public GameServicesConfig Config { get; private set; }

        public bool IsInitialized { get; private set; }

        public bool DebugLogEnabled { get; private set; }

        /// <summary>Whether <see cref="Activate"/> made this the active social platform.</summary>
        public bool IsActive { get; private set; }

        public bool IsSignedIn => _signedIn;

        public GameServicesGravity PopupGravity { get; private set; } = GameServicesGravity.Top;

        /// <summary>The last leaderboard screen opened: "" for all leaderboards, null when none was opened.</summary>
        public string ShownLeaderboard { get; private set; }

        /// <summary>The leaderboard screen on display, or null when none is open.</summary>
        public LeaderboardScreen Screen => _screen.IsAlive() && _screen.IsOpen ? _screen : null;

        /// <summary>The local player's best score on each leaderboard that has one.</summary>
        public IReadOnlyDictionary<string, long> BestScores
        {
            get
            {
                string id = PlayerId;
                var best = new Dictionary<string, long>(StringComparer.Ordinal);
                foreach (string board in Scores.BoardIds)
                {
                    if (Scores.BestScore(board, id) is long score)
                    {
                        best[board] = score;
                    }
                }
                return best;
            }
        }

        public string LocalPlayerId => _signedIn ? PlayerId ?? "" : "";

        public string LocalPlayerName => _signedIn ? Player.Name ?? "" : "";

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
            string id = PlayerId;
            bool success = !FailAuthentication && !Player.SignInFails && !string.IsNullOrEmpty(id);
            _signedIn = success;
            DebugLog(success ? $"signed in as {id} ({Player.Name})" : "sign-in failed");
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
            if (success)
            {
                try
                {
                    Scores.Report(leaderboardId, PlayerId, Player.Name, score, DateTimeOffset.UtcNow);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    CLog.Warning($"Game services (desktop): cannot write the leaderboards file {Scores.Path}: {ex.Message}");
                    success = false;
                }
            }
            DebugLog($"score {score} to leaderboard \"{leaderboardId}\": {(success ? "reported" : "failed")}");
            Later(callback, success);
        }

        public void ShowLeaderboardUI()
        {
            ShownLeaderboard = "";
            ShowScreen(() => LeaderboardScreen.OpenAll(Scores.GetBoards(), PlayerId), "all leaderboards");
        }

        public void ShowLeaderboardUI(string leaderboardId)
        {
            if (string.IsNullOrEmpty(leaderboardId))
            {
                ShowLeaderboardUI();
                return;
            }
            ShownLeaderboard = leaderboardId;
            ShowScreen(() => LeaderboardScreen.OpenBoard(Scores.GetBoard(leaderboardId), PlayerId), $"leaderboard \"{leaderboardId}\"");
        }

        public void SetGravityForPopups(GameServicesGravity gravity) => PopupGravity = gravity;

        private void ShowScreen(Func<LeaderboardScreen> open, string what)
        {
            if (EngineHost.Current == null)
            {
                CLog.Warning("Game services (desktop): no window to show " + what + " in");
                return;
            }
            // One screen at a time: a new one replaces the one on display.
            Screen?.Close();
            _screen = open();
            DebugLog("showing " + what);
        }

        private void EnsureLoaded()
        {
            string folder = Folder;
            if (_loadedFolder == folder && _player != null)
            {
                return;
            }
            _player = LocalPlayer.LoadOrCreate(Path.Combine(folder, PlatformFiles.PlayerFile));
            _store = new LeaderboardStore(Path.Combine(folder, PlatformFiles.LeaderboardsFile));
            _loadedFolder = folder;
        }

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
