using System;
using CSF;
using Engine.Services;

namespace HotFix_Marrowfen
{
    /// <summary>
    /// The player's sign-in, scores and progress: the game services through <see cref="GoogleSDKLogin"/>
    /// (sign-in at start, score upload, the leaderboard screen) and the best score and unlocked level
    /// kept in the preferences.
    /// </summary>
    public sealed class PlayerServices
    {
        /// <summary>The leaderboard of the best level scores.</summary>
        public const string LeaderboardId = "marrowfen_best_level_score";

        public const string BestScorePreference = "Marrowfen_BestScore";
        public const string UnlockedPreference = "Marrowfen_Unlocked";

        private GoogleSDKLogin _login;

        /// <summary>Raised when the sign-in state changed.</summary>
        public event Action Changed;

        public bool IsSignedIn => _login != null && _login.IsLogin();

        public bool IsSigningIn { get; private set; }

        /// <summary>The signed-in player's id; empty when not signed in.</summary>
        public string PlayerId { get; private set; } = string.Empty;

        /// <summary>The signed-in player's name, as the leaderboards show it (the id when the services give no name); empty when not signed in.</summary>
        public string PlayerName { get; private set; } = string.Empty;

        public int BestScore => Preferences.GetInt(BestScorePreference, 0);

        /// <summary>The highest level the player may play (1-based).</summary>
        public int UnlockedLevel => Math.Max(1, Preferences.GetInt(UnlockedPreference, 1));

        /// <summary>Initialises the game services and signs the player in.</summary>
        public void Start()
        {
            _login = new GoogleSDKLogin();
            _login._googleLoginSuccessCallBack = OnSignedIn;
            _login._googleLoginFailedCallBack = OnSignInFailed;
            _login.Init();
            SignIn();
        }

        public void SignIn()
        {
            IsSigningIn = true;
            Changed?.Invoke();
            _login.Login();
        }

        public void SignOut()
        {
            _login.SignOut();
            PlayerId = string.Empty;
            PlayerName = string.Empty;
            Changed?.Invoke();
        }

        /// <summary>Keeps a new best score and posts the score to the leaderboard; false when not signed in (nothing posted).</summary>
        public bool PostScore(int score)
        {
            if (score > BestScore)
            {
                Preferences.SetInt(BestScorePreference, score);
                Preferences.Save();
            }
            if (!IsSignedIn)
            {
                return false;
            }
            _login.PostScore(score, LeaderboardId);
            return true;
        }

        /// <summary>Opens the game's leaderboard (the services ask for a sign-in first when there is none).</summary>
        public void ShowLeaderboard()
        {
            if (!IsSignedIn)
            {
                SignIn();
                return;
            }
            _login.ShowLeaderboard(LeaderboardId);
        }

        /// <summary>Unlocks the level after <paramref name="cleared"/> (1-based).</summary>
        public void LevelCleared(int cleared)
        {
            if (cleared + 1 > UnlockedLevel)
            {
                Preferences.SetInt(UnlockedPreference, cleared + 1);
                Preferences.Save();
            }
        }

        private void OnSignedIn(string playerId)
        {
            IsSigningIn = false;
            PlayerId = playerId ?? string.Empty;
            string name = _login.LocalPlayerName();
            PlayerName = string.IsNullOrEmpty(name) ? PlayerId : name;
            CLog.Log("signed in: " + PlayerId + " (" + PlayerName + ")");
            Changed?.Invoke();
        }

        private void OnSignInFailed()
        {
            IsSigningIn = false;
            PlayerId = string.Empty;
            PlayerName = string.Empty;
            CLog.Log("sign-in failed");
            Changed?.Invoke();
        }
    }
}
