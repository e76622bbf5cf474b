namespace CSF
{
    /// <summary>What the Sign in with Apple plug-in reports to its callback: the credential state, the user and any error.</summary>
    /// <remarks>The identity token is a credential: pass it to the game server, never to a log.</remarks>
    public sealed class SignInWithAppleCallbackArgs
    {
        /// <summary>The credential state (for a credential-state query).</summary>
        public AppleCredentialState CredentialState { get; init; }

        /// <summary>The stable user id; null when the request failed.</summary>
        public string UserId { get; init; }

        /// <summary>The user's e-mail address, given only at the first sign-in; may be null.</summary>
        public string Email { get; init; }

        /// <summary>The user's display name, given only at the first sign-in; may be null.</summary>
        public string DisplayName { get; init; }

        /// <summary>The identity token (a signed JWT); null when the request failed.</summary>
        public string IdToken { get; init; }

        /// <summary>The error text; null or empty on success.</summary>
        public string Error { get; init; }
    }
}
