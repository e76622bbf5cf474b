namespace CSF
{
    /// <summary>
    /// The game script's bridge to the game services: sign-in with callbacks, sign-out, score upload
    /// and leaderboard screens. The script creates and drives it; the shell never calls it.
    /// </summary>
    /// <remarks>
    /// Operations that need a signed-in player write "Google SDK:账号未登录" to the error log and do
    /// nothing else before a successful <see cref="Login"/>. <see cref="Init"/> is meant to run once
    /// before <see cref="Login"/>; the order is not enforced. Main thread only; results arrive later
    /// as callbacks on the main thread.
    /// </remarks>
    public class GoogleSDKLogin
    {
        public const string StartLoginLog = "------StartLogin";
        public const string PostScoreLog = "Google SDK:上传分数 ";
        public const string NotLoggedInLog = "Google SDK:账号未登录";

        /// <summary>Receives the signed-in player's id.</summary>
        public delegate void GoogleLoginSuccessDelegate(string playerId);

        /// <summary>Called when a sign-in fails.</summary>
        public delegate void GoogleLoginFailedDelegate();

        /// <summary>Called after a successful <see cref="Login"/>; set by the game script.</summary>
        public GoogleLoginSuccessDelegate _googleLoginSuccessCallBack;

        /// <summary>Called after a failed <see cref="Login"/>; set by the game script.</summary>
        public GoogleLoginFailedDelegate _googleLoginFailedCallBack;

        private bool isLogin;

        private readonly IGameServicesClient _client;

        /// <summary>A bridge over the platform's game-services client (<see cref="PlatformServices.GameServices"/>).</summary>
        public GoogleSDKLogin() : this(PlatformServices.GameServices)
        {
        }

        /// <summary>A bridge over the given game-services client.</summary>
        public GoogleSDKLogin(IGameServicesClient client)
        {
            _client = client ?? throw new ArgumentNullException(nameof(client));
        }

        /// <summary>True after a successful login, until a sign-out or a failed login.</summary>
        public bool IsLogin() => isLogin;

        /// <summary>
        /// The signed-in player's name as the game services show it on their screens (the leaderboards), so the game
        /// can show the same one; empty when not logged in or when the services do not tell it.
        /// </summary>
        public string LocalPlayerName() => isLogin ? _client.LocalPlayerName ?? "" : "";

        /// <summary>Initialises the client (server auth code without forced refresh, ID token), turns its debug log on and makes it the active social platform.</summary>
        public void Init()
        {
            var config = new GameServicesConfig
            {
                RequestServerAuthCode = true,
                ForceRefresh = false,
                RequestIdToken = true,
            };
            _client.Initialize(config);
            _client.SetDebugLogEnabled(true);
            _client.Activate();
        }

        /// <summary>Asks the game services to sign the local player in; the result reaches the callbacks later.</summary>
        public void Login()
        {
            CLog.Log(StartLoginLog);
            _client.Authenticate(OnAuthenticated);
        }

        /// <summary>Signs the player out of the game services.</summary>
        public void SignOut()
        {
            _client.SignOut();
            isLogin = false;
        }

        /// <summary>Reports <paramref name="score"/> to the leaderboard when signed in, and logs whether the report succeeded.</summary>
        public void PostScore(int score, string leaderboardId)
        {
            if (!isLogin)
            {
                CLog.Error(NotLoggedInLog);
                return;
            }
            _client.ReportScore(score, leaderboardId, success => CLog.Log(PostScoreLog + success));
        }

        /// <summary>Opens the leaderboard's screen when signed in; the empty id opens the screen of all leaderboards.</summary>
        public void ShowLeaderboard(string leaderboardId)
        {
            if (!isLogin)
            {
                CLog.Error(NotLoggedInLog);
                return;
            }
            if (string.IsNullOrEmpty(leaderboardId))
            {
                _client.ShowLeaderboardUI();
            }
            else
            {
                _client.ShowLeaderboardUI(leaderboardId);
            }
        }

        private void OnAuthenticated(bool success)
        {
            if (success)
            {
                isLogin = true;
                _client.SetGravityForPopups(GameServicesGravity.Bottom);
                _googleLoginSuccessCallBack?.Invoke(_client.LocalPlayerId);
            }
            else
            {
                isLogin = false;
                _googleLoginFailedCallBack?.Invoke();
            }
        }
    }
}
