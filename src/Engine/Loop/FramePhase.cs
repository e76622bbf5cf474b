namespace Engine.Loop;

/// <summary>The points of the frame at which engine subsystems are ticked.</summary>
public enum FramePhase
{
    /// <summary>After time advanced: the input snapshot.</summary>
    Input,

    /// <summary>Event system dispatch (pointer, selection, navigation).</summary>
    Events,

    /// <summary>After main-thread continuations: tweens.</summary>
    Tweens,

    /// <summary>After late update: cameras, then layout and graphic rebuild.</summary>
    Layout,

    /// <summary>Building the frame's draw list and drawing it.</summary>
    Render,
}
