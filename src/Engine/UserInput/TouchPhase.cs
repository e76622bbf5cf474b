namespace Engine.UserInput;

/// <summary>Where a touch is in its life: it began, moved or stood still this frame, or ended.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,

    /// <summary>The finger moved this frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move this frame.</summary>
    Stationary,

    /// <summary>The finger left the screen this frame; the touch is gone next frame.</summary>
    Ended,

    /// <summary>The system stopped tracking the touch (focus lost, too many fingers); gone next frame.</summary>
    Canceled,
}
