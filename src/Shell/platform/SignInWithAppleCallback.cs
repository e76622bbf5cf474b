namespace CSF
{
    /// <summary>The Sign in with Apple plug-in's callback for a sign-in or a credential-state query.</summary>
    public delegate void SignInWithAppleCallback(SignInWithAppleCallbackArgs args);
}
