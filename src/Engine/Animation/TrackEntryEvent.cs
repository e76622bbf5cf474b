namespace Engine.Animation;

/// <summary>What happened to a track entry, for the notifications of an <see cref="AnimationState"/>.</summary>
public enum TrackEntryEvent
{
    Start,
    Interrupt,
    End,
    Complete,
}
