namespace CSF
{
    /// <summary>
    /// The game-services client (sign-in, scores, leaderboard screens) that <see cref="GoogleSDKLogin"/>
    /// drives. Results arrive later, on the main thread, through the given callbacks.
    /// </summary>
    public interface IGameServicesClient
    {
        /// <summary>Initialises the client with what the sign-in asks for.</summary>
        void Initialize(GameServicesConfig config);

        /// <summary>Turns the client's own debug logging on or off.</summary>
        void SetDebugLogEnabled(bool enabled);

        /// <summary>Makes this client the active social platform, the one that authenticates the local player.</summary>
        void Activate();

        /// <summary>Signs the local player in; <paramref name="callback"/> receives whether it succeeded.</summary>
        void Authenticate(Action<bool> callback);

        /// <summary>Signs the local player out.</summary>
        void SignOut();

        /// <summary>Reports a score to a leaderboard; <paramref name="callback"/> receives whether the report succeeded.</summary>
        void ReportScore(long score, string leaderboardId, Action<bool> callback);

        /// <summary>Opens the screen of all leaderboards.</summary>
        void ShowLeaderboardUI();

        /// <summary>Opens the screen of one leaderboard.</summary>
        void ShowLeaderboardUI(string leaderboardId);

        /// <summary>Places the game services' pop-ups.</summary>
        void SetGravityForPopups(GameServicesGravity gravity);

        /// <summary>The signed-in local player's id; empty when nobody is signed in.</summary>
        string LocalPlayerId { get; }

        /// <summary>The signed-in local player's name as the game services show it to others; empty when nobody is signed in or it is not known.</summary>
        string LocalPlayerName => "";
    }
}
