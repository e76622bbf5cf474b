namespace Engine.Animation;

/// <summary>A callback of an animation state about one track entry (it started, was interrupted, ended, or completed a loop).</summary>
public delegate void TrackEntryDelegate(TrackEntry trackEntry);
