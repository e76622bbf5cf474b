namespace CSF
{
    /// <summary>The standard open and close animations of <see cref="UIMgr.UIAnim"/>.</summary>
    public enum EUIAnim
    {
        None = 0,
        FadeIn = 1,
        FadeOut = 2,
        ScaleIn = 3,
        ScaleOut = 4,
    }
}
