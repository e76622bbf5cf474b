namespace CSF
{
    /// <summary>Where the game services place their pop-ups (sign-in banners, achievements) on the screen.</summary>
    public enum GameServicesGravity
    {
        Top = 0,
        Bottom = 1,
        Left = 2,
        Right = 3,
        CenterHorizontal = 4,
    }
}
