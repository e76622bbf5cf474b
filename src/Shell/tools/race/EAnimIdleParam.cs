namespace TestAnim
{
    /// <summary>"Param" while standing: a one-shot idle action, or none.</summary>
    public enum EAnimIdleParam
    {
        Idle = 0,
        ActHeadShake = 1,
        ActStep = 2,
        ActLook = 3,
    }
}
