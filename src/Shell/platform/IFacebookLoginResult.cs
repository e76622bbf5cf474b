namespace CSF
{
    /// <summary>The outcome of a Facebook login: on success, the signed-in user and the access token.</summary>
    /// <remarks>The token is a credential: pass it to the game server, never to a log.</remarks>
    public interface IFacebookLoginResult : IFacebookResult
    {
        /// <summary>The Facebook user id; null when the login failed or was cancelled.</summary>
        string UserId { get; }

        /// <summary>The access token text; null when the login failed or was cancelled.</summary>
        string AccessToken { get; }
    }
}
