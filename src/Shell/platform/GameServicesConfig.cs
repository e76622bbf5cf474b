namespace CSF
{
    /// <summary>What the game-services client asks for when the player signs in.</summary>
    public sealed class GameServicesConfig
    {
        /// <summary>Whether a server authorisation code is requested with the sign-in.</summary>
        public bool RequestServerAuthCode { get; init; }

        /// <summary>Whether the server authorisation code is refreshed even when one is cached.</summary>
        public bool ForceRefresh { get; init; }

        /// <summary>Whether an ID token is requested with the sign-in.</summary>
        public bool RequestIdToken { get; init; }

        public override string ToString() =>
            $"server auth code {(RequestServerAuthCode ? "requested" : "not requested")}{(ForceRefresh ? " (forced refresh)" : "")}, ID token {(RequestIdToken ? "requested" : "not requested")}";
    }
}
