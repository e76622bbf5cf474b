namespace CSF
{
    /// <summary>Which resource server the start-up chose.</summary>
    public enum EAppServerType
    {
        ReleaseServer = 0,
        LocalServer = 1,
        TestServer = 2,
    }
}
