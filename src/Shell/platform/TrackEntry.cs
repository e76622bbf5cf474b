namespace CSF
{
    /// <summary>
    /// One animation playing on a track of a skeleton's animation state, as handed to the state's
    /// start, end, complete and event callbacks.
    /// </summary>
    /// <remarks>The stand-in for the skeletal runtime's track entry until the engine's skeleton animation provides one.</remarks>
    public class TrackEntry
    {
        public TrackEntry(int trackIndex, string animationName, bool loop)
        {
            TrackIndex = trackIndex;
            AnimationName = animationName ?? "";
            Loop = loop;
        }

        /// <summary>The track the animation plays on (0 is the lowest).</summary>
        public int TrackIndex { get; }

        /// <summary>The name of the animation in the skeleton data.</summary>
        public string AnimationName { get; }

        /// <summary>Whether the animation repeats when it reaches its end.</summary>
        public bool Loop { get; set; }

        /// <summary>Seconds the entry has played, looped time included.</summary>
        public float TrackTime { get; set; }

        public override string ToString() => AnimationName;
    }
}
