namespace CSF
{
    /// <summary>What the bundle loader writes: information lines and errors, or errors only.</summary>
    public enum LogMode
    {
        All = 0,
        JustErrors = 1,
    }
}
