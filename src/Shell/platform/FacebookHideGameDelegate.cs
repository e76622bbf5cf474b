namespace CSF
{
    /// <summary>
    /// The Facebook SDK's game-visibility callback: called when an SDK dialog covers the game and when
    /// it is gone again, with whether the game is shown.
    /// </summary>
    public delegate void FacebookHideGameDelegate(bool isGameShown);
}
