namespace CSF
{
    /// <summary>The Facebook SDK's callback that receives the result of a request (a login, a share).</summary>
    public delegate void FacebookDelegate<in T>(T result) where T : IFacebookResult;
}
