namespace CSF
{
    /// <summary>The state of a user's Sign in with Apple credential for this app.</summary>
    public enum AppleCredentialState
    {
        Revoked = 0,
        Authorized = 1,
        NotFound = 2,
    }
}
