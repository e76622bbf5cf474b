/*
 * Numbers the running variants for PlayRun; EAnimIdleParam reuses the values, so 1 means FastRun
 * only while running.
 */
namespace TestAnim
{
    /// <summary>"Param" while running.</summary>
    public enum EAnimRunParam
    {
        Run = 0,
        FastRun = 1,
        Tumble = 2,
    }
}
