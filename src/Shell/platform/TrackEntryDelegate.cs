namespace CSF
{
    /// <summary>A callback of a skeleton's animation state about one track entry (started, ended, completed a loop).</summary>
    public delegate void TrackEntryDelegate(TrackEntry trackEntry);
}
