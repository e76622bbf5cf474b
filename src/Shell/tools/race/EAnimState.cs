namespace TestAnim
{
    /// <summary>The horse controller's "State".</summary>
    public enum EAnimState
    {
        Idle = 0,
        Run = 1,
        Train = 2,
    }
}
