namespace CSF
{
    /// <summary>The login platform a build is made for.</summary>
    public enum EPlatformType
    {
        AccountPwd = 1,
        OWN_GP = 101,
        OWN_IOS = 102,
    }
}
