namespace TestAnim
{
    /// <summary>
    /// The race course seen from the side, in world units (100 pixels each): eight lanes running along +x from the
    /// starting gate at x 0, lane 0 farthest away at y 0 and each nearer lane <see cref="LaneSpacing"/> lower; the
    /// finish line at <see cref="Finish"/>, the tracks running on <see cref="RunOut"/> past it. The content build paints
    /// the course's pictures to these measures and packages them as built-in resources under <see cref="ArtFolder"/>;
    /// the race scene places them by the same measures.
    /// </summary>
    public static class RaceLayout
    {
        /// <summary>The built-in folder of the race's pictures.</summary>
        public const string ArtFolder = "Tools/Race/";

        /// <summary>The starting gate's frames, closed to open ("Gate_0" onwards in <see cref="ArtFolder"/>).</summary>
        public const int GateFrames = 4;

        public const int Lanes = 8;

        public const float LaneSpacing = 0.55f;

        /// <summary>Where the dirt ends above lane 0 and below lane 7.</summary>
        public const float DirtTop = 0.45f, DirtBottom = -4.3f;

        /// <summary>The top and bottom of a track tile (rails and a strip of grass included).</summary>
        public const float TileTop = 0.95f, TileBottom = -4.65f;

        /// <summary>A track tile's width.</summary>
        public const float TileWidth = 10.24f;

        /// <summary>The finish line, and how far the tracks go on past it.</summary>
        public const float Finish = 300f, RunOut = 30f;

        /// <summary>The inner waypoints of every track: the ends of the first and second sections.</summary>
        public const float Waypoint1 = 110f, Waypoint2 = 220f;

        public const float PixelsPerUnit = 100f;

        /// <summary>The y of lane <paramref name="lane"/>'s running line.</summary>
        public static float LaneY(int lane) => -lane * LaneSpacing;
    }
}
